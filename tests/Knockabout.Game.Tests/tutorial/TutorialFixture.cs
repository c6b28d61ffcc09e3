/*
 * Boots a headless game with the sandbox and tutorial scenes registered, loads one by build index
 * and runs its first frame, so a test starts on a live scene. Tap and Press then drive it through
 * touch input, and Dispose ends the host.
 */
using Analytics;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Tutorial;

namespace Knockabout.Game.Tests.Tutorial;

/// <summary>One tutorial scene, headless, with every scene registered so its endings can load where they go.</summary>
internal sealed class TutorialFixture : IDisposable
{
    private static readonly SoundBank SharedBank = new();

    public TutorialFixture(int buildIndex, int width = 1920, int height = 1080)
    {
        Host = new GameHost(screenWidth: width, screenHeight: height, registerScenes: r =>
        {
            SandboxScene.Register(r);
            TutorialScenes.Register(r);
        });
        // One static bank serves every fixture, and it is assigned before the scene loads.
        Host.Runtime.GetSystem<GameSounds>().Bank = SharedBank;
        Host.LoadScene(buildIndex);
        GameAnalytics.gameAnalytics!.StartupCheck.Wait();
        Host.RunFrame();
    }

    public GameHost Host { get; }

    public static Vector2 Centre(Component c) => c.gameObject.GetComponent<RectTransform>()!.ScreenRect.center;

    public void Tap(Vector2 at)
    {
        // Down and up fall in separate frames, so a tap costs two frames.
        Host.TouchDown(0, at.X, at.Y);
        Host.RunFrame();
        Host.TouchUp(0, at.X, at.Y);
        Host.RunFrame();
    }

    public void Press(Button button)
    {
        Tap(Centre(button));
    }

    public void Dispose() => Host.Dispose();
}

using Analytics;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests;

/// <summary>The real sandbox scene, headless, with a ready analytics wrapper and helpers to tap like a player.</summary>
internal sealed class SandboxFixture : IDisposable
{
    // one bank for the whole test run: rendering the clips is the slow part of building the scene
    private static readonly SoundBank SharedBank = new();

    public SandboxFixture(int width = 1920, int height = 1080, int seed = 1)
    {
        Host = new GameHost(seed, screenWidth: width, screenHeight: height);
        Host.Runtime.GetSystem<GameSounds>().Bank = SharedBank;
        Host.BuildScene(s => Parts = SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        GameAnalytics.gameAnalytics!.StartupCheck.Wait();
        Host.RunFrame();
        SandboxPlay.Enter(Host);
        Container = Host.Runtime.FindObjectOfType<ObjectContainer>()!;
        Shop = Host.Runtime.FindObjectOfType<Shop>()!;
    }

    public GameHost Host { get; }

    public SandboxScene.Parts Parts { get; private set; } = null!;

    public ObjectContainer Container { get; }

    public Shop Shop { get; }

    public CreaterObjectButton Entry(Type kind) =>
        Host.Runtime.FindObjectsOfType<CreaterObjectButton>().Single(e => e.TypeObject == kind);

    public static Vector2 Centre(Component c) => c.gameObject.GetComponent<RectTransform>()!.ScreenRect.center;

    /// <summary>A quick tap: down, one frame, up, one frame.</summary>
    public void Tap(Vector2 at)
    {
        Host.TouchDown(0, at.X, at.Y);
        Host.RunFrame();
        Host.TouchUp(0, at.X, at.Y);
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();
}

using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.Tests.Input;

/// <summary>
/// A 1920×1080 screen whose left 1500 pixels are the play zone, a camera, the input interpreter, a
/// body <see cref="Target"/> 5 m ahead, and a tap raycast that hits <see cref="HitNext"/>.
/// </summary>
internal sealed class InputFixture : IDisposable
{
    public InputFixture(GameMode.State state = GameMode.State.FreeCamera)
    {
        Host = new GameHost();
        Host.BuildScene(s =>
        {
            Mode = s.CreateObject("GameMode").AddComponent<GameMode>();
            Mode.StateGame = state;
            var cam = s.CreateObject("Camera").AddComponent<Camera>();
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var zone = s.CreateObject("Zone", canvas.transform).AddComponent<RectTransform>()
                .Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1500, 1080));
            Target = s.CreateObject("Target");
            Target.transform.position = new Vector3(0, 0, 5);
            // a touch drags only what carries a body of its own
            Target.AddComponent<Rigidbody>(rb =>
            {
                rb.useGravity = false;
                rb.isKinematic = true;
            });
            Input = s.CreateObject("PlayerInput").AddComponent<PlayerInput>(p =>
            {
                p._camera = cam;
                p._gameMode = Mode;
                p._rayLenght = 50f;
                p._rotationZones.Add(zone);
                p.TapRaycast = (ray, _) => HitNext;
            });
        });
    }

    public GameHost Host { get; }

    public GameMode Mode { get; private set; } = null!;

    public PlayerInput Input { get; private set; } = null!;

    public GameObject Target { get; private set; } = null!;

    /// <summary>What the next tap raycast hits.</summary>
    public GameObject? HitNext { get; set; }

    /// <summary>Finger down, then <paramref name="movingFrames"/> frames of movement, then up.</summary>
    public void Gesture(float x, float y, int movingFrames, int finger = 0)
    {
        Host.TouchDown(finger, x, y);
        Host.RunFrame();
        for (var i = 1; i <= movingFrames; i++)
        {
            Host.TouchMove(finger, x + i * 3, y);
            Host.RunFrame();
        }
        Host.TouchUp(finger, x + movingFrames * 3, y);
        Host.RunFrame();
    }

    public void Dispose() => Host.Dispose();
}

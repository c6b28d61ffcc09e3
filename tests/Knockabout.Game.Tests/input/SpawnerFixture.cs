using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.Tests.Input;

/// <summary>
/// A camera at (0, 2, 0) looking along +Z at a wall whose face is at z = 10, a floor, the input
/// interpreter (its intents set by hand) and the tap spawner on the camera, in craft mode.
/// </summary>
internal sealed class SpawnerFixture : IDisposable
{
    public const float WallFace = 10f;

    public SpawnerFixture(float reach = 30f)
    {
        Game = new GameFixture((s, container) =>
        {
            var camGo = s.CreateObject("Camera");
            camGo.transform.position = new Vector3(0, 2, 0);
            Camera = camGo.AddComponent<Camera>();
            var floor = s.CreateObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            var wall = s.CreateObject("Wall");
            wall.transform.position = new Vector3(0, 2, WallFace + 0.5f);
            wall.AddComponent<BoxCollider>().size = new Vector3(40, 4, 1);
            Input = s.CreateObject("PlayerInput").AddComponent<PlayerInput>();
            Spawner = camGo.AddComponent<TapSpawner>(t =>
            {
                t._raylenght = reach;
                t._camera = Camera;
                t._playerInput = Input;
                t._container = container;
            });
        });
        Spawner._gameMode = Game.Mode;
        Input._gameMode = Game.Mode;
        Game.Mode.StateGameCharacters = GameMode.StateCharacters.Peace;
        Game.Host.RunFrame();
        Game.Mode.SetState(GameMode.State.Craft);
    }

    public GameFixture Game { get; }

    public Camera Camera { get; private set; } = null!;

    public PlayerInput Input { get; private set; } = null!;

    public TapSpawner Spawner { get; private set; } = null!;

    /// <summary>A spawnable template two metres tall (half height 1).</summary>
    public static CreatbleObject Tall(Type kind)
    {
        var t = GameFixture.Template(kind);
        t.AddComponent<MeshRenderer>().mesh = MeshFactory.Box(new Vector3(1, 2, 1));
        return t.GetComponent<CreatbleObject>()!;
    }

    /// <summary>A spawn request at a screen point, as a tap in a play zone makes it, then one frame.</summary>
    public GameObject? Request(Vector2 screen)
    {
        var before = Spawner.LastSpawned;
        Input.InputSelectDelta = new Vector3(screen, 0);
        Input.IsCraftPressed = true;
        Game.Host.RunFrame();
        return Spawner.LastSpawned == before ? null : Spawner.LastSpawned;
    }

    public void Dispose() => Game.Dispose();
}

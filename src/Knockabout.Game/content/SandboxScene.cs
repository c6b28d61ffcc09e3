using Analytics;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Content.Monsters;
using Knockabout.Game.Content.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.Props;

namespace Knockabout.Game.Content;

/// <summary>
/// The sandbox (build index 0): a wide grassy field with a fenced play square, soft afternoon sun,
/// a few trees and rocks beyond the fence, and the free camera live. It builds the field itself and
/// composes the rest from the other builders: the characters, the tools, the gameplay panel, the menus.
/// </summary>
public static class SandboxScene
{
    public const int BuildIndex = 0;
    public const string Name = "Sandbox";

    /// <summary>Side of the play square in metres; the fence stands on its edge.</summary>
    public const float PlaySide = 80f;

    public static void Register(Runtime runtime) => runtime.SceneManager.Register(BuildIndex, Name, Build);

    /// <summary>What the scene builder hands back for the scene's main parts (tests use it).</summary>
    public sealed record Parts(GameMode GameMode, PlayerInput PlayerInput, FreeCameraMovement Movement,
        FreeCameraMouseTracker Tracker, VirtualCamera Rig, Camera Camera, BoxBorder Border, Canvas Canvas, SandboxToolsBuilder.Parts? Props = null);

    public static void Build(Scene scene) => BuildParts(scene);

    public static Parts BuildParts(Scene scene)
    {
        LightTheSky(scene);
        var (mode, container) = BuildGameState(scene);
        BuildSun(scene);
        BuildGround(scene);
        BuildFence(scene);
        BuildNavigation(scene);
        BuildScenery(scene);
        var border = BuildPlayVolume(scene);
        var (camera, rig) = BuildCameras(scene);
        var canvas = BuildCanvas(scene, out var playZone);
        var input = BuildPlayerInput(scene, camera, rig, mode, playZone);
        var (movement, tracker) = BuildFreeCamera(scene, input, rig, border, mode);

        // the catalogue lists the characters; keys 1-4 also drop one where the camera looks
        var characters = CharacterTemplates.Build(CharacterTemplates.Sounds.From(new SoundBank(AudioCache.For(scene.runtime))));
        var hotkeys = BuildHotkeys(scene, characters, container, camera);
        var tools = SandboxToolsBuilder.Build(scene, mode, container, input, camera, border, canvas, playZone, characters);
        hotkeys._projectile = tools.Props.Creatable(Type.Brick);
        HistoryBarBuilder.Build(scene, canvas, mode, container, tools, hotkeys);
        var gameplay = GameplayPanelBuilder.Build(scene, canvas, mode, container, rig, tracker);
        MonsterSpawnBuilder.Build(scene, canvas, gameplay.Panel, PlaySide);
        MenuScreens.Build(scene, new MenuScreens.Sandbox(mode, rig, camera, movement, tracker, canvas, gameplay.Panel));
        return new Parts(mode, input, movement, tracker, rig, camera, border, canvas, tools);
    }

    private static void LightTheSky(Scene scene)
    {
        var air = scene.runtime.GetSystem<RenderWorld>().Settings;
        air.skyTopColor = Palette.SkyTop;
        air.skyHorizonColor = Palette.SkyHorizon;
        air.skyBottomColor = Palette.SkyBottom;
        air.ambientSkyColor = Palette.AmbientSky;
        air.ambientGroundColor = Palette.AmbientGround;
        air.fog = true;
        air.fogColor = Palette.Fog;
        air.fogStartDistance = 70f;
        air.fogEndDistance = 240f;
        air.clouds = 20;
    }

    // the analytics wrapper (kept across scenes), the game mode and the registry of what is in the field
    internal static (GameMode, ObjectContainer) BuildGameState(Scene scene)
    {
        if (GameAnalytics.gameAnalytics is null)
            scene.CreateObject("GameAnalytics").AddComponent<GameAnalytics>();
        var mode = scene.CreateObject("GameMode").AddComponent<GameMode>();
        mode.StateGame = GameMode.State.FreeCamera;
        mode.StateGameCharacters = GameMode.StateCharacters.Peace;
        var container = scene.CreateObject("ObjectContainer").AddComponent<ObjectContainer>();
        container._gameMode = mode;
        return (mode, container);
    }

    internal static void BuildSun(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.transform.rotation = Euler.ToQuaternion(52f, -35f, 0f);
        sun.AddComponent<Light>(l =>
        {
            l.color = Palette.Sunlight;
            l.intensity = 0.72f;
            l.shadowStrength = 0.55f;
        });
    }

    // what the free camera and the held things may not leave
    private static BoxBorder BuildPlayVolume(Scene scene)
    {
        var borderGo = scene.CreateObject("PlayVolume");
        borderGo.transform.position = new Vector3(0, 0.5f, 0);
        var border = borderGo.AddComponent<BoxBorder>();
        border._sideLenght = PlaySide - 4f;
        border._height = 35f;
        border.Derive();
        return border;
    }

    // the one real camera follows whichever virtual camera is live; the free camera's rig starts live
    internal static (Camera, VirtualCamera) BuildCameras(Scene scene)
    {
        var camGo = scene.CreateObject("Main Camera");
        camGo.tag = "MainCamera";
        var camera = camGo.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f;
            c.nearClipPlane = 0.1f;
            c.farClipPlane = 400f;
        });
        var rigGo = scene.CreateObject("FreeCameraRig");
        // close to where the spawner and the demos put things: a few metres up, looking down at the ground ahead
        rigGo.transform.SetPositionAndRotation(new Vector3(0f, 4.5f, -27f), Euler.ToQuaternion(15f, 0f, 0f));
        var rig = rigGo.AddComponent<VirtualCamera>(v => v.Priority = 10);
        camGo.transform.SetPositionAndRotation(rigGo.transform.position, rigGo.transform.rotation);
        return (camera, rig);
    }

    internal static PlayerInput BuildPlayerInput(Scene scene, Camera camera, VirtualCamera rig, GameMode mode, RectTransform playZone)
    {
        var inputGo = scene.CreateObject("PlayerInput");
        inputGo.transform.position = rig.transform.position;
        return inputGo.AddComponent<PlayerInput>(p =>
        {
            p._camera = camera;
            p._gameMode = mode;
            p._rayLenght = 120f;
            p._rotationZones.Add(playZone);
        });
    }

    internal static (FreeCameraMovement, FreeCameraMouseTracker) BuildFreeCamera(Scene scene, PlayerInput input, VirtualCamera rig, BoxBorder border,
        GameMode mode)
    {
        var freeCamGo = scene.CreateObject("FreeCamera");
        var movement = freeCamGo.AddComponent<FreeCameraMovement>(m =>
        {
            m._playerInput = input;
            m._camera = rig.transform;
            m._border = border;
            m._speed = 12f;
        });
        var tracker = freeCamGo.AddComponent<FreeCameraMouseTracker>(t =>
        {
            t._playerInput = input;
            t._camera = rig.transform;
            t._gameMode = mode;
            t._elastic = 12f;
            // calm: a flick of the mouse turns the view, it does not spin it
            t._sencetivity = 0.16f;
        });
        return (movement, tracker);
    }

    private static CharacterHotkeys BuildHotkeys(Scene scene, IReadOnlyList<CreatbleObject> characters, ObjectContainer container, Camera camera) =>
        scene.CreateObject("CharacterHotkeys").AddComponent<CharacterHotkeys>(d =>
        {
            d._templates.AddRange(characters);
            d._container = container;
            d._camera = camera;
            d._groundMask = CharacterTemplates.GroundMask;
        });

    /// <summary>The ground every scene stands on: a slab with its top at y = 0 on the ground layer.</summary>
    internal static GameObject GroundSlab(Scene scene, float side, Material material)
    {
        var ground = scene.CreateObject("Ground");
        ground.layer = CharacterTemplates.GroundLayer;
        // deep, so that a shard driven into it at blast speed is pushed back out of the top, not out of the bottom
        ground.transform.position = new Vector3(0, -10f, 0);
        ground.transform.localScale = new Vector3(side, 20f, side);
        ground.AddComponent<Ground>();
        ground.AddComponent<BoxCollider>();
        ground.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshFactory.UnitCube;
            r.material = material;
            r.castShadows = false;
        });
        return ground;
    }

    private static void BuildGround(Scene scene)
    {
        GroundSlab(scene, 600f, new Material(Palette.Grass) { colorVariation = 0.09f });

        // the play square is a lighter, gridded lawn so distances read at a glance; laid in tiles so that
        // the renderer can skip shadow work on the tiles no shadow reaches
        var lawn = scene.CreateObject("PlayLawn");
        lawn.transform.position = new Vector3(0, 0.005f, 0);
        const int tiles = 8;
        const float side = PlaySide / tiles;
        var tileMesh = MeshFactory.Plane(side, side);
        var lawnMaterial = new Material(Palette.Lawn) { gridSpacing = 2f, gridColor = Palette.LawnGrid, stripeWidth = 4f, colorVariation = 0.07f };
        for (var x = 0; x < tiles; x++)
            for (var z = 0; z < tiles; z++)
            {
                var tile = scene.CreateObject("LawnTile", lawn.transform);
                tile.transform.localPosition = new Vector3((x + 0.5f) * side - PlaySide / 2f, 0, (z + 0.5f) * side - PlaySide / 2f);
                tile.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = tileMesh;
                    r.material = lawnMaterial;
                    r.castShadows = false;
                });
            }
        lawn.AddComponent<Knockabout.Game.UI.LawnGrid>(g => g._gridded = lawnMaterial);
    }

    private static void BuildFence(Scene scene)
    {
        var half = PlaySide / 2f;
        var wallMaterial = new Material(Palette.Fence);
        var capMaterial = new Material(Palette.FenceCap);
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            var w = scene.CreateObject(name);
            w.transform.position = centre;
            w.transform.localScale = size;
            w.AddComponent<Wall>();
            w.AddComponent<BoxCollider>();
            w.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.UnitCube;
                r.material = wallMaterial;
            });
            var cap = scene.CreateObject(name + "Cap", w.transform);
            cap.transform.localPosition = new Vector3(0, 0.5f + 0.12f / size.Y, 0);
            cap.transform.localScale = new Vector3(1f + 0.3f / size.X, 0.24f / size.Y, 1f + 0.3f / size.Z);
            cap.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.UnitCube;
                r.material = capMaterial;
            });
        }
        const float h = 1.6f, t = 0.8f;
        Wall("WallNorth", new Vector3(0, h / 2, half), new Vector3(PlaySide + t, h, t));
        Wall("WallSouth", new Vector3(0, h / 2, -half), new Vector3(PlaySide + t, h, t));
        Wall("WallEast", new Vector3(half, h / 2, 0), new Vector3(t, h, PlaySide - t));
        Wall("WallWest", new Vector3(-half, h / 2, 0), new Vector3(t, h, PlaySide - t));
    }

    // monsters and animals walk the fenced square; the bake takes the ground and the fence
    private static void BuildNavigation(Scene scene)
    {
        var nav = scene.CreateObject("Navigation");
        nav.AddComponent<NavMeshSurface>(s =>
        {
            s.size = new Vector2(PlaySide + 2f, PlaySide + 2f);
            s.cellSize = 0.4f;
            s.agentRadius = 0.6f;
            s.agentHeight = 2.2f;
        });
    }

    private static void BuildScenery(Scene scene)
    {
        var rng = new RandomSource(7);
        var trunk = new Material(Palette.Trunk);
        var leaves = Palette.Leaves.Select(c => new Material(c)).ToArray();
        var rock = new Material(Palette.Rock);
        var half = PlaySide / 2f;
        for (var i = 0; i < 70; i++)
        {
            // a ring of trees outside the fence, thinning out into the fog
            var angle = rng.Range(0f, MathF.Tau);
            var dist = rng.Range(half + 8f, half + 90f);
            var p = new Vector3(MathF.Cos(angle) * dist, 0, MathF.Sin(angle) * dist);
            var scale = rng.Range(0.8f, 1.6f);
            var tree = scene.CreateObject("Tree");
            tree.transform.position = p;
            tree.transform.localScale = new Vector3(scale);
            var stem = scene.CreateObject("Trunk", tree.transform);
            stem.transform.localPosition = new Vector3(0, 1f, 0);
            stem.transform.localScale = new Vector3(0.5f, 2f, 0.5f);
            stem.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.UnitCylinder;
                r.material = trunk;
            });
            var crown = scene.CreateObject("Crown", tree.transform);
            crown.transform.localPosition = new Vector3(0, 3.6f, 0);
            crown.transform.localScale = new Vector3(3f, 4.2f, 3f);
            var leaf = leaves[rng.Range(0, leaves.Length)];
            crown.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.UnitCone;
                r.material = leaf;
            });
        }
        for (var i = 0; i < 24; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var dist = rng.Range(half + 4f, half + 60f);
            var stone = scene.CreateObject("Rock");
            stone.transform.position = new Vector3(MathF.Cos(angle) * dist, 0.2f, MathF.Sin(angle) * dist);
            stone.transform.rotation = Euler.ToQuaternion(0, rng.Range(0f, 360f), 0);
            var s = rng.Range(0.8f, 2.2f);
            stone.transform.localScale = new Vector3(s * 1.4f, s * 0.8f, s);
            stone.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.UnitSphere;
                r.material = rock;
            });
        }
    }

    internal static Canvas BuildCanvas(Scene scene, out RectTransform playZone)
    {
        var canvasGo = scene.CreateObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        var canvas = canvasGo.AddComponent<Canvas>();
        // the play zone leaves room for the top bar and the mode buttons on the right
        var zoneGo = scene.CreateObject("PlayZone", canvasGo.transform);
        playZone = zoneGo.AddComponent<RectTransform>();
        playZone.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-120f, -70f), new Vector2(-240f, -140f));
        return canvas;
    }
}

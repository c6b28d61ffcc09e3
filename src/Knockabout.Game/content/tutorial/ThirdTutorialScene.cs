/*
 * Builds the barrel and grenade lesson and wires it to the ThirdEducation script. BuildParts makes
 * the common stage first, and its catalogue callback also creates the grenade's entry, which it
 * keeps back for the script. The target crate, the barrel rings, two scaffolds and the landing
 * ring follow, placed from TargetAt, ScaffoldFoot and ScaffoldHeight so that they stay aligned.
 * Both sets of rings start inactive and are passed to the script together with the scaffolds,
 * whose pieces Scaffold groups under a Construction.
 */
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.Tutorial;
using Knockabout.Game.UI;

namespace Knockabout.Game.Content.Tutorial;

/// <summary>
/// Tutorial 3 (build index 3), a sandy quarry under a hot sky: a target crate stands in the middle with
/// five rings around it for the red barrels; two scaffolds are held up until the grenade comes, the one
/// beside the target with a landing ring on top where the grenade goes.
/// </summary>
public static class ThirdTutorialScene
{
    public const int BuildIndex = 3;
    public const string Name = "Tutorial3";

    public static readonly TutorialStage.Look Look = new(Color.FromHex("#C7A97A"), Color.FromHex("#E2CFA5"), new Color(0.4f, 0.3f, 0.15f, 0.18f),
        Color.FromHex("#3E8FD1"), Color.FromHex("#F4E6C8"), Color.FromHex("#D6C29C"));

    /// <summary>
    /// The rings take their X and Z from this point but set Y to zero, since the crate's position
    /// is half a metre up and the rings lie on the floor.
    /// </summary>
    public static readonly Vector3 TargetAt = new(0f, 0.5f, 3f);

    /// <summary>The foot of the scaffold the grenade is put on, beside the target and the barrels.</summary>
    public static readonly Vector3 ScaffoldFoot = new(1.4f, 0f, 4.2f);

    /// <summary>
    /// Length of the posts, from which the slab's height and the grenade ring's place are worked
    /// out. ScaffoldCamera has a fixed position, so check its view after changing this.
    /// </summary>
    public const float ScaffoldHeight = 4.2f;

    public static void Register(Runtime runtime) => runtime.SceneManager.Register(BuildIndex, Name, s => BuildParts(s));

    public static ThirdEducation BuildParts(Scene scene)
    {
        // Declared outside the callback so that the entry made in there can reach ThirdEducation
        // further down. It is null until the callback has run.
        ConfigureButton? grenadeEntry = null;
        var stage = TutorialStage.Build(scene, Look, "tutor.3.name", new Vector3(0f, 8f, -8f), 32f, 0f, context =>
        {
            var sounds = context.Scene.runtime.GetSystem<GameSounds>();
            // Comes before the templates are built with the same GameSounds; keep this order.
            sounds.Prepare(ExplosiveTemplates.Sounds());
            var kit = ExplosiveTemplates.Build(sounds);
            grenadeEntry = context.Entry(Type.Granata, kit.Grenade);
            // Only the barrel is offered at the start. The grenade entry is created above but left
            // out of this list and goes to the script as _configureButton2.
            return [(ShopTypes.Weapon, [context.Entry(Type.RedBarrel, kit.Barrel)])];
        });
        Scenery(scene);
        var target = TutorialStage.TargetCrate(stage, TargetAt, 4f);

        var rings = scene.CreateObject("BarrelRings");
        // The holder sits 1.2 above the crate's position, at Y 1.7, although its rings lie on the
        // floor. RingsCaption follows this transform, so the height places the caption and not the
        // rings.
        rings.transform.position = TargetAt + new Vector3(0f, 1.2f, 0f);
        for (var i = 0; i < ThirdEducation.BarrelsNeeded; i++)
        {
            // Spreads the rings evenly from 0.15 to 0.85 of a half turn. With five barrels the
            // angles are 27, 58.5, 90, 121.5 and 153 degrees. The sine is negated below, so the
            // arc lies on the camera's side of the crate: the middle ring is at X 0, Z 1.4. At
            // least two barrels are needed, as one would make this 0 divided by 0.
            var a = MathF.PI * (0.15f + 0.7f * i / (ThirdEducation.BarrelsNeeded - 1));
            TutorialStage.Ring(scene, rings.transform, TargetAt with { Y = 0f } + new Vector3(MathF.Cos(a) * 1.6f, 0f, -MathF.Sin(a) * 1.6f), 0.45f,
                Palette.Chosen);
        }
        rings.SetActive(false);
        // Mirrors the foot across X and moves it 1.5 further out, to -2.9. The lean is reversed
        // too, so both scaffolds tip towards the target. This one gets no camera.
        var left = Scaffold(scene, ScaffoldFoot with { X = -ScaffoldFoot.X - 1.5f }, -1f, null);
        var camera = scene.CreateObject("ScaffoldCamera");
        camera.transform.SetPositionAndRotation(new Vector3(-7f, 5.5f, -6f), Euler.ToQuaternion(22f, 40f, 0f));
        var right = Scaffold(scene, ScaffoldFoot, 1f, camera.AddComponent<VirtualCamera>(v => v.Priority = 0));

        // Repeats the slab's sideways shift from Scaffold for a lean of 1: -0.294, giving X 1.106.
        // The slab's upper face is at 4.2 + 0.16 = 4.36, so 0.17 puts the ring 0.01 above it.
        // Change the shift or the slab's thickness there and this line must follow.
        var top = ScaffoldFoot + new Vector3(-ScaffoldHeight * 0.07f, ScaffoldHeight + 0.17f, 0f);
        var final = scene.CreateObject("GrenadeRing");
        final.transform.position = top;
        TutorialStage.Ring(scene, final.transform, top, 0.4f, Palette.Primary);
        // A child of the ring's holder, so the arrow is shown and hidden with it.
        var finalArrow = final.CreateChild("Arrow");
        finalArrow.AddComponent<HintBillboard>(b =>
        {
            b._anchor = final.transform;
            b._height = 0.35f;
        });
        TutorialStage.ArrowLook(finalArrow);
        final.SetActive(false);

        // Both steps point at slot 0 of the entries, which holds the red barrel when the stage is
        // built; only the captions differ.
        var hand = TutorialStage.Hand(stage, "Hand",
            (new HandStep { From = TutorialStage.EntryPoint(stage, 0), Outline = TutorialStage.EntryRect(stage, 0) }, "tutor.3.step0"),
            (new HandStep { From = TutorialStage.EntryPoint(stage, 0), Outline = TutorialStage.EntryRect(stage, 0) }, "tutor.3.step3"));
        TutorialStage.FollowingCaption(stage, "RingsCaption", "tutor.3.rings", rings.transform);
        TutorialStage.FollowingCaption(stage, "PlatformCaption", "tutor.3.top", final.transform);

        // Runs last because it collects the finished objects. grenadeEntry must have been set by
        // the catalogue callback before this point, or the script gets null.
        return scene.CreateObject("ThirdEducation").AddComponent<ThirdEducation>(e =>
        {
            // The first construction is the right-hand scaffold, the one with the camera and the
            // landing ring; the numbering does not go from left to right.
            e._construection1 = right;
            e._construction2 = left;
            e._configureButton2 = grenadeEntry;
            e._buttonSpawner = stage.Entries;
            e._container = stage.Container;
            e._targets = rings;
            e._targetFinal = final;
            e._triggerWinObject = target;
            e._shop = stage.Tools.Shop;
            e._hand = hand.gameObject;
            e._winPanel = stage.WinPanel;
            e._retryPanel = stage.RetryPanel;
        });
    }

    // a slab on two slender posts, leaning a little: held, it stands; let go, the posts fold and the slab drops with what is on it
    private static Construction Scaffold(Scene scene, Vector3 foot, float lean, VirtualCamera? camera)
    {
        var go = scene.CreateObject("Scaffold");
        var wood = new Material(Color.FromHex("#8A6238"));
        // Places a piece in scene coordinates, which already include the foot. The size goes into
        // both the collider and the mesh and the object's scale is left alone, so what is seen and
        // what collides match. The three pieces of a scaffold share one material.
        Rigidbody Piece(string name, Vector3 at, Vector3 size, float mass, float tilt)
        {
            var piece = scene.CreateObject(name, go.transform);
            piece.transform.SetPositionAndRotation(at, Euler.ToQuaternion(0f, 0f, tilt));
            piece.AddComponent<BoxCollider>(c => c.size = size);
            piece.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.Box(size);
                r.material = wood;
            });
            return piece.AddComponent<Rigidbody>(rb => rb.mass = mass);
        }
        var height = ScaffoldHeight;
        // A positive lean tilts the post tops towards negative X, so the slab is shifted the same
        // way: 4.2 * 0.07 = 0.294. The posts stand at Z -0.5 and 0.5, within the slab's depth of
        // 1.4, and the slab's underside is at the posts' nominal height.
        var bodies = new List<Rigidbody?>
        {
            Piece("Post", foot + new Vector3(0f, height / 2f, -0.5f), new Vector3(0.16f, height, 0.16f), 6f, 4f * lean),
            Piece("Post", foot + new Vector3(0f, height / 2f, 0.5f), new Vector3(0.16f, height, 0.16f), 6f, 4f * lean),
            Piece("Slab", foot + new Vector3(-lean * height * 0.07f, height + 0.08f, 0f), new Vector3(1.3f, 0.16f, 1.4f), 10f, 0f),
        };
        // The Construction receives the three bodies as one group, so a piece left out of the list
        // would not be under its control.
        return go.AddComponent<Construction>(c =>
        {
            c._objects = bodies;
            c.Camera = camera;
        });
    }

    private static void Scenery(Scene scene)
    {
        // rocks and cacti around the quarry floor, a wall of stone at the back
        var rng = new RandomSource(17);
        var half = TutorialStage.PlaySide / 2f;
        for (var i = 0; i < 30; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var dist = rng.Range(half + 3f, half + 50f);
            // One size drives all three axes and the height of the centre. A rock with s = 2 is
            // 2.8 by 1.8 by 2 and centred at 0.6, so with a sphere one unit across its lower 0.3
            // is buried and it looks settled in the sand.
            var s = rng.Range(1f, 3.5f);
            TutorialStage.Solid(scene, "Rock", MeshFactory.UnitSphere, Color.FromHex("#B08D62"),
                new Vector3(MathF.Cos(angle) * dist, 0.3f * s, MathF.Sin(angle) * dist), new Vector3(s * 1.4f, s * 0.9f, s), collider: false);
        }
        for (var i = 0; i < 18; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var dist = rng.Range(half + 2f, half + 30f);
            var at = new Vector3(MathF.Cos(angle) * dist, 1.2f, MathF.Sin(angle) * dist);
            TutorialStage.Solid(scene, "Cactus", MeshFactory.UnitCapsule, Color.FromHex("#4F8A4A"), at, new Vector3(0.5f, 0.6f, 0.5f), collider: false);
        }
        // Eight high and centred at 4, the wall stands on the ground, with its near face 4.5
        // beyond the edge of the play area. It is only a backdrop and has no collider.
        TutorialStage.Solid(scene, "QuarryWall", MeshFactory.UnitCube, Color.FromHex("#A8845A"), new Vector3(0f, 4f, half + 6f), new Vector3(70f, 8f, 3f),
            collider: false);
    }
}

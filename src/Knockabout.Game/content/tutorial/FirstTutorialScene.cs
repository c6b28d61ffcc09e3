/*
 * Sets up the ball, brick and cube lesson entirely in code and gives its live objects to the
 * FirstEducation script. Register hands the scene manager a builder. BuildParts then makes the
 * common stage through TutorialStage.Build, with Catalogue as the callback that supplies the shop
 * entries, and adds the scenery, the cans, an opening camera, the pointing hand and a caption. The
 * script is created near the end because its fields take references to what was built before it.
 * Shelf anchors the shelf and the cans together, so moving it moves both.
 */
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Tutorial;
using Knockabout.Game.UI;

namespace Knockabout.Game.Content.Tutorial;

/// <summary>
/// Tutorial 1 (build index 1), a fresh spring meadow: the catalogue offers a ball, a brick and a cube;
/// three tin cans stand on a shelf a few steps ahead of the camera, waiting to be knocked off.
/// </summary>
public static class FirstTutorialScene
{
    public const int BuildIndex = 1;
    public const string Name = "Tutorial1";

    public static readonly TutorialStage.Look Look = new(Color.FromHex("#74B35E"), Color.FromHex("#B7E08E"), new Color(1f, 1f, 1f, 0.28f),
        Color.FromHex("#4C9BEA"), Color.FromHex("#E2F3FB"), Color.FromHex("#BFDCC2"));

    /// <summary>Where the shelf with the cans stands.</summary>
    public static readonly Vector3 Shelf = new(0f, 0f, 4f);

    /// <summary>
    /// Eight metres behind the shelf along Z, on the same X. Scenery keeps its flowers out of the
    /// strip between the two, so a change here may need a change to that strip as well.
    /// </summary>
    public static readonly Vector3 CameraAt = new(0f, 3.6f, -4f);

    /// <summary>
    /// Carries the built objects back to a caller of BuildParts that needs to reach them directly.
    /// Cans keeps the order left to right along X.
    /// </summary>
    public sealed record Parts(TutorialStage.Stage Stage, FirstEducation Script, HandHint Hand, Transform[] Cans, VirtualCamera StartCamera);

    /// <summary>
    /// Only stores the builder under its index and name; the scene is built when the scene manager
    /// calls the lambda.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.SceneManager.Register(BuildIndex, Name, s => BuildParts(s));

    public static Parts BuildParts(Scene scene)
    {
        var stage = TutorialStage.Build(scene, Look, "tutor.1.name", CameraAt, 10f, 0f, Catalogue);
        Scenery(scene);
        var cans = BuildCans(scene);
        // the lesson opens on a view of the whole meadow and cuts to the player's spot on its first frame
        var startGo = scene.CreateObject("StartCamera");
        startGo.transform.SetPositionAndRotation(new Vector3(-9f, 9f, -14f), Euler.ToQuaternion(26f, 28f, 0f));
        var startCamera = startGo.AddComponent<VirtualCamera>(v => v.Priority = 2);

        var tools = stage.Tools;
        var ground = TutorialStage.WorldPoint(stage, () => new Vector3(-1.2f, 0f, 2.2f));
        // The steps run as a player would act: pick entry 0, put it on the ground, close the
        // choice, press throw. Entry 0 is the ball because Catalogue lists it first, so reordering
        // the catalogue changes what the hand points at. Each step is paired with the text key of
        // its own caption.
        var hand = TutorialStage.Hand(stage, "Hand",
            (new HandStep { From = TutorialStage.EntryPoint(stage, 0), Outline = TutorialStage.EntryRect(stage, 0) }, "tutor.1.step0"),
            (new HandStep { From = ground }, "tutor.1.step3"),
            (new HandStep { From = TutorialStage.WidgetPoint(tools.CloseCraft), Outline = TutorialStage.WidgetRect(tools.CloseCraft) }, "tutor.1.step5"),
            (new HandStep { From = TutorialStage.WidgetPoint(tools.ThrowButton), Outline = TutorialStage.WidgetRect(tools.ThrowButton) }, "tutor.1.step7"));
        TutorialStage.FollowingCaption(stage, "PropCaption", "tutor.1.arrow", null);

        // The fields are filled in the AddComponent callback, so the stage, hand, cameras and cans
        // must exist by this point.
        var script = scene.CreateObject("FirstEducation").AddComponent<FirstEducation>(e =>
        {
            e._startCamera = startCamera;
            e._educationCamera = stage.Rig;
            e._buttonsSpawner = stage.Entries;
            e._playerInput = stage.Input;
            e._handEnducationAnimator = hand;
            e._stopCraftButton = tools.CloseCraft._closeButton;
            e._winPanel = stage.WinPanel;
            e._retryPanel = stage.RetryPanel;
            // The three triggers are the can transforms themselves, so the script can follow where
            // each can ends up after a throw.
            e._1objectWinTrigger = cans[0];
            e._2objectWinTrigger = cans[1];
            e._3objectWinTrigger = cans[2];
        });
        return new Parts(stage, script, hand, cans, startCamera);
    }

    // the ball, the brick and the cube, each with its hint hidden until the choice is closed
    private static IReadOnlyList<(ShopTypes, List<ConfigureButton>)> Catalogue(CatalogueContext context)
    {
        var sounds = context.Scene.runtime.GetSystem<GameSounds>();
        var ball = PropTemplates.Ball<SphereEducation>(sounds);
        // The type argument given to the template is the component looked up here, which is why
        // the result is taken as non-null; change both together. The hint starts hidden and is
        // handed to that component as _canvas, and the brick and cube follow the same pattern.
        ball.GetComponent<SphereEducation>()!._canvas = TutorialStage.AttachHint(ball, 0.9f, shown: false);
        var brick = PropTemplates.Brick<BrickEducation>(sounds);
        brick.GetComponent<BrickEducation>()!._canvas = TutorialStage.AttachHint(brick, 0.8f, shown: false);
        var cube = PropTemplates.CubikRubik<CubeEducation>(sounds);
        cube.GetComponent<CubeEducation>()!._canvas = TutorialStage.AttachHint(cube, 0.9f, shown: false);
        return [(ShopTypes.UseObject, [context.Entry(Type.Boul, ball), context.Entry(Type.Brick, brick), context.Entry(Type.CubikRubik, cube)])];
    }

    // three light cans side by side on a low shelf, where a throw from the camera's spot arrives
    private static Transform[] BuildCans(Scene scene)
    {
        var wood = Color.FromHex("#A8743F");
        // The slab is 0.1 thick and centred at 0.7, so it runs from 0.65 to 0.75. The legs are
        // 0.65 tall and centred at 0.325, so they reach from the ground exactly to its underside.
        TutorialStage.Solid(scene, "ShelfTop", MeshFactory.UnitCube, wood, Shelf + new Vector3(0f, 0.7f, 0f), new Vector3(1.4f, 0.1f, 0.5f));
        TutorialStage.Solid(scene, "ShelfLegL", MeshFactory.UnitCube, wood, Shelf + new Vector3(-0.6f, 0.325f, 0f), new Vector3(0.1f, 0.65f, 0.4f));
        TutorialStage.Solid(scene, "ShelfLegR", MeshFactory.UnitCube, wood, Shelf + new Vector3(0.6f, 0.325f, 0f), new Vector3(0.1f, 0.65f, 0.4f));
        Color[] labels = [Color.FromHex("#E4513A"), Color.FromHex("#F2C14E"), Color.FromHex("#3C8DFF")];
        var cans = new Transform[3];
        for (var i = 0; i < 3; i++)
        {
            var can = scene.CreateObject("Can");
            // Offsets of -0.31, 0 and 0.31 leave a gap of 0.01 between colliders 0.3 wide, so the
            // cans start without touching. The height is the shelf's upper face, 0.75, plus half a
            // can, 0.19; a different can height needs a new offset here, or the cans start sunk in
            // the shelf or drop onto it.
            can.transform.position = Shelf + new Vector3((i - 1) * 0.31f, 0.75f + 0.19f, 0f);
            can.AddComponent<Rigidbody>(rb => rb.mass = 0.12f);
            // The box encloses the drawn cylinder of radius 0.15, so physics sees flat sides and
            // not a round one.
            can.AddComponent<BoxCollider>(c => c.size = new Vector3(0.3f, 0.38f, 0.3f));
            // A fresh local for each pass: the lambda captures this colour and not the loop
            // variable, which is shared by the passes.
            var label = labels[i];
            can.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.Cylinder(0.15f, 0.38f);
                r.material = new Material(label);
            });
            // Being a child, the lid moves with its can. It has a mesh but no collider, so it
            // plays no part in collisions.
            var lid = can.CreateChild("Lid", new Vector3(0f, 0.2f, 0f));
            lid.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.Cylinder(0.152f, 0.03f);
                r.material = new Material(Color.FromHex("#D5DAE1"));
            });
            cans[i] = can.transform;
        }
        return cans;
    }

    private static void Scenery(Scene scene)
    {
        TutorialStage.Trees(scene, 11, 46, Color.FromHex("#7A5336"),
            [Color.FromHex("#4E9A45"), Color.FromHex("#66B04F"), Color.FromHex("#3F8A4A")], round: true);
        // a few flower beds and a picnic blanket so the meadow reads as its own place
        var rng = new RandomSource(3);
        Color[] petals = [Color.FromHex("#F7D34B"), Color.FromHex("#F28AB2"), Color.white];
        for (var i = 0; i < 40; i++)
        {
            // Both coordinates are drawn before the test below, so a skipped flower still uses up
            // its two numbers and its colour turn. Up to 40 flowers appear, fewer when some land
            // in the cleared strip.
            var at = new Vector3(rng.Range(-20f, 20f), 0.06f, rng.Range(-18f, 20f));
            // Leaves the ground bare around the camera at Z -4 and the shelf at Z 4. For example,
            // a flower at X 3, Z 2 is dropped, while one at X 6, Z 2 stays.
            if (MathF.Abs(at.X) < 5f && at.Z is > -6f and < 8f)
                continue;
            TutorialStage.Solid(scene, "Flower", MeshFactory.UnitSphere, petals[i % petals.Length], at, new Vector3(0.22f, 0.12f, 0.22f), collider: false);
        }
        // Centred at 0.02 and 0.02 thick, the blanket has its underside at 0.01, just clear of the
        // ground plane. Without a collider, thrown props pass through it.
        TutorialStage.Solid(scene, "Blanket", MeshFactory.UnitCube, Color.FromHex("#E4513A"), new Vector3(-6f, 0.02f, 3f), new Vector3(3f, 0.02f, 2.2f),
            collider: false, yaw: 20f);
    }
}

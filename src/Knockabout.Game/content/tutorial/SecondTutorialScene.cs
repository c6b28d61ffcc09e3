using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Tutorial;
using Knockabout.Game.UI;

namespace Knockabout.Game.Content.Tutorial;

/// <summary>
/// Tutorial 2 (build index 2), an autumn park at sunset: the catalogue offers one fighter; a big target
/// ball stands to the right, seen side on, so a drag across the screen flings the fighter straight at it.
/// </summary>
public static class SecondTutorialScene
{
    public const int BuildIndex = 2;
    public const string Name = "Tutorial2";

    public static readonly TutorialStage.Look Look = new(Color.FromHex("#B98F4E"), Color.FromHex("#E3C17C"), new Color(0.45f, 0.3f, 0.12f, 0.2f),
        Color.FromHex("#5F74C9"), Color.FromHex("#F7C99A"), Color.FromHex("#D9B287"));

    /// <summary>Where the fighter is best put down, and where the target stands: a little nearer the camera, where a drag at the fighter's depth arrives.</summary>
    public static readonly Vector3 Spot = new(-2.5f, 0f, 0f), Target = new(4.2f, 0f, -0.6f);

    public static void Register(Runtime runtime) => runtime.SceneManager.Register(BuildIndex, Name, s => BuildParts(s));

    public static SecondEducation BuildParts(Scene scene)
    {
        // the sandbox's own fighter: a limb dragged goes limp and the body follows, which is the gesture this lesson teaches
        var characters = new[] { CharacterTemplates.Build(Type.Gopnik, CharacterTemplates.Sounds.From(new SoundBank(AudioCache.For(scene.runtime)))) };
        var stage = TutorialStage.Build(scene, Look, "tutor.2.name", new Vector3(0f, 2.6f, -11f), 6f, 0f, context => Catalogue(context, characters), characters);
        Scenery(scene);
        var target = BuildTarget(scene);
        var targetArrow = scene.CreateObject("TargetArrow");
        targetArrow.AddComponent<HintBillboard>(b =>
        {
            b._anchor = target;
            b._height = 1.3f;
        });
        TutorialStage.ArrowLook(targetArrow);

        // drag from the fighter's chest to the target
        var fighterChest = TutorialStage.WorldPoint(stage, () =>
            scene.runtime.FindObjectOfType<Game.Characters.Character>() is { _ragdoll.muscleBodies: { Count: > 1 } bodies } ? bodies[1].transform.position : null);
        var hand = TutorialStage.Hand(stage, "Hand",
            (new HandStep { From = TutorialStage.EntryPoint(stage, 0), Outline = TutorialStage.EntryRect(stage, 0) }, "tutor.2.step0"),
            (new HandStep { From = TutorialStage.WorldPoint(stage, () => Spot) }, "tutor.2.step3"),
            (new HandStep
            {
                Gesture = HandGesture.Drag,
                From = fighterChest,
                To = TutorialStage.WorldPoint(stage, () => target.position + new Vector3(0f, 0.6f, 0f)),
            }, "tutor.2.step5"));
        // the choice has to be closed before a touch on the fighter takes it instead of making another
        TutorialStage.CloseCraftFirst(stage, hand, hand._steps[2]);

        return scene.CreateObject("SecondEducation").AddComponent<SecondEducation>(e =>
        {
            e._spawnerButton = stage.Entries;
            e._animator = hand;
            e._winPanel = stage.WinPanel;
            e._retryPanel = stage.RetryPanel;
            e._shop = stage.Tools.Shop;
            e._triggerWinObject = target;
            e._c1 = targetArrow;
        });
    }

    private static IReadOnlyList<(ShopTypes, List<ConfigureButton>)> Catalogue(CatalogueContext context, IReadOnlyList<CreatbleObject> characters) =>
        [(ShopTypes.Characters, characters.Select(c => context.Entry(c.TypeObject, c.gameObject)).ToList())];

    // a big light target ball with a bullseye band: a fighter flung into it sends it rolling away
    private static Transform BuildTarget(Scene scene)
    {
        const float radius = 0.9f;
        var ball = scene.CreateObject("Target");
        ball.transform.position = Target + new Vector3(0f, radius, 0f);
        ball.AddComponent<Rigidbody>(rb => rb.mass = 2f);
        ball.AddComponent<SphereCollider>(c => c.radius = radius);
        ball.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshFactory.Sphere(radius, 16, 12);
            r.material = new Material(Color.FromHex("#E4513A"));
        });
        // the rings sit on the side that faces the camera
        Color[] rings = [Color.white, Color.FromHex("#E4513A"), Color.white];
        for (var i = 0; i < rings.Length; i++)
        {
            var band = ball.CreateChild("Ring");
            band.transform.localRotation = Euler.ToQuaternion(90f, 0f, 0f);
            var r = radius * (0.62f - 0.2f * i);
            band.transform.localScale = new Vector3(r * 2f, 0.02f, r * 2f);
            band.transform.localPosition = new Vector3(0f, 0f, -MathF.Sqrt(radius * radius - r * r) - 0.01f * (i + 1));
            var colour = rings[i];
            band.AddComponent<MeshRenderer>(m =>
            {
                m.mesh = MeshFactory.UnitCylinder;
                m.material = new Material(colour);
            });
        }
        return ball.transform;
    }

    private static void Scenery(Scene scene)
    {
        TutorialStage.Trees(scene, 21, 50, Color.FromHex("#5E3B22"),
            [Color.FromHex("#D9622B"), Color.FromHex("#E9A23B"), Color.FromHex("#B8412C"), Color.FromHex("#C9892F")]);
        // fallen leaves and a park bench
        var rng = new RandomSource(9);
        Color[] leaves = [Color.FromHex("#D9622B"), Color.FromHex("#E9A23B"), Color.FromHex("#B8412C")];
        for (var i = 0; i < 70; i++)
        {
            var at = new Vector3(rng.Range(-21f, 21f), 0.015f, rng.Range(-20f, 21f));
            TutorialStage.Solid(scene, "Leaf", MeshFactory.UnitCube, leaves[i % leaves.Length], at, new Vector3(0.3f, 0.01f, 0.2f), collider: false,
                yaw: rng.Range(0f, 360f));
        }
        var wood = Color.FromHex("#8A5A32");
        TutorialStage.Solid(scene, "BenchSeat", MeshFactory.UnitCube, wood, new Vector3(-8f, 0.5f, 6f), new Vector3(2.4f, 0.1f, 0.6f));
        TutorialStage.Solid(scene, "BenchBack", MeshFactory.UnitCube, wood, new Vector3(-8f, 0.85f, 6.3f), new Vector3(2.4f, 0.5f, 0.08f));
        TutorialStage.Solid(scene, "Lamp", MeshFactory.UnitCylinder, Color.FromHex("#2F3640"), new Vector3(9f, 1.6f, 5f), new Vector3(0.15f, 3.2f, 0.15f));
    }
}

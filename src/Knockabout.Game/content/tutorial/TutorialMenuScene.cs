/*
 * Builds the menu scene from which a player picks a lesson, and registers that builder with the
 * scene manager. BuildParts first lays down the shared game state, sun and backdrop, then a canvas
 * with one card per entry of Lessons, and last the menu component that holds the two bottom
 * buttons. LessonCard and BuildBackdrop read the same Lessons table by position, so its order
 * decides both where a card stands and which patch of ground takes its lawn colour. The returned
 * Parts hands the live controls to code that builds the scene directly.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Tutorial;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.Tutorial;

/// <summary>
/// The tutorial menu (build index 5): a card per lesson, each in its lesson's colours with a start
/// button carrying the lesson's build index, and the ways out to the sandbox and to its start menu,
/// over a slowly circling view of four small patches of the lessons' grounds.
/// </summary>
public static class TutorialMenuScene
{
    public const int BuildIndex = StartMenu.TutorialMenuIndex;
    public const string Name = "TutorialMenu";

    /// <summary>
    /// The position in this list sets a card's column and a patch's corner, and the props in
    /// BuildBackdrop stand at fixed spots that follow the same order. The layout fits four entries:
    /// a fifth would put its card at x = 1075, beyond the backing's edge at 910, and its patch on
    /// top of the third one.
    /// </summary>
    private static readonly (int Index, string Id, TutorialStage.Look Look)[] Lessons =
    [
        (FirstTutorialScene.BuildIndex, "tutor.1", FirstTutorialScene.Look),
        (SecondTutorialScene.BuildIndex, "tutor.2", SecondTutorialScene.Look),
        (ThirdTutorialScene.BuildIndex, "tutor.3", ThirdTutorialScene.Look),
        (FourthTutorialScene.BuildIndex, "tutor.4", FourthTutorialScene.Look),
    ];

    public sealed record Parts(EducationMenu Menu, IReadOnlyList<StartEducationButton> Starts, Button Sandbox, Button Back);

    /// <summary>
    /// The scene manager gets a builder whose Parts result is dropped; code that wants the controls
    /// calls BuildParts itself.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.SceneManager.Register(BuildIndex, Name, s => BuildParts(s));

    public static Parts BuildParts(Scene scene)
    {
        // Runs before the labels below are made with their tutor ids. TutorialStage.Build makes
        // the same call, so neither scene depends on the other having been built.
        TutorialTexts.Define();
        var (mode, _) = SandboxScene.BuildGameState(scene);
        // nothing to play here: the input and the tools stay asleep
        mode.StateGame = GameMode.State.MainScreen;
        SandboxScene.BuildSun(scene);
        BuildBackdrop(scene);
        MenuScreens.BuildLanguages(scene);
        // Built ahead of the canvas because the cards and both bottom buttons hook their clicks to
        // its Press.
        var feedback = MenuScreens.BuildFeedback(scene);
        MenuScreens.BuildMusic(scene, mode);
        scene.CreateObject("PlayerSettings").AddComponent<PlayerSettingsApplier>();

        var root = Full(CanvasRoot(scene, "TutorialMenuCanvas", 10), "Menu");
        var backing = Widget(root, "Backing", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1820, 1040));
        backing.AddComponent<Image>(i =>
        {
            i.color = Palette.Dim;
            i.cornerRadius = 48f;
            i.raycastTarget = false;
        });
        Label(root, "Title", "tutor.menu.title", 100, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1200, 130));
        Label(root, "Subtitle", "tutor.menu.subtitle", 38, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(1400, 60));
        var starts = new List<StartEducationButton>();
        for (var i = 0; i < Lessons.Length; i++)
            starts.Add(LessonCard(root, i, feedback));
        var sandbox = TextButton(root, "SandboxButton", "tutor.menu.sandbox", Palette.Primary, new Vector2(0.5f, 0), new Vector2(-300, 150), new Vector2(540, 116), 50,
            pivot: new Vector2(0.5f, 0.5f));
        var back = TextButton(root, "BackButton", "tutor.menu.back", Palette.Quiet, new Vector2(0.5f, 0), new Vector2(300, 150), new Vector2(540, 116), 50,
            pivot: new Vector2(0.5f, 0.5f));
        sandbox.onClick.AddListener(feedback.Press);
        back.onClick.AddListener(feedback.Press);
        var menu = root.AddComponent<EducationMenu>(m =>
        {
            m._exitButton = back;
            m._goToSandboxButton = sandbox;
        });
        // Escape goes back, as it does from every other menu
        root.AddComponent<MenuBackKey>(k => k._button = back);
        return new Parts(menu, starts, sandbox, back);
    }

    private static StartEducationButton LessonCard(GameObject root, int i, UiFeedback feedback)
    {
        var (index, id, look) = Lessons[i];
        // Centres four columns on the canvas: i = 0 to 3 gives x = -645, -215, 215 and 645, so
        // cards 400 wide stand 30 apart.
        var x = (i - 1.5f) * 430f;
        var card = Card(root, $"Lesson{index}", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 10), new Vector2(400, 540));
        // the lesson's own ground and sky, so its card looks like the place it opens
        var picture = Widget(card, "Picture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(368, 170));
        picture.AddComponent<Image>(im =>
        {
            im.color = look.SkyHorizon;
            im.cornerRadius = 24f;
            im.raycastTarget = false;
        });
        // The sky fills the upper half and the ground the lower 38 percent, so the picture's own
        // horizon colour stays visible as a band between them, about 20 of its 170 units high.
        var sky = Widget(picture, "Sky", new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        sky.AddComponent<Image>(im =>
        {
            im.color = look.SkyTop;
            im.cornerRadius = 24f;
            im.raycastTarget = false;
        });
        var ground = Widget(picture, "Ground", new Vector2(0, 0), new Vector2(1, 0.38f), new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero);
        ground.AddComponent<Image>(im =>
        {
            im.color = look.Lawn;
            im.cornerRadius = 24f;
            im.raycastTarget = false;
        });
        Label(card, "Name", id + ".name", 40, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(370, 110));
        Label(card, "About", id + ".about", 32, Palette.Soft, new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(370, 110));
        var start = TextButton(card, "Start", "tutor.start", Palette.Primary, new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(320, 96), 46,
            pivot: new Vector2(0.5f, 0));
        start.onClick.AddListener(feedback.Press);
        // The build index comes from the table entry, not from i, and the outline is the image of
        // the surrounding card, not of the button.
        return start.gameObject.AddComponent<StartEducationButton>(b =>
        {
            b.NumberScene = index;
            b._outline = card.GetComponent<Image>();
        });
    }

    // four patches of the lessons' grounds, a prop on each, under a camera that circles them
    private static void BuildBackdrop(Scene scene)
    {
        var air = scene.runtime.GetSystem<RenderWorld>().Settings;
        air.skyTopColor = Color.FromHex("#3B5FB0");
        air.skyHorizonColor = Color.FromHex("#E7D9F0");
        air.skyBottomColor = Color.FromHex("#B7B7C9");
        air.ambientSkyColor = Palette.AmbientSky;
        air.ambientGroundColor = Palette.AmbientGround;
        // The slab is 20 thick and centred at -10, so its top face lies at height 0, from which
        // the patches and props are measured.
        TutorialStage.Solid(scene, "Ground", MeshFactory.UnitCube, Color.FromHex("#6F8A66"), new Vector3(0, -10f, 0), new Vector3(300f, 20f, 300f));
        for (var i = 0; i < Lessons.Length; i++)
        {
            // Parity picks x and the first or second pair picks z: entries 0 to 3 land at (-7, 7),
            // (7, 7), (-7, -7) and (7, -7).
            var at = new Vector3(i % 2 == 0 ? -7f : 7f, 0f, i < 2 ? 7f : -7f);
            TutorialStage.Solid(scene, "Patch", MeshFactory.UnitCylinder, Lessons[i].Look.Lawn, at + new Vector3(0, 0.05f, 0), new Vector3(11f, 0.1f, 11f));
        }
        TutorialStage.Solid(scene, "Crate", MeshFactory.UnitCube, Color.FromHex("#C99656"), new Vector3(-7f, 0.6f, 7f), new Vector3(1f));
        TutorialStage.Solid(scene, "Target", MeshFactory.UnitCylinder, Color.FromHex("#E4513A"), new Vector3(7f, 0.8f, 7f), new Vector3(1.4f, 0.1f, 1.4f));
        TutorialStage.Solid(scene, "Barrel", MeshFactory.UnitCylinder, Color.FromHex("#C0392B"), new Vector3(-7f, 0.6f, -7f), new Vector3(0.8f, 1.2f, 0.8f));
        TutorialStage.Solid(scene, "Pillar", MeshFactory.UnitCube, Color.FromHex("#7D8796"), new Vector3(7f, 1.5f, -7f), new Vector3(0.9f, 3f, 0.9f));
        // The trunks start 27 from the centre, just beyond the camera's orbit of 26, so the camera
        // circles inside the ring of trees.
        TutorialStage.Trees(scene, 41, 40, Color.FromHex("#7A5336"), [Color.FromHex("#4E9A45"), Color.FromHex("#D9622B"), Color.FromHex("#6C4F9E")], round: true);

        var camGo = scene.CreateObject("Main Camera");
        camGo.tag = "MainCamera";
        camGo.AddComponent<Camera>(c => c.fieldOfView = 60f);
        var rig = scene.CreateObject("MenuCamera");
        // Place has to run after the three fields are set and before the last line here copies the
        // rig's pose, so that the camera starts on the orbit.
        rig.AddComponent<MenuCameraOrbit>(o =>
        {
            o._centre = new Vector3(0f, 1f, 0f);
            o._radius = 26f;
            o._height = 11f;
        }).Place();
        rig.AddComponent<VirtualCamera>(v => v.Priority = 1);
        camGo.transform.SetPositionAndRotation(rig.transform.position, rig.transform.rotation);
    }
}

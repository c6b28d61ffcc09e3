/*
 * Assembles a playable lesson scene and supplies the pieces a lesson's script adds to it. Build
 * comes first: it makes the world, cameras, input, tools and panels in dependency order and
 * returns them as a Stage, which the hand, caption and target helpers then take as an argument.
 * The point and rect helpers return functions instead of values, so a hint can ask again where its
 * target is as the screen changes. Solid, Trees and Ring need only a scene, and the tutorial menu
 * uses the first two for its backdrop. AttachHint works on an object template instead of a built
 * stage.
 */
using Brindleworks;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Content.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.Props;
using Knockabout.Game.Tutorial;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.Tutorial;

/// <summary>
/// What every tutorial scene is made of: a small sandbox of its own look (ground, sky, scenery), the
/// catalogue with the lesson's entries, the tools, the gameplay screen, and over it the exit control,
/// the lesson's title, the hand hint with its lines of text, and the win and retry panels.
/// </summary>
public static class TutorialStage
{
    /// <summary>Side of a tutorial's play square in metres.</summary>
    public const float PlaySide = 44f;

    /// <summary>A lesson's look: the ground, the lawn it plays on, and the sky.</summary>
    public sealed record Look(Color Ground, Color Lawn, Color Grid, Color SkyTop, Color SkyHorizon, Color SkyBottom);

    /// <summary>The parts of a built tutorial its script is wired to (tests drive them too).</summary>
    public sealed class Stage
    {
        public required Scene Scene { get; init; }
        public required GameMode Mode { get; init; }
        public required ObjectContainer Container { get; init; }
        public required PlayerInput Input { get; init; }
        public required Camera Camera { get; init; }
        public required VirtualCamera Rig { get; init; }
        public required Canvas Canvas { get; init; }
        public required SandboxToolsBuilder.Parts Tools { get; init; }
        public required GameplayPanelBuilder.Widgets Gameplay { get; init; }
        public required GameObject Overlay { get; init; }
        public required UiFeedback Feedback { get; init; }
        public required GameSounds Sounds { get; init; }
        public required CloseEducation Exit { get; init; }
        /// <summary>
        /// Both end panels are built inactive, so ending a lesson means activating one of them.
        /// </summary>
        public required GameObject WinPanel { get; init; }
        public required GameObject RetryPanel { get; init; }

        /// <summary>The first catalogue page's entries.</summary>
        public ButtonsSpawner Entries => Tools.Shop._panels[0].Spawner!;
    }

    /// <summary>
    /// The order of calls follows their arguments: the canvas yields the play zone that the input
    /// needs, the input feeds the free camera, and the free camera yields the tracker that the
    /// gameplay panel and the player settings need. The overlay and the end panels come last, once
    /// the feedback exists for the exit button to use. pitch and yaw go straight into the starting
    /// rotation of the view.
    /// </summary>
    public static Stage Build(Scene scene, Look look, string titleId, Vector3 cameraAt, float pitch, float yaw,
        SandboxToolsBuilder.CatalogueOf catalogue, IReadOnlyList<CreatbleObject>? characters = null)
    {
        TutorialTexts.Define();
        LightTheSky(scene, look);
        var (mode, container) = SandboxScene.BuildGameState(scene);
        SandboxScene.BuildSun(scene);
        BuildGround(scene, look);
        var border = BuildPlayVolume(scene);
        var (camera, rig) = SandboxScene.BuildCameras(scene);
        // no start menu here: the free camera is live from the start, and taking control hands it back at 1
        rig.Priority = 1;
        var rotation = Euler.ToQuaternion(pitch, yaw, 0f);
        // Rig and camera get the same pose, so the view starts where the rig stands and does not
        // have to travel there.
        rig.transform.SetPositionAndRotation(cameraAt, rotation);
        camera.transform.SetPositionAndRotation(cameraAt, rotation);
        var canvas = SandboxScene.BuildCanvas(scene, out var playZone);
        var input = SandboxScene.BuildPlayerInput(scene, camera, rig, mode, playZone);
        var (_, tracker) = SandboxScene.BuildFreeCamera(scene, input, rig, border, mode);
        var tools = SandboxToolsBuilder.Build(scene, mode, container, input, camera, border, canvas, playZone, characters, catalogue);
        var gameplay = GameplayPanelBuilder.Build(scene, canvas, mode, container, rig, tracker);
        // a tutorial sends no monsters after the character the player controls
        gameplay.Panel._education = true;

        MenuScreens.BuildLanguages(scene);
        var feedback = MenuScreens.BuildFeedback(scene);
        MenuScreens.BuildMusic(scene, mode);
        scene.CreateObject("PlayerSettings").AddComponent<PlayerSettingsApplier>(a => a._mouseTracker = tracker);

        // Order 15 keeps the overlay below the end panels at 50, so an open panel covers the hand,
        // the title and the exit control.
        var overlay = Full(CanvasRoot(scene, "TutorialCanvas", 15), "Tutorial");
        var exit = BuildExit(overlay, feedback);
        BuildTitle(overlay, titleId);
        var win = EndPanel(scene, "WinCanvas", "tutor.win.title", "tutor.win.body", Palette.Chosen, TutorialSounds.Win(), confetti: true);
        var retry = EndPanel(scene, "RetryCanvas", "tutor.retry.title", "tutor.retry.body", Palette.Soft, TutorialSounds.Retry(), confetti: false);
        return new Stage
        {
            Scene = scene,
            Mode = mode,
            Container = container,
            Input = input,
            Camera = camera,
            Rig = rig,
            Canvas = canvas,
            Tools = tools,
            Gameplay = gameplay,
            Overlay = overlay,
            Feedback = feedback,
            Sounds = scene.runtime.GetSystem<GameSounds>(),
            Exit = exit,
            WinPanel = win,
            RetryPanel = retry,
        };
    }

    private static void LightTheSky(Scene scene, Look look)
    {
        var air = scene.runtime.GetSystem<RenderWorld>().Settings;
        air.skyTopColor = look.SkyTop;
        air.skyHorizonColor = look.SkyHorizon;
        air.skyBottomColor = look.SkyBottom;
        air.ambientSkyColor = Palette.AmbientSky;
        air.ambientGroundColor = Palette.AmbientGround;
        air.fog = true;
        // The fog shares the sky's horizon colour, so distant ground and trees fade into the sky
        // instead of ending at a visible edge. Changing one without the other would bring that
        // edge back.
        air.fogColor = look.SkyHorizon;
        air.fogStartDistance = 50f;
        air.fogEndDistance = 180f;
    }

    private static void BuildGround(Scene scene, Look look)
    {
        SandboxScene.GroundSlab(scene, 400f, new Material(look.Ground) { gridSpacing = 0f });
        var lawn = scene.CreateObject("PlayLawn");
        // Lifted slightly off the ground at height 0, since two surfaces in one plane would
        // flicker against each other.
        lawn.transform.position = new Vector3(0, 0.005f, 0);
        lawn.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshFactory.Plane(PlaySide, PlaySide);
            r.material = new Material(look.Lawn) { gridSpacing = 2f, gridColor = look.Grid };
            r.castShadows = false;
        });
    }

    private static BoxBorder BuildPlayVolume(Scene scene)
    {
        var borderGo = scene.CreateObject("PlayVolume");
        borderGo.transform.position = new Vector3(0, 0.5f, 0);
        var border = borderGo.AddComponent<BoxBorder>();
        // Leaves 10 beyond the lawn on each side: 44 + 20 = 64. Derive is called last, once both
        // sizes are in place.
        border._sideLenght = PlaySide + 20f;
        border._height = 25f;
        border.Derive();
        return border;
    }

    // ------------------------------------------------------------ overlay

    private static CloseEducation BuildExit(GameObject overlay, UiFeedback feedback)
    {
        var button = TextButton(overlay, "ExitButton", "tutor.exit", Palette.Secondary, new Vector2(0, 1), new Vector2(40, -36), new Vector2(250, 96), 44);
        button.onClick.AddListener(feedback.Press);
        return button.gameObject.AddComponent<CloseEducation>(c => c._exitButton = button);
    }

    private static void BuildTitle(GameObject overlay, string titleId)
    {
        var pill = Widget(overlay, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(760, 84));
        pill.AddComponent<Image>(i =>
        {
            i.color = Palette.LabelPill;
            // Half the pill's height of 84, which rounds its ends fully.
            i.cornerRadius = 42f;
            i.raycastTarget = false;
        });
        Label(pill, "Text", titleId, 40, Palette.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 80), pivot: new Vector2(0.5f, 0.5f))
            .textMeshPro!.raycastTarget = false;
    }

    /// <summary>
    /// Builds one end panel complete and switched off. Its children go in from back to front,
    /// confetti before card, so the card covers the pieces that land in its area.
    /// </summary>
    private static GameObject EndPanel(Scene scene, string canvasName, string titleId, string bodyId, Color titleColour, AudioClip sound, bool confetti)
    {
        var panel = DimmedPanel(scene, canvasName, 50, "Panel");
        if (confetti)
        {
            // The fixed seed gives the same scatter on each build, as long as every piece keeps
            // its draws in this order: angle, reach, width, height.
            var rng = new RandomSource(5);
            Color[] colours = [Palette.Chosen, Palette.Primary, Palette.SwitchOn, Palette.Link, Palette.Dance];
            for (var i = 0; i < 26; i++)
            {
                var angle = rng.Range(0f, MathF.Tau);
                var reach = rng.Range(330f, 560f);
                // The scatter is an ellipse, wider than it is tall, like the card. Reach 330 at 45
                // degrees lands near (327, 163), inside the card's half size of 470 by 200, and is
                // hidden; reach 500 at angle 0 lands at x = 700 and shows beside it.
                var bit = Widget(panel, "Confetti", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                    new Vector2(MathF.Cos(angle) * reach * 1.4f, MathF.Sin(angle) * reach * 0.7f), new Vector2(rng.Range(18f, 34f), rng.Range(18f, 34f)));
                var colour = colours[i % colours.Length];
                bit.AddComponent<Image>(im =>
                {
                    im.color = colour;
                    im.cornerRadius = 6f;
                    im.raycastTarget = false;
                });
            }
        }
        var card = Card(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 400), Palette.SolidCard);
        Label(card, "Title", titleId, 96, titleColour, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(860, 130));
        Label(card, "Body", bodyId, 40, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(860, 80));
        panel.AddComponent<EndSound>(e => e._clip = sound);
        panel.SetActive(false);
        return panel;
    }

    // ------------------------------------------------------------ the hand hint

    /// <summary>A hand hint on the overlay; every step gets its line of text from <paramref name="steps"/>.</summary>
    public static HandHint Hand(Stage stage, string name, params (HandStep Step, string TextId)[] steps)
    {
        var root = Full(stage.Overlay, name);
        // The hint is drawn over the very control it points at, so the group must let presses
        // through to it.
        root.AddComponent<CanvasGroup>(g =>
        {
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        var outline = Widget(root, "Outline", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var rect = outline.GetComponent<RectTransform>()!;
        // Each bar is anchored to one edge of the outline, and its pivot pushes it outwards so
        // that it never covers the target. The top and bottom bars match the outline's width,
        // while the side bars are 2 * bar taller to fill the corners: an outline of 200 by 80 gets
        // sides of 8 by 96.
        const float bar = 8f;
        foreach (var (min, max, pivot, size) in new (Vector2, Vector2, Vector2, Vector2)[]
                 {
                     (new(0, 1), new(1, 1), new(0.5f, 0), new(0, bar)), (new(0, 0), new(1, 0), new(0.5f, 1), new(0, bar)),
                     (new(0, 0), new(0, 1), new(1, 0.5f), new(bar, 2 * bar)), (new(1, 0), new(1, 1), new(0, 0.5f), new(bar, 2 * bar)),
                 })
        {
            var side = Widget(outline, "Bar", min, max, pivot, Vector2.Zero, size);
            side.AddComponent<Image>(i =>
            {
                i.color = Palette.Chosen;
                i.cornerRadius = bar / 2f;
                i.raycastTarget = false;
            });
        }
        var ripple = Widget(root, "Ripple", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var rippleImage = ripple.AddComponent<Image>(i =>
        {
            i.sprite = TutorialSprites.Ring();
            i.color = Color.white;
            i.raycastTarget = false;
        });
        // The pivot is the fingertip, so setting the rect's position puts the tip, not the
        // picture's centre, on the point to press. The hand is added after the ripple so that it
        // is drawn above it.
        var hand = Widget(root, "Hand", Vector2.Zero, Vector2.Zero, TutorialSprites.Fingertip, Vector2.Zero, new Vector2(150, 150));
        hand.AddComponent<Image>(i =>
        {
            i.sprite = TutorialSprites.Hand();
            i.color = Color.white;
            i.raycastTarget = false;
        });
        var captions = Caption(root);
        // Writes into the caller's HandStep objects: each gets its own line on the shared caption
        // card, so a step object should not be given to two hints.
        foreach (var (step, textId) in steps)
            step.Caption = CaptionText(captions, textId);
        return root.AddComponent<HandHint>(h =>
        {
            h._steps = steps.Select(s => s.Step).ToList();
            h._hand = hand.GetComponent<RectTransform>();
            h._ripple = ripple.GetComponent<RectTransform>();
            h._rippleImage = rippleImage;
            h._outline = rect;
            h._group = root.GetComponent<CanvasGroup>();
        });
    }

    private static GameObject CaptionText(GameObject captions, string textId)
    {
        var text = Label(captions, "Step", textId, 40, Palette.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 96), pivot: new Vector2(0.5f, 0.5f));
        text.textMeshPro!.raycastTarget = false;
        // The lines of all steps lie on the same spot of the card, so each starts hidden and only
        // one should be active at a time.
        text.gameObject.SetActive(false);
        return text.gameObject;
    }

    /// <summary>Puts a press of the close-craft control before <paramref name="step"/> while that control is showing.</summary>
    public static HandStep CloseCraftFirst(Stage stage, HandHint hand, HandStep step)
    {
        // The extra step puts its line on the hint's own caption card, found by name, so the hand
        // must be one that Hand built. The step passed in is changed and returned, not copied.
        var close = stage.Tools.CloseCraft;
        step.First = new HandStep
        {
            From = WidgetPoint(close),
            Outline = WidgetRect(close),
            Caption = CaptionText(hand.transform.Find("Caption")!.gameObject, "tutor.1.step5"),
        };
        // Evaluated when it is called, not here, so the extra press applies only while the control
        // is visible; a missing group counts as not showing.
        step.FirstWhile = () => close._closeGroup is { alpha: > 0.5f };
        return step;
    }

    // the lesson's line of text sits under the title, clear of the catalogue and its toggle on the left and the buttons on the right
    private static GameObject Caption(GameObject parent)
    {
        // The title pill ends 40 + 84 = 124 below the top, which leaves 22 clear above this card.
        // The shift of 230 makes it span from -250 to 710 about the centre.
        var card = Widget(parent, "Caption", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(230, -146), new Vector2(960, 104));
        card.AddComponent<Image>(i =>
        {
            i.color = Palette.Card;
            i.cornerRadius = 30f;
            i.raycastTarget = false;
        });
        return card;
    }

    /// <summary>A line of text that follows a thing in the world (or, with no thing, the hint that is showing).</summary>
    public static GameObject FollowingCaption(Stage stage, string name, string textId, Transform? target, GameObject? parent = null)
    {
        // The holder fills its parent, or the overlay when none is given, and carries the
        // WorldCaption; only the small label inside it is handed over as the rect to move. Callers
        // get the holder, so switching it off hides the whole caption.
        var holder = Full(parent ?? stage.Overlay, name);
        var label = Widget(holder, "Label", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(620, 78));
        label.AddComponent<Image>(i =>
        {
            i.color = Palette.Card;
            i.cornerRadius = 30f;
            i.raycastTarget = false;
        });
        Label(label, "Text", textId, 36, Palette.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(590, 72), pivot: new Vector2(0.5f, 0.5f))
            .textMeshPro!.raycastTarget = false;
        holder.AddComponent<WorldCaption>(c =>
        {
            c._target = target;
            c._label = label.GetComponent<RectTransform>();
            c._camera = stage.Camera;
        });
        return holder;
    }

    // where the hand presses, in screen pixels

    public static Func<Vector2?> EntryPoint(Stage stage, int index) => () => EntryRect(stage, index)() is { } r ? r.center : null;

    /// <summary>
    /// Looks the entry up again on each call, so the result follows buttons that are moved or
    /// replaced. It is null when the index is past the end or the entry has been destroyed; the
    /// index must not be negative.
    /// </summary>
    public static Func<Rect?> EntryRect(Stage stage, int index) => () =>
        stage.Entries.CreaterObjectButtons is var entries && index < entries.Count && entries[index] is { IsDestroyed: false } e
            ? e.GetComponent<RectTransform>()!.ScreenRect
            : null;

    /// <summary>The widget's centre while it is showing (active and not faded out).</summary>
    public static Func<Vector2?> WidgetPoint(Component widget) => () => WidgetRect(widget)() is { } r ? r.center : null;

    /// <summary>
    /// Reads only a CanvasGroup on the widget itself, not one on a parent. A widget without a group
    /// counts as opaque, and the limit is strict: alpha 0.5 still gives the rect, 0.49 gives null.
    /// </summary>
    public static Func<Rect?> WidgetRect(Component widget) => () =>
        widget is { IsDestroyed: false } && widget.gameObject.activeInHierarchy && widget.GetComponent<CanvasGroup>() is not { alpha: < 0.5f }
            ? widget.GetComponent<RectTransform>()!.ScreenRect
            : null;

    /// <summary>
    /// Null when there is no world point or it lies behind the camera, where Z is not positive and
    /// the projection would give a misleading position. A point in front of the camera but past the
    /// screen's edge is still returned.
    /// </summary>
    public static Func<Vector2?> WorldPoint(Stage stage, Func<Vector3?> world) => () =>
        world() is { } p && stage.Camera.WorldToScreenPoint(p) is { Z: > 0f } s ? new Vector2(s.X, s.Y) : null;

    // ------------------------------------------------------------ hints and tutorial things

    /// <summary>
    /// Hangs an object hint over a template: a bright arrow that bobs above it and faces the camera.
    /// The hint drawing starts hidden unless <paramref name="shown"/>.
    /// </summary>
    public static EducationObjectArrow AttachHint(GameObject template, float height, bool shown, Transform? anchor = null)
    {
        // Two nested objects, because the component has to outlast the hiding:
        // EducationObjectArrow sits on the outer hint, while only the inner drawing is switched on
        // or off.
        var hint = GameObject.CreateTemplate("Hint", template.transform);
        var drawing = GameObject.CreateTemplate("Arrow", hint.transform);
        drawing.AddComponent<HintBillboard>(b =>
        {
            b._height = height;
            b._anchor = anchor;
        });
        ArrowLook(drawing);
        drawing.SetActive(shown);
        return hint.AddComponent<EducationObjectArrow>(a => a._canvas = drawing);
    }

    /// <summary>The hint's drawing: a yellow arrow pointing down with a dark rim so it reads on the sky.</summary>
    public static void ArrowLook(GameObject drawing)
    {
        var yellow = new Material(Palette.Chosen) { unlit = true };
        var rim = new Material(Palette.DarkInk) { unlit = true };
        // A half turn about X points the cones down; the shaft needs none, as a cylinder looks the
        // same either way up.
        var down = Euler.ToQuaternion(180f, 0f, 0f);
        // the drawing faces the camera along its +Z: the dark rim sits just behind the yellow
        Part(drawing, "Head", MeshFactory.Cone(0.26f, 0.42f), yellow, new Vector3(0, 0.21f, 0), down);
        // The same cone made larger, 0.32 by 0.52 against 0.26 by 0.42, so its edge shows around
        // the yellow one in front of it.
        Part(drawing, "HeadRim", MeshFactory.Cone(0.32f, 0.52f), rim, new Vector3(0, 0.24f, -0.12f), down);
        Part(drawing, "Shaft", MeshFactory.Cylinder(0.09f, 0.4f), yellow, new Vector3(0, 0.6f, 0), Quaternion.Identity);
        Part(drawing, "ShaftRim", MeshFactory.Cylinder(0.13f, 0.46f), rim, new Vector3(0, 0.6f, -0.12f), Quaternion.Identity);
    }

    private static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion rotation)
    {
        // Children of a template are made as templates and those of a live object as ordinary
        // children, so ArrowLook can draw on either.
        var go = parent.IsTemplate ? GameObject.CreateTemplate(name, parent.transform) : parent.CreateChild(name);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = material;
            r.castShadows = false;
        });
    }

    /// <summary>A crate from the sandbox's kit with a red and white bullseye on the face that looks at the camera.</summary>
    public static Transform TargetCrate(Stage stage, Vector3 at, float mass, float yaw = 0f)
    {
        // Works on a new instance of the box prop, so the name, mass and rings set below do not
        // alter the prop other crates are made from. The prop must carry a Rigidbody.
        var crate = stage.Scene.runtime.Instantiate(stage.Tools.Props[Type.Box], at, Euler.ToQuaternion(0f, yaw, 0f));
        crate.name = "Target";
        crate.GetComponent<Rigidbody>()!.mass = mass;
        Color[] rings = [Color.FromHex("#E4513A"), Color.white, Color.FromHex("#E4513A"), Color.white];
        for (var i = 0; i < rings.Length; i++)
        {
            // Each disc sits 0.01 further out than the last, from z = -0.51 to -0.54, and shrinks
            // from 0.85 to 0.25 across, so a smaller ring lies in front and leaves a border of the
            // one behind. They are on the crate's local -Z face, so yaw turns the bullseye with
            // the crate.
            var ring = crate.CreateChild("Bullseye", new Vector3(0f, 0f, -0.5f - 0.01f * (i + 1)));
            ring.transform.localRotation = Euler.ToQuaternion(90f, 0f, 0f);
            ring.transform.localScale = new Vector3(0.85f - i * 0.2f, 0.01f, 0.85f - i * 0.2f);
            var colour = rings[i];
            ring.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.UnitCylinder;
                r.material = new Material(colour);
            });
        }
        return crate.transform;
    }

    /// <summary>A static piece of scenery: a box, cylinder or sphere mesh with a collider, or none.</summary>
    public static GameObject Solid(Scene scene, string name, Mesh mesh, Color colour, Vector3 at, Vector3 scale, bool collider = true, float yaw = 0f)
    {
        var go = scene.CreateObject(name);
        go.transform.SetPositionAndRotation(at, Euler.ToQuaternion(0f, yaw, 0f));
        go.transform.localScale = scale;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = new Material(colour);
        });
        // The collider is a box whatever the mesh, so a cylinder or sphere does not collide along
        // its curve.
        if (collider)
            go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>Trees in a ring outside the play square, in the lesson's own colours.</summary>
    public static void Trees(Scene scene, int seed, int count, Color trunk, IReadOnlyList<Color> leaves, bool round = false)
    {
        // The seed fixes the whole planting: each tree draws its angle, distance, size and leaf
        // colour in that order, so adding or moving a draw changes the trees after it.
        var rng = new RandomSource(seed);
        var trunkMaterial = new Material(trunk);
        // One material per colour, shared by the trees; leaves must hold at least one colour, or
        // the pick below has nothing to index.
        var leafMaterials = leaves.Select(c => new Material(c)).ToArray();
        var half = PlaySide / 2f;
        for (var i = 0; i < count; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var dist = rng.Range(half + 5f, half + 60f);
            var tree = scene.CreateObject("Tree");
            tree.transform.position = new Vector3(MathF.Cos(angle) * dist, 0, MathF.Sin(angle) * dist);
            tree.transform.localScale = new Vector3(rng.Range(0.8f, 1.5f));
            // The trunk is 2 tall and centred at height 1, so it stands on the ground. A round
            // crown reaches down to 3.4 - 1.7 = 1.7 and so overlaps the trunk's top.
            var stem = tree.CreateChild("Trunk", new Vector3(0, 1f, 0));
            stem.transform.localScale = new Vector3(0.5f, 2f, 0.5f);
            stem.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.UnitCylinder;
                r.material = trunkMaterial;
            });
            var crown = tree.CreateChild("Crown", new Vector3(0, round ? 3.4f : 3.6f, 0));
            crown.transform.localScale = round ? new Vector3(3.4f) : new Vector3(3f, 4.2f, 3f);
            var leaf = leafMaterials[rng.Range(0, leafMaterials.Length)];
            crown.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = round ? MeshFactory.UnitSphere : MeshFactory.UnitCone;
                r.material = leaf;
            });
        }
    }

    /// <summary>A ring marker lying on the ground (where the lesson wants something put).</summary>
    public static GameObject Ring(Scene scene, Transform parent, Vector3 at, float radius, Color colour)
    {
        var ring = scene.CreateObject("Ring", parent);
        // Set as a world position, so the parent's own position does not shift the ring. With the
        // target on the ground, dashes 0.03 thick have their underside at 0.005, level with the
        // lawn.
        ring.transform.position = at + new Vector3(0, 0.02f, 0);
        var material = new Material(colour) { emission = 0.4f };
        const int pieces = 16;
        for (var i = 0; i < pieces; i++)
        {
            var a = i * MathF.Tau / pieces;
            var bit = ring.CreateChild("Dash", new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius));
            // Turning by -a points a dash's X axis outwards, which leaves its long Z axis running
            // along the circle. The angle is converted from radians to degrees: a quarter of the
            // way round, 1.571 becomes -90.
            bit.transform.localRotation = Euler.ToQuaternion(0f, -a * 180f / MathF.PI, 0f);
            // A dash fills 60 percent of its sixteenth of the circumference and the rest is gap:
            // for radius 2 that is 0.785 * 0.6 = 0.47 long.
            bit.transform.localScale = new Vector3(0.14f, 0.03f, radius * MathF.Tau / pieces * 0.6f);
            bit.AddComponent<MeshRenderer>(r =>
            {
                r.mesh = MeshFactory.UnitCube;
                r.material = material;
                r.castShadows = false;
            });
        }
        return ring;
    }
}

/*
 * Builds the menus around the sandbox, from the consent panel and the two start pages to settings,
 * help, music and languages, and returns them in one MenuParts. Build runs the steps in dependency
 * order: services first, then the StartMenu that many buttons call, then the panels, and last the
 * key handler and the MenuParts that refer to them. Each step creates objects, fills the fields of
 * a component and wires buttons to its methods, so the behaviour lives in those components. The
 * steps share the StartMenu and a dictionary of buttons keyed by text id. Canvas orders decide
 * what covers what: gameplay 5, menu 10, settings 20, consent 30, policy 35, help 40.
 */
using Brindleworks;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Engine.Video;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Localization;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.UI;
using VibratorUtil;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// The sandbox's menus: privacy consent, the two start menu pages with their camera, the settings
/// panel, the gameplay screen's menu button, the F1 panel, the music, languages and rumble.
/// </summary>
public static partial class MenuScreens
{
    /// <summary>The hint clips shipped with the game, inside its data folder.</summary>
    public static readonly string FlyClip = Path.Combine("assets", "video", "hint-fly.mp4");
    /// <summary>
    /// Relative like the other clip; the path goes to VideoReady as it stands, through VideoPanel.
    /// </summary>
    public static readonly string LookClip = Path.Combine("assets", "video", "hint-look.mp4");

    /// <summary>
    /// Must stay relative: PolicyLink joins it to the data path, and Path.Combine drops the first
    /// part when the second is rooted.
    /// </summary>
    public static readonly string PolicyPage = Path.Combine("assets", "privacy", "privacy-policy.html");

    // the settings rows: two columns of seven, the language list at the top right
    private const float RowTop = -160f, RowStep = 92f, LeftColumn = -420f, RightColumn = 420f;

    // the start menu's card: its titles and six buttons of 112 each
    private const float MenuCardHeight = 920f + 112f;

    /// <summary>The parts of the sandbox the menus drive: the state, the free camera and the gameplay screen.</summary>
    public sealed record Sandbox(GameMode Mode, VirtualCamera FreeCamera, Camera Camera, FreeCameraMovement Movement,
        FreeCameraMouseTracker Tracker, Canvas Screen, GameplayPanel? GameplayPanel);

    /// <summary>
    /// Call once per scene, after the sandbox's cameras, screen and gameplay panel exist. It
    /// changes what it is given as well as adding to the scene: the game state, the free camera's
    /// priority, the camera's position and the gameplay panel's Escape handling.
    /// </summary>
    public static MenuParts Build(Scene scene, Sandbox sandbox)
    {
        MenuTexts.Define();
        ControlTexts.Define();
        // the sandbox opens on the start menu
        sandbox.Mode.StateGame = GameMode.State.MainScreen;
        // Keyed by text id and filled by the steps below. The start pages use TryAdd and keep the
        // first button of an id; the other steps here assign, so a repeated id would replace the
        // earlier button without an error.
        var buttons = new Dictionary<string, Button>();
        var languages = BuildLanguages(scene);
        var vibration = BuildVibration(scene);
        var feedback = BuildFeedback(scene);
        var music = BuildMusic(scene, sandbox.Mode);
        scene.CreateObject("PlayerSettings").AddComponent<PlayerSettingsApplier>(a => a._mouseTracker = sandbox.Tracker);
        var couch = BuildCouch(scene, sandbox);
        var menuCamera = BuildMenuCamera(scene, sandbox);
        var start = BuildStartMenu(scene, sandbox, menuCamera);

        // Set before BuildMenuKeys runs, because that step copies this field; assigned later, the
        // key handler would be left without the scenes panel.
        start._scenesPanel = ScenesPanelBuilder.Build(scene, start, feedback, buttons);
        var gameplayGroup = BuildGameplayScreen(scene, start, feedback, buttons);
        var (menuCanvas, menuGroup, first, second) = BuildMainMenu(scene, start, couch, feedback, buttons);
        // Two fields of the same name differ: here it is the group round both pages, while the
        // switcher's _defaultMenu is the second page alone.
        start._defaultMenu = menuGroup;
        start._gameplayPanel = gameplayGroup;
        // The sandbox screen is a separate canvas and does not inherit the gameplay panel's fade,
        // so its group is listed here for the start menu to drive as well.
        start._gameplayGroups.Add(FollowGameplay(sandbox.Screen, gameplayGroup));
        var switcher = start.gameObject.AddComponent<StartMenuSwitcher>(s =>
        {
            s._firstMenu = first;
            s._defaultMenu = second;
            s._startMenu = start;
        });

        var policyView = BuildPolicyView(scene, feedback, buttons);
        var controls = BuildControls(scene, feedback, buttons);
        // Comes after BuildControls because it takes the controls panel, and it is given the
        // gameplay panel's object, which is transparent and dead to clicks until play begins.
        TimeBarBuilder.Build(scene, gameplayGroup.gameObject, sandbox.Mode, feedback, controls);
        var settings = BuildSettings(scene, sandbox, feedback, buttons, languages, policyView, controls);
        start._settingsPanel = settings;
        var privacy = BuildConsent(scene, menuCanvas, feedback, buttons, policyView);
        var help = BuildHelp(scene, sandbox.Mode, sandbox.GameplayPanel, feedback, buttons);
        var pad = BuildPadCursor(scene, sandbox.Mode, couch);
        BuildMenuKeys(scene, sandbox, start, settings, help, privacy, policyView, controls, pad);

        // Gathers references to what was built above and creates nothing new. The dictionary is
        // passed itself, not a copy, so it must be filled by now only for those who read it at
        // once.
        var menus = new MenuParts(start, switcher, privacy, settings, help, policyView, menuGroup, menuCanvas, first, second, gameplayGroup,
            menuCamera, music, languages, vibration, buttons) { Controls = controls, PadCursor = pad, Couch = couch };
        // Leaves the parts on the start menu's object, so code that can find that object in the
        // scene reaches the menus without having called Build.
        start.gameObject.AddComponent<MenuPartsHolder>().Parts = menus;
        return menus;
    }

    // ------------------------------------------------------------------ services

    internal static LanguageSystem BuildLanguages(Scene scene)
    {
        var languages = scene.CreateObject("LanguageSystem");
        // Added ahead of the LanguageSystem, which is given this same component two statements
        // down. The dropdown is still missing at this point and is attached when LanguageList
        // builds the settings row.
        languages.AddComponent<LanguageSystemSearchElement>();
        var languageSystem = languages.AddComponent<LanguageSystem>(l => l.languageSystemConfig = GameLanguages.CreateConfig(scene.runtime.Settings));
        languageSystem.languageSystemSearchElement = languages.GetComponent<LanguageSystemSearchElement>();
        return languageSystem;
    }

    /// <summary>
    /// The rumble config keeps its state in the runtime's settings store, the same store the
    /// languages are configured with.
    /// </summary>
    private static VibraHands BuildVibration(Scene scene) =>
        scene.CreateObject("VibraHands").AddComponent<VibraHands>(v => v.config = new VibraHandsConfig { store = scene.runtime.Settings });

    internal static UiFeedback BuildFeedback(Scene scene)
    {
        var feedbackGo = scene.CreateObject("UiFeedback");
        // A spatial blend of 0 makes the source two-dimensional, so clicks sound the same wherever
        // the camera is. It stays silent on start and is placed in the interface group, apart from
        // the music.
        feedbackGo.AddComponent<AudioSource>(a =>
        {
            a.spatialBlend = 0f;
            a.group = AudioGroup.Interface;
            a.playOnAwake = false;
        });
        return feedbackGo.AddComponent<UiFeedback>(f => f._sounds = new SoundBank(AudioCache.For(scene.runtime)));
    }

    internal static BackgroundSound BuildMusic(Scene scene, GameMode mode)
    {
        var musicGo = scene.CreateObject("BackgroundMusic");
        musicGo.AddComponent<AudioSource>(a =>
        {
            a.spatialBlend = 0f;
            a.loop = true;
            a.group = AudioGroup.Music;
            // Nothing is to sound on creation: the clips come from the library given to the feeder
            // below, which works through the BackgroundSound on this same object.
            a.playOnAwake = false;
            a.volume = 1f;
        });
        var music = musicGo.AddComponent<BackgroundSound>(b => b._gameMode = mode);
        musicGo.AddComponent<MusicFeeder>(f =>
        {
            f._backgroundSound = music;
            f._library = new MusicLibrary(AudioCache.For(scene.runtime));
        });
        return music;
    }

    // ------------------------------------------------------------------ start menu

    // the start menu's own camera circles the field; it is live while the menu is up
    private static VirtualCamera BuildMenuCamera(Scene scene, Sandbox sandbox)
    {
        var menuCamGo = scene.CreateObject("StartMenuCamera");
        var orbit = menuCamGo.AddComponent<MenuCameraOrbit>();
        // Place has to run before the position is read below; otherwise the real camera would be
        // set to wherever the new object happened to start.
        orbit.Place();
        // Priority 1 against the free camera's 0 makes the menu camera the live one. Both numbers
        // are set here, so the result does not depend on what the free camera had before.
        var menuCam = menuCamGo.AddComponent<VirtualCamera>(v => v.Priority = 1);
        sandbox.FreeCamera.Priority = 0;
        // The real camera is moved to the menu's viewpoint at once, so the first picture does not
        // start from its old place.
        sandbox.Camera.transform.SetPositionAndRotation(menuCamGo.transform.position, menuCamGo.transform.rotation);
        return menuCam;
    }

    /// <summary>
    /// Gets both virtual cameras, since moving between menu and play means changing which one is
    /// live. The panels and groups are not known yet, and Build fills them in afterwards.
    /// </summary>
    private static StartMenu BuildStartMenu(Scene scene, Sandbox sandbox, VirtualCamera menuCamera) =>
        scene.CreateObject("StartMenu").AddComponent<StartMenu>(s =>
        {
            s._gameMode = sandbox.Mode;
            s._freeCamera = sandbox.FreeCamera;
            s._startMenuCamera = menuCamera;
            s._fadeSeconds = 0.35f;
        });

    // the gameplay screen's own widgets: the menu button and the F1 hint
    private static CanvasGroup BuildGameplayScreen(Scene scene, StartMenu start, UiFeedback feedback, Dictionary<string, Button> buttons)
    {
        // Order 5 keeps this below the menus and panels built here. It starts transparent and
        // without input, in step with the main screen state that Build has set.
        var gameplay = Full(CanvasRoot(scene, "GameplayCanvas", 5), "GameplayPanel");
        var gameplayGroup = gameplay.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        var menuButton = TextButton(gameplay, "MenuButton", "game.menu", Palette.Secondary, new Vector2(0, 1), new Vector2(40, -36), new Vector2(250, 96), 44);
        feedback.Wire(menuButton, start.ShowMenu);
        buttons["game.menu"] = menuButton;
        // dark: behind it lie the light sky or the lawn, where light text all but vanished
        Hint(Label(gameplay, "HelpHint", "game.help", 30, Palette.DarkInk.WithAlpha(0.85f), new Vector2(0, 1), new Vector2(316, -36), new Vector2(260, 96), TextAnchor.MiddleLeft, pivot: new Vector2(0, 1)), "game.help");
        return gameplayGroup;
    }

    // the menu itself, behind the consent until it is accepted
    private static (GameObject Canvas, CanvasGroup Group, GameObject First, GameObject Second) BuildMainMenu(Scene scene, StartMenu start,
        CouchMode couch, UiFeedback feedback, Dictionary<string, Button> buttons)
    {
        // Asked once for both pages, so they have the same layout.
        var hasTutorials = scene.runtime.SceneManager.HasScene(StartMenu.TutorialMenuIndex);
        // The canvas is fitted to 1820 by 1072. The width adds a margin of 90, the menu card's
        // 720, a gap of 160, the hint card's 760 and another 90; the height is the card's 1032
        // plus 40. Change a card's size and this sum has to follow.
        var menuCanvas = CanvasRoot(scene, "MainMenuCanvas", 10);
        // the menu card and the hint card side by side, whole on screen at every interface size
        menuCanvas.GetComponent<Canvas>()!.fitWithin = new Vector2(90 + 720 + 160 + 760 + 90, MenuCardHeight + 40);
        var menuRoot = Full(menuCanvas, "Menu");
        var menuGroup = menuRoot.AddComponent<CanvasGroup>();
        // Both pages are built in full under one group, so fading the group fades whichever page
        // shows. They differ in the welcome line on the first and the video card on the second.
        var first = BuildPage(menuRoot, "FirstMenu", start, couch, feedback, buttons, hasTutorials, welcome: true);
        var second = BuildPage(menuRoot, "DefaultMenu", start, couch, feedback, buttons, hasTutorials, welcome: false);
        HintCard(second, FlyClip);
        // Stays off until the consent panel, which is handed this canvas, lets the menu through.
        menuCanvas.SetActive(false);
        return (menuCanvas, menuGroup, first, second);
    }

    // the sandbox's own screen (catalogue, tools) hides with the gameplay panel while the menu is up
    private static CanvasGroup FollowGameplay(Canvas screen, CanvasGroup gameplayGroup)
    {
        // Copies the gameplay group's state once, which at this point is alpha 0 with no input. It
        // is not a lasting link: later changes reach this group only through the start menu's
        // list.
        var group = Group(screen.gameObject);
        group.alpha = gameplayGroup.alpha;
        group.interactable = gameplayGroup.interactable;
        group.blocksRaycasts = gameplayGroup.blocksRaycasts;
        return group;
    }

    // the gameplay panel hears Escape from the menu keys, after the panels over it
    private static void BuildMenuKeys(Scene scene, Sandbox sandbox, StartMenu start, Settings settings, HelpPanel help,
        PrivacePolicePanel privacy, PrivacyPolicyView policyView, ControlsPanel controls, PadCursor pad)
    {
        // MenuKeys takes over Escape here. If the panel kept listening too, one key press could
        // close a panel and leave the game together. Without a gameplay panel there is nothing to
        // turn off, and MenuKeys receives null.
        if (sandbox.GameplayPanel is { } gameplayPanel)
            gameplayPanel._exitOnEscape = false;
        scene.CreateObject("MenuKeys").AddComponent<MenuKeys>(k =>
        {
            k._gameplayPanel = sandbox.GameplayPanel;
            k._startMenu = start;
            k._gameMode = sandbox.Mode;
            k._settingsPanel = settings;
            k._helpPanel = help;
            k._privacyPanel = privacy;
            k._policyView = policyView;
            k._controlsPanel = controls;
            k._padCursor = pad;
            k._scenesPanel = start._scenesPanel;
        });
    }

    // ------------------------------------------------------------------ pages

    private static GameObject BuildPage(GameObject root, string name, StartMenu start, CouchMode couch, UiFeedback feedback,
        Dictionary<string, Button> buttons, bool hasTutorials, bool welcome)
    {
        var page = Full(root, name);
        var card = Card(page, "Card", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(720, MenuCardHeight));
        Label(card, "Title", "menu.title", 100, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(640, 130));
        Label(card, "Subtitle", "menu.subtitle", 32, Palette.Soft, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(640, 50));
        if (welcome)
            Label(card, "Welcome", "menu.welcome", 27, Palette.Ink.WithAlpha(0.85f), new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(640, 50));
        // six buttons: play, tutorial, settings, scenes, couch mode, quit
        var y = -300f;
        // Uses and moves the shared y, so the order of calls is the order on screen. Each button
        // is 96 tall and each step 112, leaving 16 between: play sits at -300, tutorial at -412,
        // settings at -524 and quit at -860. A seventh button needs another 112 in MenuCardHeight.
        Button Add(string id, Color color, Action action)
        {
            var b = TextButton(card, id, id, color, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(600, 96), 50);
            feedback.Wire(b, action);
            // Both pages add the same ids. TryAdd keeps the one from the first page, where
            // assigning would replace it with the second page's button.
            buttons.TryAdd(id, b);
            y -= 112f;
            return b;
        }
        Add("menu.play", Palette.Primary, start.StartGame);
        var tutorial = Add("menu.tutorial", Palette.Secondary, start.OpenEducation);
        // Each page adds its own tutorial button, so the list ends up with two entries.
        start._educationControls.Add(tutorial.gameObject);
        // The button exists even without tutorials, so its step is taken back and settings moves
        // up from -524 to -412, the tutorial's own place. This counts on the start menu hiding the
        // entries of _educationControls; shown together, the two would overlap.
        if (!hasTutorials)
            y += 112f;
        Add("menu.settings", Palette.Secondary, start.ShowSettings);
        Add("menu.scenes", Palette.Secondary, start.ShowScenes);
        var couchButton = Add("couch.off", Palette.Secondary, couch.Toggle);
        // both pages show the one switch
        var couchLabel = couchButton.GetComponentInChildren<LanguageText>(includeInactive: true)!;
        // Each page has its own label component, and both watch the one CouchMode, so a switch on
        // either page counts for both. The dictionary key stays couch.off whichever state is on.
        couchButton.gameObject.AddComponent<CouchLabel>(l =>
        {
            l._couch = couch;
            l._label = couchLabel;
        });
        Add("menu.quit", Palette.Quiet, start.QuitGame);
        Hint(Label(card, "Keys", "menu.f1", 28, Palette.Soft, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(640, 50)), "menu.f1");
        return page;
    }

    private static void HintCard(GameObject page, string clip)
    {
        var card = Card(page, "HintCard", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(760, 540));
        // The frame is 680 by 382, close to 16:9, and leaves 40 free at each side of the 760 card.
        VideoPanel(card, clip, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(680, 382));
        Hint(Label(card, "Caption", "menu.hint", 32, Palette.Ink, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(680, 60)), "menu.hint");
    }

    private static void VideoPanel(GameObject parent, string clip, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // a dark frame shows while the clip loads, or stays if the clip cannot play
        var frame = Widget(parent, "VideoFrame", anchor, anchor, new Vector2(0.5f, 1), position, size);
        frame.AddComponent<Image>(i =>
        {
            i.color = Palette.Inset;
            i.cornerRadius = 18f;
        });
        // Stretched inside the frame and 12 smaller each way, so a 6 wide edge of the frame stays
        // visible: 680 by 382 leaves 668 by 370 for the picture.
        var video = Widget(frame, "Video", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12, -12));
        var raw = video.AddComponent<RawImage>(r => r.raycastTarget = false);
        var player = video.AddComponent<VideoPlayer>(p => p.isLooping = true);
        video.AddComponent<VideoReady>(v => v._videoFileName = clip);
        // Ties the player to the RawImage that shows its picture. All of these components sit on
        // the one Video object, while the frame stays a plain image behind it.
        video.AddComponent<VideoCanvasPlayer>(v =>
        {
            v._rawImage = raw;
            v._videoPlayer = player;
        });
    }

    /// <summary>
    /// The id is passed separately from the label, so callers must give the same id the label was
    /// made with; nothing here compares the two.
    /// </summary>
    private static void Hint(LanguageText label, string id) =>
        label.gameObject.AddComponent<BindingHint>(h =>
        {
            h._label = label;
            h._id = id;
        });

    // ------------------------------------------------------------------ consent

    private static PrivacePolicePanel BuildConsent(Scene scene, GameObject menuCanvas, UiFeedback feedback,
        Dictionary<string, Button> buttons, PrivacyPolicyView policyView)
    {
        // Unlike the policy, settings and help panels, this one is not switched off after
        // building, so the question is up from the start, over the menu canvas it holds.
        var panel = DimmedPanel(scene, "ConsentCanvas", 30, "PrivacyPanel");
        var card = Card(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180, 660));
        Label(card, "Title", "consent.title", 66, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1000, 90));
        Label(card, "Body", "consent.body", 34, Palette.Soft, new Vector2(0.5f, 1), new Vector2(0, -185), new Vector2(1060, 130));
        var link = TextButton(card, "PolicyLink", "consent.policy", Palette.Quiet, new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(720, 90), 36);
        // The text lies on a child of the button, so it is searched for below it, inactive
        // children included. The link colour sets it apart from an ordinary quiet button.
        link.GetComponentInChildren<Text>(includeInactive: true)!.color = Palette.Link;
        PolicyLink(scene, link, policyView, feedback);
        // Created before the accept button is wired, because the click calls this component's
        // Accept.
        var privacy = panel.AddComponent<PrivacePolicePanel>(p => p._mainMenuCanvas = menuCanvas);
        var accept = TextButton(card, "Accept", "consent.accept", Palette.Primary, new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(720, 120), 50);
        feedback.Wire(accept, privacy.Accept);
        buttons["consent.accept"] = accept;
        buttons["consent.policy"] = link;
        return privacy;
    }

    /// <summary>
    /// Shared by the consent and settings links, so both open the same page in the same view. The
    /// full path is worked out while building, from the runtime's data path. The view must exist
    /// already, which is why Build makes it before either panel.
    /// </summary>
    private static void PolicyLink(Scene scene, Button link, PrivacyPolicyView view, UiFeedback feedback)
    {
        var policy = link.gameObject.AddComponent<PrivacyPolicyButton>(p =>
        {
            p._url = Path.Combine(scene.runtime.Application.dataPath, PolicyPage);
            p._view = view;
        });
        feedback.Wire(link, policy.OpenURl);
    }

    // ------------------------------------------------------------------ policy

    private static PrivacyPolicyView BuildPolicyView(Scene scene, UiFeedback feedback, Dictionary<string, Button> buttons)
    {
        // over the consent and the settings it is opened from; the F1 help still goes over it
        var panel = DimmedPanel(scene, "PolicyCanvas", 35, "PolicyPanel");
        var card = Card(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500, 960), Palette.SolidCard);
        Label(card, "Title", "policy.title", 58, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(1300, 90));
        // The page covers 150 to 790 of the 960 tall card. The close button is 100 tall and 40
        // from the bottom, so it begins at 820, 30 below the page.
        var page = Widget(card, "Page", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1380, 640));
        page.AddComponent<Image>(i =>
        {
            i.color = Palette.Inset;
            i.cornerRadius = 18f;
            i.raycastTarget = false;
        });
        // The text area is 80 narrower and 48 shorter than the page, which gives 1300 by 592 with
        // 40 free at the sides and 24 above and below.
        var text = Widget(page, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-80, -48))
            .AddComponent<ScrollText>(t =>
            {
                t.color = Palette.Ink.WithAlpha(0.92f);
                t.fontSize = 32f;
            });
        var close = TextButton(card, "Close", "policy.close", Palette.Primary, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(460, 100), 44, pivot: new Vector2(0.5f, 0));
        var view = panel.AddComponent<PrivacyPolicyView>(v => v._text = text);
        feedback.Wire(close, view.Close);
        buttons["policy.close"] = close;
        panel.SetActive(false);
        return view;
    }

    // ------------------------------------------------------------------ settings

    private static Settings BuildSettings(Scene scene, Sandbox sandbox, UiFeedback feedback,
        Dictionary<string, Button> buttons, LanguageSystem languageSystem, PrivacyPolicyView policyView, ControlsPanel controls)
    {
        // Order 20 lies under the controls page at 25 and the policy at 35, both of which open
        // from here and must cover this panel while it stays up. The card is 980 + 2 * 92 = 1164
        // tall.
        var panel = DimmedPanel(scene, "SettingsCanvas", 20, "SettingsPanel");
        // two rows taller than the seven rows of each column need: crowd mode and camera shake sit under the rumble switch
        var card = Card(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1680, 980 + 2 * RowStep), Palette.SolidCard);
        // whole on screen at every interface size, with a margin round the card
        panel.GetComponentInParent<Canvas>()!.fitWithin = new Vector2(1680 + 40, 980 + 2 * RowStep + 20);
        Label(card, "Title", "settings.title", 62, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(900, 90));
        // Only these two sliders come back, since they act on this scene's free camera. The other
        // rows are tied to stored settings and need nothing further from the panel.
        var (speed, look) = BuildCameraAndVolumeRows(card, feedback, buttons);
        BuildScreenRows(card, feedback, languageSystem);

        var close = TextButton(card, "Close", "settings.close", Palette.Primary, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(460, 104), 46, pivot: new Vector2(0.5f, 0));
        // under the reset row, beside the close button
        var policyLink = TextButton(card, "PolicyLink", "settings.policy", Palette.Quiet, new Vector2(0, 0), new Vector2(40, 50), new Vector2(460, 84), 34, pivot: new Vector2(0, 0));
        policyLink.GetComponentInChildren<Text>(includeInactive: true)!.color = Palette.Link;
        PolicyLink(scene, policyLink, policyView, feedback);
        buttons["settings.policy"] = policyLink;
        // beside the close button, on the other side from the policy link
        var controlsButton = TextButton(card, "Controls", "settings.controls", Palette.Secondary, new Vector2(1, 0), new Vector2(-40, 50), new Vector2(460, 84), 34, pivot: new Vector2(1, 0));
        // The controls page has to be built before the settings for this method to exist on an
        // object, an order that Build keeps.
        feedback.Wire(controlsButton, controls.Open);
        buttons["settings.controls"] = controlsButton;
        var settings = panel.AddComponent<Settings>(s =>
        {
            s._mouseTracker = sandbox.Tracker;
            s._cameraMovement = sandbox.Movement;
            s._speedMouseTracker = look;
            s._speedCameraMovement = speed;
        });
        feedback.Wire(close, settings.Close);
        buttons["settings.close"] = close;
        // Off until the start menu shows it through its _settingsPanel.
        panel.SetActive(false);
        return settings;
    }

    // the left column: camera speed and look (wired to the free camera by the panel), the four volumes, the reset, the lawn's grid
    private static (Slider Speed, Slider Look) BuildCameraAndVolumeRows(GameObject card, UiFeedback feedback, Dictionary<string, Button> buttons)
    {
        // These two get a bare slider with fixed limits, 2 to 40 for speed and 0.05 to 1 for look.
        // They have no SettingSlider and so no number beside them; the Settings component is what
        // connects them.
        var speed = SliderIn(Row(card, LeftColumn, 0, "settings.camera_speed"), 2f, 40f);
        var look = SliderIn(Row(card, LeftColumn, 1, "settings.look"), 0.05f, 1f);
        StoredSlider(Row(card, LeftColumn, 2, "settings.master"), PlayerSettings.MasterVolume);
        StoredSlider(Row(card, LeftColumn, 3, "settings.effects"), PlayerSettings.EffectsVolume);
        StoredSlider(Row(card, LeftColumn, 4, "settings.music"), PlayerSettings.MusicVolume);
        StoredSlider(Row(card, LeftColumn, 5, "settings.interface"), PlayerSettings.InterfaceVolume);
        // Built without Row because a reset has no label and its button fills the full 760. It
        // sits 10 lower than a plain sixth-index row, at -722 instead of -712.
        var resetRow = Widget(card, "Row reset", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(LeftColumn, RowTop - 6 * RowStep - 10), new Vector2(760, 84));
        var reset = TextButton(resetRow, "Reset", "settings.reset", Palette.Quiet, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 84), 34, pivot: new Vector2(0.5f, 0.5f));
        // The component goes on the button's own object and exists before the wiring, since the
        // click calls its ResetData.
        var resetData = reset.gameObject.AddComponent<ResetDataButton>();
        feedback.Wire(reset, resetData.ResetData);
        buttons["settings.reset"] = reset;
        Toggle(Row(card, LeftColumn, 7, "settings.grid"), PlayerSettings.Grid, feedback);
        return (speed, look);
    }

    // the right column: window, shadows, mouse, interface size, rumble, crowd mode, camera shake and language
    private static void BuildScreenRows(GameObject card, UiFeedback feedback, LanguageSystem languageSystem)
    {
        // row 0 on the right is the language list; it is made last so its open list draws over the rows below
        Toggle(Row(card, RightColumn, 1, "settings.fullscreen"), PlayerSettings.Fullscreen, feedback);
        // Row numbers are fixed positions and not a running count, so the order of these calls
        // does not move a row, but a number used twice in a column would stack two rows.
        Toggle(Row(card, RightColumn, 2, "settings.vsync"), PlayerSettings.VSync, feedback);
        ShadowChoice(Row(card, RightColumn, 3, "settings.shadows"), feedback);
        Toggle(Row(card, RightColumn, 4, "settings.invert_y"), PlayerSettings.InvertY, feedback);
        // the size applies when the slider is let go: applied while dragging, it rescales the panel under the cursor
        StoredSlider(Row(card, RightColumn, 5, "settings.ui_scale"), PlayerSettings.InterfaceScale, applyOnRelease: true);
        // Takes no PlayerSetting, because the rumble's state is kept by its own component and not
        // by the settings used in the rows around it.
        RumbleSwitch(Row(card, RightColumn, 6, "settings.vibration"));
        var crowd = Toggle(Row(card, RightColumn, 7, "settings.crowd_mode"), PlayerSettings.CrowdMode, feedback);
        // Looks the container up at each change and holds no reference, so it finds the one
        // present at that time. With no runtime or no container in the scene the call does
        // nothing, and only the setting itself changes.
        crowd._changed = on => card.runtime?.FindObjectOfType<ObjectContainer>()?.SetCrowdMode(on);
        Toggle(Row(card, RightColumn, 8, "settings.shake"), PlayerSettings.CameraShake, feedback);
        // This call also hands the dropdown to the language system, so the system has no list to
        // work with until the settings panel is built.
        LanguageList(Row(card, RightColumn, 0, "settings.language"), languageSystem);
    }

    private static GameObject Row(GameObject card, float x, int row, string id)
    {
        // The top of row n is -160 - n * 92, so row 3 starts at -436; at 84 tall, rows are 8
        // apart. Columns are 760 wide round -420 and 420, covering -800 to -40 and 40 to 800. The
        // label takes the left 380, and the control is anchored to the right edge.
        var r = Widget(card, "Row " + id, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, RowTop - row * RowStep), new Vector2(760, 84));
        Label(r, "Label", id, 34, Palette.Ink, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(380, 84), TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
        return r;
    }

    private static Slider SliderIn(GameObject row, float min, float max)
    {
        // Its right edge lies 125 in from the row's, so the 250 wide track covers 385 to 635 of
        // 760. That starts just after the label and leaves room on the right for the 90 wide value
        // text.
        var s = Widget(row, "Slider", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-125, 0), new Vector2(250, 46));
        return s.AddComponent<Slider>(sl =>
        {
            sl.minValue = min;
            sl.maxValue = max;
            sl.color = Palette.SliderTrack;
            sl.fillColor = Palette.Primary;
        });
    }

    /// <summary>A slider kept in the settings store, with its value written beside it.</summary>
    private static void StoredSlider(GameObject row, PlayerSetting setting, bool applyOnRelease = false)
    {
        // The limits come from the setting, so the track cannot offer a value outside the
        // setting's own range.
        var slider = SliderIn(row, setting.Min, setting.Max);
        var value = Widget(row, "Value", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(90, 84))
            .AddComponent<Text>(t =>
            {
                t.color = Palette.Soft;
                t.fontSize = 32;
                t.alignment = TextAnchor.MiddleRight;
            });
        // Joins slider, text and setting. With applyOnRelease left false, the value applies while
        // the slider is being dragged.
        row.AddComponent<SettingSlider>(s =>
        {
            s._slider = slider;
            s._valueText = value;
            s._setting = setting;
            s._applyOnRelease = applyOnRelease;
        });
    }

    private static GameObject Switch(GameObject row, string name)
    {
        var go = Widget(row, name, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(132, 66));
        // White leaves the sprite's own colours untinted. No sprite is set here: both callers
        // fetch this image and button again and give them to their own component.
        go.AddComponent<Image>(i => i.color = Color.white);
        go.AddComponent<Button>();
        return go;
    }

    private static SettingToggle Toggle(GameObject row, PlayerSetting setting, UiFeedback feedback)
    {
        var go = Switch(row, "Toggle");
        // The component is returned so a caller can attach _changed, as the crowd mode row does.
        var toggle = go.AddComponent<SettingToggle>(t =>
        {
            t._setting = setting;
            // Off comes first and on second, so the index follows the value: 0 for false and 1 for
            // true. Swapping them would show each setting reversed.
            t.sprites = [UiSprites.Switch(false), UiSprites.Switch(true)];
            t.image = go.GetComponent<Image>();
            t.button = go.GetComponent<Button>();
        });
        go.GetComponent<Button>()!.onClick.AddListener(feedback.Press);
        return toggle;
    }

    private static void ShadowChoice(GameObject row, UiFeedback feedback)
    {
        var shadowButton = TextButton(row, "Choice", "shadows.1", Palette.Secondary, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(250, 72), 34, pivot: new Vector2(1, 0.5f));
        // One button steps through three texts in place of a list. The position of each id in
        // _choices equals the number in its name, so a new level belongs at the end to keep the
        // others where they are.
        shadowButton.gameObject.AddComponent<SettingChoice>(c =>
        {
            c._button = shadowButton;
            c._label = shadowButton.GetComponentInChildren<LanguageText>(includeInactive: true);
            c._setting = PlayerSettings.ShadowQuality;
            c._choices = ["shadows.0", "shadows.1", "shadows.2"];
        });
        shadowButton.onClick.AddListener(feedback.Press);
    }

    private static void RumbleSwitch(GameObject row)
    {
        var rumble = Switch(row, "Toggle");
        // Looks like the other switches and uses the same pair of sprites, off before on, but the
        // click belongs to the rumble component alone and no feedback is wired to it here.
        rumble.AddComponent<VibraHandsDoubleButton>(t =>
        {
            t.sprites = [UiSprites.Switch(false), UiSprites.Switch(true)];
            t.image = rumble.GetComponent<Image>();
            t.button = rumble.GetComponent<Button>();
        });
    }

    private static void LanguageList(GameObject row, LanguageSystem languageSystem)
    {
        var dropdownGo = Widget(row, "Dropdown", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(360, 76));
        var dropdown = dropdownGo.AddComponent<Dropdown>(d =>
        {
            d.color = Palette.DropdownFace;
            d.fontSize = 34f;
            d.itemHeight = 72f;
        });
        // Completes the LanguageSystem made at the start of Build, which existed until now without
        // a dropdown. The link runs both ways through this component: the system knows it, and it
        // knows the list.
        languageSystem.languageSystemDropdown = dropdownGo.AddComponent<LanguageSystemDropdown>(l => l.selectLanguageDropdown = dropdown);
    }

    // ------------------------------------------------------------------ F1

    private static HelpPanel BuildHelp(Scene scene, GameMode mode, GameplayPanel? gameplay, UiFeedback feedback, Dictionary<string, Button> buttons)
    {
        // Order 40 puts the help over the policy, consent and settings; only the pad's canvas at
        // 60 goes higher.
        var panel = DimmedPanel(scene, "HelpCanvas", 40, "HelpPanel");
        var card = Card(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1520, 780), Palette.SolidCard);
        var title = Label(card, "Title", "help.sandbox.title", 58, Palette.Ink, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(1300, 90));
        var lines = Label(card, "Lines", "help.sandbox.lines", 36, Palette.Ink, new Vector2(0, 1), new Vector2(70, -170), new Vector2(760, 420),
            TextAnchor.UpperLeft, pivot: new Vector2(0, 1));
        // The help text differs in length between languages, so it is fitted to its 760 by 420 box
        // instead of running out of it.
        lines.textMeshPro!.bestFit = true;
        // Video and caption share this one parent, handed to the panel as _clip, so it can show or
        // hide both in a single step.
        var clip = Full(card, "Hint");
        // Centred 350 in from the right edge and 560 wide, the video covers 890 to 1450 of the
        // 1520 card. The text box ends at 830, which leaves 60 between them.
        VideoPanel(clip, LookClip, new Vector2(1, 1), new Vector2(-350, -170), new Vector2(560, 315));
        Label(clip, "Caption", "help.hint", 30, Palette.Soft, new Vector2(1, 1), new Vector2(-350, -505), new Vector2(560, 50));
        var close = TextButton(card, "Close", "help.close", Palette.Primary, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(460, 100), 44, pivot: new Vector2(0.5f, 0));
        var help = panel.AddComponent<HelpPanel>(h =>
        {
            h._gameMode = mode;
            // May be null when the sandbox has no gameplay panel, and is passed on that way.
            h._gameplayPanel = gameplay;
            h._title = title;
            h._lines = lines;
            h._clip = clip;
        });
        feedback.Wire(close, help.Close);
        buttons["help.close"] = close;
        panel.SetActive(false);
        return help;
    }
}

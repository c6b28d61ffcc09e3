/*
 * Assembles the menu objects in code and connects them to a sandbox scene that already exists.
 * Build is the way in: it makes the services first (languages, rumble, feedback, music), then the
 * start menu whose methods the page buttons call, then the panels, and then the key handler that
 * needs them. The policy view comes before the settings and the consent because both link to it.
 * The panel builders lay out their widgets with the helpers at the end of the class, enter buttons
 * in one shared dictionary and return their component for Build to link. Some fields are filled
 * only once their target exists, so the order of steps matters.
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
using Knockabout.Game.UI;
using VibratorUtil;

namespace Knockabout.Game.Content;

/// <summary>
/// The sandbox's menus: privacy consent, the two start menu pages with their camera, the settings
/// panel, the gameplay screen's menu button, the F1 panel, the music, languages and rumble.
/// </summary>
public static class MenuScreens
{
    /// <summary>The hint clips shipped with the game, inside its data folder.</summary>
    public static readonly string FlyClip = Path.Combine("assets", "video", "hint-fly.mp4");
    /// <summary>
    /// Plays in the F1 panel, while the fly clip plays on the second start menu page. Both paths go
    /// to the video component just as they stand here.
    /// </summary>
    public static readonly string LookClip = Path.Combine("assets", "video", "hint-look.mp4");

    /// <summary>
    /// Relative to the application's data folder: PolicyLink joins the two before handing the path
    /// to its button.
    /// </summary>
    public static readonly string PolicyPage = Path.Combine("assets", "privacy", "privacy-policy.html");

    /// <summary>
    /// Slightly see-through, and what CardAt uses when its caller names no colour.
    /// </summary>
    private static readonly Color Card = new(0.078f, 0.106f, 0.176f, 0.9f);
    // cards laid over other cards: see-through, the menu and catalogue behind would muddy them
    private static readonly Color SolidCard = Card.WithAlpha(1f);
    private static readonly Color Rim = new(1f, 1f, 1f, 0.08f);
    private static readonly Color Primary = Color.FromHex("#FF7A3D");
    private static readonly Color Secondary = Color.FromHex("#34446A");
    private static readonly Color Quiet = Color.FromHex("#26324F");
    private static readonly Color Ink = Color.FromHex("#F4F7FC");
    private static readonly Color Soft = Color.FromHex("#AEBAD3");
    /// <summary>
    /// Dark but only 55 percent opaque, so what lies under an open panel stays visible.
    /// </summary>
    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.55f);

    /// <summary>
    /// Needs the game mode, tracker, movement, camera, rig and canvas of the sandbox to exist
    /// already, and changes some of them: the game's state, the rig's priority and the camera's
    /// pose. The result is returned and is also kept on the StartMenu object, so it can be found
    /// through the scene later.
    /// </summary>
    public static MenuParts Build(Scene scene, SandboxScene.Parts parts)
    {
        // Comes before the first label, since the widgets below name their texts only by id.
        MenuTexts.Define();
        var runtime = scene.runtime;
        var mode = parts.GameMode;
        // the sandbox opens on the start menu
        mode.StateGame = GameMode.State.MainScreen;
        // Keyed by the text id of the button, such as "menu.play". The builders below add to this
        // same instance, and it leaves in the returned parts.
        var buttons = new Dictionary<string, Button>();

        var languages = scene.CreateObject("LanguageSystem");
        languages.AddComponent<LanguageSystemSearchElement>();
        var languageSystem = languages.AddComponent<LanguageSystem>(l => l.languageSystemConfig = GameLanguages.CreateConfig(runtime.Settings));
        // The search element was added to the same object just above, so this lookup finds it. The
        // system's dropdown is still missing here; BuildSettings sets it when it makes the
        // language row.
        languageSystem.languageSystemSearchElement = languages.GetComponent<LanguageSystemSearchElement>();

        var vibraGo = scene.CreateObject("VibraHands");
        var vibra = vibraGo.AddComponent<VibraHands>(v => v.config = new VibraHandsConfig { store = runtime.Settings });

        var feedbackGo = scene.CreateObject("UiFeedback");
        feedbackGo.AddComponent<AudioSource>(a =>
        {
            a.spatialBlend = 0f;
            a.group = AudioGroup.Interface;
            a.playOnAwake = false;
        });
        var feedback = feedbackGo.AddComponent<UiFeedback>(f => f._sounds = new SoundBank(AudioCache.For(runtime)));

        var musicGo = scene.CreateObject("BackgroundMusic");
        musicGo.AddComponent<AudioSource>(a =>
        {
            a.spatialBlend = 0f;
            a.loop = true;
            a.group = AudioGroup.Music;
            a.playOnAwake = false;
            a.volume = 1f;
        });
        var music = musicGo.AddComponent<BackgroundSound>(b => b._gameMode = mode);
        musicGo.AddComponent<MusicFeeder>(f =>
        {
            f._backgroundSound = music;
            f._library = new MusicLibrary(AudioCache.For(runtime));
        });

        scene.CreateObject("PlayerSettings").AddComponent<PlayerSettingsApplier>(a => a._mouseTracker = parts.Tracker);

        // the start menu's own camera circles the field; it is live while the menu is up
        var menuCamGo = scene.CreateObject("StartMenuCamera");
        var orbit = menuCamGo.AddComponent<MenuCameraOrbit>();
        // The orbit has to be placed before its pose is copied to the real camera below; copied
        // earlier, the pose would be the one the object was created with.
        orbit.Place();
        var menuCam = menuCamGo.AddComponent<VirtualCamera>(v => v.Priority = 1);
        // Below the menu camera's priority of 1, so the menu's view outranks the player's rig at
        // the start.
        parts.Rig.Priority = 0;
        // Puts the real camera on the menu's view at once, so that it does not begin from wherever
        // the sandbox had left it.
        parts.Camera.transform.SetPositionAndRotation(menuCamGo.transform.position, menuCamGo.transform.rotation);

        // Whether the tutorial menu's scene is there at all. The pages use it to decide if the
        // tutorial button takes up a place in the column.
        var hasTutorials = runtime.SceneManager.HasScene(StartMenu.TutorialMenuIndex);
        var startGo = scene.CreateObject("StartMenu");
        // Made before the pages because their buttons are wired to its methods. The menu group,
        // gameplay panel and settings panel are assigned further down, once they are built.
        var start = startGo.AddComponent<StartMenu>(s =>
        {
            s._gameMode = mode;
            s._freeCamera = parts.Rig;
            s._startMenuCamera = menuCam;
            s._fadeSeconds = 0.35f;
        });

        // gameplay screen: the menu button
        var gameplayCanvas = CanvasRoot(scene, "GameplayCanvas", 5);
        var gameplay = Full(gameplayCanvas, "GameplayPanel");
        // Starts invisible and deaf to the pointer because the game opens on the start menu. The
        // sandbox's own canvas copies these three values below, so both begin in the same state.
        var gameplayGroup = gameplay.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        // With its anchor at the left, the button's pivot is its top left corner, so it covers x
        // from 40 to 290. The help hint starts at 316, which leaves a gap of 26.
        var menuButton = MakeButton(gameplay, "MenuButton", "game.menu", Secondary, new Vector2(0, 1), new Vector2(40, -36), new Vector2(250, 96), 44);
        feedback.Wire(menuButton, start.ShowMenu);
        buttons["game.menu"] = menuButton;
        Label(gameplay, "HelpHint", "game.help", 30, Ink.WithAlpha(0.8f), new Vector2(0, 1), new Vector2(316, -36), new Vector2(260, 96), TextAnchor.MiddleLeft, pivot: new Vector2(0, 1));

        // the menu itself, behind the consent until it is accepted
        var menuCanvas = CanvasRoot(scene, "MainMenuCanvas", 10);
        var menuRoot = Full(menuCanvas, "Menu");
        var menuGroup = menuRoot.AddComponent<CanvasGroup>();
        // Both pages come from the same builder and have the same buttons. They differ in the
        // welcome line, which only this one has, and in the hint card, which only the second one
        // gets.
        var first = BuildPage(menuRoot, "FirstMenu", start, feedback, buttons, hasTutorials, welcome: true);
        var second = BuildPage(menuRoot, "DefaultMenu", start, feedback, buttons, hasTutorials, welcome: false);
        HintCard(second, FlyClip);
        // Switched off once its pages are in place. The consent panel receives this canvas, so
        // that accepting can bring it up.
        menuCanvas.SetActive(false);
        start._defaultMenu = menuGroup;
        start._gameplayPanel = gameplayGroup;
        // the sandbox's own screen (catalogue, tools) hides with the gameplay panel while the menu is up
        var sandboxGroup = parts.Canvas.gameObject.GetComponent<CanvasGroup>() ?? parts.Canvas.gameObject.AddComponent<CanvasGroup>();
        sandboxGroup.alpha = gameplayGroup.alpha;
        sandboxGroup.interactable = gameplayGroup.interactable;
        sandboxGroup.blocksRaycasts = gameplayGroup.blocksRaycasts;
        // Adding the group to this list is what ties the sandbox's screen to the start menu;
        // copying the values above only sets how it begins.
        start._gameplayGroups.Add(sandboxGroup);

        var switcher = startGo.AddComponent<StartMenuSwitcher>(s =>
        {
            s._firstMenu = first;
            s._defaultMenu = second;
            s._startMenu = start;
        });

        var policyView = BuildPolicyView(scene, feedback, buttons);
        var settings = BuildSettings(scene, parts, feedback, buttons, languageSystem, policyView);
        start._settingsPanel = settings;

        var privacy = BuildConsent(scene, menuCanvas, feedback, buttons, policyView);
        var help = BuildHelp(scene, mode, feedback, buttons);

        // the gameplay panel hears Escape from the menu keys, after the panels over it
        var gameplayPanel = scene.GetRootGameObjects().Select(g => g.GetComponent<GameplayPanel>()).FirstOrDefault(p => p is not null);
        // Only the scene's root objects were searched, and the first match was taken. A scene
        // without such a panel is allowed: there is then no Escape handling to turn off, and the
        // menu keys receive null in its place.
        if (gameplayPanel is not null)
            gameplayPanel._exitOnEscape = false;
        scene.CreateObject("MenuKeys").AddComponent<MenuKeys>(k =>
        {
            k._gameplayPanel = gameplayPanel;
            k._startMenu = start;
            k._gameMode = mode;
            k._settingsPanel = settings;
            k._helpPanel = help;
            k._privacyPanel = privacy;
            k._policyView = policyView;
        });

        var menus = new MenuParts(start, switcher, privacy, settings, help, policyView, menuGroup, menuCanvas, first, second, gameplayGroup,
            menuCam, music, languageSystem, vibra, buttons);
        // Keeps the parts reachable from the scene for code that did not call Build itself.
        startGo.AddComponent<MenuPartsHolder>().Parts = menus;
        return menus;
    }

    // ------------------------------------------------------------------ pages

    private static GameObject BuildPage(GameObject root, string name, StartMenu start, UiFeedback feedback,
        Dictionary<string, Button> buttons, bool hasTutorials, bool welcome)
    {
        var page = Full(root, name);
        // Anchor and pivot are both the middle of the left edge, so the card stands 90 in from the
        // left of the screen whatever its width. The hint card mirrors this on the right.
        var card = CardAt(page, "Card", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(720, 920));
        Label(card, "Title", "menu.title", 100, Ink, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(640, 130));
        Label(card, "Subtitle", "menu.subtitle", 32, Soft, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(640, 50));
        if (welcome)
            Label(card, "Welcome", "menu.welcome", 27, Ink.WithAlpha(0.85f), new Vector2(0.5f, 1), new Vector2(0, -230), new Vector2(640, 50));
        // Top edge of the next button, counted down from the card's top. Every Add moves it by
        // 145, which is a button of 120 and a gap of 25: Play at -330, tutorial at -475, settings
        // at -620 and quit at -765.
        var y = -330f;
        // Reads and moves the y declared above, so the order of the calls is the order on the
        // card.
        Button Add(string id, Color color, Action action)
        {
            var b = MakeButton(card, id, id, color, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(600, 120), 54);
            feedback.Wire(b, action);
            // Both pages use the same ids, and TryAdd keeps the entry that is already there. The
            // page built first therefore owns "menu.play" and the others; the second page's
            // buttons work but are not in the dictionary.
            buttons.TryAdd(id, b);
            y -= 145f;
            return b;
        }
        Add("menu.play", Primary, start.StartGame);
        var tutorial = Add("menu.tutorial", Secondary, start.OpenEducation);
        // The button is made whether or not there are tutorials, and the start menu holds it in
        // this list. Without tutorials y is stepped back right after, so Settings lands at -475,
        // the same place, and the layout relies on the tutorial button being hidden then.
        start._educationControls.Add(tutorial.gameObject);
        if (!hasTutorials)
            y += 145f;
        Add("menu.settings", Secondary, start.ShowSettings);
        Add("menu.quit", Quiet, start.QuitGame);
        Label(card, "Keys", "menu.f1", 28, Soft, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(640, 50));
        return page;
    }

    private static void HintCard(GameObject page, string clip)
    {
        var card = CardAt(page, "HintCard", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(760, 540));
        VideoPanel(card, clip, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(680, 382));
        Label(card, "Caption", "menu.hint", 32, Ink, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(680, 60));
    }

    /// <summary>
    /// The position is the middle of the frame's top edge, whichever anchor is used. Callers keep
    /// their sizes close to 16 to 9, such as 680 by 382.
    /// </summary>
    private static void VideoPanel(GameObject parent, string clip, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // a dark frame shows while the clip loads, or stays if the clip cannot play
        var frame = Widget(parent, "VideoFrame", anchor, anchor, new Vector2(0.5f, 1), position, size);
        frame.AddComponent<Image>(i =>
        {
            i.color = Color.FromHex("#0B1020");
            i.cornerRadius = 18f;
        });
        // The anchors span the frame, so the size is added to the frame's own: -12 leaves a border
        // of 6 on each side, and a frame of 680 by 382 holds a picture of 668 by 370.
        var video = Widget(frame, "Video", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12, -12));
        var raw = video.AddComponent<RawImage>(r => r.raycastTarget = false);
        var player = video.AddComponent<VideoPlayer>(p => p.isLooping = true);
        // The player itself is given no file; the path goes to this component on the same object.
        video.AddComponent<VideoReady>(v => v._videoFileName = clip);
        video.AddComponent<VideoCanvasPlayer>(v =>
        {
            v._rawImage = raw;
            v._videoPlayer = player;
        });
    }

    // ------------------------------------------------------------------ consent

    private static PrivacePolicePanel BuildConsent(Scene scene, GameObject menuCanvas, UiFeedback feedback,
        Dictionary<string, Button> buttons, PrivacyPolicyView policyView)
    {
        // Left active when built, unlike the policy, settings and help panels, because it has to
        // be answered before the menu shows.
        var panel = DimmedPanel(scene, "ConsentCanvas", 30, "PrivacyPanel");
        var card = CardAt(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1180, 660));
        Label(card, "Title", "consent.title", 66, Ink, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(1000, 90));
        Label(card, "Body", "consent.body", 34, Soft, new Vector2(0.5f, 1), new Vector2(0, -185), new Vector2(1060, 130));
        var link = MakeButton(card, "PolicyLink", "consent.policy", Quiet, new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(720, 90), 36);
        // MakeButton colours its label like the others, so the link look has to be put on
        // afterwards. The lookup cannot come back empty, as MakeButton always adds a child with a
        // Text.
        link.GetComponentInChildren<Text>(includeInactive: true)!.color = Color.FromHex("#8EC5FF");
        PolicyLink(scene, link, policyView, feedback);
        // Has to exist before the accept button is wired, since that button calls its Accept.
        var privacy = panel.AddComponent<PrivacePolicePanel>(p => p._mainMenuCanvas = menuCanvas);
        var accept = MakeButton(card, "Accept", "consent.accept", Primary, new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(720, 120), 50);
        feedback.Wire(accept, privacy.Accept);
        buttons["consent.accept"] = accept;
        buttons["consent.policy"] = link;
        return privacy;
    }

    /// <summary>
    /// Shared by the consent and the settings, so both open the same view with the same page. The
    /// link's button must already exist; this adds the opener to it and wires the click.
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
        // The page below runs from -150 to -790 from the card's top. The close button's top edge
        // is 140 above the bottom, at -820 on this height of 960, so 30 stays free between them.
        // Changing one of these sizes means checking the others.
        var card = CardAt(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500, 960), SolidCard);
        Label(card, "Title", "policy.title", 58, Ink, new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(1300, 90));
        var page = Widget(card, "Page", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1380, 640));
        page.AddComponent<Image>(i =>
        {
            i.color = Color.FromHex("#0B1020");
            i.cornerRadius = 18f;
            i.raycastTarget = false;
        });
        // Inset in the page by 40 at the sides and 24 above and below, which leaves 1300 by 592
        // for the text.
        var text = Widget(page, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-80, -48))
            .AddComponent<ScrollText>(t =>
            {
                t.color = Ink.WithAlpha(0.92f);
                t.fontSize = 32f;
            });
        // The pivot is given because MakeButton would otherwise hang the button from its top edge.
        // From its bottom edge it covers 40 to 140 above the card's bottom; hung from the top it
        // would reach 60 below the card.
        var close = MakeButton(card, "Close", "policy.close", Primary, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(460, 100), 44, pivot: new Vector2(0.5f, 0));
        var view = panel.AddComponent<PrivacyPolicyView>(v => v._text = text);
        feedback.Wire(close, view.Close);
        buttons["policy.close"] = close;
        panel.SetActive(false);
        return view;
    }

    // ------------------------------------------------------------------ settings

    private static Settings BuildSettings(Scene scene, SandboxScene.Parts parts, UiFeedback feedback,
        Dictionary<string, Button> buttons, LanguageSystem languageSystem, PrivacyPolicyView policyView)
    {
        var panel = DimmedPanel(scene, "SettingsCanvas", 20, "SettingsPanel");
        var card = CardAt(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1680, 980), SolidCard);
        Label(card, "Title", "settings.title", 62, Ink, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(900, 90));

        // Row n has its top edge at -160 - 92n, so row 5 sits at -620. Rows are 84 high, which
        // leaves 8 between them. Row 6 ends at -796, still clear of the close button, whose top is
        // at -836.
        const float top = -160f, step = 92f;
        var leftX = -420f;
        var rightX = 420f;
        // Makes the row with its caption in the left half and leaves the right half for the
        // caller's control. At 760 wide and 420 off the centre, the columns cover 40 to 800 on
        // each side of a card that reaches 840.
        GameObject Row(float x, int row, string id)
        {
            var r = Widget(card, "Row " + id, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(x, top - row * step), new Vector2(760, 84));
            Label(r, "Label", id, 34, Ink, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(380, 84), TextAnchor.MiddleLeft, pivot: new Vector2(0, 0.5f));
            return r;
        }
        Slider SliderIn(GameObject row, float min, float max)
        {
            // Held by its right edge, 125 short of the row's end, so that a value text 90 wide
            // fits beside it. It covers 385 to 635 of the row, just past the caption that ends at
            // 380.
            var s = Widget(row, "Slider", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-125, 0), new Vector2(250, 46));
            return s.AddComponent<Slider>(sl =>
            {
                sl.minValue = min;
                sl.maxValue = max;
                sl.color = Color.FromHex("#43527A");
                sl.fillColor = Primary;
            });
        }
        // A slider for a stored setting: the range comes from the setting itself, and the
        // SettingSlider on the row joins slider, number and setting.
        void Stored(GameObject row, PlayerSetting setting, bool applyOnRelease = false)
        {
            var slider = SliderIn(row, setting.Min, setting.Max);
            var value = Widget(row, "Value", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(90, 84))
                .AddComponent<Text>(t =>
                {
                    t.color = Soft;
                    t.fontSize = 32;
                    t.alignment = TextAnchor.MiddleRight;
                });
            row.AddComponent<SettingSlider>(s =>
            {
                s._slider = slider;
                s._valueText = value;
                s._setting = setting;
                s._applyOnRelease = applyOnRelease;
            });
        }
        GameObject Switch(GameObject row, string name)
        {
            // The same 132 by 66 that SwitchSprite draws, so the picture is not stretched; change
            // the two together.
            var go = Widget(row, name, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(132, 66));
            go.AddComponent<Image>(i => i.color = Color.white);
            go.AddComponent<Button>();
            return go;
        }
        void Toggle(GameObject row, PlayerSetting setting)
        {
            var go = Switch(row, "Toggle");
            go.AddComponent<SettingToggle>(t =>
            {
                t._setting = setting;
                // Off comes first and on second, and the rumble switch below keeps the same order.
                t.sprites = [SwitchSprite(false), SwitchSprite(true)];
                t.image = go.GetComponent<Image>();
                t.button = go.GetComponent<Button>();
            });
            // SettingToggle is given the button to work with, so only the press feedback is added
            // here.
            go.GetComponent<Button>()!.onClick.AddListener(feedback.Press);
        }

        // This and the look slider bypass Stored: they have no number beside them, and the
        // Settings component at the end receives them together with the camera movement and the
        // tracker they belong to.
        var speed = SliderIn(Row(leftX, 0, "settings.camera_speed"), 2f, 40f);
        var look = SliderIn(Row(leftX, 1, "settings.look"), 0.05f, 1f);
        Stored(Row(leftX, 2, "settings.master"), PlayerSettings.MasterVolume);
        Stored(Row(leftX, 3, "settings.effects"), PlayerSettings.EffectsVolume);
        Stored(Row(leftX, 4, "settings.music"), PlayerSettings.MusicVolume);
        Stored(Row(leftX, 5, "settings.interface"), PlayerSettings.InterfaceVolume);
        // Takes the place of row 6 on the left, set 10 lower at -722 to stand apart from the
        // sliders.
        var resetRow = Widget(card, "Row reset", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(leftX, top - 6 * step - 10), new Vector2(760, 84));
        var reset = MakeButton(resetRow, "Reset", "settings.reset", Quiet, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 84), 34, pivot: new Vector2(0.5f, 0.5f));
        var resetData = reset.gameObject.AddComponent<ResetDataButton>();
        feedback.Wire(reset, resetData.ResetData);
        buttons["settings.reset"] = reset;

        // row 0 on the right is the language list; it is made last so its open list draws over the rows below
        Toggle(Row(rightX, 1, "settings.fullscreen"), PlayerSettings.Fullscreen);
        Toggle(Row(rightX, 2, "settings.vsync"), PlayerSettings.VSync);
        var shadowRow = Row(rightX, 3, "settings.shadows");
        var shadowButton = MakeButton(shadowRow, "Choice", "shadows.1", Secondary, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(250, 72), 34, pivot: new Vector2(1, 0.5f));
        shadowButton.gameObject.AddComponent<SettingChoice>(c =>
        {
            c._button = shadowButton;
            // MakeButton attached this when it translated the label, so the choice can change the
            // button's text by id.
            c._label = shadowButton.GetComponentInChildren<LanguageText>(includeInactive: true);
            c._setting = PlayerSettings.ShadowQuality;
            // Each id stands at the index it is numbered with, counted from 0; a new choice
            // belongs at the end to keep that.
            c._choices = ["shadows.0", "shadows.1", "shadows.2"];
        });
        shadowButton.onClick.AddListener(feedback.Press);
        Toggle(Row(rightX, 4, "settings.invert_y"), PlayerSettings.InvertY);
        // the size applies when the slider is let go: applied while dragging, it rescales the panel under the cursor
        Stored(Row(rightX, 5, "settings.ui_scale"), PlayerSettings.InterfaceScale, applyOnRelease: true);
        var rumbleRow = Row(rightX, 6, "settings.vibration");
        var rumble = Switch(rumbleRow, "Toggle");
        // Built on the bare Switch and not on Toggle, because rumble is driven by its own
        // component instead of a stored player setting.
        rumble.AddComponent<VibraHandsDoubleButton>(t =>
        {
            t.sprites = [SwitchSprite(false), SwitchSprite(true)];
            t.image = rumble.GetComponent<Image>();
            t.button = rumble.GetComponent<Button>();
        });
        var languageRow = Row(rightX, 0, "settings.language");
        var dropdownGo = Widget(languageRow, "Dropdown", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(360, 76));
        var dropdown = dropdownGo.AddComponent<Dropdown>(d =>
        {
            d.color = Color.FromHex("#E9EEF7");
            d.fontSize = 34f;
            d.itemHeight = 72f;
        });
        // Completes the language system that Build created earlier without a list.
        languageSystem.languageSystemDropdown = dropdownGo.AddComponent<LanguageSystemDropdown>(l => l.selectLanguageDropdown = dropdown);

        var close = MakeButton(card, "Close", "settings.close", Primary, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(460, 104), 46, pivot: new Vector2(0.5f, 0));
        // under the reset row, beside the close button
        var policyLink = MakeButton(card, "PolicyLink", "settings.policy", Quiet, new Vector2(0, 0), new Vector2(40, 50), new Vector2(460, 84), 34, pivot: new Vector2(0, 0));
        policyLink.GetComponentInChildren<Text>(includeInactive: true)!.color = Color.FromHex("#8EC5FF");
        PolicyLink(scene, policyLink, policyView, feedback);
        buttons["settings.policy"] = policyLink;
        // Comes after the rows because it needs both camera sliders, and before the close button
        // is wired to its Close.
        var settings = panel.AddComponent<Settings>(s =>
        {
            s._mouseTracker = parts.Tracker;
            s._cameraMovement = parts.Movement;
            s._speedMouseTracker = look;
            s._speedCameraMovement = speed;
        });
        feedback.Wire(close, settings.Close);
        buttons["settings.close"] = close;
        panel.SetActive(false);
        return settings;
    }

    // ------------------------------------------------------------------ F1

    private static HelpPanel BuildHelp(Scene scene, GameMode mode, UiFeedback feedback, Dictionary<string, Button> buttons)
    {
        var panel = DimmedPanel(scene, "HelpCanvas", 40, "HelpPanel");
        var card = CardAt(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1520, 780), SolidCard);
        // Title and lines start with the sandbox's texts. The help panel gets both labels along
        // with the game mode, so it can show other texts.
        var title = Label(card, "Title", "help.sandbox.title", 58, Ink, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(1300, 90));
        var lines = Label(card, "Lines", "help.sandbox.lines", 36, Ink, new Vector2(0, 1), new Vector2(70, -170), new Vector2(760, 420),
            TextAnchor.UpperLeft, pivot: new Vector2(0, 1));
        // Lets the size adapt to the 760 by 420 box, as the length of the lines depends on the
        // language.
        lines.textMeshPro!.bestFit = true;
        // An empty layer over the whole card that holds video and caption together, so the help
        // panel can handle the two as one object.
        var clip = Full(card, "Hint");
        // Centred 350 from the right edge, the frame covers 890 to 1450 of the card's 1520, while
        // the lines end at 830. Its lower edge is at -485, and the caption follows at -505.
        VideoPanel(clip, LookClip, new Vector2(1, 1), new Vector2(-350, -170), new Vector2(560, 315));
        Label(clip, "Caption", "help.hint", 30, Soft, new Vector2(1, 1), new Vector2(-350, -505), new Vector2(560, 50));
        var close = MakeButton(card, "Close", "help.close", Primary, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(460, 100), 44, pivot: new Vector2(0.5f, 0));
        var help = panel.AddComponent<HelpPanel>(h =>
        {
            h._gameMode = mode;
            h._title = title;
            h._lines = lines;
            h._clip = clip;
        });
        feedback.Wire(close, help.Close);
        buttons["help.close"] = close;
        panel.SetActive(false);
        return help;
    }

    // ------------------------------------------------------------------ widgets

    private static GameObject CanvasRoot(Scene scene, string name, int order)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        // Higher orders lie over lower ones: gameplay 5, menu 10, settings 20, consent 30, policy
        // 35, help 40. A new panel needs a number between those it should cover and those that
        // should cover it.
        go.AddComponent<Canvas>(c => c.sortingOrder = order);
        return go;
    }

    // a panel over everything below its canvas: the dimmed screen takes the pointer, a card sits on it
    private static GameObject DimmedPanel(Scene scene, string canvasName, int order, string name)
    {
        var panel = Full(CanvasRoot(scene, canvasName, order), name);
        panel.AddComponent<Image>(i =>
        {
            i.color = Dim;
            // Square corners, so the dimming reaches into the corners of the screen.
            i.cornerRadius = 0f;
        });
        return panel;
    }

    /// <summary>
    /// With equal anchors the widget hangs from one point of its parent and size is its real size.
    /// With anchors from zero to one it follows the parent and size is added to the parent's, so a
    /// negative one is an inset. A negative y goes down from a top anchor.
    /// </summary>
    private static GameObject Widget(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
        return go;
    }

    private static GameObject Full(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Returns the card alone. The rim is its sibling and not its child, so hiding the card would
    /// leave the rim standing; hide the panel that holds both, as the callers do.
    /// </summary>
    private static GameObject CardAt(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Color? color = null)
    {
        // a faint rim, then the card: reads as a raised panel over any part of the scene
        var rim = Widget(parent, name + "Rim", anchor, anchor, pivot, position + (pivot - new Vector2(0.5f)) * -6f * 0f, size + new Vector2(6, 6));
        // Made before the card so that it lies beneath it. It is 6 larger each way and its radius
        // is 39 against 36, which keeps an even edge of 3 around the corners of a centred card.
        rim.AddComponent<Image>(i =>
        {
            i.color = Rim;
            i.cornerRadius = 39f;
            i.raycastTarget = false;
        });
        var card = Widget(parent, name, anchor, anchor, pivot, position, size);
        card.AddComponent<Image>(i =>
        {
            i.color = color ?? Card;
            i.cornerRadius = 36f;
        });
        return card;
    }

    /// <summary>
    /// Unless a pivot is given, position is the middle of the box's top edge, even at a bottom
    /// anchor: y 50 with a box 50 high fills the lowest 50 of the card. Left-aligned labels
    /// therefore pass a pivot of their own.
    /// </summary>
    private static LanguageText Label(GameObject parent, string name, string id, float size, Color color, Vector2 anchor, Vector2 position,
        Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Vector2? pivot = null)
    {
        var go = Widget(parent, name, anchor, anchor, pivot ?? new Vector2(0.5f, 1), position, box);
        var text = go.AddComponent<Text>(t =>
        {
            t.fontSize = size;
            t.color = color;
            t.alignment = align;
        });
        return Translations.Attach(text, id);
    }

    /// <summary>
    /// By default the button hangs from its top edge and from the side its anchor is on: left edge
    /// for x 0, centre for 0.5, right edge for 1. It does nothing when clicked until the caller
    /// wires it.
    /// </summary>
    private static Button MakeButton(GameObject parent, string name, string id, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, Vector2? pivot = null)
    {
        var go = Widget(parent, name, anchor, anchor, pivot ?? new Vector2(anchor.X, 1), position, size);
        go.AddComponent<Image>(i =>
        {
            i.color = color;
            // Never more than half the height, beyond which the corners would overlap: a height of
            // 120 gives 32, a height of 50 would give 25.
            i.cornerRadius = MathF.Min(32f, size.Y / 2f);
        });
        var button = go.AddComponent<Button>();
        // Fills the button but keeps 20 free at each side, so long words stay off the rounded
        // ends.
        var label = Widget(go, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, 0));
        var text = label.AddComponent<Text>(t =>
        {
            t.fontSize = fontSize;
            t.color = Ink;
        });
        Translations.Attach(text, id);
        return button;
    }

    /// <summary>The look of an on/off switch: a rounded track with its knob at the left (off) or right (on).</summary>
    private static Texture2D SwitchSprite(bool on)
    {
        const int w = 132, h = 66;
        // A new texture is drawn on each call, so every switch has its own pair.
        var t = new Texture2D(w, h);
        var track = on ? Color.FromHex("#35C28B") : Color.FromHex("#56607A");
        var knob = Color.white;
        var r = h / 2f;
        // The knob's centre lies where the round end of the track has its own: x 33 when off, 99
        // when on.
        var knobX = on ? w - r : r;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // The nearest point on the track's middle line, which runs from x 33 to 99. In the
                // straight part only the height counts for the distance; beyond either end the
                // distance is taken to that end, which makes it round.
                var cx = Math.Clamp(px, r, w - r);
                // How far the pixel lies inside the track's edge, negative outside. The corner
                // pixel at 0.5, 0.5 is about 46 from the point 33, 33, which gives -13 and so
                // nothing drawn.
                var dTrack = r - MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r));
                // The same measure for the knob, whose radius of 27 leaves 6 of track visible
                // around it.
                var dKnob = r - 6f - MathF.Sqrt((px - knobX) * (px - knobX) + (py - r) * (py - r));
                // Adding a half turns the distance into coverage: a pixel centred on the edge gets
                // 0.5, and one half a pixel further in is solid. This smooths the outline.
                var c = track.WithAlpha(Math.Clamp(dTrack + 0.5f, 0f, 1f));
                var k = Math.Clamp(dKnob + 0.5f, 0f, 1f);
                // Blends the knob over the track by its coverage, so its edge fades into the
                // track's colour; where the knob covers nothing, the track's pixel stays as it is.
                if (k > 0f)
                    c = new Color(float.Lerp(c.r, knob.r, k), float.Lerp(c.g, knob.g, k), float.Lerp(c.b, knob.b, k), MathF.Max(c.a, k));
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}

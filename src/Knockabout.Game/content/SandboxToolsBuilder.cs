/*
 * Assembles the sandbox's tools and their screen controls by creating objects, adding components
 * and wiring them together through their fields. Build is the entry point: it prepares sounds,
 * makes the prop kit, hangs the tools on the camera, resizes the play zone, then lays out the
 * catalogue and the buttons. Order matters because later steps take earlier results: the shop
 * needs the spawner and the kit, and the player input gets its two buttons only at the end.
 * GameMode, PlayerInput and ObjectContainer come from the caller and are shared by the tools and
 * the controls, which is how a button press and a tool come to act on the same state. Positions
 * are canvas offsets that depend on one another, so a changed width or height usually has to be
 * followed elsewhere.
 */
using Brindleworks;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Localization;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.Props;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content;

/// <summary>
/// The sandbox's tools and what drives them: the prop templates, the spawn, drag, hold and removal tools
/// on the camera, the catalogue on the left, and the mode, throw and let-go buttons on the right.
/// </summary>
public static class SandboxToolsBuilder
{
    /// <summary>Width of the catalogue panel in canvas units; the play zone starts right of it and its toggle.</summary>
    public const float ShopWidth = 560f;

    /// <summary>
    /// Canvas units kept free on the right and at the top. The play zone shrinks by both, while the
    /// shop and the mode buttons hang 10 below the top bar, so changing TopBar moves them all
    /// together.
    /// </summary>
    private const float RightColumn = 240f, TopBar = 140f;

    /// <summary>
    /// What the caller needs afterwards; SandboxScene, for one, takes the brick for its hotkeys
    /// from Props. ThrowButton and LetGoButton have the same type, so swapping them in the
    /// constructor call would still compile.
    /// </summary>
    public sealed record Parts(PropKit Props, TapSpawner Spawner, ObjectMover Mover, SelectObjectMover Holder, ObjectDestroyer Destroyer,
        Hand Hand, Shop Shop, RemoveModeButton RemoveMode, CloseCraftButton CloseCraft, Button ThrowButton, Button LetGoButton);

    /// <summary>
    /// Carries the components from BuildTools back to Build, which copies them into the public
    /// Parts. Hand is third here but sixth there, so match by name when adding one.
    /// </summary>
    private sealed record Tools(TapSpawner Spawner, ObjectMover Mover, Hand Hand, SelectObjectMover Holder, ObjectDestroyer Destroyer);

    /// <summary>A catalogue of a scene's own: its tabs in order, each with its entries (the first tab opens).</summary>
    public delegate IReadOnlyList<(ShopTypes Tab, List<ConfigureButton> Entries)> CatalogueOf(CatalogueContext context);

    /// <summary>
    /// The camera, input, border and play zone must exist already, and the play zone's earlier
    /// rectangle is overwritten. Null characters become an empty list, and a null catalogue selects
    /// the default tabs.
    /// </summary>
    public static Parts Build(Scene scene, GameMode mode, ObjectContainer container, PlayerInput input, Camera camera, BoxBorder border,
        Canvas canvas, RectTransform playZone, IReadOnlyList<CreatbleObject>? characters = null, CatalogueOf? catalogue = null)
    {
        // systems join the runtime here, not from inside a physics step where the first impact sound would add one
        scene.runtime.GetSystem<AudioSystem>();
        var sounds = scene.runtime.GetSystem<GameSounds>();
        // The three added ids are the ones BuildTools asks Clip for, so a tool that gains a new
        // sound needs its id here too. This comes before the kit and the tools, which both take
        // their sounds from the same object.
        sounds.Prepare(PropTemplates.Sounds().Concat([SoundId.Take, SoundId.Throw, SoundId.Remove]));
        var kit = PropTemplates.Build(sounds);
        var tools = BuildTools(scene, mode, container, input, camera, border, sounds);

        // the play zone leaves the catalogue, the top bar and the button column alone
        var left = ShopWidth + 100f;
        // With the pivot at the lower left, the zone starts at x = 560 + 100 = 660 and is 660 +
        // 240 = 900 narrower and 140 shorter than the canvas. That leaves 240 free on the right
        // and 140 at the top. The 100 covers the shop toggle, which reaches 10 + 84 = 94 past the
        // panel.
        playZone.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(left, 0), new Vector2(-left - RightColumn, -TopBar));

        // Defined before the shop is built, because an empty catalogue page attaches a text by its
        // translation key.
        GameplayTexts.Define();
        var screen = canvas.gameObject;
        var shop = BuildShop(scene, screen, mode, tools.Spawner, container, kit, characters ?? [], catalogue);
        var (removeMode, closeCraft) = BuildModeButtons(screen, mode, tools.Spawner, input);
        // The last argument is the distance from the bottom edge. The buttons are 170 high, so
        // let-go covers 20 to 190 and throw covers 210 to 380, with a gap of 20 between them.
        var throwButton = KeyButton(screen, "ThrowButton", Key.E, UiSprites.Throw(), Palette.Throw, 210f);
        var letGoButton = KeyButton(screen, "LetGoButton", Key.Q, UiSprites.Drop(), Palette.LetGo, 20f);
        // Takes the catalogue and the two mode buttons as groups. The throw and let-go buttons are
        // left out because the player input controls them.
        scene.CreateObject("HideWhileControlling").AddComponent<HideWhileControlling>(h =>
        {
            h._gameMode = mode;
            h._groups = [Group(shop.gameObject), Group(removeMode.gameObject), Group(closeCraft.gameObject)];
        });
        // The input is created before any of these buttons, since the tools need it, so its button
        // references can only be filled in now.
        input._throwButton = throwButton;
        input._letGoButton = letGoButton;
        return new Parts(kit, tools.Spawner, tools.Mover, tools.Holder, tools.Destroyer, tools.Hand, shop, removeMode, closeCraft,
            throwButton, letGoButton);
    }

    // ------------------------------------------------------------ tools

    // the tools ride on the camera: they cast from it, reach from it and face the spawned things back at it
    private static Tools BuildTools(Scene scene, GameMode mode, ObjectContainer container, PlayerInput input, Camera camera, BoxBorder border,
        GameSounds sounds)
    {
        // As a child of the camera this object moves and turns with it, so the tools need no code
        // of their own to follow the view.
        var tools = scene.CreateObject("Tools", camera.transform);
        // Must be added before the destroyer, which fetches it from this same object with
        // GetComponent.
        tools.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 0f;
        });
        var spawner = tools.AddComponent<TapSpawner>(t =>
        {
            // Spawning reaches 45 while moving, holding and removing reach 100, so a thing can be
            // grabbed or removed from farther away than it can be placed.
            t._raylenght = 45f;
            t._camera = camera;
            t._playerInput = input;
            t._container = container;
            t._gameMode = mode;
        });
        var mover = tools.AddComponent<ObjectMover>(m =>
        {
            m._forceAmount = 600f;
            m._playerInput = input;
            m._targetCamera = camera;
            m._rayLenght = 100f;
            m._gameMode = mode;
        });
        // Built before the holder, which takes it as a reference.
        var hand = BuildHand(scene, camera, border);
        var holder = tools.AddComponent<SelectObjectMover>(m =>
        {
            m._throwForce = 24f;
            m._hand = hand;
            m._forceAmount = 600f;
            m._playerInput = input;
            m._targetCamera = camera;
            m._rayLenght = 100f;
            m._takeObjectClip = sounds.Clip(SoundId.Take);
            m._throwObjectClip = sounds.Clip(SoundId.Throw);
            m._gameMode = mode;
        });
        var destroyer = tools.AddComponent<ObjectDestroyer>(d =>
        {
            d._playerInput = input;
            d._targetCamera = camera;
            d._rayLenght = 100f;
            d._gameMode = mode;
            d._destroyClip = sounds.Clip(SoundId.Remove);
            d._audioSource = tools.GetComponent<AudioSource>();
        });
        return new Tools(spawner, mover, hand, holder, destroyer);
    }

    // what a held thing is carried to: a point a little below and ahead of the camera
    private static Hand BuildHand(Scene scene, Camera camera, BoxBorder border)
    {
        // Two objects share the work: this point is parented to the camera and so follows the
        // view, while the Hand stands at the scene root and gets the point as its default position
        // along with the border.
        var handPoint = scene.CreateObject("HandPoint", camera.transform);
        handPoint.transform.localPosition = new Vector3(0f, -0.35f, 3.2f);
        return scene.CreateObject("Hand").AddComponent<Hand>(h =>
        {
            h._border = border;
            h._defaultPosition = handPoint.transform;
        });
    }

    // ------------------------------------------------------------ catalogue

    private static Shop BuildShop(Scene scene, GameObject screen, GameMode mode, TapSpawner spawner, ObjectContainer container, PropKit kit,
        IReadOnlyList<CreatbleObject> characters, CatalogueOf? catalogue)
    {
        // Anchored and pivoted at the top left, so the panel's top edge lies 140 + 10 = 150 below
        // the canvas top and it extends 860 down from there.
        var shopGo = Widget(screen, "Shop", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -TopBar - 10f), new Vector2(ShopWidth, 860f));
        Paint(shopGo, Palette.SidePanel).cornerRadius = 26f;
        shopGo.AddComponent<ShopAnimation>();
        // EntryPrefab is called twice on purpose: the reward placeholder gets a template of its
        // own, so changes made to it cannot reach the ordinary entries.
        var context = new CatalogueContext(scene, EntryPrefab(), kit, characters) { RewardEntryPrefab = RewardScreen.Placeholder(EntryPrefab()) };
        var glyphs = UiSprites.Tabs();
        var headers = new List<TypeButton>();
        var pages = new List<TypePanel>();
        // A catalogue that returns null also falls back to the default tabs. ToList builds the
        // default entries at once, so they have all run with the context before RewardedEntry is
        // read below. The list must hold at least one tab, because the shop takes its defaults
        // from index 0.
        var tabs = catalogue?.Invoke(context) ?? Catalogue.Tabs.Select(tab => (tab, Catalogue.Entries(tab, context))).ToList();
        for (var i = 0; i < tabs.Count; i++)
        {
            var (tab, entries) = tabs[i];
            // The glyph is looked up by the tab's enum value, not by its place in the list, so a
            // catalogue may reorder or omit tabs. Headers and pages are added in step, so equal
            // indexes belong to the same tab.
            headers.Add(TabHeader(shopGo, tab, glyphs[(int)tab], i, tabs.Count));
            pages.Add(TabPage(shopGo, tab, entries, spawner, container));
        }
        // Only when an entry was registered as a reward. The reward screen then uses the spawner
        // of the Cars page, so a catalogue that sets one must include that tab, or First throws.
        if (context.RewardedEntry is { } earned)
            RewardScreen.Build(scene, earned, pages.First(p => p.Type == ShopTypes.Cars).Spawner!);
        var shopButton = BuildShopToggle(shopGo, out var toggleButton);
        var shop = shopGo.AddComponent<Shop>(s =>
        {
            s._buttons = headers;
            s._panels = pages;
            s._shopButton = shopButton;
            s._gameMode = mode;
            s._defaultShopType = tabs[0].Tab;
            s._defaultTypeButton = headers[0];
        });
        // Attached last because the toggle is made before the shop: the shop needs its ShopButton,
        // and the click needs the finished shop.
        toggleButton.onClick.AddListener(shop.Show);
        return shop;
    }

    /// <summary>
    /// Header i of n is anchored to its share of the width, then shifted and trimmed to make the
    /// margins. With n = 4 and a width of 560, each is 140 - 5.25 - 7 = 127.75 wide. The first runs
    /// from 14 to 141.75, the second starts at 148.75, and the last ends at 546, 14 short of the
    /// edge.
    /// </summary>
    private static TypeButton TabHeader(GameObject shopGo, ShopTypes tab, Texture2D glyph, int i, int n)
    {
        // the headers share the panel's width (14 padding, 7 gaps), which the shop may narrow to fit its slide
        var header = Widget(shopGo, $"Tab{tab}", new Vector2((float)i / n, 1), new Vector2((float)(i + 1) / n, 1), new Vector2(0, 1),
            new Vector2(14 - i * 21f / n, -14), new Vector2(-21f / n - 7, 86));
        var headerImage = Paint(header, Color.white);
        // a square in the middle: a lone tab (a tutorial's catalogue) is as wide as the panel, and its glyph was stretched across it
        var glyphImage = Widget(header, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 70))
            .AddComponent<Image>(im => im.sprite = glyph);
        var button = header.AddComponent<TypeButton>(b =>
        {
            b.type = tab;
            b._button = headerImage;
            b._icon = glyphImage;
            b._activeButtonColor = Palette.Chosen;
            b._deactiveButtonColor = Palette.TabIdle;
            b._activeIconColor = Palette.DarkInk;
            b._deactiveIconColor = Palette.TabIconIdle;
        });
        // Called once the colours and images are set, since it works with them. All headers start
        // idle, including the first, which the shop receives as its default.
        button.SetColorActive(false);
        return button;
    }

    // a tab's page: its entries in a grid, or a note that more is coming
    private static TypePanel TabPage(GameObject shopGo, ShopTypes tab, List<ConfigureButton> configs, TapSpawner spawner, ObjectContainer container)
    {
        // Shifted down 56 and shortened by 112, so the page still ends at the panel's bottom but
        // leaves 112 free at the top. The headers end at 14 + 86 = 100.
        var page = Widget(shopGo, $"Page{tab}", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -56), new Vector2(0, -112));
        // The page starts invisible and deaf to the pointer but stays active; TypePanel receives
        // this group to control it.
        var group = page.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = 0f;
            g.interactable = false;
            g.blocksRaycasts = false;
        });
        var entries = Widget(page, "Entries", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        entries.AddComponent<EntryGrid>(g =>
        {
            // Three cells of 166 with two gaps of 12 take 522 of the panel's 560, leaving room for
            // the padding. A fourth column would not fit.
            g._columns = 3;
            g._cellSize = new Vector2(166, 190);
            g._spacing = new Vector2(12, 12);
            g._padding = new Vector2(14, 8);
        });
        if (configs.Count == 0)
        {
            var note = Widget(page, "Empty", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-60, -60));
            var soon = note.AddComponent<Text>(t =>
            {
                t.fontSize = 40f;
                t.color = Palette.EmptyNote;
                t.raycastTarget = false;
            });
            Translations.Attach(soon, "shop.soon");
        }
        // Added even when there are no entries, so the panel has a spawner in either case. The
        // buttons go under the grid object rather than the page, so that the grid arranges them.
        var buttons = page.AddComponent<ButtonsSpawner>(b =>
        {
            b._buttonConfigs = configs;
            b._container = entries.transform;
            b._spawner = spawner;
            b._objectContainer = container;
        });
        return page.AddComponent<TypePanel>(p =>
        {
            p.Type = tab;
            p._canvasGroup = group;
            p._spawner = buttons;
        });
    }

    // the tab beside the panel that slides it in and out
    private static ShopButton BuildShopToggle(GameObject shopGo, out Button toggleButton)
    {
        // Anchored to the panel's top right corner and placed 10 outside it. Being a child of the
        // panel, it slides along and stays reachable.
        var toggle = Widget(shopGo, "ShopToggle", new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(10, -14), new Vector2(84, 124));
        Paint(toggle, Palette.SidePanel).cornerRadius = 22f;
        toggleButton = toggle.AddComponent<Button>();
        var arrow = Widget(toggle, "Arrow", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-14, -40));
        var shopButton = toggle.AddComponent<ShopButton>(b =>
        {
            b._openSprite = UiSprites.ArrowRight();
            b._closeSprite = UiSprites.ArrowLeft();
            b._icon = arrow.AddComponent<Image>(im => im.raycastTarget = false);
        });
        // Must follow the initialiser, which supplies both sprites and the icon image.
        shopButton.ChangeIcon(true);
        return shopButton;
    }

    /// <summary>The entry control: icon above, counter below, a golden outline while chosen.</summary>
    private static CreaterObjectButton EntryPrefab()
    {
        // The children are created from back to front: outline, background, icon, counter. The
        // outline is 14 larger than the entry, so 7 shows on each side around the background.
        var t = GameObject.CreateTemplate("CatalogueEntry");
        // The same size as the grid's _cellSize in TabPage; change the two together.
        t.AddComponent<RectTransform>().sizeDelta = new Vector2(166, 190);
        var button = t.AddComponent<Button>();
        var outline = GameObject.CreateTemplate("Outline", t.transform);
        outline.AddComponent<RectTransform>().Stretch().sizeDelta = new Vector2(14, 14);
        outline.AddComponent<Image>(im =>
        {
            im.color = Palette.Chosen;
            im.cornerRadius = 24f;
        });
        outline.SetActive(false);
        var back = GameObject.CreateTemplate("Background", t.transform);
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<Image>(im =>
        {
            im.color = Palette.EntryFace;
            im.cornerRadius = 20f;
        });
        var icon = GameObject.CreateTemplate("Icon", t.transform);
        // In a 166 by 190 entry the icon is 146 by 134 and spans 48 to 182 from the bottom. The
        // counter below spans 6 to 46, so they stay 2 apart.
        icon.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(-20, -56));
        var image = icon.AddComponent<Image>(im =>
        {
            im.cornerRadius = 0f;
            // The icon and the counter ignore the pointer, which leaves the hit to the background
            // beneath them.
            im.raycastTarget = false;
        });
        var counter = GameObject.CreateTemplate("Counter", t.transform);
        counter.AddComponent<RectTransform>().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-16, 40));
        var text = counter.AddComponent<Text>(tx =>
        {
            tx.text = "0/0";
            tx.fontSize = 30f;
            tx.color = Palette.DarkInk;
            tx.raycastTarget = false;
        });
        return t.AddComponent<CreaterObjectButton>(c =>
        {
            c._image = image;
            c._button = button;
            c._counter = text;
            c._outline = outline;
        });
    }

    // ------------------------------------------------------------ buttons on the right

    private static (RemoveModeButton, CloseCraftButton) BuildModeButtons(GameObject screen, GameMode mode, TapSpawner spawner, PlayerInput input) =>
        (RemoveModeToggle(screen, mode), CloseCraft(screen, mode, spawner, input));

    private static RemoveModeButton RemoveModeToggle(GameObject screen, GameMode mode)
    {
        // Covers 150 to 300 below the canvas top. With its margin of 44 it takes 194 of the 240
        // wide right column.
        var removeGo = Widget(screen, "RemoveModeButton", Vector2.One, Vector2.One, Vector2.One, new Vector2(-44, -TopBar - 10f), new Vector2(150, 150));
        Paint(removeGo, Palette.RemoveMode).cornerRadius = 34f;
        var removeButton = removeGo.AddComponent<Button>();
        var bin = UiSprites.Bin();
        var remove = removeGo.AddComponent<RemoveModeButton>(r =>
        {
            r._activeRempveModeSprite = bin;
            r._closeRemoveModeSprite = UiSprites.Cross();
            // Starts with the same bin sprite that is given as _activeRempveModeSprite, so the two
            // must stay in agreement.
            r._icon = Glyph(removeGo, bin, Vector2.Zero, new Vector2(-36, -36));
            r._gameMode = mode;
            r._removeButton = removeButton;
        });
        removeButton.onClick.AddListener(remove.SetRemoveMode);
        return remove;
    }

    private static CloseCraftButton CloseCraft(GameObject screen, GameMode mode, TapSpawner spawner, PlayerInput input)
    {
        // Starts 140 + 180 = 320 below the top, 20 under the remove button, which ends at 300.
        var closeGo = Widget(screen, "CloseCraftButton", Vector2.One, Vector2.One, Vector2.One, new Vector2(-44, -TopBar - 180f), new Vector2(150, 150));
        Paint(closeGo, Palette.CloseCraft).cornerRadius = 34f;
        // hidden until a catalogue choice gives it something to close
        var group = closeGo.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        var closeButton = closeGo.AddComponent<Button>(b => b.interactable = false);
        Glyph(closeGo, UiSprites.Cross(), Vector2.Zero, new Vector2(-40, -40));
        // No click listener is added here, unlike for the remove button; the component is handed
        // the button and the group instead.
        return closeGo.AddComponent<CloseCraftButton>(c =>
        {
            c._tapSpawner = spawner;
            c._closeButton = closeButton;
            c._playerInput = input;
            c._gameMode = mode;
            c._closeGroup = group;
        });
    }

    /// <summary>An on-screen button that holds a key (so it reaches that key's action); hidden until the input interpreter shows it.</summary>
    private static Button KeyButton(GameObject screen, string name, Key key, Texture2D glyph, Color colour, float bottom)
    {
        // left of the right column, whose lower half belongs to the fight and dance buttons
        var go = Widget(screen, name, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-RightColumn - 16f, bottom), new Vector2(170, 170));
        Paint(go, colour).round = true;
        var button = go.AddComponent<Button>();
        // The key pressed and the letter shown below both come from the same argument, so the
        // label cannot disagree with the action.
        go.AddComponent<OnScreenKey>(k => k._key = key);
        Glyph(go, glyph, new Vector2(0, 8), new Vector2(-60, -60));
        var label = Widget(go, "Key", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(60, 36));
        label.AddComponent<Text>(t =>
        {
            t.text = key.ToString();
            t.fontSize = 28f;
            t.raycastTarget = false;
        });
        // The whole object is switched off, not just made transparent like the close button. Build
        // passes the returned Button to the input, which needs it to bring the object back.
        go.SetActive(false);
        return button;
    }
}

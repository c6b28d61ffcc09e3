/*
 * Assembles the prop-playing side of a scene in one pass and hands back its main pieces. Build
 * prepares the sounds, makes the prop kit from them, hangs the ray-casting tools on the camera,
 * fits the play zone, then builds the catalogue and the buttons on the right. The order matters,
 * because later pieces take references to earlier ones: the catalogue needs the spawner and the
 * kit, and the input gets its two key buttons last. The tools and the mode-aware widgets share one
 * GameMode, and the tools and the close button one PlayerInput. Nothing is kept in static state;
 * layout is in canvas units.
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

namespace Knockabout.Game.Content;

/// <summary>
/// The sandbox's props: the prop templates, the catalogue on the left, the spawn, drag, hold and removal
/// tools on the camera, and the mode, throw and let-go buttons on the right.
/// </summary>
public static class PropsSandbox
{
    /// <summary>Width of the catalogue panel in canvas units; the play zone starts right of it and its toggle.</summary>
    public const float ShopWidth = 560f;

    /// <summary>
    /// Shared by several placements, so a change moves them together: RightColumn sets the play
    /// zone's right margin and the key buttons' offset, while TopBar sets the zone's top margin
    /// and, with 10 more units, the top of the catalogue and of the remove button, 150 below the
    /// canvas top.
    /// </summary>
    private const float RightColumn = 240f, TopBar = 140f;

    /// <summary>
    /// References to what Build made, for the caller to wire further; the objects themselves live
    /// in the scene, so dropping this record removes nothing.
    /// </summary>
    public sealed record Parts(PropKit Props, TapSpawner Spawner, ObjectMover Mover, SelectObjectMover Holder, ObjectDestroyer Destroyer,
        Hand Hand, Shop Shop, RemoveModeButton RemoveMode, CloseCraftButton CloseCraft, Button ThrowButton, Button LetGoButton);

    /// <summary>
    /// Each call creates a whole new set of tools, widgets and listeners with no check for an
    /// earlier one, so call it once per scene. It also changes objects the caller passed in: it
    /// resizes playZone and sets the two button fields on input. A null characters list is treated
    /// as an empty one.
    /// </summary>
    public static Parts Build(Scene scene, GameMode mode, ObjectContainer container, PlayerInput input, Camera camera, BoxBorder border,
        Canvas canvas, RectTransform playZone, IReadOnlyList<CreatbleObject>? characters = null)
    {
        // systems join the runtime here, not from inside a physics step where the first impact sound would add one
        scene.runtime.GetSystem<AudioSystem>();
        var sounds = scene.runtime.GetSystem<GameSounds>();
        // Covers the templates' own sounds plus the three used by the tools, ahead of both
        // PropTemplates.Build and the Clip calls further down that ask for those three.
        sounds.Prepare(PropTemplates.Sounds().Concat([SoundId.Take, SoundId.Throw, SoundId.Remove]));
        var kit = PropTemplates.Build(sounds);

        // the tools ride on the camera: they cast from it, reach from it and face the spawned things back at it
        var tools = scene.CreateObject("Tools", camera.transform);
        // Added before the destroyer, whose setup looks this source up on the same object. It
        // stays silent until told to play, and a blend of 0 keeps its sounds flat, not placed in
        // the world.
        tools.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 0f;
        });
        var spawner = tools.AddComponent<TapSpawner>(t =>
        {
            // Shorter than the 100 given to the mover, the holder and the destroyer, so a prop can
            // be grabbed or removed from farther off than the spawner's ray reaches.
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
        // A child of the camera, so this point follows the view: slightly below its centre and 3.2
        // units along the local z axis. The Hand is a separate root object that only refers to it
        // as its default position.
        var handPoint = scene.CreateObject("HandPoint", camera.transform);
        handPoint.transform.localPosition = new Vector3(0f, -0.35f, 3.2f);
        var hand = scene.CreateObject("Hand").AddComponent<Hand>(h =>
        {
            h._border = border;
            h._defaultPosition = handPoint.transform;
        });
        var holder = tools.AddComponent<SelectObjectMover>(m =>
        {
            m._throwForce = 24f;
            m._hand = hand;
            // Same value as the plain mover above; keep the two in step if dragging and holding
            // should pull equally hard.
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

        // the play zone leaves the catalogue, the top bar and the button column alone
        var left = ShopWidth + 100f;
        // Anchored to the whole parent with its pivot at the bottom left, so the size is what gets
        // cut off. With left = 660, a 1920 by 1080 parent leaves 1020 by 940. The 100 added to
        // ShopWidth clears the toggle, which ends 94 units past the panel's edge.
        playZone.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(left, 0), new Vector2(-left - RightColumn, -TopBar));

        // Runs before BuildShop, since an empty tab there attaches a translated text.
        GameplayTexts.Define();
        var shop = BuildShop(scene, canvas, mode, spawner, container, kit, characters ?? []);
        var (removeMode, closeCraft) = BuildModeButtons(canvas, mode, spawner, input);
        var throwButton = KeyButton(canvas, "ThrowButton", Key.E, UiSprites.Throw(), "#F29E2E", 210f);
        var letGoButton = KeyButton(canvas, "LetGoButton", Key.Q, UiSprites.Drop(), "#5DB85A", 20f);
        // Throw and let-go are left out of these groups on purpose of control: they start inactive
        // and are handed to the input, which governs when they appear.
        scene.CreateObject("HideWhileControlling").AddComponent<HideWhileControlling>(h =>
        {
            h._gameMode = mode;
            // The close button already has a CanvasGroup from BuildModeButtons, so Group returns
            // that same one; CloseCraftButton and this component therefore act on a shared group.
            h._groups = [Group(shop.gameObject), Group(removeMode.gameObject), Group(closeCraft.gameObject)];
        });
        input._throwButton = throwButton;
        input._letGoButton = letGoButton;
        return new Parts(kit, spawner, mover, holder, destroyer, hand, shop, removeMode, closeCraft, throwButton, letGoButton);
    }

    // ------------------------------------------------------------ catalogue

    private static Shop BuildShop(Scene scene, Canvas canvas, GameMode mode, TapSpawner spawner, ObjectContainer container, PropKit kit,
        IReadOnlyList<CreatbleObject> characters)
    {
        var shopGo = Widget(canvas.transform, "Shop", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -TopBar - 10f), new Vector2(ShopWidth, 860f));
        Paint(shopGo, "#1F2633", 0.84f).cornerRadius = 26f;
        shopGo.AddComponent<ShopAnimation>();
        // Made once, outside the loop, so every tab's entries are drawn up from the same entry
        // template, kit and character list.
        var context = new CatalogueContext(scene, EntryPrefab(), kit, characters);
        var glyphs = UiSprites.Tabs();
        var headers = new List<TypeButton>();
        var pages = new List<TypePanel>();
        foreach (var tab in Catalogue.Tabs)
        {
            // The enum's number serves as both the tab's slot and its glyph index, so the values
            // in Catalogue.Tabs must run from 0 without gaps and UiSprites.Tabs must supply a
            // glyph for each.
            var i = (int)tab;
            // the headers share the panel's width (14 padding, 7 gaps), which the shop may narrow to fit its slide
            var n = Catalogue.Tabs.Count;
            // For panel width W, tabs start at 14 + i(W - 21)/n and are (W - 21)/n - 7 wide; 21 is
            // both paddings less the one gap that has no neighbour. At W = 560 with seven tabs,
            // for example, each is 70 wide, starts 77 after the last, and the final one ends at
            // 546, 14 short of the edge.
            var header = Widget(shopGo.transform, $"Tab{tab}", new Vector2((float)i / n, 1), new Vector2((float)(i + 1) / n, 1), new Vector2(0, 1),
                new Vector2(14 - i * 21f / n, -14), new Vector2(-21f / n - 7, 86));
            var headerImage = Paint(header, "#FFFFFF", 1f);
            var glyph = Widget(header.transform, "Glyph", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-22, -16));
            var glyphImage = glyph.AddComponent<Image>(im => im.sprite = glyphs[i]);
            headers.Add(header.AddComponent<TypeButton>(b =>
            {
                b.type = tab;
                b._button = headerImage;
                b._icon = glyphImage;
                b._activeButtonColor = Color.FromHex("#FFD25A");
                b._deactiveButtonColor = Color.FromHex("#3A4558");
                b._activeIconColor = Color.FromHex("#2A2F3A");
                b._deactiveIconColor = Color.FromHex("#C9D2E0");
            }));
            headers[^1].SetColorActive(false);

            // Shifting the centre down by half of the height removed keeps the bottom edge flush
            // and frees 112 units at the top: 14 of margin, 86 of header and 12 of space.
            var page = Widget(shopGo.transform, $"Page{tab}", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -56), new Vector2(0, -112));
            // The pages lie on top of one another, so each starts invisible and lets touches
            // through; otherwise an unseen page could catch taps meant for the one shown.
            var group = page.AddComponent<CanvasGroup>(g =>
            {
                g.alpha = 0f;
                g.interactable = false;
                g.blocksRaycasts = false;
            });
            var entries = Widget(page.transform, "Entries", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            entries.AddComponent<EntryGrid>(g =>
            {
                // Three cells, two spacings and both side paddings come to 498 + 24 + 28 = 550,
                // which fits the 560-unit panel. Widening a cell or adding a column means
                // rechecking that sum.
                g._columns = 3;
                g._cellSize = new Vector2(166, 190);
                g._spacing = new Vector2(12, 12);
                g._padding = new Vector2(14, 8);
            });
            var configs = Catalogue.Entries(tab, context);
            // An empty tab only gains a note. It still gets its spawner and panel below, so
            // headers and pages stay the same length and in the same order.
            if (configs.Count == 0)
            {
                var note = Widget(page.transform, "Empty", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-60, -60));
                var soon = note.AddComponent<Text>(t =>
                {
                    t.fontSize = 40f;
                    t.color = Color.FromHex("#8D99AE");
                    t.raycastTarget = false;
                });
                Translations.Attach(soon, "shop.soon");
            }
            var buttons = page.AddComponent<ButtonsSpawner>(b =>
            {
                b._buttonConfigs = configs;
                b._container = entries.transform;
                b._spawner = spawner;
                b._objectContainer = container;
            });
            pages.Add(page.AddComponent<TypePanel>(p =>
            {
                p.Type = tab;
                p._canvasGroup = group;
                // This is the page's ButtonsSpawner, which fills the grid, not the TapSpawner
                // passed to it above.
                p._spawner = buttons;
            }));
        }

        // Pinned by its top left corner to the panel's top right, it hangs 10 units outside yet
        // remains a child, so it travels with the panel when that slides.
        var toggle = Widget(shopGo.transform, "ShopToggle", new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(10, -14), new Vector2(84, 124));
        Paint(toggle, "#1F2633", 0.84f).cornerRadius = 22f;
        var toggleButton = toggle.AddComponent<Button>();
        var arrow = Widget(toggle.transform, "Arrow", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-14, -40));
        var shopButton = toggle.AddComponent<ShopButton>(b =>
        {
            b._openSprite = UiSprites.ArrowRight();
            b._closeSprite = UiSprites.ArrowLeft();
            b._icon = arrow.AddComponent<Image>(im => im.raycastTarget = false);
        });
        // The arrow image is created without a sprite, so this call gives it its first one.
        shopButton.ChangeIcon(true);

        var shop = shopGo.AddComponent<Shop>(s =>
        {
            s._buttons = headers;
            s._panels = pages;
            s._shopButton = shopButton;
            s._gameMode = mode;
            // The default type and the default header must name the same tab, so UseObject has to
            // stay first in Catalogue.Tabs as long as headers[0] is used here.
            s._defaultShopType = ShopTypes.UseObject;
            s._defaultTypeButton = headers[0];
        });
        // Hooked up last because the two depend on each other: Shop needs the toggle's ShopButton,
        // and the toggle's click needs the finished Shop.
        toggleButton.onClick.AddListener(shop.Show);
        return shop;
    }

    /// <summary>The entry control: icon above, counter below, a golden outline while chosen.</summary>
    private static CreaterObjectButton EntryPrefab()
    {
        var t = GameObject.CreateTemplate("CatalogueEntry");
        // Matches the cell size set on EntryGrid in BuildShop; change both together.
        t.AddComponent<RectTransform>().sizeDelta = new Vector2(166, 190);
        var button = t.AddComponent<Button>();
        // Created before the background so that it lies behind it. It is 14 units larger in each
        // direction, so 7 show on every side as a rim, and its corner radius is a little larger to
        // follow the curve.
        var outline = GameObject.CreateTemplate("Outline", t.transform);
        outline.AddComponent<RectTransform>().Stretch().sizeDelta = new Vector2(14, 14);
        outline.AddComponent<Image>(im =>
        {
            im.color = Color.FromHex("#FFD25A");
            im.cornerRadius = 24f;
        });
        outline.SetActive(false);
        var back = GameObject.CreateTemplate("Background", t.transform);
        back.AddComponent<RectTransform>().Stretch();
        back.AddComponent<Image>(im =>
        {
            im.color = Color.FromHex("#F3F5F8");
            im.cornerRadius = 20f;
        });
        var icon = GameObject.CreateTemplate("Icon", t.transform);
        // Leaves 8 units above the icon and 48 below it. The counter fills the strip from 6 to 46,
        // so the two don't overlap.
        icon.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(-20, -56));
        var image = icon.AddComponent<Image>(im =>
        {
            im.cornerRadius = 0f;
            // Icon and counter ignore touches, so a tap on them reaches the entry's button.
            im.raycastTarget = false;
        });
        var counter = GameObject.CreateTemplate("Counter", t.transform);
        counter.AddComponent<RectTransform>().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-16, 40));
        var text = counter.AddComponent<Text>(tx =>
        {
            tx.text = "0/0";
            tx.fontSize = 30f;
            tx.color = Color.FromHex("#2A2F3A");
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

    private static (RemoveModeButton, CloseCraftButton) BuildModeButtons(Canvas canvas, GameMode mode, TapSpawner spawner, PlayerInput input)
    {
        var removeGo = Widget(canvas.transform, "RemoveModeButton", Vector2.One, Vector2.One, Vector2.One, new Vector2(-44, -TopBar - 10f), new Vector2(150, 150));
        Paint(removeGo, "#E0584A", 0.95f).cornerRadius = 34f;
        var removeButton = removeGo.AddComponent<Button>();
        var removeGlyph = Widget(removeGo.transform, "Glyph", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-36, -36));
        var bin = UiSprites.Bin();
        var remove = removeGo.AddComponent<RemoveModeButton>(r =>
        {
            r._activeRempveModeSprite = bin;
            r._closeRemoveModeSprite = UiSprites.Cross();
            r._icon = removeGlyph.AddComponent<Image>(im =>
            {
                // The same bin sprite goes to the component and to the image, so the button has a
                // face before any mode change sets one.
                im.sprite = bin;
                im.raycastTarget = false;
            });
            r._gameMode = mode;
            r._removeButton = removeButton;
        });
        removeButton.onClick.AddListener(remove.SetRemoveMode);

        // 170 units lower than the remove button: its 150 height plus a gap of 20.
        var closeGo = Widget(canvas.transform, "CloseCraftButton", Vector2.One, Vector2.One, Vector2.One, new Vector2(-44, -TopBar - 180f), new Vector2(150, 150));
        Paint(closeGo, "#3C8DFF", 0.95f).cornerRadius = 34f;
        // hidden until a catalogue choice gives it something to close
        var group = closeGo.AddComponent<CanvasGroup>(g => g.alpha = 0f);
        // Zero alpha only stops the drawing; switching the button itself off is what keeps a tap
        // on the unseen square from closing anything.
        var closeButton = closeGo.AddComponent<Button>(b => b.interactable = false);
        var closeGlyph = Widget(closeGo.transform, "Glyph", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, -40));
        closeGlyph.AddComponent<Image>(im =>
        {
            im.sprite = UiSprites.Cross();
            im.raycastTarget = false;
        });
        var close = closeGo.AddComponent<CloseCraftButton>(c =>
        {
            c._tapSpawner = spawner;
            c._closeButton = closeButton;
            c._playerInput = input;
            c._gameMode = mode;
            c._closeGroup = group;
        });
        return (remove, close);
    }

    /// <summary>An on-screen button that holds a key (so it reaches that key's action); hidden until the input interpreter shows it.</summary>
    private static Button KeyButton(Canvas canvas, string name, Key key, Texture2D glyph, string colour, float bottom)
    {
        // left of the right column, whose lower half belongs to the fight and dance buttons
        var go = Widget(canvas.transform, name, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-RightColumn - 16f, bottom), new Vector2(170, 170));
        // Build stacks two of these 170-unit buttons at 20 and 210 from the bottom, which leaves
        // 20 between them.
        Paint(go, colour, 0.95f).round = true;
        var button = go.AddComponent<Button>();
        go.AddComponent<OnScreenKey>(k => k._key = key);
        var g = Widget(go.transform, "Glyph", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(-60, -60));
        g.AddComponent<Image>(im =>
        {
            im.sprite = glyph;
            im.raycastTarget = false;
        });
        // The caption is taken from the key itself, so it follows whatever key is passed in. The
        // glyph above is raised 8 units to make room for it.
        var label = Widget(go.transform, "Key", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(60, 36));
        label.AddComponent<Text>(t =>
        {
            t.text = key.ToString();
            t.fontSize = 28f;
            t.raycastTarget = false;
        });
        // Hides the entire object, glyph and caption included. The returned Button is therefore
        // inactive, and its object must be activated before it can be seen or pressed.
        go.SetActive(false);
        return button;
    }

    /// <summary>
    /// Reuses a group that is already there, so settings made on it earlier, such as the close
    /// button's zero alpha, are kept.
    /// </summary>
    private static CanvasGroup Group(GameObject go) => go.GetComponent<CanvasGroup>() ?? go.AddComponent<CanvasGroup>();

    /// <summary>
    /// The parent must already be in a scene, as the new object is created in that one. Where the
    /// anchors coincide, size is the real size; where they are apart it is added to the stretched
    /// span, so -36 around a centred pivot leaves a margin of 18 on each side.
    /// </summary>
    private static GameObject Widget(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = parent.gameObject.scene!.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Set(anchorMin, anchorMax, pivot, position, size);
        return go;
    }

    /// <summary>
    /// Returns the image so that callers can go on to set its corner radius or make it round. The
    /// object must not need another Image of its own, so glyphs go on child widgets.
    /// </summary>
    private static Image Paint(GameObject go, string colour, float alpha) =>
        go.AddComponent<Image>(im => im.color = Color.FromHex(colour).WithAlpha(alpha));
}

/*
 * Assembles the on-screen controls of the gameplay screen in code and wires them to the game.
 * Build is the entry point: it creates one panel for the free camera and one for direct control,
 * fills them through the private builders, and last creates the GameplayPanel component that
 * receives references to both. RoundButton, Caption and CarButton are the shared construction
 * steps, and callers rely on the components these attach, fetching them again with GetComponent.
 * Components get their references in the callback passed to AddComponent, while links that need
 * objects built later, such as the leave button's click, are made afterwards.
 */
using Brindleworks;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Localization;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.UI;
using Knockabout.Game.Vehicles;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// The gameplay screen's control widgets: on the free-camera panel the fight and dance buttons; on the
/// direct-control panel the joystick, jump, punch and dance buttons, the leave button, and the shoot
/// and car buttons (hidden until something needs them); and the gameplay panel that switches them.
/// </summary>
public static class GameplayPanelBuilder
{
    /// <summary>What the builder hands back (the menus take the panel from it).</summary>
    public sealed record Widgets(GameplayPanel Panel, FightButton Fight, DanceButton Dance, Joystick Joystick, Button Jump,
        Button Punch, Button CharacterDance, Button Exit, CanvasGroup PlayerPanel, CanvasGroup FreeCameraPanel);

    // the direct-control panel's widgets, as the gameplay panel needs them
    private sealed record Controls(Joystick Joystick, Button Punch, Button Jump, ShootButtonCharacter Shoot, Button CharacterDance, Button Exit,
        CarMovementButton Up, CarMovementButton Down, CarMovementButton Left, CarMovementButton Right);

    /// <summary>
    /// The order matters: the buttons need their parent panel, and BuildPanel needs both panels and
    /// the finished controls. The tracker must already have its player input, because BuildWatch
    /// reads it from there.
    /// </summary>
    public static Widgets Build(Scene scene, Canvas canvas, GameMode mode, ObjectContainer container, VirtualCamera rig, FreeCameraMouseTracker tracker)
    {
        // Comes before the buttons because their captions are attached by text id, such as
        // game.fight.
        GameplayTexts.Define();
        // Face paints a new texture on every call, so one is made here and shared by the round
        // buttons, which differ only in the tint laid over it. The character's dance toggle is the
        // exception and brings its own discs.
        var face = ControlIcons.Face();
        var freePanel = Panel(canvas, "FreeCameraPanel", true);
        var (fight, dance) = BuildFightAndDance(freePanel, mode, container, face);
        BuildWatch(scene, freePanel, mode, container, rig, tracker, face);
        // Built hidden rather than on demand, so its widgets exist and can be wired before anyone
        // takes control of a character.
        var playerPanel = Panel(canvas, "PlayerPanel", false);
        var controls = BuildControls(playerPanel, mode, face);
        var panel = BuildPanel(scene, freePanel, playerPanel, controls, mode, container, rig, tracker);
        // The watch, shoot and car buttons are not handed back; they are reachable only through
        // the components wired to them here.
        return new Widgets(panel, fight, dance, controls.Joystick, controls.Jump, controls.Punch, controls.CharacterDance, controls.Exit,
            playerPanel, freePanel);
    }

    private static CanvasGroup Panel(Canvas canvas, string name, bool shown) =>
        Show(Full(canvas.gameObject, name).AddComponent<CanvasGroup>(), shown);

    // the free-camera panel: a brawl or a dance for every character in the field
    private static (FightButton, DanceButton) BuildFightAndDance(CanvasGroup freePanel, GameMode mode, ObjectContainer container, Texture2D face)
    {
        // Positions are offsets from the anchored corner, here bottom right, with y pointing up.
        // The fight button's lower edge is at 400 - 75 = 325 and its caption reaches down to 279,
        // which leaves 34 units above the dance button's top edge at 245. Moving or resizing one
        // button should keep that room for the caption.
        var fightGo = RoundButton(freePanel.gameObject, "FightButton", new Vector2(1f, 0f), new Vector2(-130f, 400f), 150f,
            Palette.Fight, face, ControlIcons.Fight(), "game.fight", out var fightIcon);
        var danceGo = RoundButton(freePanel.gameObject, "DanceButton", new Vector2(1f, 0f), new Vector2(-130f, 170f), 150f,
            Palette.Dance, face, ControlIcons.Dance(), "game.dance", out var danceIcon);
        var pause = ControlIcons.Pause();
        var fight = fightGo.AddComponent<FightButton>(b =>
        {
            // The icon's present sprite is passed along with the pause sprite, so the component
            // holds both pictures for the one Image it is given.
            b._spriteActive = fightIcon.sprite;
            b._spritePause = pause;
            b._image = fightIcon;
            b._gameMode = mode;
            b._container = container;
            // The CanvasGroup comes from RoundButton. The Hide call at the end of this method
            // reads it back through this field, so it has to be set by then.
            b._button = fightGo.GetComponent<CanvasGroup>();
        });
        var dance = danceGo.AddComponent<DanceButton>(b =>
        {
            b._spriteActive = danceIcon.sprite;
            b._spritePause = pause;
            b._image = danceIcon;
            b._gameMode = mode;
            b._container = container;
            b._button = danceGo.GetComponent<CanvasGroup>();
        });
        // The two buttons refer to each other, so the links can be completed only once both exist.
        fight._danceButton = dance;
        dance._fightButton = fight;
        fightGo.GetComponent<Button>()!.onClick.AddListener(fight.FightPlay);
        danceGo.GetComponent<Button>()!.onClick.AddListener(dance.DancePlay);
        // both wait for the registry to say a brawl or a dance is possible
        VisibilityGroup.Hide(fight._button);
        VisibilityGroup.Hide(dance._button);
        return (fight, dance);
    }

    // "watch": beside the dance button while a fight or a dance runs, the camera frames the action by itself
    private static void BuildWatch(Scene scene, CanvasGroup freePanel, GameMode mode, ObjectContainer container, VirtualCamera rig,
        FreeCameraMouseTracker tracker, Texture2D face)
    {
        // Same height as the dance button and 180 units to its left; with sizes 130 and 150 that
        // leaves a gap of 40 between them.
        var watchGo = RoundButton(freePanel.gameObject, "WatchButton", new Vector2(1f, 0f), new Vector2(-310f, 170f), 130f,
            Palette.Watch, face, ControlIcons.Watch(), "game.watch", out _);
        // The component sits on a scene object of its own, not on the button; the button reaches
        // it through the click listener, and it reaches the button through _button.
        var watch = scene.CreateObject("WatchCamera").AddComponent<WatchCamera>(w =>
        {
            w._container = container;
            w._gameMode = mode;
            // Taken from the tracker so that both work from the same input object.
            w._playerInput = tracker._playerInput;
            w._tracker = tracker;
            w._camera = rig.transform;
            // Looked up once, at build time, so the border has to be in the scene before the panel
            // is built.
            w._border = scene.runtime.FindObjectOfType<Knockabout.Game.Props.BoxBorder>();
            // No starting visibility is set here; the group is handed over so that WatchCamera can
            // control it.
            w._button = watchGo.GetComponent<CanvasGroup>();
        });
        watchGo.GetComponent<Button>()!.onClick.AddListener(watch.Toggle);
    }

    // the direct-control panel: stick and buttons for the character (or car) taken over
    private static Controls BuildControls(CanvasGroup playerPanel, GameMode mode, Texture2D face)
    {
        var parent = playerPanel.gameObject;
        // Centred 270 units from both edges and 340 wide, so it covers 100 to 440 each way from
        // the bottom left corner.
        var stickGo = Widget(parent, "Joystick", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(270f, 270f), new Vector2(340f, 340f));
        stickGo.AddComponent<CanvasGroup>();
        var joystick = stickGo.AddComponent<Joystick>(j =>
        {
            j.color = Palette.JoystickBase;
            j.handleColor = Palette.JoystickHandle;
            j.handleSize = 0.42f;
            j.deadZone = 0.08f;
        });

        // The buttons on this panel pass null as label id and so get no caption. RoundButton has
        // added a Button to the object, which is why the result of GetComponent can be asserted
        // non-null.
        var punch = RoundButton(parent, "AttackButton", new Vector2(1f, 0f), new Vector2(-210f, 200f), 200f,
            Palette.Punch, face, ControlIcons.Punch(), null, out _).GetComponent<Button>()!;
        var jump = RoundButton(parent, "JumpButton", new Vector2(1f, 0f), new Vector2(-430f, 130f), 150f,
            Palette.Jump, face, ControlIcons.Jump(), null, out _).GetComponent<Button>()!;
        var shootGo = RoundButton(parent, "ShootButton", new Vector2(1f, 0f), new Vector2(-430f, 330f), 150f,
            Palette.Shoot, face, ControlIcons.Shoot(), null, out _);
        var shoot = shootGo.AddComponent<ShootButtonCharacter>(b =>
        {
            b._canvasGroup = shootGo.GetComponent<CanvasGroup>();
            b._gameMode = mode;
        });
        // hidden until a rifle is in hand; it keeps catching touches where it stands and ignores them meanwhile
        shoot.Deactivate();
        var characterDance = BuildCharacterDance(parent);
        var exit = BuildExit(parent, mode, face);

        // The car buttons share screen space with the character's controls: the pedals overlap the
        // punch button and the steering pair lies within the joystick's area. The two sets are
        // therefore not meant to be visible together, and GameplayPanel gets references to both.
        var up = CarButton(parent, "UpButton", new Vector2(1f, 0f), new Vector2(-200f, 260f), UiSprites.ArrowUp());
        var down = CarButton(parent, "DownButton", new Vector2(1f, 0f), new Vector2(-200f, 95f), UiSprites.ArrowDown());
        var left = CarButton(parent, "LeftButton", Vector2.Zero, new Vector2(150f, 150f), UiSprites.ArrowLeft());
        var right = CarButton(parent, "RightButton", Vector2.Zero, new Vector2(330f, 150f), UiSprites.ArrowRight());
        return new Controls(joystick, punch, jump, shoot, characterDance, exit, up, down, left, right);
    }

    // the character's own dance toggle shows whether it dances: a lit disc while it does
    private static Button BuildCharacterDance(GameObject parent)
    {
        // The tint is white because the discs already carry their own colour; any other tint would
        // multiply into both the lit and the unlit one.
        var danceOwnGo = RoundButton(parent, "CharacterDanceButton", new Vector2(1f, 0f), new Vector2(-210f, 420f), 130f,
            Color.white, ControlIcons.Disc(Palette.Exit.WithAlpha(0.85f)), ControlIcons.Dance(), null, out var ownIcon);
        var ownLook = danceOwnGo.AddComponent<DanceButtonCharacter>(d =>
        {
            d._background = danceOwnGo.GetComponent<Image>();
            d._icon = ownIcon;
            d._activeBackground = ControlIcons.Disc(Palette.Dance);
            // Reads the unlit disc back from the image, where RoundButton has just put it, instead
            // of painting a second copy. It depends on _background being assigned first.
            d._disactiveBackground = d._background!.sprite;
            // Both states use the same icon, so the disc behind it is the only thing that changes.
            d._activeIcon = ownIcon.sprite;
            d._disactiveIcon = ownIcon.sprite;
        });
        // Puts the look into the not-dancing state from the start, so it does not depend on a
        // first toggle.
        ownLook.SwitchView(false);
        return danceOwnGo.GetComponent<Button>()!;
    }

    private static Button BuildExit(GameObject parent, GameMode mode, Texture2D face)
    {
        var exitGo = RoundButton(parent, "ExitButton", new Vector2(1f, 1f), new Vector2(-110f, -110f), 110f,
            Palette.Exit.WithAlpha(0.9f), face, ControlIcons.Exit(), null, out _);
        // Gets the mode and the group but no click handler: the click calls a method of
        // GameplayPanel, which does not exist yet, so BuildPanel adds the listener later.
        exitGo.AddComponent<ExitToFreeCamera>(e =>
        {
            e._gameMode = mode;
            e._canvasGroup = exitGo.GetComponent<CanvasGroup>();
        });
        return exitGo.GetComponent<Button>()!;
    }

    // the panel that switches between the two, and the characters' own dance track beside it
    private static GameplayPanel BuildPanel(Scene scene, CanvasGroup freePanel, CanvasGroup playerPanel, Controls controls, GameMode mode,
        ObjectContainer container, VirtualCamera rig, FreeCameraMouseTracker tracker)
    {
        var panelGo = scene.CreateObject("GameplayPanel");
        // Receives the whole set of widgets at once; a new control that the panel has to switch
        // needs a field in Controls and an assignment here.
        var panel = panelGo.AddComponent<GameplayPanel>(p =>
        {
            p._playerPanel = playerPanel;
            p._playerJoystic = controls.Joystick;
            p._shootButton = controls.Shoot;
            p._playerJumpButton = controls.Jump;
            p._danceButton = controls.CharacterDance;
            p._attackButton = controls.Punch;
            p._upButton = controls.Up;
            p._downButton = controls.Down;
            p._leftButton = controls.Left;
            p._rightButton = controls.Right;
            p._freeCameraPanel = freePanel;
            p._container = container;
            p._mainCamera = rig;
            p._gameMode = mode;
            p._freeCameraMouseTracker = tracker;
        });
        // The listener can be added only now, since it targets the panel just created.
        controls.Exit.onClick.AddListener(panel.ExitToFreeCamera);
        BuildReticle(playerPanel.gameObject, panel);

        panelGo.AddComponent<DanceTrack>(d =>
        {
            // The container is set in every run, but _library only when there is real audio
            // output; in a silent run it keeps its initial value.
            d._container = container;
            // headless runs have no speakers: no need to render a track nobody hears
            if (scene.runtime.GetSystem<AudioSystem>().Backend is not SilentAudioBackend)
                d._library = new MusicLibrary(AudioCache.For(scene.runtime));
        });
        return panel;
    }

    // the aiming cross at the screen's centre, where the aimed rifle's shots land
    private static void BuildReticle(GameObject parent, GameplayPanel panel)
    {
        // Used for both anchors and the pivot, with a zero offset, so the cross stays centred in
        // its parent whatever the screen size.
        var center = new Vector2(0.5f, 0.5f);
        var go = Widget(parent, "AimReticle", center, center, center, Vector2.Zero, new Vector2(64f, 64f));
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<Image>(i =>
        {
            i.sprite = ControlIcons.Crosshair();
            // The cross lies over the middle of the screen and would otherwise catch the clicks
            // and touches meant for what is behind it.
            i.raycastTarget = false;
        });
        go.AddComponent<AimReticle>(r =>
        {
            r._panel = panel;
            r._canvasGroup = group;
        });
        // Starts hidden; AimReticle holds this same group and the panel, so it can show the cross
        // later.
        Show(group, false);
    }

    /// <summary>
    /// Builds a tinted disc with an icon and, if labelId is given, a caption below. The returned
    /// object has a CanvasGroup, an Image and a Button, and callers fetch all three by type, so
    /// none may be dropped. The icon's Image comes back through the out parameter for toggles that
    /// swap its sprite.
    /// </summary>
    private static GameObject RoundButton(GameObject parent, string name, Vector2 anchor, Vector2 position, float size,
        Color color, Texture2D face, Texture2D icon, string? labelId, out Image iconImage)
    {
        var go = Widget(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Image>(i =>
        {
            i.sprite = face;
            i.color = color;
        });
        go.AddComponent<Button>();
        var center = new Vector2(0.5f, 0.5f);
        // The icon takes 56 % of the button's size, so 84 units on a 150 button and 112 on a 200
        // one, and scales along when size changes.
        iconImage = Widget(go, "Icon", center, center, center, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f)).AddComponent<Image>(i =>
        {
            i.sprite = icon;
            // Touches on the icon go to the disc below it, so the whole button reacts as one
            // target.
            i.raycastTarget = false;
        });
        if (labelId is not null)
            Caption(go, labelId, size);
        return go;
    }

    // a dark pill under a round button with its name
    private static void Caption(GameObject button, string labelId, float size)
    {
        // Anchored to the button's bottom edge with its pivot at its own top, so the offset of -6
        // leaves a small gap and the pill hangs downwards. Its width follows the button: 135 for a
        // size of 150, 117 for 130.
        var pill = Widget(button, "Label", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f),
            new Vector2(size * 0.9f, 40f));
        pill.AddComponent<Image>(i =>
        {
            i.color = Palette.LabelPill;
            // Half the height of 40, which rounds the ends into full semicircles.
            i.cornerRadius = 20f;
            i.raycastTarget = false;
        });
        var text = Full(pill, "Text").AddComponent<Text>(t =>
        {
            t.fontSize = 26f;
            t.color = Color.white;
        });
        // The text is bound by id instead of being given a fixed string, so the wording comes from
        // the translation table.
        Translations.Attach(text, labelId);
    }

    // pedals and steering for the cars, hidden until a car is taken over
    private static CarMovementButton CarButton(GameObject parent, string name, Vector2 anchor, Vector2 position, Texture2D glyph)
    {
        // Unlike RoundButton this adds no Button and no click listener: CarMovementButton handles
        // the input itself.
        var go = Widget(parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(150f, 150f));
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<Image>(i =>
        {
            i.color = Palette.CarButton;
            i.cornerRadius = 28f;
        });
        var button = go.AddComponent<CarMovementButton>();
        Glyph(go, glyph, Vector2.Zero, new Vector2(-30, -30));
        // Hides this button through its own group, so it stays out of sight even when the player
        // panel around it is shown.
        Show(group, false);
        return button;
    }
}

using Brindleworks;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Music;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.UI;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// The gameplay screen's control widgets: on the free-camera panel the fight and dance buttons; on the
/// direct-control panel the joystick, jump, punch and dance buttons, the leave button, and the shoot
/// and car buttons (hidden until something needs them); and the gameplay panel that switches them.
/// </summary>
public static class GameplayPanelBuilder
{
    public static readonly Color FightColor = Color.FromHex("#E4513A");
    public static readonly Color DanceColor = Color.FromHex("#9B5DE5");
    public static readonly Color JumpColor = Color.FromHex("#22A699");
    public static readonly Color PunchColor = Color.FromHex("#F08A24");
    public static readonly Color ExitColor = Color.FromHex("#3C4450");

    /// <summary>What the builder hands back (tests and the scripted demo use it).</summary>
    public sealed record Widgets(GameplayPanel Panel, FightButton Fight, DanceButton Dance, Joystick Joystick, Button Jump,
        Button Punch, Button CharacterDance, Button Exit, CanvasGroup PlayerPanel, CanvasGroup FreeCameraPanel);

    public static Widgets Build(Scene scene, Canvas canvas, GameMode mode, VirtualCamera rig, FreeCameraMouseTracker tracker)
    {
        var container = scene.GetRootGameObjects().Select(g => g.GetComponent<ObjectContainer>()).First(c => c is not null)!;
        Texts.GameplayTexts.Define();
        var face = ControlIcons.Face();

        var freePanel = Panel(scene, canvas.transform, "FreeCameraPanel", true);
        var fightGo = RoundButton(scene, freePanel.transform, "FightButton", new Vector2(1f, 0f), new Vector2(-130f, 400f), 150f,
            FightColor, face, ControlIcons.Fight(), "game.fight", out var fightIcon);
        var danceGo = RoundButton(scene, freePanel.transform, "DanceButton", new Vector2(1f, 0f), new Vector2(-130f, 170f), 150f,
            DanceColor, face, ControlIcons.Dance(), "game.dance", out var danceIcon);
        var pause = ControlIcons.Pause();
        var fight = fightGo.AddComponent<FightButton>(b =>
        {
            b._spriteActive = fightIcon.sprite;
            b._spritePause = pause;
            b._image = fightIcon;
            b._gameMode = mode;
            b._container = container;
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
        fight._danceButton = dance;
        dance._fightButton = fight;
        fightGo.GetComponent<Button>()!.onClick.AddListener(fight.FightPlay);
        danceGo.GetComponent<Button>()!.onClick.AddListener(dance.DancePlay);
        // both wait for the registry to say a brawl or a dance is possible
        VisibilityGroup.Hide(fight._button);
        VisibilityGroup.Hide(dance._button);

        var playerPanel = Panel(scene, canvas.transform, "PlayerPanel", false);
        var stickGo = scene.CreateObject("Joystick", playerPanel.transform);
        stickGo.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(270f, 270f), new Vector2(340f, 340f));
        stickGo.AddComponent<CanvasGroup>();
        var joystick = stickGo.AddComponent<Joystick>(j =>
        {
            j.color = new Color(1f, 1f, 1f, 0.28f);
            j.handleColor = new Color(1f, 1f, 1f, 0.9f);
            j.handleSize = 0.42f;
            j.deadZone = 0.08f;
        });

        var punch = RoundButton(scene, playerPanel.transform, "AttackButton", new Vector2(1f, 0f), new Vector2(-210f, 200f), 200f,
            PunchColor, face, ControlIcons.Punch(), null, out _).GetComponent<Button>()!;
        var jump = RoundButton(scene, playerPanel.transform, "JumpButton", new Vector2(1f, 0f), new Vector2(-430f, 130f), 150f,
            JumpColor, face, ControlIcons.Jump(), null, out _).GetComponent<Button>()!;
        var shootGo = RoundButton(scene, playerPanel.transform, "ShootButton", new Vector2(1f, 0f), new Vector2(-430f, 330f), 150f,
            Color.FromHex("#C0392B"), face, ControlIcons.Shoot(), null, out _);
        var shoot = shootGo.AddComponent<ShootButtonCharacter>(b =>
        {
            b._canvasGroup = shootGo.GetComponent<CanvasGroup>();
            b._gameMode = mode;
        });
        // hidden until a rifle is in hand; it keeps catching touches where it stands and ignores them meanwhile
        shoot.Deactivate();

        // the character's own dance toggle shows whether it dances: a lit disc while it does
        var danceOwnGo = RoundButton(scene, playerPanel.transform, "CharacterDanceButton", new Vector2(1f, 0f), new Vector2(-210f, 420f), 130f,
            Color.white, ControlIcons.Disc(Color.FromHex("#3C4450").WithAlpha(0.85f)), ControlIcons.Dance(), null, out var ownIcon);
        var ownLook = danceOwnGo.AddComponent<DanceButtonCharacter>(d =>
        {
            d._background = danceOwnGo.GetComponent<Image>();
            d._icon = ownIcon;
            d._activeBackground = ControlIcons.Disc(DanceColor);
            d._disactiveBackground = d._background!.sprite;
            d._activeIcon = ownIcon.sprite;
            d._disactiveIcon = ownIcon.sprite;
        });
        ownLook.SwitchView(false);

        var exitGo = RoundButton(scene, playerPanel.transform, "ExitButton", new Vector2(1f, 1f), new Vector2(-110f, -110f), 110f,
            ExitColor.WithAlpha(0.9f), face, ControlIcons.Exit(), null, out _);
        exitGo.AddComponent<ExitToFreeCamera>(e =>
        {
            e._gameMode = mode;
            e._canvasGroup = exitGo.GetComponent<CanvasGroup>();
        });

        var up = CarButton(scene, playerPanel.transform, "UpButton", new Vector2(1f, 0f), new Vector2(-200f, 300f), "\u25B2");
        var down = CarButton(scene, playerPanel.transform, "DownButton", new Vector2(1f, 0f), new Vector2(-200f, 130f), "\u25BC");
        var left = CarButton(scene, playerPanel.transform, "LeftButton", Vector2.Zero, new Vector2(150f, 150f), "\u25C0");
        var right = CarButton(scene, playerPanel.transform, "RightButton", Vector2.Zero, new Vector2(330f, 150f), "\u25B6");

        var panelGo = scene.CreateObject("GameplayPanel");
        var panel = panelGo.AddComponent<GameplayPanel>(p =>
        {
            p._playerPanel = playerPanel;
            p._playerJoystic = joystick;
            p._shootButton = shoot;
            p._playerJumpButton = jump;
            p._danceButton = danceOwnGo.GetComponent<Button>();
            p._attackButton = punch;
            p._upButton = up;
            p._downButton = down;
            p._leftButton = left;
            p._rightButton = right;
            p._freeCameraPanel = freePanel;
            p._container = container;
            p._mainCamera = rig;
            p._gameMode = mode;
            p._freeCameraMouseTracker = tracker;
        });
        exitGo.GetComponent<Button>()!.onClick.AddListener(panel.ExitToFreeCamera);

        panelGo.AddComponent<DanceTrack>(d =>
        {
            d._container = container;
            // headless runs have no speakers: no need to render a track nobody hears
            if (scene.runtime.GetSystem<AudioSystem>().Backend is not SilentAudioBackend)
                d._library = new MusicLibrary(Audio.AudioCache.For(scene.runtime));
        });

        return new Widgets(panel, fight, dance, joystick, jump, punch, danceOwnGo.GetComponent<Button>()!, exitGo.GetComponent<Button>()!,
            playerPanel, freePanel);
    }

    private static CanvasGroup Panel(Scene scene, Transform parent, string name, bool shown)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
        return group;
    }

    private static GameObject RoundButton(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, float size,
        Color color, Texture2D face, Texture2D icon, string? labelId, out Image iconImage)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Image>(i =>
        {
            i.sprite = face;
            i.color = color;
        });
        go.AddComponent<Button>();
        var iconGo = scene.CreateObject("Icon", go.transform);
        iconGo.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(size * 0.56f, size * 0.56f));
        iconImage = iconGo.AddComponent<Image>(i =>
        {
            i.sprite = icon;
            i.raycastTarget = false;
        });
        if (labelId is not null)
        {
            var pill = scene.CreateObject("Label", go.transform);
            pill.AddComponent<RectTransform>().Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f),
                new Vector2(size * 0.9f, 40f));
            pill.AddComponent<Image>(i =>
            {
                i.color = new Color(0.1f, 0.11f, 0.14f, 0.6f);
                i.cornerRadius = 20f;
                i.raycastTarget = false;
            });
            var textGo = scene.CreateObject("Text", pill.transform);
            textGo.AddComponent<RectTransform>().Stretch();
            var text = textGo.AddComponent<Text>(t =>
            {
                t.fontSize = 26f;
                t.color = Color.white;
            });
            Translations.Attach(text, labelId);
        }
        return go;
    }

    // pedals and steering for the cars, hidden until a car is taken over
    private static Button CarButton(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 position, string glyph)
    {
        var go = scene.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Set(anchor, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(150f, 150f));
        go.AddComponent<CanvasGroup>();
        go.AddComponent<Image>(i =>
        {
            i.color = new Color(0.15f, 0.17f, 0.2f, 0.7f);
            i.cornerRadius = 28f;
        });
        var button = go.AddComponent<Button>();
        var textGo = scene.CreateObject("Glyph", go.transform);
        textGo.AddComponent<RectTransform>().Stretch();
        textGo.AddComponent<Text>(t =>
        {
            t.text = glyph;
            t.fontSize = 64f;
            t.color = Color.white;
        });
        Hide(button);
        return button;
    }

    private static void Hide(Component widget)
    {
        var group = widget.GetComponent<CanvasGroup>()!;
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
    }
}

using Brindleworks;
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.Input;

/// <summary>
/// A gamepad player's pointer. In the world it sits at the centre of the screen and the pad's press
/// (A) is a finger there: tap to hold, hold to drag while the view turns, spawn, remove, take control.
/// The d-pad picks a widget instead (menus, the catalogue, the mode buttons); A then taps that widget,
/// left and right move a picked slider, and a stick puts the pointer back in the world. It also says
/// on screen when a pad arrives or leaves. A pad that leaves lifts its finger at once.
/// </summary>
public sealed class PadCursor : Behaviour
{
    /// <summary>The finger the pad presses with; the mouse is finger 0.</summary>
    public const int PadFinger = 20;

    public const float NoteSeconds = 2.5f;

    public GameMode? _gameMode;
    public RectTransform? _ring;

    /// <summary>The ring in the world; over a picked widget the same image is a soft glow in its shape.</summary>
    public Image? _ringImage;
    public Texture2D? _ringSprite;
    public Color _ringColor = Color.white;
    public CanvasGroup? _ringGroup;
    public LanguageText? _note;
    public CanvasGroup? _noteGroup;
    public CouchMode? _couch;

    private Component? _focus;
    private Vector2 _lastNavigate;
    private bool _fingerDown;
    private Vector2 _fingerAt;
    private float _noteLeft;
    private readonly List<Component> _candidates = new();

    public bool HasFocus => _focus is not null;

    public Component? Focus => _focus;

    /// <summary>Where the pad presses, in screen pixels.</summary>
    public Vector2 Position { get; private set; }

    protected override void OnDisable() => Lift();

    protected override void Update()
    {
        var pad = Input.Gamepad;
        if (pad.connectionChanged is { } arrived)
            ShowNote(arrived, pad.name);
        FadeNote();
        var state = _gameMode?.StateGame;
        // a controlled body (or, in couch mode, the pad player's own character) takes the pad's buttons
        var driving = state == GameMode.State.CharacterMovement || _couch is { DrivesCharacter: true };
        if (!pad.connected || driving)
        {
            Lift();
            _focus = null;
            ShowRing(false);
            return;
        }
        var controls = Runtime.GetSystem<PlayerControls>();
        if (_focus is not null && !Focusable(_focus))
            _focus = null;
        Navigate(controls.ReadPad("Menu", "Navigate"));
        // back to the world with a stick pushed past its dead zone, except on the menu, which has no world to go to
        if (state != GameMode.State.MainScreen && (pad.rightStick.LengthSquared() > 0.0004f || pad.leftStick.LengthSquared() > 0.0004f))
            _focus = null;
        var screen = new Vector2(Input.ScreenWidth, Input.ScreenHeight);
        Position = _focus?.GetComponent<RectTransform>() is { } rt ? rt.ScreenRect.center : screen * 0.5f;

        var held = Input.ReadControl(PressPath(controls)).X >= 0.5f;
        // on the menu with nothing picked, A plays (the menu keys hear it); in the world it presses at the centre
        var presses = _focus is not null || state != GameMode.State.MainScreen;
        if (held && presses && !_fingerDown)
        {
            _fingerDown = true;
            _fingerAt = Position;
            Input.SetFinger(PadFinger, _fingerAt, true);
        }
        else if (_fingerDown && (!held || !presses))
            Lift();
        // on the menu the ring shows only on a picked button: there is no world under it to press
        ShowRing(_focus is not null || state != GameMode.State.MainScreen);
        PlaceRing();
    }

    private ControlSlot? _press;

    // looked up once: the slot's path follows the player's choice
    private string PressPath(PlayerControls controls)
    {
        if (_press is null)
            foreach (var row in controls.Rows)
                if (row.Map == "Sandbox" && row.Action == "Press")
                    _press = row.Pad;
        return _press?.Path ?? "";
    }

    private void Lift()
    {
        if (!_fingerDown)
            return;
        _fingerDown = false;
        Input.SetFinger(PadFinger, _fingerAt, false);
    }

    private void Navigate(Vector2 nav)
    {
        var pressed = nav != Vector2.Zero && _lastNavigate == Vector2.Zero;
        _lastNavigate = nav;
        if (!pressed || _fingerDown)
            return;
        var dir = MathF.Abs(nav.X) >= MathF.Abs(nav.Y) ? new Vector2(MathF.Sign(nav.X), 0) : new Vector2(0, MathF.Sign(nav.Y));
        // a picked list steps through its entries (the language) without opening
        if (_focus is Dropdown list && dir.X == 0 && list.options.Count > 0)
        {
            list.value = Math.Clamp(list.value - (int)dir.Y, 0, list.options.Count - 1);
            return;
        }
        if (_focus is Slider slider && dir.Y == 0)
        {
            var step = (slider.maxValue - slider.minValue) / 20f;
            slider.value = Math.Clamp(slider.value + dir.X * (slider.wholeNumbers ? MathF.Max(1f, MathF.Round(step)) : step), slider.minValue, slider.maxValue);
            return;
        }
        _focus = Next(dir) ?? _focus;
    }

    // the nearest widget that way, favouring those straight ahead; from nothing, the one nearest the centre that way
    private Component? Next(Vector2 dir)
    {
        Collect();
        var origin = _focus?.GetComponent<RectTransform>()?.ScreenRect.center ?? new Vector2(Input.ScreenWidth, Input.ScreenHeight) * 0.5f;
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == _focus)
                continue;
            var d = c.GetComponent<RectTransform>()!.ScreenRect.center - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f && _focus is not null)
                continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = (along <= 1f ? 10000f : 0f) + MathF.Abs(along) + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private void Collect()
    {
        _candidates.Clear();
        foreach (var b in FindObjectsOfType<Button>())
            if (Focusable(b))
                _candidates.Add(b);
        foreach (var s in FindObjectsOfType<Slider>())
            if (Focusable(s))
                _candidates.Add(s);
        foreach (var d in FindObjectsOfType<Dropdown>())
            if (Focusable(d))
                _candidates.Add(d);
        // the catalogue's tabs answer the finger going down, not a click
        foreach (var t in FindObjectsOfType<Knockabout.Game.UI.TypeButton>())
            if (Focusable(t))
                _candidates.Add(t);
    }

    // seen, pressable, and the front-most thing at its centre (nothing covers it)
    private bool Focusable(Component c)
    {
        if (c.IsDestroyed || !c.gameObject.activeInHierarchy || c is Behaviour { enabled: false })
            return false;
        if (c is Selectable s && !s.IsInteractable() || c is Slider { interactable: false } || c is Dropdown { interactable: false })
            return false;
        var group = CanvasGroup.Effective(c.gameObject);
        if (!group.Interactable || !group.BlocksRaycasts || group.Alpha < 0.05f)
            return false;
        if (c.GetComponent<RectTransform>() is not { } rt)
            return false;
        var hit = Runtime.GetSystem<UISystem>().Raycast(rt.ScreenRect.center);
        return hit is not null && (hit.gameObject == c.gameObject || hit.transform.IsChildOf(c.transform));
    }

    private void ShowRing(bool shown)
    {
        if (_ringGroup is null)
            return;
        _ringGroup.alpha = shown ? 1f : 0f;
        _ringGroup.blocksRaycasts = false;
        _ringGroup.interactable = false;
    }

    private void PlaceRing()
    {
        if (_ring is null)
            return;
        var scale = _ring.canvas?.scaleFactor ?? 1f;
        var picked = _focus?.GetComponent<RectTransform>();
        var size = picked is not null ? picked.ScreenRect.size / scale + new Vector2(16, 16) : new Vector2(56, 56);
        _ring.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Position / scale, size);
        if (_ringImage is null)
            return;
        _ringImage.sprite = picked is null ? _ringSprite : null;
        _ringImage.color = picked is null ? _ringColor : _ringColor.WithAlpha(0.35f);
        _ringImage.cornerRadius = picked is null ? 0f : MathF.Min(32f, size.Y / 2f);
    }

    private void ShowNote(bool arrived, string name)
    {
        if (!arrived)
        {
            Lift();
            _focus = null;
        }
        if (_note is null)
            return;
        var language = LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0;
        var names = Translations.Names(arrived ? "pad.connected" : "pad.disconnected");
        for (var i = 0; i < names.Length; i++)
            names[i] = string.Format(System.Globalization.CultureInfo.InvariantCulture, names[i], name.Length > 0 ? name : "");
        _note.names = names;
        _note.OnSelectionLanguage(language, null);
        _noteLeft = NoteSeconds;
    }

    private void FadeNote()
    {
        _noteLeft = MathF.Max(0f, _noteLeft - Time.unscaledDeltaTime);
        if (_noteGroup is not null)
            _noteGroup.alpha = Math.Clamp(_noteLeft / 0.5f, 0f, 1f);
    }

    /// <summary>The note's text now (tests read it).</summary>
    public string NoteText => _noteLeft > 0f ? _note?.textMeshPro?.text ?? "" : "";
}

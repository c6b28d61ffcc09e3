using System.Numerics;
using Knockabout.Engine.Input;
using Raylib_cs;

namespace Knockabout.Desktop.Input;

/// <summary>
/// Copies the window's keyboard, mouse, wheel and typed characters into the engine's input state,
/// with y flipped to the engine's bottom-left origin. Touch screens reach us as the mouse through the
/// desktop; the left button is finger 0.
/// </summary>
internal sealed class InputDevice : IDisposable
{
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeys();
    private static readonly Dictionary<KeyboardKey, Key> ByRaylibKey = Keys.ToDictionary(k => k.From, k => k.To);
    // the engine's buttons 0 left, 1 right, 2 middle
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private readonly X11ButtonEvents? _buttonEvents = X11ButtonEvents.TryOpen();
    private readonly MissedClicks _missedClicks = new(Buttons.Length);
    private readonly GamepadDevice _gamepad = new();

    /// <summary>Set by --pad-feed: the pad comes from a file instead of the real one.</summary>
    public PadFeed? PadFeed { get; set; }
    private readonly List<(int Button, bool Down)> _heard = new();
    private readonly bool[] _heardOne = new bool[16];
    private bool _hadFocus = true;
    private bool _cursorLocked;
    private bool _cursorHidden;
    private bool _cursorGrabbed;
    private Vector2 _grabOffset;
    private Vector2 _grabbedAt;

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
            list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++)
            list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        for (var i = 0; i < 12; i++)
            list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Up, Key.UpArrow), (KeyboardKey.Down, Key.DownArrow), (KeyboardKey.Left, Key.LeftArrow),
            (KeyboardKey.Right, Key.RightArrow), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Grave, Key.Backquote),
        ]);
        return list.ToArray();
    }

    public void Poll(InputState input)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        _heard.Clear();
        _buttonEvents?.Read(_heard);
        var focused = Raylib.IsWindowFocused();
        if (!focused)
        {
            if (_hadFocus)
                input.ReleaseAll();
            _hadFocus = false;
            return;
        }
        _hadFocus = true;
        // a key tapped faster than a frame is up again when we look: raylib's queue of presses still has it
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (ByRaylibKey.TryGetValue((KeyboardKey)k, out var tapped))
                input.SetKey(tapped, true);
        foreach (var (from, to) in Keys)
            input.SetKey(to, from != ScreenshotKey && Raylib.IsKeyDown(from));
        var m = Raylib.GetMousePosition() + _grabOffset;
        input.SetMousePosition(new Vector2(m.X, h - m.Y));
        for (var b = 0; b < Buttons.Length; b++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[b]);
            // a click shorter than a frame: raylib saw the button up both times, X heard it go down and up
            var heard = Heard(b);
            if (_missedClicks.Check(b, down, heard))
            {
                input.SetMouseButton(b, true);
                input.SetMouseButton(b, false);
            }
            // down at both looks, but let go and pressed again between them: the game sees the release too
            if (_missedClicks.LostRelease(b, down, heard))
                input.SetMouseButton(b, false);
            input.SetMouseButton(b, down);
        }
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            input.AddScroll(wheel);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0xFFFF)
                input.AddChar((char)c);
        if (PadFeed is { } feed)
            feed.Poll(input.Gamepad);
        else
            _gamepad.Poll(input.Gamepad);
        ApplyCursor(input.Cursor);
    }

    private const KeyboardKey ScreenshotKey = KeyboardKey.F12;

    // raylib's own event type for "key down" (its AutomationEventType.INPUT_KEY_DOWN)
    private const uint RaylibKeyDownEvent = 2;

    /// <summary>
    /// raylib, as shipped, saves its own "screenshot000.png" into the working folder whenever it sees
    /// F12 pressed, and has no switch for that. Marked as held in raylib's key state before each poll,
    /// F12 never looks newly pressed to it; the game sees each press through the queue of presses
    /// (as a tap: F12 never reads as held) and saves the one screenshot itself.
    /// </summary>
    public static unsafe void HideScreenshotKeyFromRaylib()
    {
        var held = new AutomationEvent { Type = RaylibKeyDownEvent };
        held.Params[0] = (int)ScreenshotKey;
        Raylib.PlayAutomationEvent(held);
    }

    // this frame's events of one button, in order; presses count only over the window (X reports them from anywhere)
    private ReadOnlySpan<bool> Heard(int button)
    {
        var n = 0;
        var over = Raylib.IsCursorOnScreen();
        foreach (var (b, down) in _heard)
            if (b == button && (over || !down) && n < _heardOne.Length)
                _heardOne[n++] = down;
        return _heardOne.AsSpan(0, n);
    }

    public void Dispose()
    {
        _buttonEvents?.Dispose();
        PadFeed?.Dispose();
    }

    // what the game asked for last frame; raylib calls only on a change
    private void ApplyCursor(CursorState cursor)
    {
        var grab = cursor.grabbed && !cursor.locked && !_cursorLocked;
        if (grab != _cursorGrabbed)
        {
            _cursorGrabbed = grab;
            if (grab)
            {
                // raylib puts the pointer in the middle as it takes it: the position the game sees carries on unbroken
                var before = Raylib.GetMousePosition();
                _grabbedAt = before;
                Raylib.DisableCursor();
                _grabOffset = before - Raylib.GetMousePosition();
            }
            else
            {
                Raylib.EnableCursor();
                Raylib.SetMousePosition((int)_grabbedAt.X, (int)_grabbedAt.Y);
                _grabOffset = Vector2.Zero;
            }
        }
        if (cursor.locked != _cursorLocked)
        {
            _cursorLocked = cursor.locked;
            if (_cursorLocked)
                Raylib.DisableCursor();
            else
                Raylib.EnableCursor();
        }
        var hide = !cursor.visible && !_cursorLocked;
        if (hide != _cursorHidden)
        {
            _cursorHidden = hide;
            if (hide)
                Raylib.HideCursor();
            else
                Raylib.ShowCursor();
        }
    }
}

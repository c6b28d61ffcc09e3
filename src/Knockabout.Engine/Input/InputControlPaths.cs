/*
 * Translates textual control paths into readings of keyboard, mouse, touch and gamepad state. Read
 * gives the current value and PressedThisFrame the press edge; both let Split cut the path into
 * device and control, then branch on the device. Keys are found in a name table built once, pad
 * controls by their position in PadControls, where the index decides how a control is read.
 * InputControlCodes uses the same tables to turn paths into stored numbers and back. Unrecognised
 * paths read as zero or false without an exception, so IsKnown is the check that reveals a typo.
 */
using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>Reads control paths such as "&lt;Keyboard&gt;/space" or "&lt;Touchscreen&gt;/touch0/delta" from the input state.</summary>
internal static class InputControlPaths
{
    /// <summary>
    /// Must stay declared above KeysBySpan: static fields are initialised in textual order, and
    /// that lookup is taken from this table.
    /// </summary>
    private static readonly Dictionary<string, Key> Keys = BuildKeys();

    private static Dictionary<string, Key> BuildKeys()
    {
        // Ignoring case makes "leftshift" find "leftShift". The comparer must also support lookups
        // by character span, or creating KeysBySpan would throw.
        var d = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        // Parsing needs a Key member for each letter A to Z; a missing one would throw while the
        // class initialises.
        for (var c = 'a'; c <= 'z'; c++)
            d[c.ToString()] = Enum.Parse<Key>(char.ToUpperInvariant(c).ToString());
        // Relies on Alpha0 to Alpha9 having consecutive values, so "7" becomes Alpha0 + 7. The
        // function keys below need the same of F1 to F12.
        for (var i = 0; i <= 9; i++)
            d[i.ToString()] = Key.Alpha0 + i;
        for (var i = 1; i <= 12; i++)
            d["f" + i] = Key.F1 + (i - 1);
        d["space"] = Key.Space;
        d["escape"] = Key.Escape;
        d["enter"] = Key.Enter;
        d["tab"] = Key.Tab;
        d["backspace"] = Key.Backspace;
        d["delete"] = Key.Delete;
        d["insert"] = Key.Insert;
        d["home"] = Key.Home;
        d["end"] = Key.End;
        d["pageUp"] = Key.PageUp;
        d["pageDown"] = Key.PageDown;
        d["leftShift"] = Key.LeftShift;
        d["rightShift"] = Key.RightShift;
        d["leftCtrl"] = Key.LeftControl;
        d["rightCtrl"] = Key.RightControl;
        d["leftAlt"] = Key.LeftAlt;
        d["rightAlt"] = Key.RightAlt;
        d["upArrow"] = Key.UpArrow;
        d["downArrow"] = Key.DownArrow;
        d["leftArrow"] = Key.LeftArrow;
        d["rightArrow"] = Key.RightArrow;
        d["minus"] = Key.Minus;
        d["equals"] = Key.Equals;
        d["comma"] = Key.Comma;
        d["period"] = Key.Period;
        d["slash"] = Key.Slash;
        d["backquote"] = Key.Backquote;
        return d;
    }

    // Paths are read every frame for every action: they are taken apart as spans, so reading one allocates nothing.
    private static readonly Dictionary<string, Key>.AlternateLookup<ReadOnlySpan<char>> KeysBySpan = Keys.GetAlternateLookup<ReadOnlySpan<char>>();

    private enum TouchPart
    {
        None,
        Press,
        Position,
        Delta,
    }

    /// <summary>
    /// Cuts "&lt;Gamepad&gt;/dpad/up" into "Gamepad" and "dpad/up"; only slashes directly after the
    /// bracket are trimmed. A path without a bracketed device gives an empty device, which sends
    /// the callers to their default case. Both results are slices of the path, not new strings.
    /// </summary>
    private static void Split(string path, out ReadOnlySpan<char> device, out ReadOnlySpan<char> control)
    {
        var close = path.IndexOf('>');
        if (!path.StartsWith('<') || close < 0)
        {
            device = default;
            control = path;
            return;
        }
        device = path.AsSpan(1, close - 1);
        control = path.AsSpan(close + 1).TrimStart('/');
    }

    public static bool IsKnown(string path)
    {
        Split(path, out var device, out var control);
        // Device names must match exactly, case included. Among the controls, key names and touch
        // parts ignore case, while mouse and pad names do not.
        switch (device)
        {
            case "Keyboard":
                return KeysBySpan.ContainsKey(control);
            case "Mouse":
                return control is "leftButton" or "rightButton" or "middleButton" or "position" or "delta" or "scroll";
            case "Touchscreen":
                return TouchControl(control, out _, out _);
            case "Gamepad":
                return PadIndex(control) >= 0 || control is "stick" or "trigger";
            case "AndroidJoystick":
            case "Joystick":
                // devices the desktop does not have read as released
                return control is "stick" or "leftStick" or "rightStick" or "buttonSouth" or "trigger";
            default:
                return false;
        }
    }

    private static TouchPart PartOf(ReadOnlySpan<char> s) =>
        s.Equals("press", StringComparison.OrdinalIgnoreCase) ? TouchPart.Press
        : s.Equals("position", StringComparison.OrdinalIgnoreCase) ? TouchPart.Position
        : s.Equals("delta", StringComparison.OrdinalIgnoreCase) ? TouchPart.Delta
        : TouchPart.None;

    // touchN/part, primaryTouch/part, press, position; index -1 = any finger, -2 = primary
    private static bool TouchControl(ReadOnlySpan<char> control, out int index, out TouchPart part)
    {
        index = -1;
        var slash = control.IndexOf('/');
        if (slash < 0)
        {
            part = PartOf(control);
            // A bare "press" can be answered by whichever finger is down, but a position or delta
            // has to come from one touch, so those use the primary.
            index = part == TouchPart.Press ? -1 : -2;
            return part != TouchPart.None;
        }
        var head = control[..slash];
        var tail = control[(slash + 1)..];
        part = TouchPart.None;
        // A second slash, as in "touch0/position/x", makes the path unknown.
        if (tail.Contains('/'))
            return false;
        part = PartOf(tail);
        // The n >= 0 test keeps "touch-1" and "touch-2" from being taken for the any-finger and
        // primary markers. "touch" without a number fails to parse and is rejected.
        if (head is "primaryTouch")
            index = -2;
        else if (head.StartsWith("touch", StringComparison.Ordinal) && int.TryParse(head[5..], out var n) && n >= 0)
            index = n;
        else
            return false;
        return part != TouchPart.None;
    }

    /// <summary>
    /// The number is matched against fingerId, not the place in the list: with fingers 4 and 1
    /// listed in that order, "touch1" finds the second entry and the primary is finger 4. Gives
    /// null when the finger is not listed.
    /// </summary>
    private static Touch? FindTouch(InputState input, int index)
    {
        if (input.touchCount == 0)
            return null;
        if (index == -2)
            return input.GetTouch(0);
        for (var i = 0; i < input.touchCount; i++)
            if (input.GetTouch(i).fingerId == index)
                return input.GetTouch(i);
        return null;
    }

    /// <summary>
    /// A touch that is still listed but in some other phase counts as released.
    /// </summary>
    private static bool Down(TouchPhase p) => p is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>The control's value as a 2D vector (buttons read as (v, 0)).</summary>
    public static Vector2 Read(InputState input, string path)
    {
        Split(path, out var device, out var control);
        switch (device)
        {
            case "Keyboard":
                // While keyboardToText is set, key bindings read as released even if the key is
                // held; PressedThisFrame applies the same rule.
                return !input.keyboardToText && KeysBySpan.TryGetValue(control, out var k) && input.GetKey(k) ? Vector2.UnitX : Vector2.Zero;
            case "Mouse":
                // Buttons report in X and scrolling in Y. Position, delta and scroll are passed on
                // as InputState holds them, without limiting them to 1.
                return control switch
                {
                    "leftButton" => input.GetMouseButton(0) ? Vector2.UnitX : Vector2.Zero,
                    "rightButton" => input.GetMouseButton(1) ? Vector2.UnitX : Vector2.Zero,
                    "middleButton" => input.GetMouseButton(2) ? Vector2.UnitX : Vector2.Zero,
                    "position" => input.mousePosition,
                    "delta" => input.mouseDelta,
                    "scroll" => new Vector2(0, input.mouseScrollDelta),
                    _ => Vector2.Zero,
                };
            case "Touchscreen":
                if (!TouchControl(control, out var index, out var part))
                    return Vector2.Zero;
                // Index -1 comes only with Press and is settled here, so FindTouch receives just
                // the primary marker or a real finger id.
                if (part == TouchPart.Press && index == -1)
                {
                    for (var i = 0; i < input.touchCount; i++)
                        if (Down(input.GetTouch(i).phase))
                            return Vector2.UnitX;
                    return Vector2.Zero;
                }
                var touch = FindTouch(input, index);
                if (touch is not { } found)
                    return Vector2.Zero;
                // The last arm can only be Delta, because TouchControl has already refused None.
                return part switch
                {
                    TouchPart.Press => Down(found.phase) ? Vector2.UnitX : Vector2.Zero,
                    TouchPart.Position => found.position,
                    _ => found.deltaPosition,
                };
            case "Gamepad":
                return ReadPad(input.Gamepad, control);
            default:
                return Vector2.Zero;
        }
    }

    /// <summary>True when a button control went down this frame.</summary>
    public static bool PressedThisFrame(InputState input, string path)
    {
        Split(path, out var device, out var control);
        switch (device)
        {
            case "Keyboard":
                return !input.keyboardToText && KeysBySpan.TryGetValue(control, out var k) && input.GetKeyDown(k);
            case "Mouse":
                return control switch
                {
                    "leftButton" => input.GetMouseButtonDown(0),
                    "rightButton" => input.GetMouseButtonDown(1),
                    "middleButton" => input.GetMouseButtonDown(2),
                    _ => false,
                };
            case "Touchscreen":
                // Only the press part has an edge; a touch position or delta gives false.
                if (!TouchControl(control, out var index, out var part) || part != TouchPart.Press)
                    return false;
                if (index == -1)
                {
                    // A new finger counts even while others are already down, unlike the value
                    // from Read, which stays at 1 throughout.
                    for (var i = 0; i < input.touchCount; i++)
                        if (input.GetTouch(i).phase == TouchPhase.Began)
                            return true;
                    return false;
                }
                return FindTouch(input, index) is { phase: TouchPhase.Began };
            case "Gamepad":
                return PadPressedThisFrame(input.Gamepad, control);
            default:
                return false;
        }
    }

    /// <summary>The pad's controls in a fixed order (their stored codes follow it: only ever append).</summary>
    public static readonly string[] PadControls =
    [
        "buttonSouth", "buttonEast", "buttonWest", "buttonNorth", "leftShoulder", "rightShoulder", "select", "start",
        "leftStickPress", "rightStickPress", "dpad/up", "dpad/down", "dpad/left", "dpad/right", "leftTrigger", "rightTrigger",
        "leftStick", "rightStick", "leftStick/up", "leftStick/down", "leftStick/left", "leftStick/right",
        "rightStick/up", "rightStick/down", "rightStick/left", "rightStick/right", "dpad",
    ];

    /// <summary>
    /// The index has three uses: 0 to 13 are cast to GamepadButton, higher ones select a reading in
    /// ReadPad, and InputControlCodes stores it added to 3000. "dpad/up" is index 10, so its code
    /// is 3010. Gives -1 for an unknown name, and the match is case-sensitive.
    /// </summary>
    public static int PadIndex(ReadOnlySpan<char> control)
    {
        for (var i = 0; i < PadControls.Length; i++)
            if (control.SequenceEqual(PadControls[i]))
                return i;
        return -1;
    }

    public static IEnumerable<string> KeyNames => Keys.Keys;

    public static bool TryKey(string control, out Key key) => Keys.TryGetValue(control, out key);

    private static Vector2 ReadPad(GamepadState pad, ReadOnlySpan<char> control)
    {
        var i = PadIndex(control);
        if (i < 0 || !pad.connected)
            return Vector2.Zero;
        // The first 14 names stand in the same order as the GamepadButton members; reordering
        // either list would make paths read the wrong button.
        if (i < 14)
            return pad.GetButton((GamepadButton)i) ? Vector2.UnitX : Vector2.Zero;
        // Indexes 18 to 25 are single stick directions. Direction splits them into stick and way,
        // the component is signed so that the wanted way is positive, and Max drops the opposite
        // one. With the left stick at (-0.6, 0), "leftStick/left" (20) reads 0.6 and
        // "leftStick/right" (21) reads 0. The whole d-pad (26) needs its own arm because it lies
        // outside that range.
        return i switch
        {
            14 => new Vector2(pad.leftTrigger, 0),
            15 => new Vector2(pad.rightTrigger, 0),
            16 => pad.leftStick,
            17 => pad.rightStick,
            26 => pad.dpad,
            _ => new Vector2(MathF.Max(0f, Direction(i) switch
            {
                (var stick, 0) => (stick == 0 ? pad.leftStick : pad.rightStick).Y,
                (var stick, 1) => -(stick == 0 ? pad.leftStick : pad.rightStick).Y,
                (var stick, 2) => -(stick == 0 ? pad.leftStick : pad.rightStick).X,
                (var stick, _) => (stick == 0 ? pad.leftStick : pad.rightStick).X,
            }), 0),
        };
    }

    // a stick direction control: which stick (0 left, 1 right) and which way (up, down, left, right)
    private static (int Stick, int Way) Direction(int index) => index < 22 ? (0, index - 18) : (1, index - 22);

    private static bool PadPressedThisFrame(GamepadState pad, ReadOnlySpan<char> control)
    {
        var i = PadIndex(control);
        if (i < 0 || !pad.connected)
            return false;
        if (i < 14)
            return pad.GetButtonDown((GamepadButton)i);
        switch (i)
        {
            case 14:
                return pad.AxisPressedThisFrame(GamepadAxis.LeftTrigger);
            case 15:
                return pad.AxisPressedThisFrame(GamepadAxis.RightTrigger);
            // Whole sticks and the whole d-pad have no single press edge; their separate
            // directions do.
            case 16 or 17 or 26:
                return false;
            default:
                var (stick, way) = Direction(i);
                // Ways 0 and 1 (up, down) lie on the Y axis, 2 and 3 (left, right) on X.
                var axis = way < 2 ? (stick == 0 ? GamepadAxis.LeftY : GamepadAxis.RightY) : (stick == 0 ? GamepadAxis.LeftX : GamepadAxis.RightX);
                // Up and right are the positive ends; down and left flip the sign so that one
                // threshold test serves both. "rightStick/down" (23) uses RightY with -1: moving
                // from -0.3 to -0.7 is tested as 0.3 to 0.7, which crosses the press point of 0.5.
                return pad.AxisPressedThisFrame(axis, way is 0 or 3 ? 1f : -1f);
        }
    }
}

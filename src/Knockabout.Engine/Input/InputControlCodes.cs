namespace Knockabout.Engine.Input;

/// <summary>
/// Control paths as whole numbers, for a settings store that keeps only integers: keys from 1000,
/// mouse buttons from 2000, pad controls from 3000; -1 is "unbound" and 0 "not set".
/// </summary>
public static class InputControlCodes
{
    public const int Unbound = -1;
    private const int KeyBase = 1000, MouseBase = 2000, PadBase = 3000;
    private static readonly string[] MouseButtons = ["leftButton", "rightButton", "middleButton"];

    public static string Keyboard(Key key) => "<Keyboard>/" + KeyControl(key);

    public static string Mouse(int button) => "<Mouse>/" + MouseButtons[Math.Clamp(button, 0, 2)];

    public static string Gamepad(string control) => "<Gamepad>/" + control;

    /// <summary>"Keyboard", "Mouse", "Gamepad"… of a path, "" for none.</summary>
    public static string DeviceOf(string path)
    {
        var close = path.IndexOf('>');
        return path.StartsWith('<') && close > 0 ? path[1..close] : "";
    }

    /// <summary>The control part of a path: "space" of "&lt;Keyboard&gt;/space".</summary>
    public static string ControlOf(string path)
    {
        var close = path.IndexOf('>');
        return close < 0 ? path : path[(close + 1)..].TrimStart('/');
    }

    public static bool TryKey(string path, out Key key)
    {
        key = Key.None;
        return DeviceOf(path) == "Keyboard" && InputControlPaths.TryKey(ControlOf(path), out key);
    }

    /// <summary>The number for a path; <see cref="Unbound"/> for "" and for anything it cannot name.</summary>
    public static int ToCode(string path)
    {
        var control = ControlOf(path);
        switch (DeviceOf(path))
        {
            case "Keyboard" when InputControlPaths.TryKey(control, out var key):
                return KeyBase + (int)key;
            case "Mouse" when Array.IndexOf(MouseButtons, control) is var b and >= 0:
                return MouseBase + b;
            case "Gamepad" when InputControlPaths.PadIndex(control) is var p and >= 0:
                return PadBase + p;
            default:
                return Unbound;
        }
    }

    /// <summary>The path for a number: "" for unbound, null for a number that names nothing (a hand-edited file).</summary>
    public static string? FromCode(int code)
    {
        if (code == Unbound)
            return "";
        if (code is > KeyBase and < MouseBase && Enum.IsDefined((Key)(code - KeyBase)))
            return Keyboard((Key)(code - KeyBase));
        if (code - MouseBase is >= 0 and < 3)
            return Mouse(code - MouseBase);
        if (code - PadBase >= 0 && code - PadBase < InputControlPaths.PadControls.Length)
            return Gamepad(InputControlPaths.PadControls[code - PadBase]);
        return null;
    }

    // the description's own name of a key ("leftCtrl", "space", "j")
    private static string KeyControl(Key key)
    {
        foreach (var name in InputControlPaths.KeyNames)
            if (InputControlPaths.TryKey(name, out var k) && k == key)
                return name;
        return key.ToString().ToLowerInvariant();
    }
}

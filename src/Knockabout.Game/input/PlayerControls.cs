using Brindleworks;
using Knockabout.Engine.Input;
using Knockabout.Engine.Settings;

namespace Knockabout.Game.Input;

/// <summary>
/// The player's controls for every mode: the maps of the embedded description (the free camera's own
/// and the rest), each rebindable action's key-or-mouse and pad slot, and the player's choices kept in
/// the settings file as numbers under "bind.…" keys. Every asset built from the descriptions (the
/// free camera's, and the shared one here) reads the choices.
/// </summary>
public sealed class PlayerControls : RuntimeSystem
{
    private const string ResourceName = "Knockabout.Game.input.PlayerControls.json";

    /// <summary>The modes in the order the Controls page shows them.</summary>
    public static readonly string[] MapNames = ["FreeCamera", "Sandbox", "Character", "Car", "Animal", "Menu", "Global"];

    private readonly List<ControlRow> _rows = new();
    // weakly held: a scene's asset goes with its scene, however the loads are ordered
    private readonly List<WeakReference<InputActionAsset>> _assets = new();
    private InputActionAsset? _asset;

    /// <summary>The shared maps (all but the free camera's), always enabled.</summary>
    public InputActionAsset Asset => _asset!;

    public IReadOnlyList<ControlRow> Rows => _rows;

    public IEnumerable<ControlSlot> Slots => _rows.SelectMany(r => new[] { r.Key, r.Pad }).OfType<ControlSlot>();

    /// <summary>Goes up on every change, so hints know to rewrite themselves.</summary>
    public int Version { get; private set; }

    public static string Description
    {
        get
        {
            using var stream = typeof(PlayerControls).Assembly.GetManifestResourceStream(ResourceName)
                ?? throw new InvalidOperationException($"The input description '{ResourceName}' is missing from the game.");
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    public InputActionMap Map(string name) => Asset.FindActionMap(name, throwIfNotFound: true)!;

    public InputAction Action(string map, string action) => Map(map).FindAction(action, throwIfNotFound: true)!;

    protected override void OnAttached()
    {
        _asset = InputActionAsset.FromJson(Description, Runtime.Input);
        _asset.Enable();
        var freeCamera = InputActionAsset.FromJson(PlayerNewInput.Description, Runtime.Input);
        foreach (var name in MapNames)
            AddRows(name == "FreeCamera" ? freeCamera.FindActionMap(name, true)! : _asset.FindActionMap(name, true)!);
        Load(Runtime.Settings);
        ApplyTo(_asset);
    }

    /// <summary>Another asset built from one of the descriptions (the free camera's) follows the player's choices.</summary>
    public void Register(InputActionAsset asset)
    {
        _assets.RemoveAll(w => !w.TryGetTarget(out _));
        _assets.Add(new WeakReference<InputActionAsset>(asset));
        ApplyTo(asset);
    }

    // a row per action, or per direction of its first key composite; the pad slot joins the action's first row
    private void AddRows(InputActionMap map)
    {
        foreach (var action in map.actions)
        {
            var first = _rows.Count;
            var bindings = map.bindings;
            var composite = -1;
            for (var i = 0; i < bindings.Count && composite < 0; i++)
                if (bindings[i].action == action.name && bindings[i].isComposite)
                    composite = i;
            if (composite >= 0)
            {
                for (var i = composite + 1; i < bindings.Count && bindings[i].isPartOfComposite; i++)
                {
                    var row = new ControlRow(map.name, action.name, bindings[i].name.ToLowerInvariant());
                    row.Key = new ControlSlot(row, false, i, bindings[i].path, false);
                    _rows.Add(row);
                }
            }
            else if (FirstOf(bindings, action.name, "Keyboard", "Mouse") is var k and >= 0)
            {
                var row = new ControlRow(map.name, action.name, "");
                var pointer = action.name is "Look" or "Press" && InputControlCodes.DeviceOf(bindings[k].path) == "Mouse";
                row.Key = new ControlSlot(row, false, k, bindings[k].path, pointer);
                _rows.Add(row);
            }
            var p = FirstOf(bindings, action.name, "Gamepad");
            if (p < 0)
                continue;
            if (_rows.Count == first)
                _rows.Add(new ControlRow(map.name, action.name, ""));
            _rows[first].Pad = new ControlSlot(_rows[first], true, p, bindings[p].path, false);
        }
    }

    private static int FirstOf(List<InputBinding> bindings, string action, params string[] devices)
    {
        for (var i = 0; i < bindings.Count; i++)
            if (bindings[i].action == action && !bindings[i].isComposite && !bindings[i].isPartOfComposite &&
                devices.Contains(InputControlCodes.DeviceOf(bindings[i].path)))
                return i;
        return -1;
    }

    private void Load(SettingsStore store)
    {
        foreach (var slot in Slots)
        {
            slot.Path = slot.DefaultPath;
            if (slot.Fixed || !store.HasKey(slot.StoreKey))
                continue;
            var code = store.GetInt(slot.StoreKey);
            if (InputControlCodes.FromCode(code) is { } path && Fits(slot, path))
                slot.Path = path;
            else
                Runtime.Log.Warning($"Settings: '{slot.StoreKey}' = {code} names no control for it; using the default.");
        }
    }

    // a key slot takes keys and mouse buttons, a pad slot pad controls
    private static bool Fits(ControlSlot slot, string path) =>
        path.Length == 0 || (slot.IsPad ? InputControlCodes.DeviceOf(path) == "Gamepad" : InputControlCodes.DeviceOf(path) is "Keyboard" or "Mouse");

    private void ApplyTo(InputActionAsset asset)
    {
        foreach (var slot in Slots)
            if (asset.FindActionMap(slot.Row.Map) is { } map && slot.BindingIndex < map.bindings.Count)
                map.bindings[slot.BindingIndex].overridePath = slot.IsDefault ? null : slot.Path;
    }

    // ------------------------------------------------------------ rebinding

    /// <summary>The value of the action's pad slot alone (a look stick beside the mouse drag it stands for).</summary>
    public Vector2 ReadPad(string map, string action)
    {
        foreach (var row in _rows)
            if (row.Map == map && row.Action == action && row.Pad is { } pad)
                return Runtime.Input.ReadControl(pad.Path);
        return Vector2.Zero;
    }

    /// <summary>The other slot that already has this control where both are live at once, or null.</summary>
    public ControlSlot? ConflictFor(ControlSlot slot, string path)
    {
        if (path.Length == 0)
            return null;
        foreach (var other in Slots)
            if (other != slot && !other.Fixed && other.Path == path && Clash(slot.Row, other.Row))
                return other;
        return null;
    }

    /// <summary>True when the slot shares its control with another live at the same time.</summary>
    public bool InConflict(ControlSlot slot) => !slot.Fixed && ConflictFor(slot, slot.Path) is not null;

    private static bool Clash(ControlRow a, ControlRow b) =>
        a.Context == b.Context || a.Context == "Global" || b.Context == "Global";

    /// <summary>Gives the slot a control ("" unbinds it) and stores the choice; false for a control it cannot take.</summary>
    public bool Assign(ControlSlot slot, string path)
    {
        if (slot.Fixed || !Fits(slot, path))
            return false;
        slot.Path = path;
        var store = Runtime.Settings;
        if (slot.IsDefault)
            store.DeleteKey(slot.StoreKey);
        else
            store.SetInt(slot.StoreKey, InputControlCodes.ToCode(path));
        Changed();
        return true;
    }

    /// <summary>The slot takes the control and the one that had it takes the slot's old control.</summary>
    public void Swap(ControlSlot slot, ControlSlot other, string path)
    {
        var old = slot.Path;
        Assign(slot, path);
        Assign(other, Fits(other, old) ? old : "");
    }

    public void Clear(ControlSlot slot) => Assign(slot, "");

    public void Reset(ControlSlot slot) => Assign(slot, slot.DefaultPath);

    public void ResetAll()
    {
        foreach (var slot in Slots)
            if (!slot.Fixed)
                Reset(slot);
    }

    private void Changed()
    {
        Version++;
        ApplyTo(Asset);
        foreach (var w in _assets)
            if (w.TryGetTarget(out var asset))
                ApplyTo(asset);
    }

    // ------------------------------------------------------------ capture

    /// <summary>The key or mouse button that went down this frame, as a path, or null.</summary>
    public static string? CaptureKey(InputState input)
    {
        if (input.FirstKeyDown() is { } key)
            return InputControlCodes.Keyboard(key);
        for (var b = 0; b < 3; b++)
            if (input.GetMouseButtonDown(b))
                return InputControlCodes.Mouse(b);
        return null;
    }

    /// <summary>The pad control the player just used, as a path, or null: a stick pushed for a stick slot, else a button or a trigger.</summary>
    public static string? CapturePad(GamepadState pad, bool stick)
    {
        if (!pad.connected)
            return null;
        if (stick)
            return pad.leftStick.Length() > 0.6f ? InputControlCodes.Gamepad("leftStick")
                : pad.rightStick.Length() > 0.6f ? InputControlCodes.Gamepad("rightStick") : null;
        if (pad.FirstButtonDown() is { } button)
            return InputControlCodes.Gamepad(PadControlName(button));
        if (pad.AxisPressedThisFrame(GamepadAxis.LeftTrigger))
            return InputControlCodes.Gamepad("leftTrigger");
        if (pad.AxisPressedThisFrame(GamepadAxis.RightTrigger))
            return InputControlCodes.Gamepad("rightTrigger");
        return null;
    }

    private static string PadControlName(GamepadButton b) => b switch
    {
        GamepadButton.South => "buttonSouth",
        GamepadButton.East => "buttonEast",
        GamepadButton.West => "buttonWest",
        GamepadButton.North => "buttonNorth",
        GamepadButton.LeftShoulder => "leftShoulder",
        GamepadButton.RightShoulder => "rightShoulder",
        GamepadButton.Select => "select",
        GamepadButton.Start => "start",
        GamepadButton.LeftStickPress => "leftStickPress",
        GamepadButton.RightStickPress => "rightStickPress",
        GamepadButton.DpadUp => "dpad/up",
        GamepadButton.DpadDown => "dpad/down",
        GamepadButton.DpadLeft => "dpad/left",
        _ => "dpad/right",
    };

    // ------------------------------------------------------------ names

    /// <summary>What a player reads for a control, in the current language: "J", "Space", "Left button", "RT".</summary>
    public static string NameOf(string path, int language)
    {
        if (path.Length == 0)
            return Translations.Get("controls.unbound", language);
        var control = InputControlCodes.ControlOf(path);
        switch (InputControlCodes.DeviceOf(path))
        {
            case "Mouse":
                return Translations.Get("controls.mouse." + control, language);
            case "Gamepad":
                return control switch
                {
                    "buttonSouth" => "A", "buttonEast" => "B", "buttonWest" => "X", "buttonNorth" => "Y",
                    "leftShoulder" => "LB", "rightShoulder" => "RB", "leftTrigger" => "LT", "rightTrigger" => "RT",
                    "select" => "Back", "start" => "Start", "leftStickPress" => "L3", "rightStickPress" => "R3",
                    "dpad/up" => "D-pad ↑", "dpad/down" => "D-pad ↓", "dpad/left" => "D-pad ←", "dpad/right" => "D-pad →",
                    "leftStick" or "rightStick" or "dpad" => Translations.Get("controls.pad." + control, language),
                    _ => control,
                };
            default:
                return KeyName(control);
        }
    }

    private static string KeyName(string control) => control switch
    {
        "space" => "Space", "escape" => "Esc", "enter" => "Enter", "tab" => "Tab", "backspace" => "Backspace",
        "leftCtrl" => "Ctrl", "rightCtrl" => "Right Ctrl", "leftShift" => "Shift", "rightShift" => "Right Shift",
        "leftAlt" => "Alt", "rightAlt" => "Right Alt", "upArrow" => "↑", "downArrow" => "↓", "leftArrow" => "←", "rightArrow" => "→",
        "pageUp" => "Page Up", "pageDown" => "Page Down", "minus" => "-", "equals" => "=", "comma" => ",", "period" => ".",
        "slash" => "/", "backquote" => "`",
        _ => control.Length > 0 ? char.ToUpperInvariant(control[0]) + control[1..] : control,
    };

    /// <summary>
    /// An action's controls for hints: the key slot ("W A S D" for a composite), with the pad's after a
    /// slash while a pad is connected.
    /// </summary>
    public string Hint(string map, string action, int language)
    {
        var rows = _rows.Where(r => r.Map == map && r.Action == action).ToList();
        if (rows.Count == 0)
            return action;
        var keys = rows.Count > 1
            ? string.Join(" ", ReadingOrder(rows).Select(r => NameOf(r.Key?.Path ?? "", language)))
            : rows[0].Key is { } k ? NameOf(k.Path, language) : "";
        var pad = rows[0].Pad;
        if (pad is null || !Runtime.Input.Gamepad.connected)
            return keys.Length > 0 ? keys : NameOf(pad?.Path ?? "", language);
        return keys.Length > 0 ? $"{keys} / {NameOf(pad.Path, language)}" : NameOf(pad.Path, language);
    }

    // the directions the way players read them: W A S D
    private static IEnumerable<ControlRow> ReadingOrder(List<ControlRow> rows) =>
        rows.OrderBy(r => r.Part switch { "up" => 0, "left" => 1, "down" => 2, _ => 3 });

    /// <summary>A translated text in every language with the player's controls filled in.</summary>
    public string[] FormatAll(string id)
    {
        var names = Translations.Names(id);
        for (var i = 0; i < names.Length; i++)
            names[i] = Format(names[i], i);
        return names;
    }

    /// <summary>Fills "{Map.Action}" places in a text with the player's controls.</summary>
    public string Format(string text, int language)
    {
        if (text.IndexOf('{') < 0)
            return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            var close = open < 0 ? -1 : text.IndexOf('}', open);
            if (open < 0 || close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }
            sb.Append(text, i, open - i);
            var name = text[(open + 1)..close];
            var dot = name.IndexOf('.');
            sb.Append(dot > 0 ? Hint(name[..dot], name[(dot + 1)..], language) : text[open..(close + 1)]);
            i = close + 1;
        }
        return sb.ToString();
    }
}

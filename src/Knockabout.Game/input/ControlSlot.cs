using Knockabout.Engine.Input;

namespace Knockabout.Game.Input;

/// <summary>
/// One rebindable place on the Controls page: the key-or-mouse or the pad binding of one action (or of
/// one direction of a composite), found by its index among the map's bindings.
/// </summary>
public sealed class ControlSlot
{
    internal ControlSlot(ControlRow row, bool pad, int bindingIndex, string defaultPath, bool fixedSlot)
    {
        Row = row;
        IsPad = pad;
        BindingIndex = bindingIndex;
        DefaultPath = defaultPath;
        Fixed = fixedSlot;
    }

    public ControlRow Row { get; }

    public bool IsPad { get; }

    /// <summary>Where the binding sits in its map's list of bindings (the same in every asset built from the description).</summary>
    public int BindingIndex { get; }

    public string DefaultPath { get; }

    /// <summary>The pointer itself (the left button presses and drags): shown, not rebound.</summary>
    public bool Fixed { get; }

    /// <summary>What it reads now: the default, the player's choice, or "" for unbound.</summary>
    public string Path { get; internal set; } = "";

    public bool IsDefault => Path == DefaultPath;

    /// <summary>The settings key its choice is stored under.</summary>
    public string StoreKey => $"bind.{Row.Map}.{Row.Action}{(Row.Part.Length > 0 ? "." + Row.Part : "")}.{(IsPad ? "pad" : "key")}";

    /// <summary>A pad slot of a stick action takes a stick; the others a button, trigger or stick direction.</summary>
    public bool WantsStick => IsPad && InputControlCodes.ControlOf(DefaultPath) is "leftStick" or "rightStick" or "dpad";

    public override string ToString() => StoreKey;
}

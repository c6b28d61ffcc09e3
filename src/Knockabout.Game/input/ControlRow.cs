namespace Knockabout.Game.Input;

/// <summary>One line of the Controls page: an action (or one direction of it) with its key and pad slots.</summary>
public sealed class ControlRow
{
    internal ControlRow(string map, string action, string part)
    {
        Map = map;
        Action = action;
        Part = part;
    }

    public string Map { get; }

    public string Action { get; }

    /// <summary>"up", "down", "left", "right" for a direction of a composite, else "".</summary>
    public string Part { get; }

    public ControlSlot? Key { get; internal set; }

    public ControlSlot? Pad { get; internal set; }

    /// <summary>The translation id of its name.</summary>
    public string LabelId => $"controls.{Map}.{Action}{(Part.Length > 0 ? "." + Part : "")}";

    /// <summary>Maps that are live together, where one control must not do two things.</summary>
    public string Context => Map switch
    {
        "FreeCamera" or "Sandbox" => "sandbox",
        _ => Map,
    };
}

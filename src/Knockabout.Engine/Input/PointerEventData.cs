using System.Numerics;

namespace Knockabout.Engine.Input;

/// <summary>What a pointer callback gets: which finger, where it is and where it went down.</summary>
public sealed class PointerEventData
{
    public int pointerId { get; set; }

    public Vector2 position { get; set; }

    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>The object the pointer went down on.</summary>
    public object? pointerPress { get; set; }

    /// <summary>Set by a widget to keep the event from going further.</summary>
    public bool used { get; set; }
}

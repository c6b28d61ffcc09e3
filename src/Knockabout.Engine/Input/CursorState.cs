namespace Knockabout.Engine.Input;

/// <summary>What the game asks of the desktop mouse pointer; the window applies it each frame.</summary>
public sealed class CursorState
{
    public bool locked { get; set; }

    public bool visible { get; set; } = true;
}

namespace Knockabout.Engine.Input;

/// <summary>What the game asks of the desktop mouse pointer; the window applies it each frame.</summary>
public sealed class CursorState
{
    public bool locked { get; set; }

    public bool visible { get; set; } = true;

    /// <summary>
    /// Held and hidden for a moment (a drag that turns the view): the pointer reports raw motion and does
    /// not stop at the screen's edge, and it comes back where the drag began.
    /// </summary>
    public bool grabbed { get; set; }
}

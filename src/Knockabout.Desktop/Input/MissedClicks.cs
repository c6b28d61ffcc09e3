namespace Knockabout.Desktop.Input;

/// <summary>
/// Finds the clicks that a once-a-frame look at the mouse buttons cannot see: a press and a release
/// that both fall between two looks leave the button up, as if nothing happened. Given the buttons'
/// own press and release events as well, it reports such a click once, and never one the look saw.
/// </summary>
internal sealed class MissedClicks
{
    private readonly bool[] _pressHeard;
    private readonly bool[] _pressSeen;
    private readonly bool[] _lookedDown;

    public MissedClicks(int buttons = 3)
    {
        _pressHeard = new bool[buttons];
        _pressSeen = new bool[buttons];
        _lookedDown = new bool[buttons];
    }

    /// <summary>
    /// One frame of one button, looked at every frame: true when the look found it down this time and the last,
    /// but it was let go and pressed again in between (a quick second click on a slow frame), which the look
    /// alone takes for one long press.
    /// </summary>
    public bool LostRelease(int button, bool lookedDown, ReadOnlySpan<bool> heard)
    {
        if (button < 0 || button >= _lookedDown.Length)
            return false;
        var wasDown = _lookedDown[button];
        _lookedDown[button] = lookedDown;
        if (!wasDown || !lookedDown)
            return false;
        var released = false;
        foreach (var pressed in heard)
        {
            if (!pressed)
                released = true;
            else if (released)
                return true;
        }
        return false;
    }

    /// <summary>
    /// One frame of one button: whether the look found it down, and the events heard since the last
    /// frame in order (true = pressed). True when a whole click went by unseen.
    /// </summary>
    public bool Check(int button, bool lookedDown, ReadOnlySpan<bool> heard)
    {
        if (button < 0 || button >= _pressHeard.Length)
            return false;
        // the look caught the press it was waiting for: the release will show up the same way
        if (lookedDown)
            _pressSeen[button] = true;
        var missed = false;
        foreach (var pressed in heard)
        {
            if (pressed)
            {
                _pressHeard[button] = true;
                _pressSeen[button] = lookedDown;
            }
            else if (_pressHeard[button])
            {
                missed |= !_pressSeen[button] && !lookedDown;
                _pressHeard[button] = false;
            }
        }
        return missed;
    }
}

namespace Knockabout.Engine.Input;

/// <summary>A pad's analogue controls: sticks from −1 to 1 (y up), triggers from 0 (released) to 1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

namespace Knockabout.Engine.Input;

/// <summary>A pad's buttons by where they sit: South is A on most pads, East B, West X, North Y.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    LeftStickPress,
    RightStickPress,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

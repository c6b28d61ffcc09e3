namespace Knockabout.Game.Tutorial;

/// <summary>What the hand hint acts out at one step.</summary>
public enum HandGesture
{
    /// <summary>Presses the point and lets go.</summary>
    Tap,

    /// <summary>Presses at one point, slides to another and lets go there.</summary>
    Drag,
}

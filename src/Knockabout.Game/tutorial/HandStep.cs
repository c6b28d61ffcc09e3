using Knockabout.Engine.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// One step of the hand hint: where it presses (screen pixels, asked every frame because what it points
/// at moves or appears later), where a drag ends, what it outlines, and the line of text that goes with it.
/// </summary>
public sealed class HandStep
{
    public HandGesture Gesture = HandGesture.Tap;

    /// <summary>Where the fingertip presses; null hides the hand while the target is missing.</summary>
    public Func<Vector2?> From = () => null;

    /// <summary>Where a drag ends.</summary>
    public Func<Vector2?>? To;

    /// <summary>The screen rectangle outlined while the step lasts, if any.</summary>
    public Func<Rect?>? Outline;

    /// <summary>The caption shown with this step (one per step, so each follows the language by itself).</summary>
    public GameObject? Caption;

    /// <summary>A gesture that has to come first: shown instead of this one while <see cref="FirstWhile"/> holds.</summary>
    public HandStep? First;

    public Func<bool>? FirstWhile;

    /// <summary>This step, or the one that has to come before it right now.</summary>
    public HandStep Effective => First is not null && FirstWhile?.Invoke() == true ? First : this;
}

namespace Knockabout.Engine.Animation;

/// <summary>Where a state's playback is this frame and where it was last frame.</summary>
internal readonly struct MotionTime
{
    public MotionTime(float normalized, float previousNormalized, float seconds, float previousSeconds, float stateLength)
    {
        Normalized = normalized;
        PreviousNormalized = previousNormalized;
        Seconds = seconds;
        PreviousSeconds = previousSeconds;
        StateLength = stateLength;
    }

    /// <summary>Unwrapped normalised time shared by synced children (1.5 = halfway through the second loop).</summary>
    public float Normalized { get; }

    public float PreviousNormalized { get; }

    public float Seconds { get; }

    public float PreviousSeconds { get; }

    public float StateLength { get; }
}

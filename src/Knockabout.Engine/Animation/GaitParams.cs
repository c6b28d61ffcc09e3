namespace Knockabout.Engine.Animation;

/// <summary>The numbers of one gait (walk, run, crouched walk, stepping in place).</summary>
internal sealed record GaitParams
{
    /// <summary>Root speed, m/s; stance feet move back at exactly this speed, so they stay planted.</summary>
    public float Speed { get; init; }

    /// <summary>Seconds of a full cycle (two steps).</summary>
    public float Period { get; init; } = 1f;

    /// <summary>Fraction of the cycle a foot is on the ground (above 0.5 walks, below runs).</summary>
    public float Stance { get; init; } = 0.6f;

    /// <summary>Highest lift of the ankle during the swing, metres.</summary>
    public float Lift { get; init; } = 0.1f;

    /// <summary>How far the hips sit below straight-legged, metres.</summary>
    public float Drop { get; init; }

    /// <summary>Forward lean of the chest, degrees.</summary>
    public float Lean { get; init; }

    public float ArmSwing { get; init; } = 20f;

    public float Elbow { get; init; } = 15f;

    /// <summary>Side-to-side shift of the pelvis over the stance foot, metres.</summary>
    public float Sway { get; init; } = 0.02f;

    public float PelvisYaw { get; init; } = 5f;

    public float PelvisRoll { get; init; } = 3f;

    /// <summary>-1 turning left to 1 turning right: lean into the turn and look where it goes.</summary>
    public float Turn { get; init; }

    /// <summary>Root turn rate, degrees per second (turning in place).</summary>
    public float TurnRate { get; init; }

    /// <summary>Fraction of the cycle where the pelvis is lowest after each contact.</summary>
    public float LowPoint { get; init; } = 0.03f;

    /// <summary>How far behind centre the stance is shifted, metres: the trailing foot rises on its toes, so it can reach further back.</summary>
    public float StanceShift { get; init; } = 0.05f;

    /// <summary>Stance feet apart, as a fraction of the hip width.</summary>
    public float Width { get; init; } = 0.95f;

    public float ToeOff { get; init; } = 22f;

    public float HeelStrike { get; init; } = 12f;
}

namespace Knockabout.Engine.Physics;

/// <summary>How AddForce and AddTorque read their vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over one fixed step (mass matters).</summary>
    Force,

    /// <summary>An instant push in newton-seconds (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,

    /// <summary>Metres per second squared over one fixed step (mass ignored).</summary>
    Acceleration,
}

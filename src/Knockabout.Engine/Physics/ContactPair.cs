namespace Knockabout.Engine.Physics;

/// <summary>Two colliders touching: what each side is told. Pooled, so the step allocates nothing.</summary>
internal sealed class ContactPair
{
    public ShapeOwner A = null!;
    public ShapeOwner B = null!;
    public (ulong, ulong) Key;
    public bool Ended;
    public bool ExitSent;
    public bool Fresh;

    /// <summary>The component versions of the objects involved when <see cref="MayWantStay"/> was worked out.</summary>
    public long StayCheckedAt = -1;

    /// <summary>Some behaviour type on either side overrides the stay callback (enabled or not).</summary>
    public bool MayWantStay;

    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    /// <summary>Lets go of both sides before the pair waits in the pool, so it keeps nothing destroyed alive.</summary>
    public void Forget()
    {
        A = null!;
        B = null!;
        ForA.collider = null!;
        ForB.collider = null!;
        ForA.Points.Clear();
        ForB.Points.Clear();
    }
}

/// <summary>A trigger and a collider overlapping.</summary>
internal sealed class TriggerPair
{
    public ShapeOwner Trigger = null!;
    public ShapeOwner Other = null!;
    public (ulong, ulong) Key;
    public bool Seen;

    public void Forget()
    {
        Trigger = null!;
        Other = null!;
    }
}

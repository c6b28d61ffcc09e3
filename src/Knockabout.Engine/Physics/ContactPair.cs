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
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();
}

/// <summary>A trigger and a collider overlapping.</summary>
internal sealed class TriggerPair
{
    public ShapeOwner Trigger = null!;
    public ShapeOwner Other = null!;
    public (ulong, ulong) Key;
    public bool Seen;
}

using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A collider's live shape in the world: what the filter and the queries read about it. Written on the
/// main thread between steps only, so the filter can read it from worker threads.
/// </summary>
internal sealed class ShapeOwner
{
    public ShapeOwner(Collider collider) => Collider = collider;

    public readonly Collider Collider;

    /// <summary>The shape in the tree (the collider's own shape, or a transformed wrapper of it).</summary>
    public RigidBodyShape Shape = null!;

    /// <summary>The Jitter body holding the shape: the attached body's, or a static one of its own.</summary>
    public RigidBody JBody = null!;

    public Rigidbody? Body;

    public int Layer;

    public bool IsTrigger;

    /// <summary>The body's collision group (0 = none): owners of one group never touch.</summary>
    public int Group;

    /// <summary>Touches static colliders only.</summary>
    public bool StaticOnly;

    /// <summary>Character controllers keep out of each other's and their own sweeps.</summary>
    public bool IsController;

    public int StaticIndex = -1;

    public long SyncedVersion;

    /// <summary>
    /// The part of its velocity the shape shows the broad phase (<see cref="PhysicsWorld.BroadPhaseLead"/>): Jitter
    /// grows a moving shape's box in its tree by 0.1-0.2 s of that motion.
    /// </summary>
    public float Lead = 1f;

    public bool OwnsStaticBody => Body is null;
}

/// <summary>A shape that knows its collider.</summary>
internal interface IOwnedShape
{
    ShapeOwner Owner { get; }
}

internal sealed class OwnedBox(ShapeOwner owner, Jitter2.LinearMath.JVector size) : BoxShape(size), IOwnedShape, Jitter2.Collision.IDynamicTreeProxy
{
    public ShapeOwner Owner { get; } = owner;

    JVector Jitter2.Collision.IDynamicTreeProxy.Velocity => Velocity * Owner.Lead;
}

internal sealed class OwnedSphere(ShapeOwner owner, float radius) : SphereShape(radius), IOwnedShape, Jitter2.Collision.IDynamicTreeProxy
{
    public ShapeOwner Owner { get; } = owner;

    JVector Jitter2.Collision.IDynamicTreeProxy.Velocity => Velocity * Owner.Lead;
}

internal sealed class OwnedCapsule(ShapeOwner owner, float radius, float length) : CapsuleShape(radius, length), IOwnedShape, Jitter2.Collision.IDynamicTreeProxy
{
    public ShapeOwner Owner { get; } = owner;

    JVector Jitter2.Collision.IDynamicTreeProxy.Velocity => Velocity * Owner.Lead;
}

/// <summary>
/// A collider's hull: the geometry is a shared, ready-made hull of the same points (working out a hull's mass
/// and inertia takes a quarter of a millisecond, and a pane of glass shatters into two dozen of them at once).
/// </summary>
internal sealed class OwnedHull(ShapeOwner owner, PointCloudShape hull) : RigidBodyShape, IOwnedShape, Jitter2.Collision.IDynamicTreeProxy
{
    public ShapeOwner Owner { get; } = owner;

    JVector Jitter2.Collision.IDynamicTreeProxy.Velocity => Velocity * Owner.Lead;

    public override void SupportMap(in JVector direction, out JVector result) => hull.SupportMap(in direction, out result);

    public override void GetCenter(out JVector point) => hull.GetCenter(out point);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) =>
        hull.CalculateBoundingBox(in orientation, in position, out box);

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        hull.CalculateMassInertia(out inertia, out com, out mass);
}

internal sealed class OwnedTransformed : TransformedShape, IOwnedShape, Jitter2.Collision.IDynamicTreeProxy
{
    JVector Jitter2.Collision.IDynamicTreeProxy.Velocity => Velocity * Owner.Lead;

    public OwnedTransformed(ShapeOwner owner, RigidBodyShape inner, ref Jitter2.LinearMath.JVector translation, ref Jitter2.LinearMath.JMatrix rotation)
        : base(inner, in translation, in rotation) => Owner = owner;

    public ShapeOwner Owner { get; }
}

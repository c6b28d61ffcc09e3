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

    /// <summary>
    /// The ray against the capsule worked out exactly, as the general search would answer it (no hit behind the
    /// origin; from inside, a hit at 0 with no normal): limbs are capsules, and a brawl's blood drops cast hundreds
    /// of rays a frame past them, where the general search was a tenth of the busiest frames.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var r = Radius;
        var h = Length * 0.5f;
        normal = JVector.Zero;
        lambda = float.PositiveInfinity;
        var o = new System.Numerics.Vector3(origin.X, origin.Y, origin.Z);
        var d = new System.Numerics.Vector3(direction.X, direction.Y, direction.Z);
        var axis = new System.Numerics.Vector3(0f, Math.Clamp(o.Y, -h, h), 0f);
        if (System.Numerics.Vector3.DistanceSquared(o, axis) <= r * r)
        {
            lambda = 0f;
            return true;
        }
        var best = float.PositiveInfinity;
        // the side: the infinite cylinder, kept where it lies between the caps
        var a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - r * r;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f && MathF.Abs(o.Y + t * d.Y) <= h)
                    best = t;
            }
        }
        // the two caps, each kept on its own side of the side
        for (var end = -1; end <= 1; end += 2)
        {
            var oc = o - new System.Numerics.Vector3(0f, end * h, 0f);
            var a2 = System.Numerics.Vector3.Dot(d, d);
            var b2 = System.Numerics.Vector3.Dot(oc, d);
            var c2 = System.Numerics.Vector3.Dot(oc, oc) - r * r;
            var disc = b2 * b2 - a2 * c2;
            if (disc < 0f || a2 <= 1e-12f)
                continue;
            var t = (-b2 - MathF.Sqrt(disc)) / a2;
            if (t >= 0f && t < best && (o.Y + t * d.Y) * end >= h)
                best = t;
        }
        if (float.IsPositiveInfinity(best))
            return false;
        var p = o + best * d;
        var n = System.Numerics.Vector3.Normalize(p - new System.Numerics.Vector3(0f, Math.Clamp(p.Y, -h, h), 0f));
        normal = new JVector(n.X, n.Y, n.Z);
        lambda = best;
        return true;
    }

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

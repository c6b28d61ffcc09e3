using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along walls, climbs steps up to
/// <see cref="stepOffset"/>, will not walk up slopes steeper than <see cref="slopeLimit"/>, and reports
/// whether it stands on something. It is a static collider to everything else.
/// </summary>
public sealed class CharacterController : CapsuleColliderBase
{
    /// <summary>Steepest walkable slope, degrees.</summary>
    public float slopeLimit { get; set; } = 45f;

    public float stepOffset { get; set; } = 0.3f;

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float skinWidth { get; set; } = 0.02f;

    public bool isGrounded { get; private set; }

    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The speed of the last move, metres per second.</summary>
    public Vector3 velocity { get; private set; }

    internal override RigidBodyShape BuildShape(ShapeOwner owner, Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var (r, half) = Dimensions(scale);
        return new OwnedCapsule(owner, r, half * 2f);
    }

    private (float Radius, float HalfLength) Dimensions(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        var (r, straight) = ScaledSize(a.Y, MathF.Max(a.X, a.Z));
        return (r, straight * 0.5f);
    }

    /// <summary>Moves by <paramref name="motion"/> (metres), stopped and deflected by what is in the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!Core.VectorMath.IsFinite(motion) || World is null)
            return collisionFlags;
        World.Sync();
        var (r, half) = Dimensions(transform.lossyScale);
        var start = transform.TransformPoint(center);
        var mask = World.GetLayerCollisionMask(gameObject.layer) & PhysicsWorld.DefaultRaycastLayers | (1 << PhysicsWorld.IgnoreRaycastLayer);
        var horizontal = motion with { Y = 0f };
        var cosLimit = MathF.Cos(slopeLimit * MathF.PI / 180f);

        var flags = CollisionFlags.None;
        var end = Slide(start, horizontal, r, half, mask, cosLimit, ref flags);
        end = Vertical(end, motion.Y, r, half, mask, cosLimit, ref flags);

        var wanted = horizontal.Length();
        var got = Progress(start, end, horizontal, wanted);
        var footed = isGrounded || (flags & CollisionFlags.Below) != 0;
        if (stepOffset > 0f && footed && wanted > 1e-5f && (flags & CollisionFlags.Sides) != 0 && got < wanted * 0.9f)
        {
            // try stepping: up, across, and back down onto something walkable no higher than stepOffset
            var stepFlags = CollisionFlags.None;
            var up = Vertical(start, stepOffset, r, half, mask, cosLimit, ref stepFlags);
            var rise = up.Y - start.Y;
            var across = Slide(up, horizontal, r, half, mask, cosLimit, ref stepFlags);
            var down = Vertical(across, -(rise + MathF.Max(0f, -motion.Y)), r, half, mask, cosLimit, ref stepFlags, out var landedWalkable, out var support);
            var stepGot = Progress(start, down, horizontal, wanted);
            // taken only if it climbed onto something no higher than stepOffset above the feet (the rounded
            // bottom can rest on a higher edge); one that lands back on the floor has lost its gap to the wall ahead
            var feet = start.Y - half - r;
            var climbed = down.Y > end.Y + 1e-3f && support - feet <= stepOffset + skinWidth;
            if (landedWalkable && climbed && stepGot > got + 1e-4f)
            {
                end = down;
                flags = stepFlags | CollisionFlags.Below;
            }
        }

        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = Time.deltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        transform.position += end - start;
        return flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (metres per second) over the ground, with gravity.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.deltaTime;
        var fall = isGrounded ? -0.1f : velocity.Y * dt + World!.gravity.Y * dt * dt;
        Move(new Vector3(speed.X * dt, fall, speed.Z * dt));
        return isGrounded;
    }

    /// <summary>Distance made along the wanted horizontal direction (sliding back down an edge counts against it).</summary>
    private static float Progress(Vector3 from, Vector3 to, Vector3 horizontal, float wanted) =>
        Vector3.Dot((to - from) with { Y = 0f }, horizontal) / wanted;

    private Vector3 Slide(Vector3 pos, Vector3 motion, float r, float half, int mask, float cosLimit, ref CollisionFlags flags)
    {
        var remaining = motion;
        for (var i = 0; i < 4; i++)
        {
            var dist = remaining.Length();
            if (dist < 1e-6f)
                break;
            var dir = remaining / dist;
            if (!World!.CapsuleCast(pos, r, half, dir, dist + skinWidth, mask, Owner, out var hit))
            {
                pos += remaining;
                break;
            }
            var travel = MathF.Max(0f, hit.distance - skinWidth);
            pos += dir * travel;
            remaining -= dir * travel;
            var n = hit.normal;
            if (n.Y >= cosLimit)
                flags |= CollisionFlags.Below;
            else if (n.Y < -0.7f)
                flags |= CollisionFlags.Above;
            else
            {
                flags |= CollisionFlags.Sides;
                // a wall or a too-steep slope: slide along it sideways only, never up it
                n = new Vector3(n.X, 0f, n.Z);
                n = n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : -dir;
            }
            remaining -= n * Vector3.Dot(remaining, n);
            if (Vector3.Dot(remaining, motion) <= 0f)
                break;
        }
        return pos;
    }

    private Vector3 Vertical(Vector3 pos, float dy, float r, float half, int mask, float cosLimit, ref CollisionFlags flags) =>
        Vertical(pos, dy, r, half, mask, cosLimit, ref flags, out _, out _);

    private Vector3 Vertical(Vector3 pos, float dy, float r, float half, int mask, float cosLimit, ref CollisionFlags flags, out bool walkable,
        out float supportY)
    {
        walkable = false;
        supportY = float.NegativeInfinity;
        if (MathF.Abs(dy) < 1e-7f)
            return pos;
        var dir = new Vector3(0f, MathF.Sign(dy), 0f);
        var dist = MathF.Abs(dy);
        if (!World!.CapsuleCast(pos, r, half, dir, dist + skinWidth, mask, Owner, out var hit))
            return pos + dir * dist;
        var travel = MathF.Max(0f, hit.distance - skinWidth);
        pos += dir * travel;
        if (dy < 0f)
        {
            if (hit.normal.Y >= cosLimit || StandsOnEdge(pos, hit, mask, cosLimit))
            {
                walkable = true;
                supportY = hit.point.Y;
                flags |= CollisionFlags.Below;
            }
            else
            {
                // on a too-steep slope: slide down it
                flags |= CollisionFlags.Sides;
                var rest = dist - travel;
                var downSlope = Vector3.Normalize(VectorProject(new Vector3(0f, -rest, 0f), hit.normal) + new Vector3(0f, -1e-6f, 0f));
                pos = Slide(pos, downSlope * rest, r, half, mask, cosLimit, ref flags);
            }
        }
        else
            flags |= CollisionFlags.Above;
        return pos;
    }

    /// <summary>
    /// The rounded bottom meets a step's edge at a slant; the surface just past the edge tells a step
    /// (flat on top) from a steep slope.
    /// </summary>
    private bool StandsOnEdge(Vector3 centre, RaycastHit hit, int mask, float cosLimit)
    {
        if (hit.normal.Y <= 0f)
            return false;
        var toward = (hit.point - centre) with { Y = 0f };
        if (toward.LengthSquared() < 1e-8f)
            return false;
        var probe = hit.point + Vector3.Normalize(toward) * 0.02f + new Vector3(0f, 0.05f, 0f);
        // the probe can start inside our own capsule: skip it
        return World!.Raycast(probe, -Vector3.UnitY, out var below, 0.1f, mask, Owner) && below.normal.Y >= cosLimit;
    }

    private static Vector3 VectorProject(Vector3 v, Vector3 n) => v - n * Vector3.Dot(v, n);
}

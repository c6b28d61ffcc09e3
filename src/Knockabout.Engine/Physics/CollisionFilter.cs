using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The one filter of the world: trigger pairs, the layer matrix, collision groups, static-only bodies,
/// jointed pairs that should not touch, and the extra pair rules, cheapest first. Jitter calls it for every overlapping pair every step, possibly on worker threads;
/// everything it reads is written on the main thread between steps.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly uint[] _matrix = new uint[32];
    private readonly Dictionary<(ulong, ulong), int> _ignoredBodyPairs = new();
    private readonly TriangleEdgeCollisionFilter _edges = new();
    private readonly object _triggerGate = new();
    private ICollisionPairRule[] _rules = Array.Empty<ICollisionPairRule>();

    public CollisionFilter() => Array.Fill(_matrix, uint.MaxValue);

    /// <summary>Trigger overlaps the last step found, filled by the narrow phase.</summary>
    public readonly List<(ShapeOwner Trigger, ShapeOwner Other)> TriggerHits = new();

    public bool MultiThreaded { get; set; }

    public void SetLayerCollision(int a, int b, bool collide)
    {
        if (collide)
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
        else
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b) => (_matrix[a] & (1u << b)) != 0;

    public uint LayerMaskFor(int layer) => _matrix[layer];

    public void AddRule(ICollisionPairRule rule)
    {
        var r = new ICollisionPairRule[_rules.Length + 1];
        _rules.CopyTo(r, 0);
        r[^1] = rule;
        _rules = r;
    }

    public bool RemoveRule(ICollisionPairRule rule)
    {
        var i = Array.IndexOf(_rules, rule);
        if (i < 0)
            return false;
        var r = new List<ICollisionPairRule>(_rules);
        r.RemoveAt(i);
        _rules = r.ToArray();
        return true;
    }

    public void IgnoreBodies(RigidBody a, RigidBody b, bool ignore)
    {
        var key = Key(a, b);
        _ignoredBodyPairs.TryGetValue(key, out var n);
        var had = n > 0;
        n += ignore ? 1 : -1;
        if (n <= 0)
            _ignoredBodyPairs.Remove(key);
        else
            _ignoredBodyPairs[key] = n;
        // the per-body count lets the filter skip the look-up for the many bodies that ignore nobody
        var delta = (n > 0 ? 1 : 0) - (had ? 1 : 0);
        if (a.Tag is Rigidbody ra)
            ra.IgnoredPairCount += delta;
        if (b.Tag is Rigidbody rb)
            rb.IgnoredPairCount += delta;
    }

    private static (ulong, ulong) Key(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IOwnedShape sa || proxyB is not IOwnedShape sb)
            return false;
        return Allows(sa.Owner, sb.Owner);
    }

    /// <summary>
    /// What the owners' own marks (trigger, layer, group, static-only) and the layer matrix decide. The broad
    /// phase keeps no candidate pair that fails it, so whoever changes one of these refreshes the pairs
    /// (<see cref="PhysicsWorld.RefreshPairs"/>); the ignored pairs and the rules change in play and are asked each step.
    /// </summary>
    public bool MayTouch(ShapeOwner a, ShapeOwner b)
    {
        if (a.IsTrigger && b.IsTrigger)
            return false;
        if ((_matrix[a.Layer] & (1u << b.Layer)) == 0)
            return false;
        if (a.Group != 0 && a.Group == b.Group)
            return false;
        return !((a.StaticOnly && b.Body is not null) || (b.StaticOnly && a.Body is not null));
    }

    public bool Allows(ShapeOwner a, ShapeOwner b)
    {
        if (!MayTouch(a, b))
            return false;
        if (a.Body is { IgnoredPairCount: > 0 } && b.Body is { IgnoredPairCount: > 0 } && _ignoredBodyPairs.ContainsKey(Key(a.JBody, b.JBody)))
            return false;
        var rules = _rules;
        for (var i = 0; i < rules.Length; i++)
            if (!rules[i].ShouldCollide(a.Collider, b.Collider))
                return false;
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var oa = (shapeA as IOwnedShape)?.Owner;
        var ob = (shapeB as IOwnedShape)?.Owner;
        if (oa is not null && ob is not null && (oa.IsTrigger || ob.IsTrigger))
        {
            // triggers only report; the contact is dropped so nothing is pushed
            if (penetration >= 0f)
            {
                var hit = oa.IsTrigger ? (oa, ob) : (ob, oa);
                if (MultiThreaded)
                {
                    lock (_triggerGate)
                        TriggerHits.Add(hit);
                }
                else
                    TriggerHits.Add(hit);
            }
            return false;
        }
        return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}

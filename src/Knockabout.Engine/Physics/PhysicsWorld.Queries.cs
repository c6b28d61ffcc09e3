using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPostAll;
    private readonly DynamicTree.SweepCastFilterPost _sweepPostFirst = static r => r.Lambda > 0f;
    // a ray starting inside a collider is reported at distance 0 with no normal: pass over it, as sweeps do
    private readonly DynamicTree.RayCastFilterPost _rayPostFirst = static r => r.Lambda > 0f;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Rigidbody> _explosionBodies = new();
    private static readonly IComparer<RaycastHit> NearestFirst = Comparer<RaycastHit>.Create(static (a, b) => a.distance.CompareTo(b.distance));

    // the state of the query running now (queries run on the main thread, one at a time)
    private int _qMask;
    private bool _qTriggers;
    private ShapeOwner? _qSkip;
    private Func<Collider, bool>? _qAccept;
    private int _qIgnoreGroup;
    private bool _qStaticOnly;
    private Vector3 _qOrigin;
    private Vector3 _qDirection;
    private RaycastHit[] _hitBuffer = new RaycastHit[64];
    private int _hitCount;

    // ------------------------------------------------------------ rays

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>. Like every ray and sweep here,
    /// it passes over colliders it starts inside (a ray cast from within a body finds what lies beyond it).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!BeginRay(origin, ref direction, maxDistance, layerMask, queryTriggers))
            return false;
        return NearestHit(origin, direction, maxDistance, out hitInfo);
    }

    // the nearest hit of a ray whose query state BeginRay and the caller have set
    private bool NearestHit(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hitInfo)
    {
        hitInfo = default;
        if (!World.DynamicTree.RayCast(origin.J(), direction.J(), Limit(maxDistance), _rayPre, _rayPostFirst, out var proxy, out var normal, out var lambda))
            return false;
        hitInfo = MakeHit(proxy!, origin + direction * lambda, normal.V(), lambda);
        return true;
    }

    /// <summary>The nearest collider along the ray, triggers ignored, passing over <paramref name="skip"/>.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, ShapeOwner? skip)
    {
        hitInfo = default;
        if (!BeginRay(origin, ref direction, maxDistance, layerMask, QueryTriggerInteraction.Ignore))
            return false;
        _qSkip = skip;
        return NearestHit(origin, direction, maxDistance, out hitInfo);
    }

    /// <summary>
    /// The nearest collider along the ray that has no body (the ground, walls, fixed scenery), triggers ignored.
    /// Bodies are passed over before their shapes are tested, so a ray through a pile of moving things costs no more
    /// than one through empty air.
    /// </summary>
    public bool RaycastStatic(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask = DefaultRaycastLayers)
    {
        hitInfo = default;
        if (!BeginRay(origin, ref direction, maxDistance, layerMask, QueryTriggerInteraction.Ignore))
            return false;
        _qStaticOnly = true;
        try
        {
            return NearestHit(origin, direction, maxDistance, out hitInfo);
        }
        finally
        {
            _qStaticOnly = false;
        }
    }

    /// <summary>
    /// The nearest collider along the ray, triggers ignored, passing over the bodies of <paramref name="ignoreGroup"/>
    /// (see <see cref="Rigidbody.collisionGroup"/>; 0 passes over nothing).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, int ignoreGroup)
    {
        hitInfo = default;
        if (!BeginRay(origin, ref direction, maxDistance, layerMask, QueryTriggerInteraction.Ignore))
            return false;
        _qIgnoreGroup = ignoreGroup;
        try
        {
            return NearestHit(origin, direction, maxDistance, out hitInfo);
        }
        finally
        {
            _qIgnoreGroup = 0;
        }
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggers);

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var n = CollectRay(origin, direction, maxDistance, layerMask, queryTriggers);
        return n == 0 ? Array.Empty<RaycastHit>() : _hitBuffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Like <see cref="RaycastAll(Ray,float,int,QueryTriggerInteraction)"/> into <paramref name="results"/>: the nearest that fit.</summary>
    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var n = Math.Min(CollectRay(ray.origin, ray.direction, maxDistance, layerMask, queryTriggers), results.Length);
        Array.Copy(_hitBuffer, results, n);
        return n;
    }

    private int CollectRay(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        _hitCount = 0;
        if (!BeginRay(origin, ref direction, maxDistance, layerMask, q))
            return 0;
        World.DynamicTree.RayCast(origin.J(), direction.J(), Limit(maxDistance), _rayPre, _rayPostAll, out _, out _, out _);
        Array.Sort(_hitBuffer, 0, _hitCount, NearestFirst);
        return _hitCount;
    }

    /// <summary>Casts a ray against one collider only.</summary>
    internal bool RaycastCollider(Collider c, Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        Sync();
        if (c.Owner is not { } o || ray.direction == Vector3.Zero)
            return false;
        var origin = ray.origin.J();
        var dir = ray.direction.J();
        if (!o.Shape.RayCast(in origin, in dir, out var normal, out var lambda) || lambda > maxDistance)
            return false;
        hit = new RaycastHit { collider = c, distance = lambda, point = ray.GetPoint(lambda), normal = normal.V() };
        return true;
    }

    private bool BeginRay(Vector3 origin, ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        Sync();
        if (!origin.IsFinite() || !direction.IsFinite() || direction.LengthSquared() < 1e-12f || !(maxDistance > 0f))
            return false;
        direction = Vector3.Normalize(direction);
        _qMask = layerMask;
        _qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        _qOrigin = origin;
        _qDirection = direction;
        _qSkip = null;
        _qAccept = null;
        return true;
    }

    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : 1e7f;

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape s)
            return false;
        var o = s.Owner;
        return (_qMask & (1 << o.Layer)) != 0 && (_qTriggers || !o.IsTrigger) && o != _qSkip && (_qIgnoreGroup == 0 || o.Group != _qIgnoreGroup)
            && (!_qStaticOnly || o.Body is null)
            && (_qAccept is null || _qAccept(o.Collider));
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Lambda <= 0f)
            return false;
        AddHit(MakeHit(r.Entity!, _qOrigin + _qDirection * r.Lambda, r.Normal.V(), r.Lambda));
        return false;
    }

    private void AddHit(in RaycastHit hit)
    {
        if (_hitCount == _hitBuffer.Length)
            Array.Resize(ref _hitBuffer, _hitBuffer.Length * 2);
        _hitBuffer[_hitCount++] = hit;
    }

    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance) => new()
    {
        collider = ((IOwnedShape)proxy).Owner.Collider,
        point = point,
        normal = normal.NormalizedOrZero(),
        distance = distance,
    };

    // ------------------------------------------------------------ sweeps

    public bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// Sweeps a sphere and reports the first collider it meets; colliders it already overlaps at the start
    /// are not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!BeginRay(origin, ref direction, maxDistance, layerMask, queryTriggers) || !(radius > 0f))
            return false;
        var pos = origin.J();
        var dir = direction.J();
        if (!World.DynamicTree.SweepCastSphere(radius, in pos, in dir, Limit(maxDistance), _sweepPre, _sweepPostFirst, out var proxy, out _, out var pointB,
                out var normal, out var lambda))
            return false;
        hitInfo = SweepHit(proxy!, pointB.V(), normal.V(), lambda);
        return true;
    }

    /// <summary>Every collider the sweep meets, nearest first, into <paramref name="results"/>.</summary>
    public int SphereCastNonAlloc(Ray ray, float radius, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        _hitCount = 0;
        var direction = ray.direction;
        if (!BeginRay(ray.origin, ref direction, maxDistance, layerMask, queryTriggers) || !(radius > 0f))
            return 0;
        var pos = ray.origin.J();
        var dir = direction.J();
        World.DynamicTree.SweepCastSphere(radius, in pos, in dir, Limit(maxDistance), _sweepPre, _sweepPostAll, out _, out _, out _, out _, out _);
        return CopySorted(results);
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        if (!BeginRay(center, ref direction, maxDistance, layerMask, queryTriggers) || !ValidBox(halfExtents))
            return false;
        var he = halfExtents.J();
        var q = Quaternion.Normalize(orientation).J();
        var pos = center.J();
        var dir = direction.J();
        if (!World.DynamicTree.SweepCastBox(in he, in q, in pos, in dir, Limit(maxDistance), _sweepPre, _sweepPostFirst, out var proxy, out _,
                out var pointB, out var normal, out var lambda))
            return false;
        hitInfo = SweepHit(proxy!, pointB.V(), normal.V(), lambda);
        return true;
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hitInfo) =>
        BoxCast(center, halfExtents, direction, out hitInfo, Quaternion.Identity);

    /// <summary>Every collider the box sweep meets, nearest first, into <paramref name="results"/>.</summary>
    public int BoxCastNonAlloc(Vector3 center, Vector3 halfExtents, Vector3 direction, RaycastHit[] results, Quaternion orientation,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        _hitCount = 0;
        if (!BeginRay(center, ref direction, maxDistance, layerMask, queryTriggers) || !ValidBox(halfExtents))
            return 0;
        var he = halfExtents.J();
        var q = Quaternion.Normalize(orientation).J();
        var pos = center.J();
        var dir = direction.J();
        World.DynamicTree.SweepCastBox(in he, in q, in pos, in dir, Limit(maxDistance), _sweepPre, _sweepPostAll, out _, out _, out _, out _, out _);
        return CopySorted(results);
    }

    /// <summary>A capsule sweep between two sphere centres (character controllers use it).</summary>
    internal bool CapsuleCast(Vector3 centre, float radius, float halfLength, Vector3 direction, float maxDistance, int layerMask, ShapeOwner? skip,
        out RaycastHit hit)
    {
        hit = default;
        if (!BeginRay(centre, ref direction, maxDistance, layerMask, QueryTriggerInteraction.Ignore))
            return false;
        _qSkip = skip;
        var q = JQuaternion.Identity;
        var pos = centre.J();
        var dir = direction.J();
        if (!World.DynamicTree.SweepCastCapsule(radius, halfLength, in q, in pos, in dir, maxDistance, _sweepPre, _sweepPostFirst, out var proxy,
                out _, out var pointB, out var normal, out var lambda))
            return false;
        hit = SweepHit(proxy!, pointB.V(), normal.V(), lambda);
        return true;
    }

    private static bool ValidBox(Vector3 h) => h.IsFinite() && h.X > 0f && h.Y > 0f && h.Z > 0f;

    private bool SweepPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    private bool SweepPostAll(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0f)
            AddHit(SweepHit(r.Entity!, r.PointB.V(), r.Normal.V(), r.Lambda));
        return false;
    }

    private RaycastHit SweepHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float lambda)
    {
        // report the surface normal facing back along the sweep
        if (Vector3.Dot(normal, _qDirection) > 0f)
            normal = -normal;
        return MakeHit(proxy, point, normal, lambda);
    }

    private int CopySorted(RaycastHit[] results)
    {
        Array.Sort(_hitBuffer, 0, _hitCount, NearestFirst);
        var n = Math.Min(_hitCount, results.Length);
        Array.Copy(_hitBuffer, results, n);
        return n;
    }

    // ------------------------------------------------------------ overlaps

    /// <summary>The colliders touching the sphere.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var n = Overlap(position, radius, layerMask, queryTriggers, null, firstOnly: false);
        var result = new Collider[n];
        for (var i = 0; i < n; i++)
            result[i] = ((IOwnedShape)_candidates[i]).Owner.Collider;
        return result;
    }

    /// <summary>The colliders touching the sphere, into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var n = Math.Min(Overlap(position, radius, layerMask, queryTriggers, null, firstOnly: false), results.Length);
        for (var i = 0; i < n; i++)
            results[i] = ((IOwnedShape)_candidates[i]).Owner.Collider;
        return n;
    }

    /// <summary>
    /// The colliders that <paramref name="accept"/> lets through touching the sphere, into <paramref name="results"/>.
    /// The filter runs before the exact shape test: asking for a few kinds of thing in a crowd costs a look-up per
    /// collider in reach instead of a shape test. Bodies of <paramref name="ignoreGroup"/> (a ragdoll's own) are left
    /// out before the filter is asked.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask,
        QueryTriggerInteraction queryTriggers, Func<Collider, bool> accept, int ignoreGroup = 0)
    {
        ArgumentNullException.ThrowIfNull(accept);
        _qIgnoreGroup = ignoreGroup;
        try
        {
            var n = Math.Min(Overlap(position, radius, layerMask, queryTriggers, null, firstOnly: false, accept), results.Length);
            for (var i = 0; i < n; i++)
                results[i] = ((IOwnedShape)_candidates[i]).Owner.Collider;
            return n;
        }
        finally
        {
            _qIgnoreGroup = 0;
        }
    }

    /// <summary>Whether anything touches the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Overlap(position, radius, layerMask, queryTriggers, null, firstOnly: true) > 0;

    /// <summary>
    /// Whether one of <paramref name="body"/>'s own colliders touches the sphere, as <see cref="CheckSphere(Vector3, float, int, QueryTriggerInteraction)"/>
    /// would count it, without searching the world: a body that asks whether anything is within reach of its own
    /// centre usually finds itself (six hundred loose pieces asked the whole world every frame after the blasts).
    /// </summary>
    public bool BodyTouchesSphere(Rigidbody body, Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(body);
        Sync();
        if (!position.IsFinite() || !(radius > 0f) || !float.IsFinite(radius))
            return false;
        var triggers = queryTriggers == QueryTriggerInteraction.Collide || (queryTriggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var centre = position.J();
        foreach (var o in body.Shapes)
        {
            if ((layerMask & (1 << o.Layer)) == 0 || (!triggers && o.IsTrigger))
                continue;
            var shape = o.Shape;
            var orientation = o.JBody.Orientation;
            var at = o.JBody.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in centre, in at))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a collider that <paramref name="accept"/> lets through touches the sphere. The filter runs before
    /// the exact shape test and the search stops at the first hit, so leaving out one's own bodies costs little;
    /// bodies of <paramref name="ignoreGroup"/> (a ragdoll's own, see <see cref="Rigidbody.collisionGroup"/>) are
    /// left out before the filter is even asked.
    /// </summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction queryTriggers, Func<Collider, bool> accept,
        int ignoreGroup = 0)
    {
        ArgumentNullException.ThrowIfNull(accept);
        _qIgnoreGroup = ignoreGroup;
        try
        {
            return Overlap(position, radius, layerMask, queryTriggers, null, firstOnly: true, accept) > 0;
        }
        finally
        {
            _qIgnoreGroup = 0;
        }
    }

    /// <summary>
    /// For each sphere, whether a collider that <paramref name="accept"/> lets through touches it: one search of the
    /// tree for all of them (a body's parts asking at once), the filter run once per collider before any exact test;
    /// bodies of <paramref name="ignoreGroup"/> are left out before it.
    /// </summary>
    public void CheckSpheres(ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii, Span<bool> touching, int layerMask,
        QueryTriggerInteraction queryTriggers, Func<Collider, bool> accept, int ignoreGroup = 0) =>
        CheckSpheres(centres, radii, [], touching, layerMask, queryTriggers, accept, ignoreGroup);

    /// <summary>
    /// As above, each sphere with a layer mask of its own (<paramref name="layerMasks"/>, one per sphere) on top of
    /// <paramref name="layerMask"/>: still one search of the tree for all of them.
    /// </summary>
    public void CheckSpheres(ReadOnlySpan<Vector3> centres, ReadOnlySpan<float> radii, ReadOnlySpan<int> layerMasks, Span<bool> touching,
        int layerMask, QueryTriggerInteraction queryTriggers, Func<Collider, bool> accept, int ignoreGroup = 0)
    {
        ArgumentNullException.ThrowIfNull(accept);
        var n = Math.Min(Math.Min(centres.Length, radii.Length), touching.Length);
        touching[..n].Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < n; i++)
            if (Valid(centres[i], radii[i]))
            {
                min = Vector3.Min(min, centres[i] - new Vector3(radii[i]));
                max = Vector3.Max(max, centres[i] + new Vector3(radii[i]));
            }
        if (min.X > max.X)
            return;
        Sync();
        _candidates.Clear();
        _qMask = layerMask;
        _qTriggers = queryTriggers == QueryTriggerInteraction.Collide || (queryTriggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        _qSkip = null;
        _qAccept = accept;
        _qIgnoreGroup = ignoreGroup;
        var box = new JBoundingBox(min.J(), max.J());
        var sink = new ProxySink { List = _candidates };
        World.DynamicTree.Query(ref sink, in box);
        var kept = 0;
        for (var i = 0; i < _candidates.Count; i++)
            if (Accepts(_candidates[i]))
                _candidates[kept++] = _candidates[i];
        _qAccept = null;
        _qIgnoreGroup = 0;
        var identity = JQuaternion.Identity;
        for (var s = 0; s < n; s++)
        {
            var c = centres[s];
            var radius = radii[s];
            if (!Valid(c, radius))
                continue;
            var sphere = SupportPrimitives.CreateSphere(radius);
            var centre = c.J();
            var ownMask = s < layerMasks.Length ? layerMasks[s] : AllLayers;
            for (var i = 0; i < kept; i++)
            {
                var shape = (RigidBodyShape)_candidates[i];
                if ((ownMask & (1 << ((IOwnedShape)shape).Owner.Layer)) == 0)
                    continue;
                // the box test first: most candidates are nowhere near this sphere
                var bb = shape.WorldBoundingBox;
                var nearest = Vector3.Clamp(c, bb.Min.V(), bb.Max.V());
                if (Vector3.DistanceSquared(nearest, c) > radius * radius)
                    continue;
                var body = shape.RigidBody;
                var orientation = body.Orientation;
                var bodyPos = body.Position;
                if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in centre, in bodyPos))
                {
                    touching[s] = true;
                    break;
                }
            }
        }
        _candidates.Clear();
    }

    private static bool Valid(Vector3 centre, float radius) => centre.IsFinite() && radius > 0f && float.IsFinite(radius);

    /// <summary>
    /// Pushes every body with a collider within <paramref name="radius"/> once, as
    /// <see cref="Rigidbody.AddExplosionForce"/> does; static colliders are not moved. Returns the bodies pushed.
    /// </summary>
    public int AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force,
        int layerMask = AllLayers)
    {
        var n = Overlap(position, radius, layerMask, QueryTriggerInteraction.Ignore, null, firstOnly: false);
        _explosionBodies.Clear();
        for (var i = 0; i < n; i++)
            if (((IOwnedShape)_candidates[i]).Owner.Body is { } rb && !_explosionBodies.Contains(rb))
                _explosionBodies.Add(rb);
        foreach (var rb in _explosionBodies)
            rb.AddExplosionForce(force, position, radius, upwardsModifier, mode);
        return _explosionBodies.Count;
    }

    /// <summary>Leaves the accepted shapes touching the sphere at the front of <see cref="_candidates"/>.</summary>
    internal int Overlap(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q, ShapeOwner? skip, bool firstOnly,
        Func<Collider, bool>? accept = null)
    {
        Sync();
        _candidates.Clear();
        if (!position.IsFinite() || !(radius > 0f) || !float.IsFinite(radius))
            return 0;
        _qMask = layerMask;
        _qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        _qSkip = skip;
        _qAccept = accept;
        var box = new JBoundingBox((position - new Vector3(radius)).J(), (position + new Vector3(radius)).J());
        var sink = new ProxySink { List = _candidates };
        World.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var centre = position.J();
        var kept = 0;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (!Accepts(proxy))
                continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPos = body.Position;
            if (!NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in centre, in bodyPos))
                continue;
            _candidates[kept++] = proxy;
            if (firstOnly)
                break;
        }
        _candidates.RemoveRange(kept, _candidates.Count - kept);
        _qAccept = null;
        return kept;
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;

        public readonly void Add(in IDynamicTreeProxy item) => List.Add(item);
    }
}

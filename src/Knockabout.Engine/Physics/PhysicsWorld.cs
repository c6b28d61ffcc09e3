using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Physics;

/// <summary>
/// The physics of one runtime, on Jitter2: bodies and colliders, the layer matrix, queries, contacts,
/// joints and pointer events on colliders. It steps after every FixedUpdate of each fixed step; reach it
/// with <c>this.Physics()</c> from a component.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeSystem, IDisposable
{
    /// <summary>Every layer but "ignore raycast" (2): what queries hit unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    public const int AllLayers = ~0;

    public const int IgnoreRaycastLayer = 2;

    internal readonly World World = new();
    internal readonly CollisionFilter Filter = new();

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ShapeOwner> _statics = new();
    private readonly List<Rigidbody> _dirtyBodies = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<Rigidbody> _massDirty = new();
    private readonly List<Joint> _pendingJoints = new();
    private readonly List<Joint> _joints = new();
    private readonly List<Rigidbody> _nestedWrites = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly Dictionary<ulong, ShapeOwner> _shapes = new();
    private readonly Action<GameObject> _onLayerChanged;
    private readonly Comparison<Rigidbody> _byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private readonly Func<Jitter2.Collision.IDynamicTreeProxy, Jitter2.Collision.IDynamicTreeProxy, bool> _treeFilter;
    private bool _dirty;
    private int _substeps = 2;

    public PhysicsWorld()
    {
        World.BroadPhaseFilter = Filter;
        World.NarrowPhaseFilter = Filter;
        _treeFilter = TreeKeeps;
        World.DynamicTree.Filter = _treeFilter;
        World.SubstepCount = _substeps;
        World.Gravity = new JVector(0f, -9.81f, 0f);
        // the regular solver takes contacts in the order Jitter's pair hash set finds them, and that hash is seeded
        // anew in every process: a body touching two things at once came out differently from run to run
        World.SolveMode = SolveMode.Deterministic;
        _onLayerChanged = OnLayerChanged;
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _rayPre = RayPre;
        _rayPostAll = RayPostAll;
        _sweepPre = SweepPre;
        _sweepPostAll = SweepPostAll;
    }

    // ------------------------------------------------------------ settings

    public Vector3 gravity
    {
        get => World.Gravity.V();
        set => World.Gravity = value.J();
    }

    /// <summary>Solver passes per fixed step: more keeps joints tighter and costs more.</summary>
    public int SubstepCount
    {
        get => _substeps;
        set
        {
            _substeps = Math.Clamp(value, 1, 16);
            ApplySubsteps();
        }
    }

    /// <summary>
    /// Sub-steps while the player holds a body: a limb pulled by the drag tool stretched its joints by up to
    /// 30 cm at two sub-steps, 14 cm at four (a hand dragged round at 4 m/s); Jitter has no per-body solver work,
    /// so the whole world takes the extra passes, only while something is held.
    /// </summary>
    public const int HeldSubsteps = 4;

    private int _holds;

    /// <summary>The sub-steps Jitter takes now: <see cref="SubstepCount"/>, raised while something is held.</summary>
    internal int EffectiveSubsteps => _holds > 0 ? Math.Max(_substeps, HeldSubsteps) : _substeps;

    /// <summary>The player took hold of a body (the drag tools); pair with <see cref="EndHold"/>.</summary>
    public void BeginHold()
    {
        _holds++;
        ApplySubsteps();
    }

    public void EndHold()
    {
        _holds = Math.Max(0, _holds - 1);
        ApplySubsteps();
    }

    private void ApplySubsteps()
    {
        var n = EffectiveSubsteps;
        if (World.SubstepCount == n)
            return;
        World.SubstepCount = n;
        foreach (var b in _bodies)
            b.ApplyDamping();
    }

    public int SolverIterations
    {
        get => World.SolverIterations.solver;
        set => World.SolverIterations = (Math.Max(1, value), World.SolverIterations.relaxation);
    }

    public int RelaxationIterations
    {
        get => World.SolverIterations.relaxation;
        set => World.SolverIterations = (World.SolverIterations.solver, Math.Max(0, value));
    }

    private bool _alwaysThreaded;

    /// <summary>Steps on Jitter's worker threads always (else only above <see cref="threadedAwakeBodies"/>).</summary>
    public bool MultiThreaded
    {
        get => _alwaysThreaded;
        set => _alwaysThreaded = value;
    }

    /// <summary>
    /// Steps on worker threads while at least this many bodies are awake (0: only when <see cref="MultiThreaded"/>),
    /// and back on one thread below three quarters of it. With a few hundred awake one thread was as fast; the
    /// blasts of ten grenades in a crowd wake a thousand, mostly pieces of shattered props, and there it paid.
    /// </summary>
    public int threadedAwakeBodies { get; set; } = 450;

    /// <summary>Jitter's workers, shared by every world of the process (it steps one world on them at a time).</summary>
    public static int WorkerThreads { get; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);

    /// <summary>Whether the last step ran on worker threads.</summary>
    public bool SteppedThreaded => Filter.MultiThreaded;

    // Jitter's pool is one for the process and starts its threads when first used, in whichever frame that is: it is
    // started off the main thread once, ahead of the first crowded step. Jitter's step pauses the pool's threads,
    // which must not happen while their number is being changed (that can leave the change waiting for ever), so
    // the change waits for the steps under way, and steps taken meanwhile hold the gate.
    private static readonly object PoolGate = new();
    private const int PoolNone = 0, PoolStarting = 1, PoolReady = 2, PoolFailed = 3;
    private static int _poolState;
    private static int _stepsUnderWay;

    private static bool PoolIsReady => Volatile.Read(ref _poolState) == PoolReady;

    private static void PreparePool()
    {
        if (Interlocked.CompareExchange(ref _poolState, PoolStarting, PoolNone) == PoolNone)
            Task.Run(StartPool);
    }

    /// <summary>Starts Jitter's workers now, on this thread, or waits for whoever is starting them.</summary>
    internal static void PreparePoolNow()
    {
        if (Interlocked.CompareExchange(ref _poolState, PoolStarting, PoolNone) == PoolNone)
            StartPool();
        SpinWait.SpinUntil(static () => Volatile.Read(ref _poolState) != PoolStarting);
    }

    private static void StartPool()
    {
        try
        {
            // one a benchmark set up already is kept as it is
            if (!Jitter2.Parallelization.ThreadPool.InstanceInitialized)
            {
                // its threads start here (no step touches the pool before it is made)
                var pool = Jitter2.Parallelization.ThreadPool.Instance;
                while (Volatile.Read(ref _stepsUnderWay) > 0)
                    Thread.Yield();
                lock (PoolGate)
                    pool.ChangeThreadCount(WorkerThreads);
            }
            Volatile.Write(ref _poolState, PoolReady);
        }
        catch (Exception)
        {
            // no workers: every world keeps to one thread
            Volatile.Write(ref _poolState, PoolFailed);
        }
    }

    private void StepWorld(float dt, bool threaded)
    {
        var state = Volatile.Read(ref _poolState);
        if (state is PoolReady or PoolFailed)
        {
            World.Step(dt, threaded);
            return;
        }
        Interlocked.Increment(ref _stepsUnderWay);
        try
        {
            if (Volatile.Read(ref _poolState) == PoolNone)
            {
                World.Step(dt, threaded);
                return;
            }
        }
        finally
        {
            Interlocked.Decrement(ref _stepsUnderWay);
        }
        lock (PoolGate)
            World.Step(dt, threaded);
    }

    private bool StepThreaded()
    {
        if (_alwaysThreaded)
            return true;
        var limit = threadedAwakeBodies;
        if (limit <= 0)
            return false;
        var awake = World.RigidBodies.ActiveCount;
        if (awake >= limit / 2)
            PreparePool();
        if (!PoolIsReady)
            return false;
        return Filter.MultiThreaded ? awake >= limit * 3 / 4 : awake >= limit;
    }

    /// <summary>
    /// The fastest an explosion push may make a body, in metres per second (infinite: no limit). The push is
    /// one force for every body in reach, so without a limit the lightest things would leave the world.
    /// </summary>
    public float explosionSpeedLimit { get; set; } = 20f;

    // the hulls built so far, by their points: copies of one template share theirs
    private readonly Dictionary<HullKey, Jitter2.Collision.Shapes.PointCloudShape> _hulls = new();
    private const int MaxHulls = 1024;

    /// <summary>The hull of these points (in the collider's scaled local space), made the first time they are asked for.</summary>
    internal Jitter2.Collision.Shapes.PointCloudShape Hull(Vector3[] points)
    {
        var key = new HullKey(points);
        if (_hulls.TryGetValue(key, out var hull))
            return hull;
        if (_hulls.Count >= MaxHulls)
            _hulls.Clear();
        var j = new JVector[points.Length];
        for (var i = 0; i < j.Length; i++)
            j[i] = points[i].J();
        return _hulls[key] = new Jitter2.Collision.Shapes.PointCloudShape(j);
    }

    private readonly struct HullKey(Vector3[] points) : IEquatable<HullKey>
    {
        private readonly Vector3[] _points = points;
        private readonly int _hash = HashOf(points);

        private static int HashOf(Vector3[] points)
        {
            var h = new HashCode();
            foreach (var p in points)
                h.Add(p);
            return h.ToHashCode();
        }

        public bool Equals(HullKey other) => _hash == other._hash && _points.AsSpan().SequenceEqual(other._points);

        public override bool Equals(object? obj) => obj is HullKey k && Equals(k);

        public override int GetHashCode() => _hash;
    }

    /// <summary>
    /// How much of a moving shape's velocity the broad phase sees, for shapes attached from now on. Jitter grows a
    /// shape's box in its tree by 0.1-0.2 s of its motion, so that it is put back in the tree less often, and drops
    /// pairs whose boxes came apart only 1/128 of its pair set a step: a blast threw hundreds of pieces at 20 m/s
    /// through a crowd, and the set grew to 30 000 candidate pairs (9 in 10 of them boxes apart) for 800 touching.
    /// A quarter halved it; the more frequent re-insertions cost less than the pairs did.
    /// </summary>
    internal float BroadPhaseLead { get; set; } = 0.25f;

    /// <summary>Bodies that sink below this height are destroyed with their object.</summary>
    public float fallLimit { get; set; } = -200f;

    /// <summary>
    /// A body sank below <see cref="fallLimit"/>; its object is already marked for destruction. Whatever the
    /// body belonged to (a ragdoll's root, say) is left to the listeners: only they know what makes it whole.
    /// </summary>
    public event Action<Rigidbody>? BodyLeftWorld;

    /// <summary>Whether still bodies may fall asleep.</summary>
    public bool allowSleep
    {
        get => World.AllowDeactivation;
        set => World.AllowDeactivation = value;
    }

    /// <summary>Whether queries report triggers when asked with <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>The broad phase's pair set: its slots and the candidate pairs in it (for the benchmarks).</summary>
    internal (int Slots, int Count) BroadPhasePairs => World.DynamicTree.HashSetInfo;

    /// <summary>Bodies in the world (for tools and tests).</summary>
    public int BodyCount => _bodies.Count;

    // ------------------------------------------------------------ layers and rules

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        var had = Filter.LayersCollide(layer1, layer2);
        Filter.SetLayerCollision(layer1, layer2, !ignore);
        // pairs the old matrix kept out of the broad phase come back: it is built anew (a set-up step, not play)
        if (!ignore && !had)
            World.DynamicTree.Filter = _treeFilter;
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return !Filter.LayersCollide(layer1, layer2);
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)Filter.LayerMaskFor(layer));
    }

    private int _lastCollisionGroup;

    /// <summary>A collision group number no body of this world has yet (see <see cref="Rigidbody.collisionGroup"/>).</summary>
    public int NewCollisionGroup() => ++_lastCollisionGroup;

    /// <summary>Adds a rule to the collision filter, for what layers and groups cannot say.</summary>
    public void AddCollisionRule(ICollisionPairRule rule)
    {
        ArgumentNullException.ThrowIfNull(rule);
        Filter.AddRule(rule);
    }

    public bool RemoveCollisionRule(ICollisionPairRule rule) => Filter.RemoveRule(rule);

    // The broad phase keeps no pair the filter would always turn away (a ragdoll's own limbs, layers that never
    // meet, two triggers): in a brawl that was half its candidate pairs, and the pair set no longer outgrew its first
    // size and shrank back, a new array each way, every few seconds.
    private bool TreeKeeps(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b) && (a is not IOwnedShape sa || b is not IOwnedShape sb || Filter.MayTouch(sa.Owner, sb.Owner));

    /// <summary>
    /// Puts a shape's candidate pairs right after its layer, group, trigger or static-only mark changed: the broad
    /// phase only looks for new pairs of a shape when it leaves its box, so one that now may touch a neighbour it
    /// lies against would otherwise pass through it.
    /// </summary>
    internal void RefreshPairs(ShapeOwner o)
    {
        var tree = World.DynamicTree;
        var shape = o.Shape;
        if (shape is null || !tree.Proxies.Contains(shape))
            return;
        var active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        tree.AddProxy(shape, active);
        if (o.Body is not null)
            o.JBody.SetActivationState(true);
    }

    /// <summary>Keeps two bodies' colliders from touching each other (or lets them again).</summary>
    public void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        Sync();
        if (a.JBody is null || b.JBody is null)
            return;
        Filter.IgnoreBodies(a.JBody, b.JBody, ignore);
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    private void WakeAll()
    {
        foreach (var b in _bodies)
            b.JBody?.SetActivationState(true);
    }

    // ------------------------------------------------------------ registration

    internal void BodyEnabled(Rigidbody rb) => MarkBody(rb);

    internal void BodyDisabled(Rigidbody rb)
    {
        // removed at once so a disabled or destroyed body leaves no trace in the next query; its colliders find
        // their new home at the next sync, by when an object on its way out has disabled them as well (re-homed
        // here, every collider of a destroyed ragdoll became a static body for a moment, then went too)
        if (rb.JBody is not null)
        {
            DestroyBody(rb);
            _dirtyBodies.Remove(rb);
        }
        MarkBody(rb);
    }

    internal void ColliderEnabled(Collider c) => MarkCollider(c);

    internal void ColliderDisabled(Collider c)
    {
        if (c.Owner is not null)
            Detach(c.Owner);
        MarkCollider(c);
    }

    internal void ColliderChanged(Collider c) => MarkCollider(c);

    internal void JointEnabled(Joint j)
    {
        if (!_joints.Contains(j))
            _joints.Add(j);
        if (!_pendingJoints.Contains(j))
            _pendingJoints.Add(j);
        _dirty = true;
    }

    internal void JointDisabled(Joint j)
    {
        j.Teardown(this);
        _joints.Remove(j);
        _pendingJoints.Remove(j);
    }

    private void MarkBody(Rigidbody rb)
    {
        if (!_dirtyBodies.Contains(rb))
            _dirtyBodies.Add(rb);
        _dirty = true;
    }

    private void MarkCollider(Collider c)
    {
        if (!_dirtyColliders.Contains(c))
            _dirtyColliders.Add(c);
        _dirty = true;
    }

    /// <summary>Brings the world up to date with bodies, colliders and joints added, removed or changed.</summary>
    internal void Sync()
    {
        if (!_dirty)
            return;
        _dirty = false;
        for (var i = 0; i < _dirtyBodies.Count; i++)
        {
            var rb = _dirtyBodies[i];
            var want = rb.isActiveAndEnabled && !rb.IsDestroyed;
            if (want && rb.JBody is null)
                CreateBody(rb);
            else if (!want && rb.JBody is not null)
                DestroyBody(rb);
        }
        _dirtyBodies.Clear();

        for (var i = 0; i < _dirtyColliders.Count; i++)
            Rehome(_dirtyColliders[i]);
        _dirtyColliders.Clear();

        foreach (var rb in _massDirty)
            if (rb.JBody is not null)
                ApplyMass(rb);
        _massDirty.Clear();

        for (var i = _pendingJoints.Count - 1; i >= 0; i--)
            if (_pendingJoints[i].TryBuild(this))
                _pendingJoints.RemoveAt(i);
        // a joint left waiting for a body keeps the world dirty so it is tried again next step
        if (_pendingJoints.Count > 0)
            _dirty = true;
    }

    private void CreateBody(Rigidbody rb)
    {
        var body = World.CreateRigidBody();
        var t = rb.transform;
        body.Position = t.position.J();
        body.Orientation = t.rotation.J();
        rb.ConfigureNewBody(body);
        JitterCapacity.Reserve(body);
        rb.JBody = body;
        rb.ApplyDamping();
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        rb.SyncedVersion = t.Version;
        rb.SnapPose(t.position, t.rotation);
        Transform.MarkHierarchyChanged();
        rb.Depth = 0;
        for (var p = t.parent; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<Rigidbody>() is not null)
                rb.Depth++;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        MarkMass(rb);
        // colliders below now belong to this body (some were static or part of a parent's body)
        _scratchColliders.Clear();
        rb.gameObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
            if (!_dirtyColliders.Contains(c))
                _dirtyColliders.Add(c);
        // emptied, so the last body made is not kept alive by it after it is destroyed
        _scratchColliders.Clear();
        foreach (var j in _joints)
            if (j.Uses(rb) && !_pendingJoints.Contains(j))
            {
                j.Teardown(this);
                _pendingJoints.Add(j);
            }
    }

    private void DestroyBody(Rigidbody rb)
    {
        rb.RememberVelocities();
        Transform.MarkHierarchyChanged();
        foreach (var j in _joints)
            if (j.Uses(rb))
            {
                j.Teardown(this);
                if (!_pendingJoints.Contains(j))
                    _pendingJoints.Add(j);
            }
        for (var i = rb.Shapes.Count - 1; i >= 0; i--)
        {
            var c = rb.Shapes[i].Collider;
            Detach(rb.Shapes[i]);
            if (!_dirtyColliders.Contains(c))
                _dirtyColliders.Add(c);
        }
        var body = rb.JBody!;
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
        World.Remove(body);
        rb.JBody = null;
        var last = _bodies[^1];
        _bodies[rb.ListIndex] = last;
        last.ListIndex = rb.ListIndex;
        _bodies.RemoveAt(_bodies.Count - 1);
        rb.ListIndex = -1;
    }

    private void Rehome(Collider c)
    {
        var want = c.isActiveAndEnabled && !c.IsDestroyed;
        var target = want ? c.FindBody() : null;
        if (target is not null && target.JBody is null)
            target = null;
        if (c.Owner is { } o && (!want || o.Body != target || c.ShapeDirty))
            Detach(o);
        c.ShapeDirty = false;
        if (want && c.Owner is null)
            Attach(c, target);
    }

    private void Attach(Collider c, Rigidbody? rb)
    {
        var go = c.gameObject;
        var owner = new ShapeOwner(c)
        {
            Layer = go.layer,
            IsTrigger = c.isTrigger,
            IsController = c is CharacterController,
            Body = rb,
            Group = rb?.collisionGroup ?? 0,
            StaticOnly = rb?.touchesStaticOnly ?? false,
            Lead = BroadPhaseLead,
        };
        var ct = c.transform;
        var core = c.BuildShape(owner, ct.lossyScale, out var axisRotation);
        Vector3 offset;
        Quaternion rotation;
        RigidBody body;
        if (rb is not null)
        {
            var bt = rb.transform;
            var inv = Quaternion.Inverse(bt.rotation);
            offset = Vector3.Transform(ct.TransformPoint(c.center) - bt.position, inv);
            rotation = Quaternion.Normalize(inv * ct.rotation * axisRotation);
            body = rb.JBody!;
        }
        else
        {
            offset = c.center * ct.lossyScale;
            rotation = axisRotation;
            body = World.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = ct.position.J();
            body.Orientation = ct.rotation.J();
            body.Tag = c;
            owner.StaticIndex = _statics.Count;
            owner.SyncedVersion = ct.Version;
            _statics.Add(owner);
        }
        Jitter2.Collision.Shapes.RigidBodyShape shape = core;
        if (offset.LengthSquared() > 1e-12f || MathF.Abs(rotation.W) < 0.999999f)
        {
            var tr = offset.J();
            var m = JMatrix.CreateFromQuaternion(rotation.J());
            shape = new OwnedTransformed(owner, core, ref tr, ref m);
        }
        owner.Shape = shape;
        owner.JBody = body;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        if (body.Shapes.Count == 1)
        {
            body.Friction = c.friction;
            body.Restitution = c.bounciness;
        }
        _shapes[shape.ShapeId] = owner;
        c.Owner = owner;
        go.LayerChanged += _onLayerChanged;
        if (rb is not null)
        {
            rb.Shapes.Add(owner);
            MarkMass(rb);
            body.SetActivationState(true);
        }
    }

    private void Detach(ShapeOwner o)
    {
        DropPairsOf(o);
        if (o.Body is { } rb)
        {
            if (rb.JBody == o.JBody && HasShape(o.JBody, o.Shape))
                o.JBody.RemoveShape(o.Shape, MassInertiaUpdateMode.Preserve);
            rb.Shapes.Remove(o);
            MarkMass(rb);
            o.JBody.SetActivationState(true);
        }
        else
        {
            World.Remove(o.JBody);
            var last = _statics[^1];
            _statics[o.StaticIndex] = last;
            last.StaticIndex = o.StaticIndex;
            _statics.RemoveAt(_statics.Count - 1);
        }
        _shapes.Remove(o.Shape.ShapeId);
        o.Collider.gameObject.LayerChanged -= _onLayerChanged;
        if (o.Collider.Owner == o)
            o.Collider.Owner = null;
    }

    // by index: Jitter's read-only list boxes an enumerator for Enumerable.Contains
    private static bool HasShape(RigidBody body, Jitter2.Collision.Shapes.RigidBodyShape shape)
    {
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
            if (shapes[i] == shape)
                return true;
        return false;
    }

    private void MarkMass(Rigidbody rb)
    {
        if (!_massDirty.Contains(rb))
            _massDirty.Add(rb);
        _dirty = true;
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var body = rb.JBody!;
        if (body.Shapes.Count == 0)
        {
            var inertia = JSymmetricMatrix.Identity;
            var i = rb.mass * 0.1f;
            inertia = new JSymmetricMatrix(i, 0, 0, i, 0, i);
            body.SetMassInertia(in inertia, rb.mass, false);
        }
        else
            body.SetMassInertia(rb.mass);
    }

    private void OnLayerChanged(GameObject go)
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { Owner: { } o } && o.Layer != go.layer)
            {
                o.Layer = go.layer;
                RefreshPairs(o);
                o.JBody.SetActivationState(true);
            }
    }

    /// <summary>Moves the body to its transform now (Rigidbody.position and rotation setters).</summary>
    internal void TeleportToTransform(Rigidbody rb)
    {
        Sync();
        if (rb.JBody is null)
            return;
        var t = rb.transform;
        rb.JBody.Position = t.position.J();
        rb.JBody.Orientation = t.rotation.J();
        rb.SyncedVersion = t.Version;
        rb.SnapPose(t.position, t.rotation);
        rb.JBody.SetActivationState(true);
    }

    /// <summary>Brings one collider's shape to where its transform is (for bounds read between steps).</summary>
    internal void SyncPoseOf(Collider c)
    {
        Sync();
        if (c.Owner is not { } o)
            return;
        if (o.Body is { } rb)
            PullBody(rb, 0f);
        else
            PullStatic(o);
        o.Shape.UpdateWorldBoundingBox(0f);
    }

    // ------------------------------------------------------------ the step

    /// <summary>
    /// Bytes the solver's own step has allocated so far. Its arbiter and island pools grow to a new high now and
    /// then (the contacts' order varies from run to run), which is the library's, not a frame's garbage of ours.
    /// </summary>
    public long SolverAllocatedBytes { get; private set; }

    /// <summary>Steps taken so far; a body's drawn pose knows which step moved it.</summary>
    public long StepCount { get; private set; }

    /// <summary>Where the last fixed step's time went, in stopwatch ticks (for the benchmarks).</summary>
    internal readonly long[] StepTicks = new long[(int)StepPhase.Count];

    internal enum StepPhase
    {
        Sync,
        Pull,
        Solver,
        Contacts,
        Push,
        Dispatch,
        Count,
    }

    private long Mark(StepPhase phase, long since)
    {
        var now = WallClock.Timestamp;
        StepTicks[(int)phase] = now - since;
        return now;
    }

    protected internal override void FixedStep(float dt)
    {
        var t = WallClock.Timestamp;
        Sync();
        t = Mark(StepPhase.Sync, t);
        for (var i = 0; i < _bodies.Count; i++)
            PullBody(_bodies[i], dt);
        for (var i = 0; i < _statics.Count; i++)
            PullStatic(_statics[i]);
        t = Mark(StepPhase.Pull, t);

        Filter.TriggerHits.Clear();
        Filter.MultiThreaded = StepThreaded();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        StepWorld(dt, Filter.MultiThreaded);
        SolverAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        t = Mark(StepPhase.Solver, t);
        QueueStepContacts();
        t = Mark(StepPhase.Contacts, t);

        StepCount++;
        PushPoses();
        t = Mark(StepPhase.Push, t);
        DispatchContacts();
        DispatchTriggers();
        Sync();
        Mark(StepPhase.Dispatch, t);
    }

    private void PullBody(Rigidbody rb, float dt)
    {
        var body = rb.JBody;
        if (body is null)
            return;
        var t = rb.transform;
        Vector3 targetPos;
        Quaternion targetRot;
        if (rb.HasMoveTarget && dt > 0f)
        {
            rb.HasMoveTarget = false;
            targetPos = rb.MoveTargetPosition;
            targetRot = rb.MoveTargetRotation;
        }
        else if (t.Version != rb.SyncedVersion)
        {
            targetPos = t.position;
            targetRot = t.rotation;
        }
        else
            return;
        rb.SyncedVersion = t.Version;
        if (!targetPos.IsFinite() || !targetRot.IsFinite())
            return;
        if (rb.isKinematic && dt > 0f)
        {
            // drive toward the new pose so the move pushes what it meets
            var current = body.Position.V();
            var q = body.Orientation.Q();
            var delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(q));
            if (delta.W < 0f)
                delta = -delta;
            var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
            body.Velocity = ((targetPos - current) / dt).J();
            body.AngularVelocity = (axis * (angle / dt)).J();
            rb.KinematicOneShot = true;
        }
        else
        {
            body.Position = targetPos.J();
            body.Orientation = targetRot.J();
            rb.SnapPose(targetPos, targetRot);
        }
        body.SetActivationState(true);
    }

    private static void PullStatic(ShapeOwner o)
    {
        var t = o.Collider.transform;
        if (t.Version == o.SyncedVersion)
            return;
        o.SyncedVersion = t.Version;
        o.JBody.Position = t.position.J();
        o.JBody.Orientation = t.rotation.J();
    }

    /// <summary>
    /// Brings every body and static collider to its transform now, so queries right after moving objects
    /// see the new poses (otherwise they see them after the next physics step). A kinematic body moved this
    /// way arrives by teleport rather than pushing what is in its way.
    /// </summary>
    public void SyncTransforms()
    {
        // setting a Jitter body's pose refits its proxies in the tree, so nothing more is needed
        Sync();
        for (var i = 0; i < _bodies.Count; i++)
            PullBody(_bodies[i], 0f);
        for (var i = 0; i < _statics.Count; i++)
            PullStatic(_statics[i]);
    }

    private void PushPoses()
    {
        var active = World.RigidBodies.Active;
        _nestedWrites.Clear();
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not Rigidbody rb)
                continue;
            var body = active[i];
            if (!CheckFinite(rb, body))
                continue;
            if (body.Position.Y < fallLimit && rb.gameObject.IsAlive)
            {
                Runtime.Log.Info($"'{rb.name}' fell out of the world and was removed.");
                Runtime.Destroy(rb.gameObject);
                ReportLeftWorld(rb);
            }
            if (rb.KinematicOneShot)
            {
                rb.KinematicOneShot = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            if (rb.Depth > 0)
                _nestedWrites.Add(rb);
            else
            {
                // nothing written after this can move it: later writes are of bodies inside other bodies
                var t = rb.transform;
                var (p, q) = (body.Position.V(), body.Orientation.Q());
                t.SetPositionAndRotation(p, q);
                rb.SyncedVersion = t.Version;
                rb.StepPose(p, q, StepCount);
            }
        }
        if (_nestedWrites.Count > 0)
        {
            // parents first, so a child's world pose is not spoilt by its parent moving after it
            _nestedWrites.Sort(_byDepth);
            foreach (var rb in _nestedWrites)
            {
                var (p, q) = (rb.JBody!.Position.V(), rb.JBody.Orientation.Q());
                rb.transform.SetPositionAndRotation(p, q);
                rb.StepPose(p, q, StepCount);
            }
            foreach (var rb in _nestedWrites)
                rb.SyncedVersion = rb.transform.Version;
        }
    }

    private void ReportLeftWorld(Rigidbody rb)
    {
        try
        {
            BodyLeftWorld?.Invoke(rb);
        }
        catch (Exception ex)
        {
            // a listener's fault must not cost the other bodies their poses this step
            Runtime.Log.Exception(ex, $"Exception in {nameof(BodyLeftWorld)} for '{rb.name}'");
        }
    }

    private bool CheckFinite(Rigidbody rb, RigidBody body)
    {
        var v = body.Velocity.V();
        var w = body.AngularVelocity.V();
        var p = body.Position.V();
        var q = body.Orientation.Q();
        if (v.IsFinite() && w.IsFinite() && p.IsFinite() && q.IsFinite())
            return true;
        if (!rb.LoggedBadValue)
        {
            rb.LoggedBadValue = true;
            Runtime.Log.Warning($"Rigidbody on '{rb.name}' got a non-finite velocity or pose ({v}, {w}); it was reset.");
        }
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        var t = rb.transform;
        body.Position = t.position.J();
        body.Orientation = t.rotation.J();
        rb.SnapPose(t.position, t.rotation);
        return false;
    }

    protected internal override void SceneUnloading(Scene scene) => Sync();

    public void Dispose()
    {
        if (!World.IsDisposed)
            World.Dispose();
    }

    internal ShapeOwner? OwnerOf(ulong shapeId) => _shapes.GetValueOrDefault(shapeId);

    /// <summary>Every static collider now in the world (the navigation layer bakes from these).</summary>
    internal void CollectStaticColliders(List<Collider> into)
    {
        into.Clear();
        for (var i = 0; i < _statics.Count; i++)
            into.Add(_statics[i].Collider);
    }

    /// <summary>Every solid collider that belongs to a body (what the navigation layer lays over its bake).</summary>
    internal void CollectBodyColliders(List<Collider> into)
    {
        into.Clear();
        foreach (var owner in _shapes.Values)
            if (owner.Body is not null && !owner.IsTrigger)
                into.Add(owner.Collider);
    }

}

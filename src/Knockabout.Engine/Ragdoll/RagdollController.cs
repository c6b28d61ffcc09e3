using Knockabout.Engine.Core;
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// An active ragdoll: rigid bodies (muscles) joined by <see cref="RagdollJoint"/>s that follow an animated
/// skeleton. Alive muscles drive their joints toward the animated pose and the root is pinned to it
/// (<see cref="PinJoint"/>, weighted by the balance); Dead ones go slack. In Kinematic mode the bodies are
/// moved to the animated pose by velocity, without simulation, so they still push what they meet.
/// A dead or unbalanced ragdoll is always simulated, whatever the mode says, so a limp body never snaps
/// back onto the animation.
/// </summary>
public sealed class RagdollController : Behaviour
{
    // --- template data (copied with the template; references point inside the copy)

    /// <summary>The muscle bodies, root first, parents before children.</summary>
    public List<Rigidbody> muscleBodies = new();

    /// <summary>The animated bone each muscle follows.</summary>
    public List<Transform> muscleTargets = new();

    /// <summary>Parent muscle index of each muscle (-1 for the root).</summary>
    public int[] muscleParents = [];

    /// <summary>Joint drive strength of each muscle at full weight: maximum torque in newton-metres.</summary>
    public float[] muscleTorques = [];

    /// <summary>The pin on the root muscle, if any.</summary>
    public PinJoint? rootPin;

    /// <summary>Optional rotation pins on further muscles (the chest), weighted like the root pin.</summary>
    public List<PinJoint> extraPins = new();

    /// <summary>The character's locomotion body; it is kept from touching the muscles.</summary>
    public Rigidbody? locomotionBody;

    public RagdollBalance? balance;

    // --- settings

    public RagdollState state = RagdollState.Alive;

    public RagdollMode mode = RagdollMode.Active;

    /// <summary>Overall muscle strength, 0 to 1.</summary>
    public float muscleWeight = 1f;

    /// <summary>Overall pin strength, 0 to 1.</summary>
    public float pinWeight = 1f;

    /// <summary>Joint drive stiffness and damping at full strength (scaled with the strength).</summary>
    public float muscleSpring = 6000f;

    public float muscleDamper = 60f;

    /// <summary>Damping left on the joints of a limp body, so it does not flail.</summary>
    public float deadDamper = 2f;

    /// <summary>
    /// Top speeds at which a kinematic muscle catches up with its animated pose, m/s and rad/s: a limb far from
    /// it, driven there in one step at infinite mass, would flick whatever it passes.
    /// </summary>
    public float kinematicCatchUpSpeed = 2.5f;

    public float kinematicCatchUpAngularSpeed = 8f;

    /// <summary>Muscle strength from which a balanced body's joints need no limits solved.</summary>
    private const float FirmStrength = 0.95f;

    private readonly List<Muscle> _muscles = new();
    private Muscle? _rootPinMuscle;
    private readonly List<Muscle?> _extraPinMuscles = new();
    private readonly List<int> _scratch = new();
    private bool _kinematicApplied;
    private bool _carrying;
    private Vector3 _lastLocomotionVelocity;
    private int _collisionGroup;
    private bool _built;
    private RagdollSystem? _system;

    public IReadOnlyList<Muscle> muscles
    {
        get
        {
            Build();
            return _muscles;
        }
    }

    /// <summary>The collision group of the bodies still hanging on the body (0 before they are set up).</summary>
    public int collisionGroup
    {
        get
        {
            Build();
            return _collisionGroup;
        }
    }

    /// <summary>True while the bodies are simulated (Active, dead, or unbalanced).</summary>
    public bool isSimulated => !_kinematicApplied;

    /// <summary>A muscle was removed from the ragdoll (it no longer counts as part of it).</summary>
    public event Action<Muscle>? MuscleRemoved;

    /// <summary>A muscle was disconnected: it and everything below it hang loose.</summary>
    public event Action<Muscle>? MuscleDisconnected;

    /// <summary>A muscle touched something: (muscle, contact).</summary>
    public event Action<Muscle, Collision>? MuscleCollision;

    protected override void Awake()
    {
        _system = Runtime.GetSystem<RagdollSystem>();
        Build();
    }

    protected override void OnEnable() => _system?.Add(this);

    protected override void OnDisable() => _system?.Remove(this);

    protected override void OnCopied()
    {
        _muscles.Clear();
        _rootPinMuscle = null;
        _extraPinMuscles.Clear();
        _built = false;
        _kinematicApplied = false;
        _carrying = false;
        _system = null;
    }

    private void Build()
    {
        if (_built || gameObject.IsTemplate || muscleBodies.Count == 0)
            return;
        _built = true;
        var n = Math.Min(muscleBodies.Count, muscleTargets.Count);
        // the ragdoll's own bodies never touch each other: one collision group for the whole body
        var group = _collisionGroup = Runtime.GetSystem<PhysicsWorld>().NewCollisionGroup();
        for (var i = 0; i < n; i++)
        {
            var body = muscleBodies[i];
            var target = muscleTargets[i];
            var parent = i < muscleParents.Length ? muscleParents[i] : -1;
            if (parent >= i)
                parent = -1;
            var torque = i < muscleTorques.Length ? muscleTorques[i] : 100f;
            var m = new Muscle(i, body, target, body.GetComponent<RagdollJoint>(), parent, 1f);
            // bodies are laid out on the bones' rest pose: remember where each sits on its bone
            var inv = Quaternion.Inverse(target.rotation);
            m.OffsetPosition = Vector3.Transform(body.transform.position - target.position, inv);
            m.OffsetRotation = Quaternion.Normalize(inv * body.transform.rotation);
            m.MaximumTorque = torque;
            _muscles.Add(m);
            if (parent >= 0)
            {
                _muscles[parent].Children.Add(i);
                m.TargetUnderParentTarget = target.parent == _muscles[parent].target;
            }
            body.collisionTag = new MuscleTag(this, 0, false);
            body.collisionGroup = group;
            var relay = body.GetComponent<MuscleCollisionRelay>() ?? body.gameObject.AddComponent<MuscleCollisionRelay>();
            relay.ragdoll = this;
            relay.muscleIndex = i;
        }
        if (locomotionBody is not null)
        {
            // the walking capsule stands on the static world only: props and limbs pass through it
            locomotionBody.collisionTag = new MuscleTag(this, -1, true);
            locomotionBody.touchesStaticOnly = true;
        }
        // looked up once: the step reads them for every pin
        _rootPinMuscle = rootPin is null ? null : FindPinMuscle(rootPin);
        foreach (var p in extraPins)
            _extraPinMuscles.Add(FindPinMuscle(p));
    }

    private Muscle? FindPinMuscle(PinJoint pin)
    {
        var rb = pin.GetComponent<Rigidbody>();
        if (rb is null)
            return null;
        foreach (var m in _muscles)
            if (m.rigidbody == rb)
                return m;
        return null;
    }

    /// <summary>The muscle driven by a given body, or null.</summary>
    public Muscle? MuscleOf(Rigidbody body)
    {
        foreach (var m in muscles)
            if (m.rigidbody == body)
                return m;
        return null;
    }

    /// <summary>Where a muscle's body should be on the animated skeleton now.</summary>
    public (Vector3 Position, Quaternion Rotation) TargetPose(Muscle m)
    {
        var t = m.target;
        var r = t.rotation;
        return (t.position + Vector3.Transform(m.OffsetPosition, r), Quaternion.Normalize(r * m.OffsetRotation));
    }

    protected override void FixedUpdate()
    {
        Build();
        if (_muscles.Count == 0)
            return;
        var forceActive = balance is not null && balance.isActiveAndEnabled && balance.forceActive;
        var kinematic = mode != RagdollMode.Active && state == RagdollState.Alive && !forceActive;
        if (kinematic != _kinematicApplied)
            SetKinematic(kinematic);
        if (kinematic)
        {
            _carrying = false;
            FollowKinematically();
            SetPins(0f);
            return;
        }
        var alive = state == RagdollState.Alive;
        CarryWithLocomotion(alive && !forceActive && _muscles[0].isConnected);
        var strength = alive ? Math.Clamp(muscleWeight, 0f, 1f) * (balance is { isActiveAndEnabled: true } ? balance.muscleWeight : 1f) : 0f;
        // a balanced body at full strength holds the animated pose, which lies inside every joint's limits
        var firm = alive && !forceActive;
        for (var i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            if (m.joint is not { } joint || m.isRemoved)
                continue;
            var s = m.isConnected ? strength * m.strength : 0f;
            var limits = !(firm && s >= FirmStrength);
            if (joint.limitsEnabled != limits)
                joint.limitsEnabled = limits;
            if (s > 0f)
            {
                // straight from the animated local pose when the bones nest like the muscles (no world pose needed)
                var local = m.TargetUnderParentTarget
                    ? m.target.localRotation
                    : Quaternion.Inverse(_muscles[m.parentIndex].target.rotation) * m.target.rotation;
                if (local.IsFinite())
                    joint.targetRotation = local;
            }
            if (MathF.Abs(s - m.AppliedStrength) > 1e-3f)
            {
                m.AppliedStrength = s;
                ApplyDrive(joint, s, m.MaximumTorque);
            }
        }
        var pin = alive ? Math.Clamp(pinWeight, 0f, 1f) * (balance is { isActiveAndEnabled: true } ? balance.pinWeight : 1f) : 0f;
        if (!_muscles[0].isConnected)
            pin = 0f;
        SetPins(pin);
        if (pin > 0f)
        {
            if (rootPin is not null && _rootPinMuscle is { } root)
            {
                var (p, q) = TargetPose(root);
                rootPin.SetTarget(p, q);
            }
            for (var i = 0; i < extraPins.Count; i++)
                if (PinMuscle(i) is { isConnected: true } em)
                {
                    var (p, q) = TargetPose(em);
                    extraPins[i].SetTarget(p, q);
                }
        }
    }

    private Muscle? PinMuscle(int extraIndex) => extraIndex < _extraPinMuscles.Count ? _extraPinMuscles[extraIndex] : null;

    private void ApplyDrive(RagdollJoint joint, float s, float maxTorque)
    {
        if (s <= 0f)
        {
            // limp, with a touch of damping so the limbs settle instead of flailing
            joint.SetDrive(0f, deadDamper, maxTorque * 0.05f);
            return;
        }
        joint.SetDrive(muscleSpring * s, muscleDamper * s, maxTorque * s);
    }

    private void SetPins(float weight)
    {
        if (rootPin is not null && MathF.Abs(rootPin.weight - weight) > 1e-4f)
            rootPin.weight = weight;
        for (var i = 0; i < extraPins.Count; i++)
        {
            var p = extraPins[i];
            var w = PinMuscle(i) is { isConnected: true } ? weight : 0f;
            if (MathF.Abs(p.weight - w) > 1e-4f)
                p.weight = w;
        }
    }

    private void SetKinematic(bool kinematic)
    {
        _kinematicApplied = kinematic;
        foreach (var m in _muscles)
            if (m.isConnected && !m.isRemoved)
            {
                m.rigidbody.isKinematic = kinematic;
                m.AppliedStrength = -1f;
                // bodies moved by velocity need no joints, limits or servos solved between them
                m.joint?.SetSuspended(kinematic);
            }
        rootPin?.SetSuspended(kinematic);
        foreach (var p in extraPins)
            p.SetSuspended(kinematic);
    }

    private void FollowKinematically()
    {
        var dt = Time.fixedDeltaTime;
        foreach (var m in _muscles)
        {
            if (!m.isConnected || m.isRemoved)
                continue;
            var (p, q) = TargetPose(m);
            if (!p.IsFinite() || !q.IsFinite())
                continue;
            var rb = m.rigidbody;
            var maxMove = kinematicCatchUpSpeed * dt;
            var d = p - rb.position;
            if (d.LengthSquared() > maxMove * maxMove)
                p = rb.position + Vector3.Normalize(d) * maxMove;
            var from = rb.rotation;
            var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(from, q)), 0f, 1f));
            var maxTurn = kinematicCatchUpAngularSpeed * dt;
            if (angle > maxTurn)
                q = Quaternion.Normalize(Quaternion.Slerp(from, q, maxTurn / angle));
            rb.MovePosition(p);
            rb.MoveRotation(q);
        }
    }

    /// <summary>
    /// Turns a standing body's simulated bodies about <paramref name="pivot"/> at once, as its animated root was just
    /// turned: a root turned in one go would otherwise leave the pins to wrench the body round after it, arms flying.
    /// Returns false (and turns nothing) when the body is not standing and simulated.
    /// </summary>
    public bool TurnWith(Vector3 pivot, Quaternion turn)
    {
        Build();
        if (_muscles.Count == 0 || state != RagdollState.Alive || _kinematicApplied || balance is { isActiveAndEnabled: true, forceActive: true })
            return false;
        foreach (var m in _muscles)
            if (m.isConnected && !m.isRemoved)
                m.rigidbody.TurnAbout(pivot, turn);
        return true;
    }

    /// <summary>
    /// A standing body moves with its locomotion: each physics step its muscles take on the change in the
    /// locomotion body's velocity since the last step (less the gravity they feel themselves), so a jump, a
    /// landing, the extra weight in the air, a start, a stop or a turn on landing move the whole body at once
    /// and the pins only mend the pose. The pins alone are too weak for that, and pins strong enough would
    /// make every blow bounce off. Blows are untouched: the locomotion body never feels them.
    /// </summary>
    private void CarryWithLocomotion(bool standing)
    {
        if (!standing || locomotionBody is not { } loco || !loco.isActiveAndEnabled)
        {
            _carrying = false;
            return;
        }
        var v = loco.velocity;
        if (!v.IsFinite())
            return;
        if (_carrying)
        {
            var change = v - _lastLocomotionVelocity;
            if (loco.useGravity && loco.World is { } world)
                change -= world.gravity * Time.fixedDeltaTime;
            if (change.LengthSquared() > 1e-8f && change.IsFinite())
                foreach (var m in _muscles)
                    if (m.isConnected && !m.isRemoved)
                        m.rigidbody.velocity += change;
        }
        _lastLocomotionVelocity = v;
        _carrying = true;
    }

    /// <summary>
    /// Detaches muscle <paramref name="muscleIndex"/> and every muscle below it from the body: the joint to
    /// its parent goes, the limb goes limp and lies in the world as a loose body, colliding with the rest.
    /// With <paramref name="deactivate"/> the loose bodies are also put to sleep. Returns false when there
    /// was nothing to disconnect (already loose, the root, or a bad index).
    /// </summary>
    public bool DisconnectMuscleRecursive(int muscleIndex, MuscleDisconnectMode disconnectMode = MuscleDisconnectMode.Sever, bool deactivate = false)
    {
        Build();
        if ((uint)muscleIndex >= (uint)_muscles.Count)
            return false;
        var m = _muscles[muscleIndex];
        if (!m.isConnected || m.isRemoved || m.parentIndex < 0)
            return false;
        Subtree(muscleIndex, _scratch);
        m.joint?.Break();
        // the loose limb hangs together but touches the body it came from
        var group = Runtime.GetSystem<PhysicsWorld>().NewCollisionGroup();
        var detached = new List<Muscle>(_scratch.Count);
        foreach (var i in _scratch)
        {
            var sub = _muscles[i];
            if (!sub.isConnected)
                continue;
            sub.isConnected = false;
            var rb = sub.rigidbody;
            rb.isKinematic = false;
            sub.joint?.SetSuspended(false);
            if (rb.collisionTag is MuscleTag tag)
                tag.Group = muscleIndex + 1;
            rb.collisionGroup = group;
            if (sub.joint is { } j && sub != m)
            {
                ApplyDrive(j, 0f, sub.MaximumTorque);
                j.limitsEnabled = true;
            }
            sub.AppliedStrength = 0f;
            // the limb now belongs to the world: it stays when the character goes
            rb.transform.SetParent(null, true);
            if (disconnectMode == MuscleDisconnectMode.Explode)
            {
                var away = rb.position - _muscles[0].rigidbody.position;
                if (away.LengthSquared() > 1e-6f)
                    rb.velocity += Vector3.Normalize(away) * 3f;
            }
            if (deactivate)
                rb.Sleep();
            detached.Add(sub);
        }
        foreach (var d in detached)
            MuscleDisconnected?.Invoke(d);
        return true;
    }

    /// <summary>
    /// Removes muscle <paramref name="muscleIndex"/> and those below it from the ragdoll: their joints to the
    /// body go and they are no longer driven; the bodies stay where they are.
    /// </summary>
    public bool RemoveMuscleRecursive(int muscleIndex)
    {
        Build();
        if ((uint)muscleIndex >= (uint)_muscles.Count || _muscles[muscleIndex].isRemoved || _muscles[muscleIndex].parentIndex < 0)
            return false;
        Subtree(muscleIndex, _scratch);
        _muscles[muscleIndex].joint?.Break();
        var group = Runtime.GetSystem<PhysicsWorld>().NewCollisionGroup();
        var removed = new List<Muscle>(_scratch.Count);
        foreach (var i in _scratch)
        {
            var sub = _muscles[i];
            if (sub.isRemoved)
                continue;
            sub.isRemoved = true;
            sub.isConnected = false;
            sub.rigidbody.isKinematic = false;
            sub.joint?.SetSuspended(false);
            if (sub.rigidbody.collisionTag is MuscleTag tag)
                tag.Group = muscleIndex + 1;
            sub.rigidbody.collisionGroup = group;
            removed.Add(sub);
        }
        foreach (var r in removed)
            MuscleRemoved?.Invoke(r);
        return true;
    }

    internal void RelayCollision(int muscleIndex, Collision collision)
    {
        if ((uint)muscleIndex < (uint)_muscles.Count)
            MuscleCollision?.Invoke(_muscles[muscleIndex], collision);
    }

    /// <summary>Whether a body belongs to this ragdoll (its muscles or its locomotion body).</summary>
    public bool Owns(Rigidbody? body) => body?.collisionTag is MuscleTag tag && tag.Owner == this;

    /// <summary>Whether a body is part of this ragdoll's body as it hangs together (not a limb torn off it).</summary>
    public bool OwnsAttached(Rigidbody? body) => body?.collisionTag is MuscleTag tag && tag.Owner == this && (tag.IsLocomotion || tag.Group == 0);

    private void Subtree(int index, List<int> into)
    {
        into.Clear();
        into.Add(index);
        for (var k = 0; k < into.Count; k++)
            foreach (var c in _muscles[into[k]].Children)
                into.Add(c);
    }
}

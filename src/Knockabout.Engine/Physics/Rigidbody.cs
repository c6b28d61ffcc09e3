using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A simulated body. Its pose follows the physics and is written to the transform after each step;
/// moving the transform from game code teleports a dynamic body and drives a kinematic one (by velocity,
/// so it still pushes what it meets). Colliders on this object and on children without their own body
/// make up its shape.
/// </summary>
public sealed partial class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _ccd;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal RigidBody? JBody;
    internal PhysicsWorld? World;
    internal readonly List<ShapeOwner> Shapes = new();
    internal long SyncedVersion;
    internal int Depth;
    internal bool KinematicOneShot;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;
    internal bool LoggedBadValue;
    internal bool MassDirty;
    internal int ListIndex = -1;

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                gameObject.runtime?.Log.Warning($"Rigidbody on '{name}' was given a mass of {value}; keeping {_mass}.");
                return;
            }
            _mass = value;
            if (JBody is not null)
                World!.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second (0 = none), as velocity *= 1 / (1 + drag·dt) each step.</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            ApplyDamping();
        }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            if (JBody is not null)
            {
                JBody.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    JBody.Velocity = JVector.Zero;
                    JBody.AngularVelocity = JVector.Zero;
                }
                JBody.SetActivationState(true);
            }
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (JBody is not null)
                JBody.AffectedByGravity = value;
        }
    }

    /// <summary>Sweeps fast bodies between steps so they do not pass through thin walls (costs more).</summary>
    public bool continuousCollision
    {
        get => _ccd;
        set
        {
            _ccd = value;
            if (JBody is not null)
                JBody.EnableCcd = value;
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (JBody is not null)
                JBody.AllowedMotion = MotionOf(value);
        }
    }

    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Free data for collision rules and game code (a ragdoll's identity); read by the filter during steps.</summary>
    public object? collisionTag { get; set; }

    private int _collisionGroup;
    private bool _touchesStaticOnly;

    /// <summary>
    /// Bodies sharing a non-zero group never touch each other (a ragdoll's own limbs); take numbers from
    /// <see cref="PhysicsWorld.NewCollisionGroup"/>. Checked first by the filter, so it is the cheap way to
    /// keep many pairs apart.
    /// </summary>
    public int collisionGroup
    {
        get => _collisionGroup;
        set
        {
            _collisionGroup = value;
            foreach (var s in Shapes)
                if (s.Group != value)
                {
                    s.Group = value;
                    World?.RefreshPairs(s);
                }
        }
    }

    /// <summary>The body touches static colliders only (a walking capsule that props should pass through).</summary>
    public bool touchesStaticOnly
    {
        get => _touchesStaticOnly;
        set
        {
            _touchesStaticOnly = value;
            foreach (var s in Shapes)
                if (s.StaticOnly != value)
                {
                    s.StaticOnly = value;
                    World?.RefreshPairs(s);
                }
        }
    }

    /// <summary>How many body pairs this body takes part in that the filter is told to ignore.</summary>
    internal int IgnoredPairCount;

    public Vector3 velocity
    {
        get => JBody is null ? _velocity : JBody.Velocity.V();
        set
        {
            if (!value.IsFinite())
            {
                gameObject.runtime?.Log.Warning($"Rigidbody on '{name}' was given the velocity {value}; ignored.");
                return;
            }
            _velocity = value;
            if (JBody is not null)
            {
                JBody.Velocity = value.J();
                if (value != Vector3.Zero)
                    JBody.SetActivationState(true);
            }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => JBody is null ? _angularVelocity : JBody.AngularVelocity.V();
        set
        {
            if (!value.IsFinite())
            {
                gameObject.runtime?.Log.Warning($"Rigidbody on '{name}' was given the angular velocity {value}; ignored.");
                return;
            }
            _angularVelocity = value;
            if (JBody is not null)
            {
                JBody.AngularVelocity = value.J();
                if (value != Vector3.Zero)
                    JBody.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's pose in the simulation (the transform gets it after each step).</summary>
    public Vector3 position
    {
        get => JBody is null ? transform.position : JBody.Position.V();
        set
        {
            transform.position = value;
            World?.TeleportToTransform(this);
        }
    }

    public Quaternion rotation
    {
        get => JBody is null ? transform.rotation : JBody.Orientation.Q();
        set
        {
            transform.rotation = value;
            World?.TeleportToTransform(this);
        }
    }

    public Vector3 worldCenterOfMass => position;

    /// <summary>Turns the body rigidly about a world point at once, its velocities turned with it (a teleport: contacts are dropped).</summary>
    public void TurnAbout(Vector3 pivot, Quaternion turn)
    {
        if (!pivot.IsFinite() || !turn.IsFinite())
            return;
        var v = Vector3.Transform(velocity, turn);
        var w = Vector3.Transform(angularVelocity, turn);
        transform.SetPositionAndRotation(pivot + Vector3.Transform(position - pivot, turn), Quaternion.Normalize(turn * rotation));
        World?.TeleportToTransform(this);
        if (!isKinematic)
        {
            velocity = v;
            angularVelocity = w;
        }
    }

    /// <summary>Moves a kinematic body there during the next step, pushing what is in the way; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!HasMoveTarget)
            MoveTargetRotation = rotation;
        MoveTargetPosition = target;
        HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!HasMoveTarget)
            MoveTargetPosition = position;
        MoveTargetRotation = Quaternion.Normalize(target);
        HasMoveTarget = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Ready(force))
            return;
        JBody!.Velocity = (JBody.Velocity.V() + VelocityChange(force, mode)).J();
        JBody.SetActivationState(true);
    }

    private Vector3 VelocityChange(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Force => force / _mass * FixedDt,
        ForceMode.Impulse => force / _mass,
        ForceMode.Acceleration => force * FixedDt,
        _ => force,
    };

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A force at a world point: pushes and turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (!Ready(force) || !point.IsFinite())
            return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - position, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Ready(torque))
            return;
        var step = mode is ForceMode.Force or ForceMode.Acceleration ? FixedDt : 1f;
        Vector3 dw;
        if (mode is ForceMode.Force or ForceMode.Impulse)
        {
            var inv = JBody!.Data.InverseInertiaWorld;
            var t = torque.J();
            dw = JVector.Transform(t, inv).V() * step;
        }
        else
            dw = torque * step;
        JBody!.AngularVelocity = (JBody.AngularVelocity.V() + dw).J();
        JBody.SetActivationState(true);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> with <paramref name="explosionForce"/>
    /// falling off linearly to nothing at <paramref name="explosionRadius"/> (a radius of 0 means no falloff).
    /// <paramref name="upwardsModifier"/> lowers the centre by that much, so bodies are thrown up as well.
    /// The push never speeds a body up past <see cref="PhysicsWorld.explosionSpeedLimit"/> (a body already
    /// faster keeps its speed): the same force that heaves a crate would fire a pebble out of the world.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f,
        ForceMode mode = ForceMode.Force)
    {
        if (JBody is null || !float.IsFinite(explosionForce) || !explosionPosition.IsFinite())
            return;
        var p = position;
        var distance = Vector3.Distance(p, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius)
                return;
            scale = 1f - distance / explosionRadius;
        }
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = p - centre;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.UnitY : Vector3.Normalize(dir);
        var force = dir * (explosionForce * scale);
        var limit = World?.explosionSpeedLimit ?? float.PositiveInfinity;
        if (!float.IsFinite(limit) || !Ready(force))
        {
            AddForce(force, mode);
            return;
        }
        var before = velocity;
        var after = before + VelocityChange(force, mode);
        var cap = MathF.Max(limit, before.Length());
        var speed = after.Length();
        if (speed > cap)
            after *= cap / speed;
        AddForce(after - before, ForceMode.VelocityChange);
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - position);

    public bool IsSleeping() => JBody is not null && !JBody.IsActive;

    public void Sleep()
    {
        World?.Sync();
        JBody?.SetActivationState(false);
    }

    public void WakeUp()
    {
        World?.Sync();
        JBody?.SetActivationState(true);
    }

    protected override void OnEnable()
    {
        World = Runtime.GetSystem<PhysicsWorld>();
        World.BodyEnabled(this);
    }

    protected override void OnDisable() => World?.BodyDisabled(this);

    protected override void OnCopied()
    {
        JBody = null;
        World = null;
        Shapes.Clear();
        ListIndex = -1;
        HasMoveTarget = false;
        KinematicOneShot = false;
        LoggedBadValue = false;
    }

    private float FixedDt => World?.Runtime.Time.fixedDeltaTime ?? 1f / 60f;

    private bool Ready(Vector3 v)
    {
        if (!v.IsFinite())
        {
            gameObject.runtime?.Log.Warning($"Rigidbody on '{name}' was pushed with {v}; ignored.");
            return false;
        }
        if (JBody is null)
            World?.Sync();
        return JBody is not null && !_isKinematic;
    }

    internal void ApplyDamping()
    {
        if (JBody is null)
            return;
        var dt = FixedDt / Math.Max(1, World!.EffectiveSubsteps);
        // Jitter damps per sub-step by a factor; this matches the per-second drag over the whole step
        JBody.Damping = (Math.Clamp(1f - 1f / (1f + _drag * dt), 0f, 1f), Math.Clamp(1f - 1f / (1f + _angularDrag * dt), 0f, 1f));
    }

    internal void ConfigureNewBody(RigidBody body)
    {
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _ccd;
        body.AllowedMotion = MotionOf(_constraints);
        body.Velocity = _isKinematic ? JVector.Zero : _velocity.J();
        body.AngularVelocity = _isKinematic ? JVector.Zero : _angularVelocity.J();
    }

    /// <summary>Keeps the last simulated velocities, so a body disabled and enabled again carries on.</summary>
    internal void RememberVelocities()
    {
        if (JBody is null)
            return;
        _velocity = JBody.Velocity.V();
        _angularVelocity = JBody.AngularVelocity.V();
    }

    private static MotionAxes MotionOf(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}

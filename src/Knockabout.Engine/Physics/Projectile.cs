using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A small, fast body the solver never sees (a bullet). After every physics step it moves itself along its
/// velocity and casts a ray over the whole of that step's path, so it cannot skip through a limb, a prop or
/// a thin wall however fast it flies. What it meets gets its momentum as a push at the point of contact;
/// the projectile stops there, and its object hears <c>OnCollisionEnter</c>, until it is launched again.
/// Its pose is kept apart from its parent's, so it may hang under the weapon that fired it.
/// </summary>
public sealed class Projectile : Behaviour
{
    private Vector3 _velocity;
    private Vector3 _position;
    private bool _resting = true;
    private ProjectileSystem? _system;
    private Collision _hit = new();

    public float mass = 0.05f;

    public bool useGravity = true;

    /// <summary>Linear drag per second, as on a rigid body.</summary>
    public float drag;

    /// <summary>What it can hit.</summary>
    public int layerMask = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Bodies of this collision group are flown through (the shooter's own, with what it holds).</summary>
    public int ignoreGroup;

    internal int ListIndex = -1;

    /// <summary>Metres per second; a non-zero velocity sets a resting projectile flying again.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            if (!value.IsFinite())
                return;
            _velocity = value;
            if (value != Vector3.Zero)
                Launch();
        }
    }

    /// <summary>Stopped: never launched, or held where it last hit something.</summary>
    public bool isResting => _resting;

    /// <summary>Pushes it like a rigid body of <see cref="mass"/> (a force is one fixed step's worth).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!force.IsFinite())
            return;
        var dt = Time.fixedDeltaTime;
        velocity = _velocity + mode switch
        {
            ForceMode.Force => force / mass * dt,
            ForceMode.Impulse => force / mass,
            ForceMode.Acceleration => force * dt,
            _ => force,
        };
    }

    protected override void OnCopied()
    {
        _hit = new Collision();
        _system = null;
        ListIndex = -1;
        _resting = true;
        _velocity = Vector3.Zero;
    }

    protected override void OnEnable()
    {
        _position = transform.position;
        _system = Runtime.GetSystem<ProjectileSystem>();
        _system.Add(this);
    }

    protected override void OnDisable()
    {
        _system?.Remove(this);
        _resting = true;
    }

    private void Launch()
    {
        if (!_resting)
            return;
        _resting = false;
        _position = transform.position;
    }

    /// <summary>One step of flight; returns the collision to report, or null.</summary>
    internal Collision? Step(PhysicsWorld physics, float dt)
    {
        // still where it came to rest, whatever its parent did meanwhile
        if (_resting)
        {
            if (_position.IsFinite())
                transform.position = _position;
            return null;
        }
        if (useGravity)
            _velocity += physics.gravity * dt;
        if (drag > 0f)
            _velocity *= 1f / (1f + drag * dt);
        var step = _velocity * dt;
        var length = step.Length();
        if (!(length > 1e-7f) || !_position.IsFinite())
        {
            transform.position = _position;
            return null;
        }
        if (!physics.Raycast(_position, step / length, out var hit, length, layerMask, ignoreGroup))
        {
            _position += step;
            transform.position = _position;
            return null;
        }
        // stuck where it struck: the body it met takes its momentum
        var other = hit.rigidbody;
        var relative = _velocity - (other?.GetPointVelocity(hit.point) ?? Vector3.Zero);
        other?.AddForceAtPosition(relative * mass, hit.point, ForceMode.Impulse);
        _position = hit.point;
        transform.position = _position;
        _velocity = Vector3.Zero;
        _resting = true;
        _hit.collider = hit.collider;
        _hit.relativeVelocity = -relative;
        _hit.impulse = Vector3.Zero;
        _hit.Points.Clear();
        _hit.Points.Add(new ContactPoint(hit.point, hit.normal, 0f) { thisCollider = null, otherCollider = hit.collider });
        return _hit;
    }
}

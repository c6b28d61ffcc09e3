using System.Numerics;
using Jitter2.Collision.Shapes;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// A shape that collides. It belongs to the body on its object or on the nearest parent; without one it
/// is static. Changing its size, centre or trigger flag at run time rebuilds its shape before the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.5f;
    private float _bounciness;

    /// <summary>The live shape while the collider is in the world.</summary>
    internal ShapeOwner? Owner;

    internal bool ShapeDirty;

    internal bool LoggedBadSize;

    /// <summary>Where the shape sits in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Exit) and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            if (Owner is not null)
            {
                Owner.IsTrigger = value;
                World?.RefreshPairs(Owner);
            }
        }
    }

    /// <summary>Surface friction, 0 to about 1. A body with several colliders uses its first one's.</summary>
    public float friction
    {
        get => _friction;
        set
        {
            _friction = Math.Max(0f, value);
            MarkShapeDirty();
        }
    }

    /// <summary>Restitution, 0 (dead) to 1 (bouncy).</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            MarkShapeDirty();
        }
    }

    /// <summary>The body this collider moves with: on its own object or the nearest parent; null when static.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (Owner is not null)
                return Owner.Body;
            return FindBody();
        }
    }

    /// <summary>The world's axis-aligned box around the shape (empty at the object's position when not in the world).</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (Owner is null)
                return (transform.position, transform.position);
            World?.SyncPoseOf(this);
            var box = Owner.Shape.WorldBoundingBox;
            return (box.Min.V(), box.Max.V());
        }
    }

    internal PhysicsWorld? World { get; private set; }

    internal Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.isActiveAndEnabled)
                return rb;
        }
        return null;
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        return World is not null && World.RaycastCollider(this, ray, out hitInfo, maxDistance);
    }

    protected sealed override void OnEnable()
    {
        World = Runtime.GetSystem<PhysicsWorld>();
        World.ColliderEnabled(this);
    }

    protected sealed override void OnDisable() => World?.ColliderDisabled(this);

    protected override void OnCopied()
    {
        Owner = null;
        World = null;
        ShapeDirty = false;
        LoggedBadSize = false;
    }

    protected void MarkShapeDirty()
    {
        if (Owner is null)
            return;
        ShapeDirty = true;
        World?.ColliderChanged(this);
    }

    /// <summary>
    /// Builds the shape in the collider's own frame (centred on <see cref="center"/>) with the object's
    /// scale applied, and the rotation of the shape's axis in that frame.
    /// </summary>
    internal abstract RigidBodyShape BuildShape(ShapeOwner owner, Vector3 scale, out Quaternion axisRotation);

    /// <summary>A size too small to simulate is logged once and clamped, so the object still collides.</summary>
    internal float SafeSize(float value, string what)
    {
        const float minimum = 1e-3f;
        if (float.IsFinite(value) && value >= minimum)
            return value;
        if (!LoggedBadSize)
        {
            LoggedBadSize = true;
            Log.Warning($"{GetType().Name} on '{name}' has a {what} of {value}; using {minimum} instead.");
        }
        return minimum;
    }
}

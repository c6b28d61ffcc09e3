using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>
/// A prop the player spawns, grabs and throws. It remembers the fastest it moved while close to
/// something and hands that speed on at its next contact (to what it hit and to its collision sound).
/// </summary>
public abstract class UseObject : Behaviour
{
    public Rigidbody? _rigidbody;
    public float _radiusCollision = 0.5f;
    public float _maxVelocity;
    public CollisionSound? _collisionSound;

    /// <summary>The peak speed since the last contact.</summary>
    public float MaxVelocity => _maxVelocity;

    /// <summary>Layers whose colliders count as "close to something".</summary>
    protected virtual int ProximityMask => PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Whether this prop plays a collision sound at all.</summary>
    protected virtual bool HasSound => true;

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        if (HasSound)
            _collisionSound = GetComponent<CollisionSound>();
    }

    protected override void Update() => TrackPeak();

    /// <summary>Raises the peak while anything overlaps the proximity sphere.</summary>
    protected void TrackPeak() => ImpactPeak.Track(this, _rigidbody, ref _maxVelocity, _radiusCollision, ProximityMask);

    /// <summary>The destructible thing on the other side of a contact: on the hit collider's object or its body's.</summary>
    protected static IDestructibleObject? DestructibleOf(Collision collision) => ImpactPeak.DestructibleOf(collision);

    /// <summary>The contact rule of the plain props: pass the peak on, sound it, forget it.</summary>
    protected void HandContact(Collision collision)
    {
        if (this is IDestructive destructive && DestructibleOf(collision) is { } target)
            destructive.Destruct(target);
        if (HasSound)
            _collisionSound?.PlaySound(_maxVelocity);
        _maxVelocity = 0f;
    }
}

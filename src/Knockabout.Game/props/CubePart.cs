using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Core;

namespace Knockabout.Game.Props;

/// <summary>A loose piece of a broken cube or pane: a small prop of its own.</summary>
public sealed class CubePart : Behaviour, ISelectableObject, IThrowing, IDestructive, IDestroyble
{
    public Rigidbody? _rigidbody;
    public float _radiusCollision = 0.2f;
    public float _maxVelocity;
    public CollisionSound? _collisionSound;

    /// <summary>Seconds a piece lies still, not held, before it dissolves: broken debris does not pile up for good.</summary>
    public float _restBeforeFade = 15f;

    /// <summary>Slower than this (m/s) counts as lying still.</summary>
    public const float RestSpeed = 0.15f;

    public float _restTime;

    /// <summary>The template of the prop this piece broke off, and which of its pieces it is (a saved scene builds it again from them).</summary>
    public GameObject? _brokenFrom;
    public int _piece = -1;
    private bool _held;
    private bool _fading;
    // made with the piece and switched on when it goes, so a piece's going makes nothing in play
    private FadeAway? _fade;

    public float MaxVelocity => _maxVelocity;

    protected override void Awake()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        _collisionSound = GetComponent<CollisionSound>();
        _fade = GetComponent<FadeAway>() ?? gameObject.AddComponent<FadeAway>(f => f.enabled = false);
    }

    public void Select(bool isSelect) => _held = isSelect;

    public void Destruct(IDestructibleObject destructableObject) => destructableObject.DestroyObject(_maxVelocity);

    /// <summary>A push of 5 along the direction.</summary>
    public void SetDirection(Vector3 direction)
    {
        if (_rigidbody is null || direction.Length() < 0.00001f)
            return;
        _rigidbody.AddForce(Vector3.Normalize(direction) * 5f, ForceMode.Impulse);
    }

    protected override void Update()
    {
        ImpactPeak.Track(this, _rigidbody, ref _maxVelocity, _radiusCollision);
        if (_fading)
            return;
        var still = !_held && _rigidbody is { isKinematic: false } body && body.velocity.Length() < RestSpeed;
        _restTime = still ? _restTime + Time.deltaTime : 0f;
        if (_restTime < _restBeforeFade)
            return;
        // pieces were never counted in the registry (the broken prop was counted down), so going leaves the counts alone
        _fading = true;
        if (_fade is { IsDestroyed: false })
            _fade.enabled = true;
        else
            gameObject.AddComponent<FadeAway>();
        Destroy(gameObject, FadeAway.Seconds);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (ImpactPeak.DestructibleOf(collision) is { } target)
            Destruct(target);
        _collisionSound?.PlaySound(_maxVelocity);
        _maxVelocity = 0f;
    }
}

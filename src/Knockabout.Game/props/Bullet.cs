using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Monsters;

namespace Knockabout.Game.Props;

/// <summary>
/// One bullet of a rifle's pool: free while its object is inactive, in flight while active. It flies for
/// at most its lifetime, or until a tenth of a second after it struck something; it hurts only a monster,
/// anything else gets its push alone.
/// </summary>
public sealed class Bullet : Behaviour
{
    private const float RetireAfterContact = 0.1f;

    public float _lifeTime = 2f;
    public Projectile? _rigidbody;
    public float _speed = 450f;
    public TrailRenderer? _trail;
    public float _damage = 25f;
    public float _elapsedTime;
    public Vector3 _startPosition;

    /// <summary>The puff and the sound where it strikes (the rifle's own).</summary>
    public BulletImpacts? _impacts;

    private bool _hasStart;
    // the retire routine after a contact, as a countdown: no routine to make on every hit
    private float _retireIn = -1f;

    public float Damage
    {
        get => _damage;
        set => _damage = value;
    }

    /// <summary>Waiting out the tenth of a second after a contact.</summary>
    public bool IsRetiring => _retireIn >= 0f;

    protected override void OnEnable()
    {
        if (_hasStart)
            return;
        _hasStart = true;
        _startPosition = transform.position;
    }

    protected override void OnDisable() => _retireIn = -1f;

    protected override void Update()
    {
        _elapsedTime += Time.deltaTime;
        if (_elapsedTime > _lifeTime)
        {
            ResetData();
            _elapsedTime = 0f;
            return;
        }
        if (_retireIn < 0f)
            return;
        _retireIn -= Time.deltaTime;
        if (_retireIn <= 0f)
            ResetData();
    }

    /// <summary>Retires: back to the pool, still and cleared.</summary>
    public void ResetData()
    {
        gameObject.SetActive(false);
        if (_rigidbody is not null)
            _rigidbody.velocity = Vector3.Zero;
        transform.position = _startPosition;
        _trail?.Clear();
    }

    /// <summary>Launches along its own forward (the muzzle's); the direction handed in is not used.</summary>
    public void SetDirection(Vector3 direction) => _rigidbody?.AddForce(transform.forward * _speed, ForceMode.Force);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_retireIn < 0f)
            _retireIn = RetireAfterContact;
        var hit = collision.collider;
        if ((hit.GetComponent<MonsterHealth>() ?? hit.attachedRigidbody?.GetComponent<MonsterHealth>()) is { } monster)
            monster.TakeDamage(Damage);
        if (collision.contactCount > 0)
            _impacts?.Hit(collision.GetContact(0).point, collision.GetContact(0).normal, hit);
    }
}

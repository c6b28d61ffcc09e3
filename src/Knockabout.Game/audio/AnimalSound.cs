using System.Collections;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.Audio;

/// <summary>
/// An animal's impacts: a thump when it appears, then the peak speed it reached near something,
/// graded on each contact, with a burst of particles for a hard one.
/// </summary>
public sealed class AnimalSound : Behaviour
{
    private const int IgnoredLayer = 15;

    public Rigidbody? _rigidbody;
    public float _radiusCollision = 0.5f;
    public CollisionSound? _collisionSound;
    public ParticleSystem? _particleEjector;
    public float _maxVelocity;

    public float MaxVelocity => _maxVelocity;

    protected override void OnEnable() => StartCoroutine(Landing());

    private IEnumerator Landing()
    {
        yield return new WaitForSeconds(0.1f);
        _collisionSound?.PlaySound(5.5f);
    }

    protected override void Update() => ImpactPeak.Track(this, _rigidbody, ref _maxVelocity, _radiusCollision);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.layer == IgnoredLayer)
            return;
        _collisionSound?.PlaySound(_maxVelocity);
        if (_maxVelocity > 10f && _particleEjector is not null && collision.contactCount > 0)
        {
            _particleEjector.transform.position = collision.GetContact(0).point;
            _particleEjector.Play();
        }
        _maxVelocity = 0f;
    }
}

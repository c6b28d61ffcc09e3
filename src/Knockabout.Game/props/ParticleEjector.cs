using Knockabout.Engine.Physics;

namespace Knockabout.Game.Props;

/// <summary>Puts a dust puff where its object lands, and wherever it is asked to.</summary>
public sealed class ParticleEjector : Behaviour
{
    public GameObject? _dust;
    public bool _isCollision = true;

    public void Eject(Vector3 point)
    {
        if (_dust is not null)
            Instantiate(_dust, point, Quaternion.Identity);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isCollision && collision.contactCount > 0)
            Eject(collision.GetContact(0).point);
    }
}

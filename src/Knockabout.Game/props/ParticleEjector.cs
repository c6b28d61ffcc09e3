using Knockabout.Engine.Physics;

namespace Knockabout.Game.Props;

/// <summary>Puts a dust puff where its object lands, and wherever it is asked to.</summary>
public sealed class ParticleEjector : Behaviour
{
    public GameObject? _dust;
    public bool _isCollision = true;

    public void Eject(Vector3 point)
    {
        // a finished puff goes back to the effect pool: barrels knocked about in a brawl raise one at every landing
        if (_dust is not null)
            Knockabout.Engine.Rendering.ParticleSystem.Spawn(Runtime, _dust, point, Quaternion.Identity);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_isCollision && collision.contactCount > 0)
            Eject(collision.GetContact(0).point);
    }
}

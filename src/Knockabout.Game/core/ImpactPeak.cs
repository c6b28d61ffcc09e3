using Knockabout.Engine.Physics;

namespace Knockabout.Game.Core;

/// <summary>
/// The impact model the props, loose pieces, animals and body parts share: a body remembers the fastest it
/// moved while something was within reach (its <c>_maxVelocity</c>), hands that speed on at its next contact
/// and forgets it. The components keep their own fields; this is the arithmetic they have in common.
/// </summary>
public static class ImpactPeak
{
    /// <summary>
    /// Whether <paramref name="body"/> moves faster than the recorded <paramref name="peak"/> (and at least
    /// <paramref name="minSpeed"/>): only then is it worth asking whether something is close. A sleeping body
    /// does not move, so it never is.
    /// </summary>
    public static bool Faster(Rigidbody? body, float peak, out float speed, float minSpeed = 0f)
    {
        speed = 0f;
        if (body is null || body.IsSleeping())
            return false;
        speed = body.velocity.Length();
        return speed >= minSpeed && speed > peak;
    }

    /// <summary>Raises <paramref name="peak"/> to the body's speed while anything on <paramref name="mask"/> lies within <paramref name="radius"/>.</summary>
    public static void Track(Component owner, Rigidbody? body, ref float peak, float radius, int mask = PhysicsWorld.DefaultRaycastLayers)
    {
        if (!Faster(body, peak, out var speed))
            return;
        // the body's own collider counts, and usually holds the centre: asked first, it spares a search of the world
        var physics = owner.Physics();
        var at = owner.transform.position;
        if (physics.BodyTouchesSphere(body!, at, radius, mask) || physics.CheckSphere(at, radius, mask))
            peak = speed;
    }

    /// <summary>The destructible thing on the other side of a contact: on the hit collider's object or its body's.</summary>
    public static IDestructibleObject? DestructibleOf(Collision collision) =>
        collision.gameObject.GetComponent<IDestructibleObject>() ?? collision.rigidbody?.gameObject.GetComponent<IDestructibleObject>();
}

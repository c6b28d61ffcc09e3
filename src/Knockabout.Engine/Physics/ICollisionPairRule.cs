namespace Knockabout.Engine.Physics;

/// <summary>
/// An extra rule of the collision filter, for what layers, <see cref="Rigidbody.collisionGroup"/> and
/// <see cref="Rigidbody.touchesStaticOnly"/> cannot say. It runs for every overlapping pair on every step,
/// possibly on worker threads, after those cheaper checks: read only data that does not change during a step
/// (<see cref="Rigidbody.collisionTag"/>, layers), keep it cheap.
/// </summary>
public interface ICollisionPairRule
{
    /// <summary>False keeps the two colliders from touching.</summary>
    bool ShouldCollide(Collider a, Collider b);
}

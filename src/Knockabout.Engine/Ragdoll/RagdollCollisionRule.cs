using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// Ragdoll self-collision: muscles of one ragdoll and group never touch, and a locomotion capsule touches
/// nothing but static colliders (so props hit the visible body, not an invisible capsule).
/// </summary>
internal sealed class RagdollCollisionRule : ICollisionPairRule
{
    public bool ShouldCollide(Collider a, Collider b)
    {
        var ra = a.attachedRigidbody;
        var rb = b.attachedRigidbody;
        var ta = ra?.collisionTag as MuscleTag;
        var tb = rb?.collisionTag as MuscleTag;
        if (ta is null && tb is null)
            return true;
        if (ta is { IsLocomotion: true })
            return rb is null;
        if (tb is { IsLocomotion: true })
            return ra is null;
        if (ta is not null && tb is not null && ta.Owner == tb.Owner && ta.Group == tb.Group)
            return false;
        return true;
    }
}

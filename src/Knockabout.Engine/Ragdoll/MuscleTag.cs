using Knockabout.Engine.Core;
namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// Which ragdoll a body belongs to, and its group: 0 while it hangs on the body, the severed muscle's index + 1
/// once torn off (the physics keeps apart bodies of one <see cref="Physics.Rigidbody.collisionGroup"/>).
/// </summary>
internal sealed class MuscleTag(RagdollController owner, int group, bool isLocomotion)
{
    public readonly RagdollController Owner = owner;

    public int Group = group;

    /// <summary>The ragdoll's locomotion capsule.</summary>
    public readonly bool IsLocomotion = isLocomotion;
}

using Knockabout.Engine.Core;
namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// What the collision rule knows about a ragdoll body: its ragdoll, and its group (muscles of one group do
/// not touch each other; a severed limb gets a group of its own and collides with the body again).
/// </summary>
internal sealed class MuscleTag(RagdollController owner, int group, bool isLocomotion)
{
    public readonly RagdollController Owner = owner;

    public int Group = group;

    /// <summary>The ragdoll's locomotion capsule: it touches only the static world.</summary>
    public readonly bool IsLocomotion = isLocomotion;
}

using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>Sits on every muscle body: knows its ragdoll and muscle index and passes the body's contacts on.</summary>
public sealed class MuscleCollisionRelay : Behaviour
{
    public RagdollController? ragdoll;

    public int muscleIndex;

    public Muscle? muscle => ragdoll is not null && (uint)muscleIndex < (uint)ragdoll.muscles.Count ? ragdoll.muscles[muscleIndex] : null;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (ragdoll is not null && !ragdoll.IsDestroyed)
            ragdoll.RelayCollision(muscleIndex, collision);
    }
}

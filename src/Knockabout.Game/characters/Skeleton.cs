/*
 * Turns severed leg joints into a gait or a death. Start subscribes one handler to the ragdoll's
 * removal and disconnection events, and OnDestroy takes it off again. The handler matches the
 * muscle's joint against the two leg arrays and sets that side's flag; the flags decide between
 * the hop and the dead state.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Game.Characters;

/// <summary>Leg loss: one leg gone makes the character hop on the other, both gone lays it down for good.</summary>
public sealed class Skeleton : Behaviour
{
    public Animator? animator;
    public RagdollController? ragdoll;
    public RagdollJoint[] leftLeg = [];
    public RagdollJoint[] rightLeg = [];
    public bool leftLegRemoved;
    public bool rightLegRemoved;

    private Action<Muscle>? _handler;

    protected override void Start()
    {
        if (ragdoll is null)
            return;
        _handler = OnMuscleDisconnected;
        ragdoll.MuscleRemoved += _handler;
        ragdoll.MuscleDisconnected += _handler;
    }

    protected override void OnDestroy()
    {
        if (ragdoll is not null && _handler is not null)
        {
            ragdoll.MuscleRemoved -= _handler;
            ragdoll.MuscleDisconnected -= _handler;
        }
    }

    /// <summary>
    /// A muscle without a joint, or with one in neither array, gives false; isLeft only means
    /// something when the result is true.
    /// </summary>
    public bool IsLegMuscle(Muscle muscle, out bool isLeft)
    {
        isLeft = false;
        if (muscle.joint is null)
            return false;
        if (Array.IndexOf(leftLeg, muscle.joint) >= 0)
        {
            isLeft = true;
            return true;
        }
        return Array.IndexOf(rightLeg, muscle.joint) >= 0;
    }

    /// <summary>
    /// Flags rather than a count: several joints lost from one leg, or both events for one muscle,
    /// still amount to one leg.
    /// </summary>
    public void OnMuscleDisconnected(Muscle muscle)
    {
        if (!IsLegMuscle(muscle, out var isLeft))
            return;
        if (isLeft)
            leftLegRemoved = true;
        else
            rightLegRemoved = true;
        if (leftLegRemoved && rightLegRemoved)
        {
            if (ragdoll is not null)
                ragdoll.state = RagdollState.Dead;
        }
        else
            animator?.SetFloat(HumanoidClips.Legs, 1f);
    }

    public void OnRebuild()
    {
        animator?.SetFloat(HumanoidClips.Legs, 2f);
        animator?.Play("Move", 0, 0f);
        leftLegRemoved = false;
        rightLegRemoved = false;
    }
}

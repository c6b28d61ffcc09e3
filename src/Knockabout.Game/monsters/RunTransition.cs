using Knockabout.Engine.Animation;

namespace Knockabout.Game.Monsters;

/// <summary>Raised once the monster has someone to hunt; it starts the run at once.</summary>
public sealed class RunTransition : Transition
{
    public Animator? _animator;

    protected override bool Holds()
    {
        if (Target is null)
            return false;
        _animator?.SetBool("isRun", true);
        return true;
    }
}

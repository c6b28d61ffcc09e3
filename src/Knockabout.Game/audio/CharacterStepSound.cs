using Knockabout.Engine.Animation;

namespace Knockabout.Game.Audio;

/// <summary>Footsteps; bound to the animation's "Footstep" events.</summary>
public sealed class CharacterStepSound : CharacterSound, IAnimationEventReceiver
{
    public void PlayStep() => PlayRandomSound();

    public void OnAnimationEvent(Animator animator, AnimationEvent animationEvent)
    {
        if (animationEvent.functionName == HumanoidClips.FootstepEvent)
            PlayStep();
    }
}

namespace Knockabout.Engine.Animation;

/// <summary>
/// Implemented by behaviours on the animator's own object that want the animation events of its clips
/// (footsteps, the moment a punch lands). Enabled receivers are called in component order, after the
/// frame's root motion was applied. Being an interface, it survives template copies, unlike a C# event.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(Animator animator, AnimationEvent animationEvent);
}

namespace Knockabout.Engine.Animation;

/// <summary>
/// A behaviour on the animator's object that takes the root motion itself: when one is present and
/// enabled, the animator hands it the frame's <see cref="Animator.deltaPosition"/> and
/// <see cref="Animator.deltaRotation"/> instead of moving the transform (a character sets its rigid body's
/// velocity from them).
/// </summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove(Animator animator);
}

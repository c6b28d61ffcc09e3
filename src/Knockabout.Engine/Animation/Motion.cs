namespace Knockabout.Engine.Animation;

/// <summary>What a state plays: a clip or a blend tree of clips.</summary>
public abstract class Motion
{
    protected Motion(string name) => this.name = name;

    public string name { get; }

    public abstract bool isLooping { get; }

    /// <summary>Cycle length in seconds with the animator's current parameters.</summary>
    internal abstract float GetLength(Animator animator);

    /// <summary>Adds this motion's pose, weighted, into <paramref name="output"/>.</summary>
    internal abstract void Accumulate(Animator animator, in MotionTime time, AnimatedPose output, float weight,
        ref DominantClip dominant);
}

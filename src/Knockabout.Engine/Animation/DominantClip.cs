namespace Knockabout.Engine.Animation;

/// <summary>The clip with the largest weight in a state: only its events fire, so a blend fires one footstep.</summary>
internal struct DominantClip
{
    public AnimationClip? Clip;
    public float Weight;
    public float Time;
    public float PreviousTime;
}

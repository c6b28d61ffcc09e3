namespace Knockabout.Engine.Audio;

public enum AudioRolloff
{
    /// <summary>Full volume to the minimum distance, then min/distance, silent past the maximum.</summary>
    Logarithmic,
    Linear,
}

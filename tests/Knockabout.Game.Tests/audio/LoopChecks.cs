namespace Knockabout.Game.Tests.Audio;

/// <summary>How big sample-to-sample steps are inside a looping clip, to judge the step across its seam.</summary>
internal static class LoopChecks
{
    public static float StepPercentile(float[] samples, int channels, int channel, double percentile)
    {
        var frames = samples.Length / channels;
        var steps = new float[frames - 1];
        for (var i = 1; i < frames; i++)
            steps[i - 1] = Math.Abs(samples[i * channels + channel] - samples[(i - 1) * channels + channel]);
        Array.Sort(steps);
        return steps[(int)(percentile * (steps.Length - 1))];
    }

    public static float Seam(float[] samples, int channels, int channel) =>
        Math.Abs(samples[channel] - samples[samples.Length - channels + channel]);
}

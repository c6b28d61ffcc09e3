namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A rendered clip: 32-bit float samples in [-1, 1], interleaved when there is more than one channel.
/// </summary>
public sealed record PcmSound(string Name, float[] Samples, int SampleRate, int Channels = 1)
{
    public const int DefaultSampleRate = 44_100;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Samples.Length / Channels;

    public double Seconds => Frames / (double)SampleRate;
}

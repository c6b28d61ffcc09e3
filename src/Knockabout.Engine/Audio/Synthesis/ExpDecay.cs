using System.Runtime.CompilerServices;
namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>exp(-t / tau) stepped by one multiply per sample: the same curve as <see cref="Dsp.Decay"/> without an Exp call.</summary>
public struct ExpDecay
{
    private readonly float _k;

    public ExpDecay(float tau, float start = 1f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        _k = tau <= 0f ? 0f : MathF.Exp(-1f / (tau * sampleRate));
        Value = start;
    }

    public float Value { get; private set; }

    /// <summary>The current value, then one sample on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var v = Value;
        Value = v * _k;
        return v;
    }
}

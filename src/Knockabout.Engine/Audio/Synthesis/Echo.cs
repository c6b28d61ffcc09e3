using System.Runtime.CompilerServices;
namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>A feedback delay with a darkening filter in the loop, for slap-back on shots and tempo echoes in music.</summary>
public sealed class Echo
{
    private readonly float[] _line;
    private readonly float _feedback;
    private Biquad _tone;
    private int _index;

    public Echo(float delaySeconds, float feedback, float toneHz = 3000f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        _line = new float[Math.Max(1, (int)(delaySeconds * sampleRate))];
        _feedback = Math.Clamp(feedback, 0f, 0.95f);
        _tone = Biquad.LowPass(toneHz, 0.707f, sampleRate);
    }

    /// <summary>Returns only the echoes (the wet part).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float input)
    {
        var y = _line[_index];
        _line[_index] = input + _tone.Process(y) * _feedback;
        if (++_index == _line.Length)
            _index = 0;
        return y;
    }
}

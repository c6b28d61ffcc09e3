using System.Runtime.CompilerServices;
namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A phase-accumulating oscillator. Saw and square are band-limited with PolyBLEP so bright notes do not
/// fold back into harsh aliases; sine and triangle need no correction.
/// </summary>
public struct Oscillator
{
    private readonly float _invRate;
    private float _increment;

    public Oscillator(float frequency, int sampleRate = PcmSound.DefaultSampleRate, float phase = 0f)
    {
        _invRate = 1f / sampleRate;
        _increment = frequency * _invRate;
        Phase = phase - MathF.Floor(phase);
    }

    /// <summary>Position in the cycle, in [0, 1).</summary>
    public float Phase { get; set; }

    public float Frequency
    {
        readonly get => _increment / _invRate;
        set => _increment = value * _invRate;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Sine()
    {
        var v = SineTable.Sin(Phase);
        Advance();
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Triangle()
    {
        var p = Phase;
        var v = p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
        Advance();
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Saw()
    {
        var dt = MathF.Min(_increment, 0.5f);
        var v = 2f * Phase - 1f - Blep(Phase, dt);
        Advance();
        return v;
    }

    /// <summary>A pulse wave; <paramref name="width"/> 0.5 is a square.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Square(float width = 0.5f)
    {
        var dt = MathF.Min(_increment, 0.5f);
        var p = Phase;
        var v = p < width ? 1f : -1f;
        v += Blep(p, dt);
        var q = p - width;
        if (q < 0f)
            q += 1f;
        v -= Blep(q, dt);
        Advance();
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Advance()
    {
        var p = Phase + _increment;
        if (p >= 1f)
            p -= MathF.Floor(p);
        else if (p < 0f)
            p -= MathF.Floor(p);
        Phase = p;
    }

    /// <summary>The PolyBLEP residual that rounds off a unit step at phase 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Blep(float t, float dt)
    {
        if (dt <= 0f)
            return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}

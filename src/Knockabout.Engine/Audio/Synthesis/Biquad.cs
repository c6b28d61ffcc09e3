/*
 * Filters a signal one sample at a time with five normalised coefficients and two state values.
 * The static factories start from zero state and call the matching Set method, which gets shared
 * terms from Prepare and stores the coefficients through Set. Process must then see the samples in
 * order, since each output depends on the state left by earlier ones. This is a mutable struct, so
 * a copy carries its own state and each channel needs its own instance.
 */
using System.Runtime.CompilerServices;
namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A second-order filter (the usual cookbook shapes), transposed direct form II. Cutoffs are kept below
/// Nyquist so a sweep that overshoots cannot blow the filter up.
/// </summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    public static Biquad LowPass(float frequency, float q = 0.707f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var f = new Biquad();
        f.SetLowPass(frequency, q, sampleRate);
        return f;
    }

    public static Biquad HighPass(float frequency, float q = 0.707f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var f = new Biquad();
        f.SetHighPass(frequency, q, sampleRate);
        return f;
    }

    public static Biquad BandPass(float frequency, float q = 1f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var f = new Biquad();
        f.SetBandPass(frequency, q, sampleRate);
        return f;
    }

    public static Biquad Peak(float frequency, float q, float gainDb, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var f = new Biquad();
        f.SetPeak(frequency, q, gainDb, sampleRate);
        return f;
    }

    private static (float Cos, float Alpha) Prepare(float frequency, float q, int sampleRate)
    {
        // At 44,100 Hz the upper limit is 19,845 Hz. The lower limit keeps w above zero, and the
        // floor on q below avoids a division by zero.
        var fc = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        var w = 2.0 * Math.PI * fc / sampleRate;
        return ((float)Math.Cos(w), (float)(Math.Sin(w) / (2.0 * Math.Max(q, 0.05f))));
    }

    public void SetLowPass(float frequency, float q = 0.707f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var (c, a) = Prepare(frequency, q, sampleRate);
        Set((1f - c) / 2f, 1f - c, (1f - c) / 2f, 1f + a, -2f * c, 1f - a);
    }

    public void SetHighPass(float frequency, float q = 0.707f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var (c, a) = Prepare(frequency, q, sampleRate);
        Set((1f + c) / 2f, -(1f + c), (1f + c) / 2f, 1f + a, -2f * c, 1f - a);
    }

    /// <summary>Band-pass with 0 dB at the centre, so a resonance does not change the level with Q.</summary>
    public void SetBandPass(float frequency, float q = 1f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var (c, a) = Prepare(frequency, q, sampleRate);
        Set(a, 0f, -a, 1f + a, -2f * c, 1f - a);
    }

    public void SetPeak(float frequency, float q, float gainDb, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var (c, a) = Prepare(frequency, q, sampleRate);
        // Dividing by 40 gives the square root of the linear gain, because g both multiplies the
        // numerator and divides the denominator: 6 dB makes g about 1.41, and the gain at the
        // centre about 2.
        var g = MathF.Pow(10f, gainDb / 40f);
        Set(1f + a * g, -2f * c, 1f - a * g, 1f + a / g, -2f * c, 1f - a / g);
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        // Dividing by a0 once here spares Process a division per sample. The state is left alone,
        // so retuning mid-stream carries on from the current signal.
        var inv = 1f / a0;
        _b0 = b0 * inv;
        _b1 = b1 * inv;
        _b2 = b2 * inv;
        _a1 = a1 * inv;
        _a2 = a2 * inv;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        var y = _b0 * x + _z1;
        // Must run before _z2 is overwritten, as it needs the value left by the previous sample.
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        // flush denormals on long silent tails
        if (MathF.Abs(_z1) < 1e-20f)
            _z1 = 0f;
        if (MathF.Abs(_z2) < 1e-20f)
            _z2 = 0f;
        return y;
    }

    public void Reset() => _z1 = _z2 = 0f;
}

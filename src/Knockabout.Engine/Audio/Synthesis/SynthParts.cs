using System.Numerics;
using System.Runtime.CompilerServices;
namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>The building blocks that sound recipes add together: struck modes, filtered noise, crackle, glides.</summary>
public static class SynthParts
{
    private const int Rate = Dsp.Rate;

    /// <summary>A struck resonance: a sine dying away exponentially, starting at <paramref name="start"/> seconds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mode(Span<float> dst, float frequency, float tau, float amp, float start = 0f)
    {
        if (frequency >= Rate * 0.48f || amp == 0f)
            return;
        var osc = new Oscillator(frequency);
        var k = MathF.Exp(-1f / (tau * Rate));
        var env = amp;
        for (var i = (int)(start * Rate); i < dst.Length && env > 1e-5f; i++)
        {
            dst[i] += osc.Sine() * env;
            env *= k;
        }
    }

    /// <summary>A sine gliding from <paramref name="from"/> to <paramref name="to"/> Hz (glide constant glideTau), dying with tau.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Glide(Span<float> dst, float from, float to, float glideTau, float tau, float amp, float start = 0f)
    {
        var osc = new Oscillator(from);
        var k = MathF.Exp(-1f / (tau * Rate));
        var env = amp;
        var s0 = (int)(start * Rate);
        for (var i = s0; i < dst.Length && env > 1e-5f; i++)
        {
            var t = (i - s0) / (float)Rate;
            osc.Frequency = Dsp.Sweep(from, to, t, glideTau);
            dst[i] += osc.Sine() * env;
            env *= k;
        }
    }

    /// <summary>Filtered noise with a short linear attack and an exponential decay.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(Span<float> dst, ref SynthRandom rng, Biquad filter, float attack, float tau, float amp, float start = 0f)
    {
        var k = MathF.Exp(-1f / (tau * Rate));
        var env = amp;
        var s0 = (int)(start * Rate);
        var a = Math.Max(1, (int)(attack * Rate));
        for (var i = s0; i < dst.Length && env > 1e-5f; i++)
        {
            var n = i - s0;
            var e = n < a ? env * n / a : env;
            dst[i] += filter.Process(rng.NextSigned()) * e;
            if (n >= a)
                env *= k;
        }
    }

    /// <summary>Noise whose band-pass centre moves along a curve: wind, swishes, puffs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SweptNoise(Span<float> dst, ref SynthRandom rng, float start, float length, Func<float, float> centreHz, float q, Func<float, float> envelope, float amp)
    {
        var f1 = new Biquad();
        var f2 = new Biquad();
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        for (var i = 0; i < n && s0 + i < dst.Length; i++)
        {
            var u = i / (float)n;
            if ((i & 15) == 0)
            {
                var c = centreHz(u);
                f1.SetBandPass(c, q);
                f2.SetBandPass(c, q);
            }
            dst[s0 + i] += f2.Process(f1.Process(rng.NextSigned())) * envelope(u) * amp;
        }
    }

    /// <summary>Sparse random clicks through a filter, thinning out with tau: grit, gravel, debris.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Crackle(Span<float> dst, ref SynthRandom rng, Biquad filter, float perSecond, float tau, float amp, float start = 0f, float length = 1f)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(length * Rate);
        var p = perSecond / Rate;
        for (var i = 0; i < n && s0 + i < dst.Length; i++)
        {
            var t = i / (float)Rate;
            var x = rng.NextFloat() < p ? rng.NextSigned() * Dsp.Decay(t, tau) : 0f;
            dst[s0 + i] += filter.Process(x) * amp;
        }
    }

    /// <summary>Formants of a few vowels (Hz), for the voice source below.</summary>
    public static readonly Vector3 VowelA = new(730, 1090, 2440);
    public static readonly Vector3 VowelO = new(570, 840, 2410);
    public static readonly Vector3 VowelU = new(300, 870, 2240);
    public static readonly Vector3 VowelE = new(530, 1840, 2480);
    public static readonly Vector3 VowelI = new(270, 2290, 3010);
    public static readonly Vector3 VowelSchwa = new(500, 1500, 2500);

    /// <summary>
    /// A voiced sound: a band-limited glottal buzz with vibrato, jitter and rough amplitude flutter, plus
    /// breath noise, both through three moving formant resonators. Good for people, animals and monsters alike.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Voice(Span<float> dst, ref SynthRandom rng, in VoiceShape v)
    {
        var s0 = (int)(v.Start * Rate);
        var n = (int)(v.Length * Rate);
        var osc = new Oscillator(v.Pitch(0f));
        var sub = new Oscillator(v.Pitch(0f) / 2f);
        var tilt = Biquad.LowPass(v.Brightness);
        Biquad f1 = default, f2 = default, f3 = default;
        var jitter = 0f;
        var flutter = 1f;
        var lastPhase = 0f;
        for (var i = 0; i < n && s0 + i < dst.Length; i++)
        {
            var u = i / (float)n;
            var t = i / (float)Rate;
            if ((i & 31) == 0)
            {
                var f = v.Formants(u) * v.FormantScale;
                f1.SetBandPass(f.X, f.X / 70f);
                f2.SetBandPass(f.Y, f.Y / 90f);
                f3.SetBandPass(f.Z, f.Z / 120f);
                jitter += (rng.NextSigned() * 0.5f - jitter * 0.2f) * v.Jitter;
            }
            var vib = 1f + v.Vibrato * SineTable.Sin(t * v.VibratoRate);
            var pitch = v.Pitch(u) * vib * (1f + jitter * 0.05f);
            osc.Frequency = pitch;
            sub.Frequency = pitch / 2f;
            // a new random flutter level each glottal period gives growl and rasp
            if (osc.Phase < lastPhase)
                flutter = 1f - v.Roughness * rng.NextFloat();
            lastPhase = osc.Phase;
            var buzz = tilt.Process(osc.Saw()) * flutter + sub.Sine() * v.SubHarmonic;
            var src = buzz + rng.NextSigned() * v.Breath;
            var y = f1.Process(src) + 0.6f * f2.Process(src) + 0.3f * f3.Process(src);
            dst[s0 + i] += y * v.Envelope(u) * v.Amp;
        }
    }
}

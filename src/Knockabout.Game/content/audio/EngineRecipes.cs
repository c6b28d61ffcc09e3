using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Game.Content.Audio;

/// <summary>
/// Car engine loops. Every part repeats exactly in the loop length (whole numbers of cycles, noise run
/// twice round the loop through its filter), so the car's audio source can loop them without a click.
/// The car changes their pitch with the revs.
/// </summary>
internal static class EngineRecipes
{
    public const float LoopSeconds = 1f;

    public static float[] Loop(ref SynthRandom rng, bool high, bool accel)
    {
        var n = (int)(LoopSeconds * Dsp.Rate);
        var s = new float[n];
        // firing rates in whole Hz so both they and their half fit the one-second loop
        var f0 = high ? 112f : 56f;
        var harmonics = high ? 30 : 40;
        var tilt = accel ? 1.0f : 1.5f;
        for (var k = 1; k <= harmonics; k++)
        {
            var f = f0 * k;
            if (f > 9000f)
                break;
            var amp = rng.Range(0.5f, 1f) / MathF.Pow(k, tilt);
            var osc = new Oscillator(f, Dsp.Rate, rng.NextFloat());
            for (var i = 0; i < n; i++)
                s[i] += osc.Sine() * amp;
        }
        // cylinders never fire quite evenly: a rumble at half the firing rate
        var half = new Oscillator(f0 / 2f, Dsp.Rate, rng.NextFloat());
        for (var i = 0; i < n; i++)
            s[i] += half.Sine() * 0.35f;
        // exhaust noise pulsing with every firing, filtered round the loop twice so it wraps cleanly
        var noise = new float[n];
        for (var i = 0; i < n; i++)
        {
            var pulse = SineTable.Sin(i * f0 / (2f * Dsp.Rate));
            noise[i] = rng.NextSigned() * MathF.Pow(MathF.Abs(pulse), 6f);
        }
        var lp = Biquad.LowPass(accel ? 3200f : 1300f, 0.8f);
        for (var i = 0; i < n; i++)
            lp.Process(noise[i]);
        var noiseAmp = accel ? 0.8f : 0.4f;
        for (var i = 0; i < n; i++)
            s[i] += lp.Process(noise[i]) * noiseAmp;
        // a slow sway in whole hertz keeps it from sounding like a test tone
        for (var i = 0; i < n; i++)
            s[i] *= 1f + 0.08f * SineTable.Sin(i * 3f / Dsp.Rate);
        var mean = 0.0;
        foreach (var v in s)
            mean += v;
        mean /= n;
        for (var i = 0; i < n; i++)
            s[i] = Dsp.SoftClip((s[i] - (float)mean) * 0.6f);
        // the clipper is not quite symmetric on these waves: take out what DC it adds
        mean = 0.0;
        foreach (var v in s)
            mean += v;
        mean /= n;
        for (var i = 0; i < n; i++)
            s[i] -= (float)mean;
        Dsp.Normalize(s, accel ? 0.6f : 0.45f);
        return s;
    }

    /// <summary>A tyre sliding on the lawn: a wavering screech over a hiss, looping in the same length.</summary>
    public static float[] Squeal(ref SynthRandom rng)
    {
        var n = (int)(LoopSeconds * Dsp.Rate);
        var s = new float[n];
        // whole-hertz partials and a whole-hertz waver, so the phase comes round exactly at the loop's end
        float[] partials = [780f, 1170f, 1560f, 2340f];
        for (var k = 0; k < partials.Length; k++)
        {
            var amp = rng.Range(0.6f, 1f) / (k + 1);
            var phase = rng.NextFloat();
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)Dsp.Rate;
                var waver = 0.9f * SineTable.Sin(t * 7f) + 0.4f * SineTable.Sin(t * 13f + 0.3f);
                s[i] += amp * SineTable.Sin(phase + t * partials[k] + waver * (k + 1) * 0.35f);
            }
        }
        var noise = new float[n];
        for (var i = 0; i < n; i++)
            noise[i] = rng.NextSigned();
        var band = Biquad.BandPass(2600f, 0.9f);
        for (var i = 0; i < n; i++)
            band.Process(noise[i]);
        for (var i = 0; i < n; i++)
            s[i] = Dsp.SoftClip(s[i] * 0.35f + band.Process(noise[i]) * 0.5f);
        Dsp.Normalize(s, 0.5f);
        return s;
    }
}

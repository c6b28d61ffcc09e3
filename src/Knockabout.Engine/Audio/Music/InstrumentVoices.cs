/*
 * Turns one note into a new array of samples at Dsp.Rate. Render picks the method for the
 * instrument, and each method builds its sound sample by sample from oscillators or noise, shaped
 * by filters, envelopes and velocity. Drums have a length of their own and take no gate time; the
 * other instruments size the buffer from the gate plus a tail and start letting go at sample g.
 * Noise and random start phases come from the caller's generator, passed by reference, so each
 * draw also affects the notes rendered after it.
 */
using System.Runtime.CompilerServices;
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Engine.Audio.Music;

/// <summary>Renders single notes of each instrument, from attack to the end of its release tail.</summary>
internal static class InstrumentVoices
{
    private const int Rate = Dsp.Rate;

    /// <summary>
    /// Pad and Strings share one method, as do Pluck and Stab, and both hats, differing only in the
    /// numbers passed. An unknown instrument gives an empty array. Methods that take no generator
    /// leave the random sequence where it was.
    /// </summary>
    public static float[] Render(Instrument instrument, float frequency, float gateSeconds, float velocity, ref SynthRandom rng) => instrument switch
    {
        Instrument.Kick => Kick(velocity, ref rng),
        Instrument.Snare => Snare(velocity, ref rng),
        Instrument.Clap => Clap(velocity, ref rng),
        Instrument.HatClosed => Hat(velocity, 0.022f, ref rng),
        Instrument.HatOpen => Hat(velocity, 0.16f, ref rng),
        Instrument.Shaker => Shaker(velocity, ref rng),
        Instrument.Tom => Tom(frequency, velocity),
        Instrument.SubBass => SubBass(frequency, gateSeconds, velocity),
        Instrument.SawBass => SawBass(frequency, gateSeconds, velocity),
        Instrument.Pad => Pad(frequency, gateSeconds, velocity, ref rng, tremolo: 0f, attack: 0.35f, cutoff: 1800f),
        Instrument.Strings => Pad(frequency, gateSeconds, velocity, ref rng, tremolo: 7.5f, attack: 0.25f, cutoff: 1500f),
        Instrument.Pluck => Pluck(frequency, gateSeconds, velocity, 0.3f, 3500f),
        Instrument.Stab => Pluck(frequency, gateSeconds, velocity, 0.12f, 2800f),
        Instrument.Bell => Bell(frequency, gateSeconds, velocity),
        Instrument.Lead => Lead(frequency, gateSeconds, velocity),
        Instrument.Drone => Drone(frequency, gateSeconds, velocity),
        _ => Array.Empty<float>(),
    };

    private static float[] Buffer(float seconds) => new float[Dsp.Samples(seconds)];

    /// <summary>
    /// A sine whose pitch drops quickly, with a short burst of filtered noise on top as the
    /// beater's click.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Kick(float v, ref SynthRandom rng)
    {
        var s = Buffer(0.42f);
        var osc = new Oscillator(150f);
        var click = Biquad.LowPass(3500f);
        var glide = new ExpDecay(0.03f);
        var amp = new ExpDecay(0.16f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // A glide value of 1 gives 160 Hz and 0 gives 46 Hz, so the pitch falls as the glide
            // decays.
            osc.Frequency = 46f + 114f * glide.Next();
            // The ramp over the first millisecond starts the body from silence instead of with a
            // jump.
            var body = osc.Sine() * amp.Next() * MathF.Min(1f, t / 0.001f);
            // The click fades in a straight line to zero at 4 ms, and random numbers are drawn
            // only until then.
            var c = t < 0.004f ? click.Process(rng.NextSigned()) * (1f - t / 0.004f) * 0.5f : 0f;
            // Velocity is applied after the clipping, so a soft hit has the same tone as a hard
            // one, only quieter.
            s[i] = Dsp.SoftClip((body + c) * 1.4f) * v;
        }
        // An exponential decay does not reach zero by itself, so the last 20 ms are faded to end
        // without a click.
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    /// <summary>
    /// Two short sines give the drum's tone and longer-lasting noise gives the rattle of the wires.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Snare(float v, ref SynthRandom rng)
    {
        var s = Buffer(0.32f);
        var a = new Oscillator(185f);
        var b = new Oscillator(330f);
        var hp = Biquad.HighPass(1200f);
        var bp = Biquad.BandPass(4500f, 0.8f);
        var toneEnv = new ExpDecay(0.045f);
        var noiseEnv = new ExpDecay(0.08f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var tone = (a.Sine() * 0.7f + b.Sine() * 0.3f) * toneEnv.Next();
            // One draw feeds both filters, so they shape the same noise, and the generator moves
            // one step per sample.
            var n = rng.NextSigned();
            var noise = (hp.Process(n) * 0.6f + bp.Process(n) * 0.6f) * noiseEnv.Next();
            s[i] = (tone * 0.8f + noise) * v * MathF.Min(1f, t / 0.0008f);
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    /// <summary>
    /// Filtered noise under a repeating envelope. At 0.024 s the remainder is 0.004, so the third
    /// slap is 4 ms old; from 0.03 s the single longer tail takes over.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Clap(float v, ref SynthRandom rng)
    {
        var s = Buffer(0.3f);
        var bp = Biquad.BandPass(1300f, 1.1f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // three quick slaps and a short tail, like several hands
            var env = t < 0.03f ? Dsp.Decay(t % 0.01f, 0.003f) : Dsp.Decay(t - 0.03f, 0.07f);
            s[i] = bp.Process(rng.NextSigned()) * env * v * 2f;
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Hat(float v, float tau, ref SynthRandom rng)
    {
        // The buffer grows with the decay time: 0.12 s for the closed hat and 0.81 s for the open
        // one.
        var s = Buffer(tau * 5f + 0.01f);
        var hp = Biquad.HighPass(7500f);
        var pk = Biquad.Peak(10000f, 1.5f, 6f);
        var env = new ExpDecay(tau, v * 0.6f);
        for (var i = 0; i < s.Length; i++)
            s[i] = pk.Process(hp.Process(rng.NextSigned())) * env.Next();
        Dsp.Fade(s, 0.0005f, 0.01f);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Shaker(float v, ref SynthRandom rng)
    {
        var s = Buffer(0.12f);
        var bp = Biquad.BandPass(6500f, 1.2f);
        var decay = new ExpDecay(0.03f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The 12 ms rise works against the decay, so the sound swells briefly instead of
            // striking at once.
            var env = MathF.Min(1f, t / 0.012f) * decay.Next();
            s[i] = bp.Process(rng.NextSigned()) * env * v;
        }
        Dsp.Fade(s, 0f, 0.01f);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Tom(float f, float v)
    {
        var s = Buffer(0.5f);
        var osc = new Oscillator(f);
        var glide = new ExpDecay(0.04f);
        var amp = new ExpDecay(0.14f, v);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            // The pitch starts up to 60% above the note and settles on it: a 100 Hz tom slides
            // down from 160 Hz.
            osc.Frequency = f + 0.6f * f * glide.Next();
            s[i] = osc.Sine() * amp.Next() * MathF.Min(1f, t / 0.001f);
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] SubBass(float f, float gate, float v)
    {
        // The tail is longer than the envelope's 0.08 s release, so the note can die away inside
        // the buffer.
        var s = Buffer(gate + 0.12f);
        var osc = new Oscillator(f);
        var tri = new Oscillator(f * 2f);
        var env = new Adsr(0.006f, 0.25f, 0.75f, 0.08f);
        // The sample at which the note is let go. The loop compares with equality so that the
        // release is triggered once.
        var g = (int)(gate * Rate);
        for (var i = 0; i < s.Length; i++)
        {
            if (i == g)
                env.Release();
            // The triangle runs an octave above the sine.
            var x = osc.Sine() + 0.18f * tri.Triangle();
            // Clipping comes before the envelope, so the amount of distortion stays the same while
            // the note fades.
            s[i] = Dsp.SoftClip(x * 1.3f) * env.Next() * v;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] SawBass(float f, float gate, float v)
    {
        var s = Buffer(gate + 0.1f);
        var saw = new Oscillator(f);
        var sub = new Oscillator(f / 2f);
        var lp = new Biquad();
        var env = new Adsr(0.003f, 0.22f, 0.6f, 0.06f);
        var g = (int)(gate * Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            if (i == g)
                env.Release();
            // The filter is retuned every 32 samples to save work, and also at sample 0, so it is
            // set before its first use. At 55 Hz and full velocity the cutoff falls from about
            // 2310 Hz towards 110 Hz; softer notes start duller.
            if ((i & 31) == 0)
                lp.SetLowPass(f * 2f + 2200f * v * Dsp.Decay(t, 0.09f), 1.8f);
            var x = saw.Saw() * 0.7f + sub.Square() * 0.35f;
            s[i] = lp.Process(x) * env.Next() * v;
        }
        return s;
    }

    // Three detuned saws through a filter that opens a little as the chord swells.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pad(float f, float gate, float v, ref SynthRandom rng, float tremolo, float attack, float cutoff)
    {
        // Sizes both the buffer's tail and the envelope's release, so the two stay in step.
        const float release = 0.9f;
        var s = Buffer(gate + release);
        // Random start phases keep the three saws, and the notes of a chord, from starting lined
        // up. Together with the tremolo phase below, each note takes four draws, even when tremolo
        // is off.
        var a = new Oscillator(f, Rate, rng.NextFloat());
        var b = new Oscillator(f * 1.0045f, Rate, rng.NextFloat());
        var c = new Oscillator(f * 0.9955f, Rate, rng.NextFloat());
        var lp = new Biquad();
        var env = new Adsr(attack, 1.2f, 0.85f, release);
        var g = (int)(gate * Rate);
        var trem = rng.NextFloat();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            if (i == g)
                env.Release();
            // Retuned every 64 samples. For a pad at 220 Hz the cutoff rises from 1300 Hz to 2020
            // Hz over 1.5 s; adding the note's frequency keeps high notes from being muffled.
            if ((i & 63) == 0)
                lp.SetLowPass(cutoff * (0.6f + 0.4f * MathF.Min(1f, t / 1.5f)) + f, 0.9f);
            var x = (a.Saw() + b.Saw() + c.Saw()) * 0.33f;
            // Tremolo moves the level between 0.3 and 1; a rate of zero leaves it steady.
            var tr = tremolo > 0f ? 0.65f + 0.35f * SineTable.Sin(trem + t * tremolo) : 1f;
            s[i] = lp.Process(x) * env.Next() * v * tr;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Pluck(float f, float gate, float v, float tau, float bright)
    {
        // Long gates are capped at four decay times: with tau 0.3 and a 2 s gate the buffer is
        // 1.35 s. Sample g then lies past its end, and the decay alone ends the note.
        var len = MathF.Min(gate, tau * 4f) + 0.15f;
        var s = Buffer(len);
        var saw = new Oscillator(f);
        var sq = new Oscillator(f * 1.003f);
        var lp = new Biquad();
        var g = (int)(gate * Rate);
        var rel = 1f;
        // The factor per sample that brings the level down to 1/e in 0.03 s.
        var kRel = MathF.Exp(-1f / (0.03f * Rate));
        var amp = new ExpDecay(tau, v);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            if ((i & 31) == 0)
                lp.SetLowPass(f * 1.5f + bright * v * Dsp.Decay(t, tau * 0.35f), 1.2f);
            // Every sample from g on is multiplied, unlike the envelopes elsewhere, which are told
            // once to release.
            if (i >= g)
                rel *= kRel;
            var x = saw.Saw() * 0.6f + sq.Square(0.3f) * 0.4f;
            s[i] = lp.Process(x) * amp.Next() * rel * MathF.Min(1f, t / 0.002f);
        }
        Dsp.Fade(s, 0f, 0.01f);
        return s;
    }

    // Two-operator FM: a bright strike that mellows into a sine, like an electric piano or a glockenspiel.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Bell(float f, float gate, float v)
    {
        var len = gate + 1f;
        var s = Buffer(len);
        var car = new Oscillator(f);
        var mod = new Oscillator(f * 2f);
        var body = new Oscillator(f * 0.5f);
        var g = (int)(gate * Rate);
        var rel = 1f;
        // Falls to 1/e in 0.25 s, so the extra second after the gate takes it to about 2% before
        // the final fade.
        var kRel = MathF.Exp(-1f / (0.25f * Rate));
        var bright = new ExpDecay(0.18f, 1.1f);
        var amp = new ExpDecay(0.9f, v);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            if (i >= g)
                rel *= kRel;
            // The modulation depth sinks towards 0.25 as the brightness decays, which is what
            // mellows the strike. Velocity changes only the loudness, not this.
            var index = 0.25f + bright.Next();
            var m = mod.Sine() * index;
            // The carrier's phase is read before the call that follows, whose result is dropped:
            // it only moves the phase on. The sine is then looked up at that phase shifted by the
            // modulator.
            var cp = car.Phase;
            car.Sine();
            var x = SineTable.Sin(cp + m * 0.25f) + 0.15f * body.Sine();
            s[i] = x * amp.Next() * rel * MathF.Min(1f, t / 0.002f);
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Lead(float f, float gate, float v)
    {
        var s = Buffer(gate + 0.2f);
        var sq = new Oscillator(f);
        var saw = new Oscillator(f * 1.002f);
        var lp = Biquad.LowPass(3200f, 0.8f);
        var env = new Adsr(0.008f, 0.25f, 0.7f, 0.15f);
        var g = (int)(gate * Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            if (i == g)
                env.Release();
            // vibrato comes in only on held notes
            var vib = 1f + 0.006f * MathF.Min(1f, MathF.Max(0f, t - 0.2f) / 0.3f) * SineTable.Sin(t * 5.5f);
            // Both oscillators are retuned before they give this sample, and the saw keeps its
            // 0.2% offset through the vibrato. At full depth, reached 0.5 s in, a 440 Hz note
            // sways by about 2.6 Hz.
            sq.Frequency = f * vib;
            saw.Frequency = f * 1.002f * vib;
            var x = sq.Square(0.35f) * 0.55f + saw.Saw() * 0.45f;
            s[i] = lp.Process(x) * env.Next() * v;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Drone(float f, float gate, float v)
    {
        var s = Buffer(gate + 1.2f);
        var a = new Oscillator(f);
        // The 0.6% offset makes the two saws beat slowly against each other: at 55 Hz they are
        // 0.33 Hz apart, one swell about every three seconds.
        var b = new Oscillator(f * 1.006f);
        var sub = new Oscillator(f * 0.5f);
        var lp = new Biquad();
        var env = new Adsr(0.8f, 1f, 0.9f, 1.2f);
        var g = (int)(gate * Rate);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            if (i == g)
                env.Release();
            // The cutoff drifts slowly between 260 and 460 Hz, whatever the note's pitch.
            if ((i & 63) == 0)
                lp.SetLowPass(260f + 200f * (0.5f + 0.5f * SineTable.Sin(t * 0.23f)), 2.5f);
            var x = (a.Saw() + b.Saw()) * 0.5f;
            // The sub sine is added after the filter, so the moving cutoff does not touch the low
            // end.
            s[i] = (lp.Process(x) + sub.Sine() * 0.5f) * env.Next() * v;
        }
        return s;
    }
}

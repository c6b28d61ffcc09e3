using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Game.Content.Audio;

/// <summary>Shattering, swishes, interface clicks, steps, blows, blasts and shots.</summary>
internal static class EffectRecipes
{
    private const int Rate = Dsp.Rate;

    // A crash, then shards tinkling down, thick at first and thinning out.
    public static float[] GlassShatter(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(rng.Range(1.2f, 1.5f))];
        SynthParts.Noise(s, ref rng, Biquad.HighPass(2500f), 0.0005f, 0.06f, 1.2f);
        SynthParts.Noise(s, ref rng, Biquad.BandPass(5000f, 0.8f), 0.0005f, 0.15f, 0.5f);
        for (var i = 0; i < 3; i++)
            SynthParts.Mode(s, rng.Range(1800f, 3200f), 0.15f, 0.6f);
        var shards = rng.Range(34, 46);
        for (var i = 0; i < shards; i++)
        {
            var u = rng.NextFloat();
            var t = 0.01f + 0.95f * u * u;
            var amp = rng.Range(0.25f, 0.8f) * Dsp.Decay(t, 0.45f);
            var f = rng.Range(2400f, 6000f);
            SynthParts.Mode(s, f, rng.Range(0.015f, 0.06f), amp, t);
            SynthParts.Mode(s, f * rng.Range(1.4f, 2.2f), rng.Range(0.01f, 0.03f), amp * 0.4f, t);
        }
        Dsp.FinishOneShot(s, 0.85f);
        return s;
    }

    // The cube cracks open and its plastic pieces clatter apart.
    public static float[] CubeShatter(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.8f)];
        SynthParts.Noise(s, ref rng, Biquad.BandPass(1800f, 0.7f), 0.0005f, 0.025f, 1.2f);
        SynthParts.Mode(s, rng.Range(800f, 1000f), 0.03f, 0.6f);
        SynthParts.Mode(s, rng.Range(1300f, 1600f), 0.025f, 0.4f);
        var pieces = rng.Range(14, 20);
        for (var i = 0; i < pieces; i++)
        {
            var t = 0.02f + rng.NextFloat() * rng.NextFloat() * 0.6f;
            var amp = rng.Range(0.3f, 0.7f) * Dsp.Decay(t, 0.3f);
            var f = rng.Range(900f, 2600f);
            SynthParts.Mode(s, f, rng.Range(0.008f, 0.025f), amp, t);
            SynthParts.Noise(s, ref rng, Biquad.BandPass(f * 1.7f, 1.5f), 0.0002f, 0.003f, amp, t);
        }
        Dsp.FinishOneShot(s, 0.8f);
        return s;
    }

    // Air torn past a thrown thing: band-passed noise rising and falling with the speed.
    public static float[] Whoosh(ref SynthRandom rng)
    {
        var len = rng.Range(0.35f, 0.55f);
        var s = new float[Dsp.Samples(len)];
        var top = rng.Range(1200f, 1900f);
        var peakAt = rng.Range(0.35f, 0.5f);
        SynthParts.SweptNoise(s, ref rng, 0f, len,
            u => 300f + top * Bell(u, peakAt), 1.3f,
            u => MathF.Pow(Bell(u, peakAt), 1.5f), 1f);
        Dsp.FinishOneShot(s, 0.5f, 0.005f, 0.02f);
        return s;
    }

    // Picking something up: a short rising two-note blip.
    public static float[] Take(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.16f)];
        SynthParts.Glide(s, 600f, 900f, 0.02f, 0.03f, 0.8f);
        SynthParts.Mode(s, 1350f, 0.035f, 0.5f, 0.045f);
        SynthParts.Noise(s, ref rng, Biquad.BandPass(3000f, 1f), 0.0003f, 0.002f, 0.3f);
        Dsp.FinishOneShot(s, 0.45f);
        return s;
    }

    // Letting fly: a quick upward swish with a soft pop at its start.
    public static float[] Throw(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.28f)];
        SynthParts.SweptNoise(s, ref rng, 0f, 0.27f, u => 500f + 2500f * u, 1.5f, u => Bell(u, 0.3f), 1f);
        SynthParts.Glide(s, 300f, 700f, 0.04f, 0.04f, 0.4f);
        Dsp.FinishOneShot(s, 0.5f, 0.003f, 0.02f);
        return s;
    }

    // Deleting: a soft "poof" — a falling pop in a puff of noise.
    public static float[] Remove(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.4f)];
        SynthParts.Glide(s, 750f, 130f, 0.05f, 0.08f, 1f);
        SynthParts.SweptNoise(s, ref rng, 0f, 0.38f, u => 3200f * MathF.Exp(-4f * u) + 250f, 0.9f, u => MathF.Min(1f, u * 40f) * MathF.Exp(-5f * u), 0.9f);
        Dsp.FinishOneShot(s, 0.6f);
        return s;
    }

    public static float[] ButtonClick(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.06f)];
        SynthParts.Noise(s, ref rng, Biquad.BandPass(3500f, 1.2f), 0.0002f, 0.002f, 1f);
        SynthParts.Mode(s, 1900f, 0.008f, 0.7f);
        Dsp.FinishOneShot(s, 0.4f, 0.0002f, 0.005f);
        return s;
    }

    // A shoe on the ground: heel thud and a scuff of grit; each variant a different surface feel.
    public static float[] Footstep(ref SynthRandom rng, int variant)
    {
        var s = new float[Dsp.Samples(0.22f)];
        SynthParts.Glide(s, rng.Range(100f, 120f), 60f, 0.015f, 0.03f, 0.8f);
        SynthParts.Noise(s, ref rng, Biquad.BandPass(900f + 250f * variant, 0.8f), 0.006f, 0.035f, 0.7f);
        SynthParts.Crackle(s, ref rng, Biquad.LowPass(2400f), 1500f, 0.04f, 0.5f, 0.004f, 0.12f);
        Dsp.FinishOneShot(s, 0.4f);
        return s;
    }

    // Pushing off: a short effortful breath and the swish of clothes.
    public static float[] Jump(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.3f)];
        var p = rng.Range(130f, 170f);
        SynthParts.Voice(s, ref rng, new VoiceShape(0f, 0.16f, u => p * (1f + 0.25f * u), u => Vector3.Lerp(SynthParts.VowelU, SynthParts.VowelSchwa, u), u => Attack(u, 0.15f) * (1f - u))
        {
            Breath = 0.4f,
            Amp = 0.8f,
        });
        SynthParts.SweptNoise(s, ref rng, 0.02f, 0.25f, u => 600f + 1500f * u, 1.2f, u => Bell(u, 0.4f), 0.3f);
        Dsp.FinishOneShot(s, 0.5f);
        return s;
    }

    // Coming down from a jump: a heavier thud than a step and a scuff of both feet.
    public static float[] Landing(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.4f)];
        SynthParts.Glide(s, 120f, 55f, 0.02f, 0.06f, 1f);
        SynthParts.Noise(s, ref rng, Biquad.LowPass(1400f), 0.002f, 0.05f, 0.8f);
        SynthParts.Noise(s, ref rng, Biquad.BandPass(1100f, 0.9f), 0.008f, 0.05f, 0.5f, rng.Range(0.015f, 0.03f));
        SynthParts.Crackle(s, ref rng, Biquad.LowPass(2400f), 1800f, 0.05f, 0.5f, 0.004f, 0.15f);
        Dsp.FinishOneShot(s, 0.7f);
        return s;
    }

    // A fist landing: a low thump, the slap of skin and a rustle of cloth.
    public static float[] Punch(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.26f)];
        SynthParts.Glide(s, rng.Range(110f, 130f), 60f, 0.02f, 0.05f, 1f);
        SynthParts.Noise(s, ref rng, Biquad.BandPass(rng.Range(1900f, 2500f), 0.8f), 0.0003f, 0.006f, 0.9f);
        SynthParts.Noise(s, ref rng, Biquad.LowPass(600f), 0.002f, 0.03f, 0.4f);
        DriveAll(s, 1.5f);
        Dsp.FinishOneShot(s, 0.75f);
        return s;
    }

    // The monster's blow: a punch twice the size with a crack in it.
    public static float[] MonsterHit(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.6f)];
        SynthParts.Glide(s, rng.Range(85f, 100f), 40f, 0.03f, 0.12f, 1f);
        SynthParts.Noise(s, ref rng, Biquad.BandPass(1500f, 0.8f), 0.0003f, 0.015f, 0.9f);
        SynthParts.Noise(s, ref rng, Biquad.LowPass(500f), 0.003f, 0.06f, 0.6f);
        DriveAll(s, 2f);
        AddRoom(s, 0.5f, 0.15f);
        Dsp.FinishOneShot(s, 0.85f);
        return s;
    }

    public static float[] MonsterStep(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.55f)];
        SynthParts.Glide(s, 65f, 35f, 0.04f, 0.1f, 1f);
        SynthParts.Noise(s, ref rng, Biquad.LowPass(300f), 0.004f, 0.05f, 0.8f);
        SynthParts.Crackle(s, ref rng, Biquad.LowPass(1500f), 800f, 0.06f, 0.8f, 0.005f, 0.2f);
        Dsp.FinishOneShot(s, 0.8f);
        return s;
    }

    // A blast: a sharp crack, a deep boom, a rumble that darkens as it fades, debris falling, and the boom
    // rolling back off the surroundings for a few seconds after.
    public static float[] Explosion(ref SynthRandom rng, bool barrel)
    {
        var len = barrel ? 4f : 3.5f;
        var s = new float[Dsp.Samples(len)];
        SynthParts.Noise(s, ref rng, Biquad.HighPass(800f), 0.0002f, 0.008f, 1.5f);
        SynthParts.Glide(s, barrel ? 65f : 75f, 28f, 0.15f, barrel ? 0.5f : 0.38f, 1.4f);
        var rumble = new Biquad();
        var env = 1f;
        var k = MathF.Exp(-1f / ((barrel ? 0.75f : 0.55f) * Rate));
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            if ((i & 31) == 0)
                rumble.SetLowPass(Dsp.Sweep(5000f, 150f, t, 0.35f), 0.9f);
            s[i] += rumble.Process(rng.NextSigned()) * env * MathF.Min(1f, t / 0.003f) * 1.4f;
            env *= k;
        }
        SynthParts.Crackle(s, ref rng, Biquad.BandPass(2200f, 0.7f), 90f, 0.6f, 3f, 0.25f, len - 0.4f);
        if (barrel)
        {
            // the steel barrel tears and rings
            SynthParts.Mode(s, rng.Range(170f, 200f), 0.6f, 0.25f, 0.01f);
            SynthParts.Mode(s, rng.Range(410f, 460f), 0.45f, 0.18f, 0.01f);
            SynthParts.Mode(s, rng.Range(760f, 820f), 0.3f, 0.12f, 0.01f);
        }
        DriveAll(s, 2.2f);
        RollingTail(s, ref rng, barrel ? 1.5f : 1.2f);
        var slap = new Echo(barrel ? 0.34f : 0.28f, 0.45f, 700f);
        for (var i = 0; i < s.Length; i++)
            s[i] += slap.Process(s[i]) * 0.4f;
        AddRoom(s, 0.85f, 0.35f);
        Dsp.FinishOneShot(s, 0.95f, 0.0002f, 0.3f);
        return s;
    }

    // low thunder that swells a moment after the blast and rolls away unevenly
    private static void RollingTail(float[] s, ref SynthRandom rng, float tau)
    {
        var low = Biquad.LowPass(85f, 0.9f);
        var wobble = rng.Range(1.2f, 2.2f);
        var phase = rng.Range(0f, MathF.Tau);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var swell = MathF.Min(1f, t / 0.12f) * MathF.Exp(-t / tau);
            var roll = 0.65f + 0.35f * MathF.Sin(t * wobble * MathF.Tau + phase);
            s[i] += low.Process(rng.NextSigned()) * swell * roll * 2.2f;
        }
    }

    // A rifle: the muzzle crack, a chesty body, and the slap-back of the surroundings.
    public static float[] RifleShot(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(0.9f)];
        SynthParts.Noise(s, ref rng, Biquad.HighPass(1500f), 0.0001f, 0.003f, 1.5f);
        SynthParts.Noise(s, ref rng, Biquad.BandPass(rng.Range(1000f, 1400f), 0.7f), 0.0003f, 0.03f, 1.2f);
        SynthParts.Glide(s, 160f, 60f, 0.02f, 0.045f, 0.9f);
        DriveAll(s, 3f);
        var echo = new Echo(rng.Range(0.1f, 0.14f), 0.3f, 2500f);
        for (var i = 0; i < s.Length; i++)
            s[i] += echo.Process(s[i]) * 0.35f;
        AddRoom(s, 0.8f, 0.3f);
        Dsp.FinishOneShot(s, 0.95f, 0.0001f, 0.05f);
        return s;
    }

    // Where a bullet lands: dirt, a hard crack, or a ricochet whining away.
    public static float[] BulletImpact(ref SynthRandom rng, int variant)
    {
        var s = new float[Dsp.Samples(variant == 2 ? 0.6f : 0.35f)];
        switch (variant % 3)
        {
            case 0:
                SynthParts.Noise(s, ref rng, Biquad.LowPass(900f), 0.0005f, 0.03f, 1f);
                SynthParts.Glide(s, 220f, 80f, 0.02f, 0.04f, 0.7f);
                SynthParts.Crackle(s, ref rng, Biquad.BandPass(2000f, 0.8f), 1500f, 0.05f, 1f, 0.005f, 0.15f);
                break;
            case 1:
                SynthParts.Noise(s, ref rng, Biquad.BandPass(3000f, 0.8f), 0.0002f, 0.006f, 0.8f);
                SynthParts.Mode(s, rng.Range(1600f, 2000f), 0.03f, 0.8f);
                SynthParts.Mode(s, rng.Range(3100f, 3600f), 0.015f, 0.4f);
                break;
            default:
                SynthParts.Noise(s, ref rng, Biquad.HighPass(2500f), 0.0002f, 0.008f, 1.2f);
                var osc = new Oscillator(3200f);
                var s0 = (int)(0.01f * Rate);
                for (var i = s0; i < s.Length; i++)
                {
                    var t = (i - s0) / (float)Rate;
                    osc.Frequency = Dsp.Sweep(3300f, 1500f, t, 0.25f) * (1f + 0.02f * MathF.Sin(2f * MathF.PI * 30f * t));
                    s[i] += osc.Sine() * 0.5f * Attack(t, 0.02f) * Dsp.Decay(t, 0.15f);
                }
                break;
        }
        Dsp.FinishOneShot(s, 0.7f);
        return s;
    }

    // Two slightly rough tones a major third apart, like a small car's horn.
    public static float[] CarHorn(ref SynthRandom rng)
    {
        _ = rng;
        var s = new float[Dsp.Samples(0.75f)];
        var a = new Oscillator(415f);
        var b = new Oscillator(523f);
        var body = Biquad.BandPass(1400f, 0.8f);
        var top = Biquad.LowPass(4500f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Min(1f, t / 0.012f) * MathF.Min(1f, MathF.Max(0f, (0.7f - t) / 0.05f));
            var x = a.Square(0.4f) + b.Square(0.4f);
            s[i] = top.Process(Dsp.SoftClip(body.Process(x) * 2.5f)) * env;
        }
        Dsp.FinishOneShot(s, 0.7f);
        return s;
    }

    // A car hitting something: a crunch of sheet metal, a low bang and some glass.
    public static float[] CarCrash(ref SynthRandom rng)
    {
        var s = new float[Dsp.Samples(1.5f)];
        var metal = ImpactRecipes.Render(ImpactMaterial.Metal, ImpactGrade.Hard, ref rng);
        Dsp.MixInto(s, metal, 0, 0.6f);
        SynthParts.Glide(s, 90f, 40f, 0.04f, 0.15f, 1f);
        SynthParts.Crackle(s, ref rng, Biquad.BandPass(1500f, 0.6f), 4000f, 0.12f, 2f, 0f, 0.5f);
        SynthParts.Noise(s, ref rng, Biquad.LowPass(2500f), 0.001f, 0.08f, 0.8f);
        for (var i = 0; i < 12; i++)
        {
            var t = 0.02f + rng.NextFloat() * 0.5f;
            SynthParts.Mode(s, rng.Range(3000f, 7000f), rng.Range(0.01f, 0.04f), 0.25f * Dsp.Decay(t, 0.3f), t);
        }
        DriveAll(s, 1.8f);
        Dsp.FinishOneShot(s, 0.9f);
        return s;
    }

    /// <summary>0 at both ends, 1 at <paramref name="peakAt"/>: a lopsided bell for swells.</summary>
    public static float Bell(float u, float peakAt)
    {
        var x = u < peakAt ? u / peakAt : (1f - u) / (1f - peakAt);
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    public static float Attack(float u, float a) => MathF.Min(1f, u / a);

    private static void DriveAll(float[] s, float drive)
    {
        Dsp.Normalize(s, 1f);
        for (var i = 0; i < s.Length; i++)
            s[i] = Dsp.SoftClip(s[i] * drive);
    }

    private static void AddRoom(float[] s, float size, float wet)
    {
        var room = new Reverb(size, 0.5f);
        for (var i = 0; i < s.Length; i++)
            s[i] += room.Process(s[i]).Left * wet;
    }
}

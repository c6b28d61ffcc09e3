using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Game.Content.Audio;

/// <summary>
/// Impacts as a few struck resonances plus a noise transient, tuned per material. A harder grade is
/// louder, rings longer and has a brighter transient, which is what the ear reads as "harder".
/// </summary>
internal static class ImpactRecipes
{
    private static readonly float[] PeakByGrade = { 0.3f, 0.55f, 0.9f };
    private static readonly float[] LengthByGrade = { 0.65f, 1f, 1.45f };
    private static readonly float[] BrightByGrade = { 0.55f, 1f, 1.8f };

    public static float[] Render(ImpactMaterial material, ImpactGrade grade, ref SynthRandom rng)
    {
        var g = (int)grade;
        var len = LengthByGrade[g];
        var bright = BrightByGrade[g];
        var s = new float[Dsp.Samples(Seconds(material) * len + 0.03f)];
        switch (material)
        {
            case ImpactMaterial.Wood:
                Wood(s, ref rng, len, bright);
                break;
            case ImpactMaterial.Brick:
                Brick(s, ref rng, len, bright);
                break;
            case ImpactMaterial.Concrete:
                Concrete(s, ref rng, len, bright);
                break;
            case ImpactMaterial.Glass:
                Glass(s, ref rng, len, bright, g);
                break;
            case ImpactMaterial.Rubber:
                Rubber(s, ref rng, len, bright, g);
                break;
            case ImpactMaterial.Metal:
                Metal(s, ref rng, len, bright);
                break;
            default:
                Flesh(s, ref rng, len, bright, g);
                break;
        }
        Dsp.FinishOneShot(s, PeakByGrade[g], 0.0005f, 0.02f);
        return s;
    }

    private static float Seconds(ImpactMaterial m) => m switch
    {
        ImpactMaterial.Wood => 0.35f,
        ImpactMaterial.Brick => 0.35f,
        ImpactMaterial.Concrete => 0.6f,
        ImpactMaterial.Glass => 0.9f,
        ImpactMaterial.Rubber => 0.5f,
        ImpactMaterial.Metal => 1.4f,
        _ => 0.3f,
    };

    // A crate: a knock with the hollow ring of its panels and the box's air inside.
    private static void Wood(float[] s, ref SynthRandom rng, float len, float bright)
    {
        var f0 = rng.Range(190f, 260f);
        float[] ratios = { 1f, 1.58f, 2.41f, 3.62f, 5.1f };
        float[] amps = { 1f, 0.7f, 0.45f, 0.3f, 0.18f };
        float[] taus = { 0.07f, 0.05f, 0.035f, 0.025f, 0.018f };
        for (var i = 0; i < ratios.Length; i++)
            SynthParts.Mode(s, f0 * ratios[i] * rng.Range(0.98f, 1.02f), taus[i] * len, amps[i] * (i == 0 ? 1f : bright * 0.7f));
        SynthParts.Noise(s, ref rng, Biquad.BandPass(f0 * 1.8f, 6f), 0.001f, 0.04f * len, 1.2f);
        SynthParts.Noise(s, ref rng, Biquad.BandPass(2200f * bright, 0.8f), 0.0003f, 0.004f, 0.8f * bright);
    }

    // Dull and short, with grit that crumbles off the edges.
    private static void Brick(float[] s, ref SynthRandom rng, float len, float bright)
    {
        var f0 = rng.Range(140f, 190f);
        SynthParts.Glide(s, f0 * 1.6f, f0, 0.02f, 0.045f * len, 1f);
        SynthParts.Mode(s, f0 * 1.73f, 0.03f * len, 0.4f);
        SynthParts.Mode(s, f0 * 2.9f, 0.02f * len, 0.25f * bright);
        SynthParts.Noise(s, ref rng, Biquad.LowPass(1400f * bright), 0.0005f, 0.012f, 0.9f);
        SynthParts.Crackle(s, ref rng, Biquad.LowPass(1600f * bright), 2500f, 0.05f * len, 0.9f * bright, 0.002f, 0.25f * len);
    }

    // A heavy block: a deep thump that the ground answers, little top end.
    private static void Concrete(float[] s, ref SynthRandom rng, float len, float bright)
    {
        var f0 = rng.Range(50f, 62f);
        SynthParts.Glide(s, f0 * 2.2f, f0, 0.03f, 0.11f * len, 1f);
        SynthParts.Mode(s, f0 * 3.1f, 0.05f * len, 0.35f);
        SynthParts.Noise(s, ref rng, Biquad.LowPass(500f * bright), 0.001f, 0.03f * len, 0.9f);
        SynthParts.Crackle(s, ref rng, Biquad.LowPass(1200f * bright), 900f, 0.04f * len, 1.2f * bright, 0.003f, 0.15f * len);
    }

    // A bright clink whose partials ring like a plate; a hard hit also thunks the pane.
    private static void Glass(float[] s, ref SynthRandom rng, float len, float bright, int grade)
    {
        var f0 = rng.Range(2100f, 2900f);
        float[] ratios = { 1f, 1.59f, 2.76f, 3.9f, 5.4f };
        float[] amps = { 1f, 0.7f, 0.5f, 0.35f, 0.2f };
        float[] taus = { 0.22f, 0.16f, 0.11f, 0.07f, 0.05f };
        for (var i = 0; i < ratios.Length; i++)
        {
            var f = f0 * ratios[i] * rng.Range(0.99f, 1.01f);
            SynthParts.Mode(s, f, taus[i] * len, amps[i]);
            SynthParts.Mode(s, f * 1.004f, taus[i] * len, amps[i] * 0.5f); // a twin that beats with it
        }
        SynthParts.Noise(s, ref rng, Biquad.HighPass(4000f * bright), 0.0002f, 0.002f, 1.2f);
        if (grade == 2)
            SynthParts.Mode(s, rng.Range(700f, 900f), 0.025f, 0.5f);
    }

    // A ball: a soft thump whose pitch drops and wobbles as it squashes and springs back.
    private static void Rubber(float[] s, ref SynthRandom rng, float len, float bright, int grade)
    {
        var f0 = rng.Range(105f, 145f);
        var osc = new Oscillator(f0);
        var partial = new Oscillator(f0 * 2.1f);
        var tau = 0.1f * len;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Dsp.Rate;
            var wobble = 1f + 0.05f * MathF.Sin(2f * MathF.PI * 9f * t) * Dsp.Decay(t, 0.12f);
            var f = f0 * (1f + 0.45f * Dsp.Decay(t, 0.025f)) * wobble;
            osc.Frequency = f;
            partial.Frequency = f * 2.1f;
            var env = Dsp.Decay(t, tau) * MathF.Min(1f, t / 0.002f);
            s[i] += (osc.Sine() + 0.18f * bright * partial.Sine()) * env;
        }
        SynthParts.Noise(s, ref rng, Biquad.LowPass(450f * bright), 0.0005f, 0.012f, 0.8f);
        if (grade == 2)
            SynthParts.Noise(s, ref rng, Biquad.BandPass(2000f, 1f), 0.0003f, 0.004f, 0.6f);
    }

    // Inharmonic partials with slow decays: a clang that hangs in the air.
    private static void Metal(float[] s, ref SynthRandom rng, float len, float bright)
    {
        var f0 = rng.Range(420f, 620f);
        float[] ratios = { 1f, 2.32f, 3.85f, 5.6f, 7.3f, 9.1f };
        float[] amps = { 1f, 0.75f, 0.55f, 0.4f, 0.28f, 0.18f };
        float[] taus = { 0.45f, 0.32f, 0.22f, 0.16f, 0.1f, 0.07f };
        for (var i = 0; i < ratios.Length; i++)
        {
            var f = f0 * ratios[i] * rng.Range(0.985f, 1.015f);
            SynthParts.Mode(s, f, taus[i] * len, amps[i] * (i < 2 ? 1f : bright * 0.8f));
            SynthParts.Mode(s, f * 1.003f, taus[i] * len, amps[i] * 0.4f);
        }
        SynthParts.Noise(s, ref rng, Biquad.HighPass(2500f * bright), 0.0002f, 0.003f, 1.2f);
    }

    // A body against something: a short low thump, with a slap on the hard hits.
    private static void Flesh(float[] s, ref SynthRandom rng, float len, float bright, int grade)
    {
        SynthParts.Glide(s, rng.Range(130f, 160f), rng.Range(65f, 80f), 0.02f, 0.05f * len, 1f);
        SynthParts.Noise(s, ref rng, Biquad.LowPass(800f * bright), 0.001f, 0.018f * len, 0.9f);
        if (grade >= 1)
            SynthParts.Noise(s, ref rng, Biquad.BandPass(1700f * bright, 1f), 0.0005f, 0.006f, 0.5f * bright);
    }
}

namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>Small whole-buffer helpers shared by the sound and music renderers.</summary>
public static class Dsp
{
    public const int Rate = PcmSound.DefaultSampleRate;

    public static int Samples(float seconds) => Math.Max(1, (int)(seconds * Rate));

    /// <summary>A gentle saturator: near linear below 0.5, never past ±1.</summary>
    public static float SoftClip(float x)
    {
        if (x > 3f)
            return 1f;
        if (x < -3f)
            return -1f;
        var x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>exp(-t / tau), the shape of anything struck.</summary>
    public static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>An exponential glide from <paramref name="from"/> to <paramref name="to"/> with time constant tau.</summary>
    public static float Sweep(float from, float to, float t, float tau) => to + (from - to) * MathF.Exp(-t / tau);

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    public static float Peak(ReadOnlySpan<float> s)
    {
        var p = 0f;
        foreach (var v in s)
            p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.IsEmpty)
            return 0f;
        double sum = 0;
        foreach (var v in s)
            sum += v * v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    public static void Scale(Span<float> s, float gain)
    {
        for (var i = 0; i < s.Length; i++)
            s[i] *= gain;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> s, float peak)
    {
        var p = Peak(s);
        if (p > 1e-9f)
            Scale(s, peak / p);
    }

    /// <summary>
    /// Finishes a one-shot: a 25 Hz high-pass and mean removal take out DC (which thumps on some devices),
    /// short fades make both ends exactly zero, and the result is normalised to <paramref name="peak"/>.
    /// </summary>
    public static void FinishOneShot(Span<float> s, float peak, float fadeInSeconds = 0.001f, float fadeOutSeconds = 0.01f)
    {
        var hp = Biquad.HighPass(25f);
        for (var i = 0; i < s.Length; i++)
            s[i] = hp.Process(s[i]);
        double mean = 0;
        foreach (var v in s)
            mean += v;
        mean /= Math.Max(1, s.Length);
        for (var i = 0; i < s.Length; i++)
            s[i] -= (float)mean;
        Fade(s, fadeInSeconds, fadeOutSeconds);
        Normalize(s, peak);
    }

    public static void Fade(Span<float> s, float inSeconds, float outSeconds)
    {
        var fin = Math.Min(s.Length / 2, (int)(inSeconds * Rate));
        for (var i = 0; i < fin; i++)
            s[i] *= i / (float)fin;
        var fout = Math.Min(s.Length / 2, (int)(outSeconds * Rate));
        for (var i = 0; i < fout; i++)
            s[s.Length - 1 - i] *= i / (float)fout;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> at an offset, clipped to the target.</summary>
    public static void MixInto(Span<float> target, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (j < 0)
                continue;
            if (j >= target.Length)
                break;
            target[j] += source[i] * gain;
        }
    }

    /// <summary>
    /// Amplitude-weighted mean frequency of the magnitude spectrum over the loudest part of a clip —
    /// a plain measure of how bright something sounds.
    /// </summary>
    public static float SpectralCentroid(ReadOnlySpan<float> s, int sampleRate = Rate)
    {
        const int n = 2048;
        double num = 0, den = 0;
        var re = new double[n];
        var im = new double[n];
        for (var start = 0; start + n / 2 < s.Length; start += n / 2)
        {
            for (var i = 0; i < n; i++)
            {
                var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
                re[i] = start + i < s.Length ? s[start + i] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 1; k < n / 2; k++)
            {
                var mag = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
                num += mag * k * sampleRate / (double)n;
                den += mag;
            }
        }
        return den <= 0 ? 0f : (float)(num / den);
    }

    /// <summary>In-place radix-2 FFT; the length must be a power of two.</summary>
    public static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            var wr = Math.Cos(ang);
            var wi = Math.Sin(ang);
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    var ar = re[i + k + len / 2] * cr - im[i + k + len / 2] * ci;
                    var ai = re[i + k + len / 2] * ci + im[i + k + len / 2] * cr;
                    re[i + k + len / 2] = re[i + k] - ar;
                    im[i + k + len / 2] = im[i + k] - ai;
                    re[i + k] += ar;
                    im[i + k] += ai;
                    var t = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = t;
                }
            }
        }
    }
}

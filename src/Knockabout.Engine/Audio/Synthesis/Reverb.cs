using System.Runtime.CompilerServices;
namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A small room: four damped feedback combs into two all-passes per side (a cut-down classic design).
/// The right side uses slightly longer lines so the tail spreads in stereo. Lines are flat arrays and
/// the loops are unrolled by hand: this runs over every sample of every music track.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllPassLengths = { 556, 441 };
    private const int StereoSpread = 23;
    private const int Combs = 4;
    private const int AllPasses = 2;

    // index 0..3 left combs, 4..7 right combs
    private readonly float[][] _comb = new float[Combs * 2][];
    private readonly int[] _combPos = new int[Combs * 2];
    private readonly float[] _combStore = new float[Combs * 2];
    private readonly float[][] _all = new float[AllPasses * 2][];
    private readonly int[] _allPos = new int[AllPasses * 2];
    private readonly float _feedback, _damp;

    /// <param name="roomSize">0..1: longer tail as it grows.</param>
    /// <param name="damping">0..1: darker tail as it grows.</param>
    public Reverb(float roomSize = 0.6f, float damping = 0.4f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var scale = sampleRate / 44_100f;
        _feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        _damp = Math.Clamp(damping, 0f, 1f);
        for (var i = 0; i < Combs; i++)
        {
            _comb[i] = new float[Math.Max(1, (int)(CombLengths[i] * scale))];
            _comb[i + Combs] = new float[Math.Max(1, (int)((CombLengths[i] + StereoSpread) * scale))];
        }
        for (var i = 0; i < AllPasses; i++)
        {
            _all[i] = new float[Math.Max(1, (int)(AllPassLengths[i] * scale))];
            _all[i + AllPasses] = new float[Math.Max(1, (int)((AllPassLengths[i] + StereoSpread) * scale))];
        }
    }

    /// <summary>One sample in, the wet stereo pair out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public (float Left, float Right) Process(float input)
    {
        var x = input * 0.1f;
        var l = Comb(0, x) + Comb(1, x) + Comb(2, x) + Comb(3, x);
        var r = Comb(4, x) + Comb(5, x) + Comb(6, x) + Comb(7, x);
        l = AllPass(1, AllPass(0, l));
        r = AllPass(3, AllPass(2, r));
        return (l, r);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Comb(int c, float x)
    {
        var buf = _comb[c];
        var p = _combPos[c];
        var y = buf[p];
        var store = y * (1f - _damp) + _combStore[c] * _damp;
        if (MathF.Abs(store) < 1e-20f)
            store = 0f;
        _combStore[c] = store;
        buf[p] = x + store * _feedback;
        _combPos[c] = ++p == buf.Length ? 0 : p;
        return y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float AllPass(int a, float x)
    {
        var buf = _all[a];
        var p = _allPos[a];
        var b = buf[p];
        buf[p] = x + b * 0.5f;
        _allPos[a] = ++p == buf.Length ? 0 : p;
        return b - x;
    }

    /// <summary>
    /// Reverberates a looping mono buffer: the lines are first run over the end of the loop, then over the
    /// loop itself, so the tail of the last bar rings on into the first and the loop point is seamless.
    /// Works line by line over the whole buffer, which keeps each line's state in registers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ProcessLoop(ReadOnlySpan<float> input, Span<float> left, Span<float> right)
    {
        var n = input.Length;
        // the tail is down some 60 dB after four seconds even in the largest room; what is left differs from a full warm-up by far less than one step of the signal
        var prime = Math.Min(n, 4 * PcmSound.DefaultSampleRate);
        var m = prime + n;
        var x = new float[m];
        for (var j = 0; j < m; j++)
            x[j] = input[j < prime ? n - prime + j : j - prime] * 0.1f;
        var wl = new float[m];
        var wr = new float[m];
        for (var c = 0; c < Combs; c++)
        {
            RunComb(c, x, wl);
            RunComb(c + Combs, x, wr);
        }
        for (var a = 0; a < AllPasses; a++)
        {
            RunAllPass(a, wl);
            RunAllPass(a + AllPasses, wr);
        }
        for (var i = 0; i < n; i++)
        {
            left[i] += wl[prime + i];
            right[i] += wr[prime + i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunComb(int c, float[] x, float[] sum)
    {
        var buf = _comb[c];
        var p = _combPos[c];
        var store = _combStore[c];
        var damp = _damp;
        var feedback = _feedback;
        for (var j = 0; j < x.Length; j++)
        {
            var y = buf[p];
            store = y * (1f - damp) + store * damp;
            buf[p] = x[j] + store * feedback;
            if (++p == buf.Length)
                p = 0;
            sum[j] += y;
        }
        _combPos[c] = p;
        _combStore[c] = MathF.Abs(store) < 1e-20f ? 0f : store;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunAllPass(int a, float[] s)
    {
        var buf = _all[a];
        var p = _allPos[a];
        for (var j = 0; j < s.Length; j++)
        {
            var b = buf[p];
            var x = s[j];
            buf[p] = x + b * 0.5f;
            if (++p == buf.Length)
                p = 0;
            s[j] = b - x;
        }
        _allPos[a] = p;
    }
}

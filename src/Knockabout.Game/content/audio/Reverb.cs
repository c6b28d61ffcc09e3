namespace Knockabout.Game.Content.Audio;

/// <summary>
/// A small room: four damped feedback combs into two all-passes per side (a cut-down classic design).
/// The right side uses slightly longer lines so the tail spreads in stereo.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = { 1116, 1188, 1277, 1356 };
    private static readonly int[] AllPassLengths = { 556, 441 };
    private const int StereoSpread = 23;

    private readonly Line[] _combsL, _combsR, _allL, _allR;
    private readonly float _feedback, _damp;
    private readonly float[] _combStoreL, _combStoreR;

    /// <param name="roomSize">0..1: longer tail as it grows.</param>
    /// <param name="damping">0..1: darker tail as it grows.</param>
    public Reverb(float roomSize = 0.6f, float damping = 0.4f, int sampleRate = PcmSound.DefaultSampleRate)
    {
        var scale = sampleRate / 44_100f;
        _feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        _damp = Math.Clamp(damping, 0f, 1f);
        _combsL = CombLengths.Select(l => new Line((int)(l * scale))).ToArray();
        _combsR = CombLengths.Select(l => new Line((int)((l + StereoSpread) * scale))).ToArray();
        _allL = AllPassLengths.Select(l => new Line((int)(l * scale))).ToArray();
        _allR = AllPassLengths.Select(l => new Line((int)((l + StereoSpread) * scale))).ToArray();
        _combStoreL = new float[CombLengths.Length];
        _combStoreR = new float[CombLengths.Length];
    }

    /// <summary>One sample in, the wet stereo pair out.</summary>
    public (float Left, float Right) Process(float input)
    {
        var x = input * 0.1f;
        var l = 0f;
        var r = 0f;
        for (var i = 0; i < _combsL.Length; i++)
        {
            l += Comb(_combsL[i], ref _combStoreL[i], x);
            r += Comb(_combsR[i], ref _combStoreR[i], x);
        }
        foreach (var a in _allL)
            l = AllPass(a, l);
        foreach (var a in _allR)
            r = AllPass(a, r);
        return (l, r);
    }

    private float Comb(Line line, ref float store, float x)
    {
        var y = line.Read();
        store = y * (1f - _damp) + store * _damp;
        line.Write(x + store * _feedback);
        return y;
    }

    private static float AllPass(Line line, float x)
    {
        var b = line.Read();
        line.Write(x + b * 0.5f);
        return b - x;
    }

    /// <summary>
    /// Reverberates a looping mono buffer: one pass primes the lines with the end of the loop, the second
    /// writes, so the tail of the last bar rings on into the first and the loop point is seamless.
    /// </summary>
    public void ProcessLoop(ReadOnlySpan<float> input, Span<float> left, Span<float> right)
    {
        for (var i = 0; i < input.Length; i++)
            Process(input[i]);
        for (var i = 0; i < input.Length; i++)
        {
            var (l, r) = Process(input[i]);
            left[i] += l;
            right[i] += r;
        }
    }

    private sealed class Line
    {
        private readonly float[] _buffer;
        private int _index;

        public Line(int length) => _buffer = new float[Math.Max(1, length)];

        public float Read() => _buffer[_index];

        public void Write(float v)
        {
            _buffer[_index] = MathF.Abs(v) < 1e-20f ? 0f : v;
            if (++_index == _buffer.Length)
                _index = 0;
        }
    }
}

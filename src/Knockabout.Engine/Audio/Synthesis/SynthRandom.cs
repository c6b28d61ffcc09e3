namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// A tiny xorshift generator for synthesis: seeded per clip so every launch renders the same samples,
/// and independent of the runtime's random source so rendering on a worker thread disturbs nothing.
/// </summary>
public struct SynthRandom
{
    private uint _state;

    public SynthRandom(uint seed)
    {
        // spread nearby seeds apart and never start at zero
        var z = seed * 0x9E3779B9u + 0x7F4A7C15u;
        z ^= z >> 16;
        z *= 0x85EBCA6Bu;
        z ^= z >> 13;
        _state = z == 0 ? 0x1234567u : z;
    }

    /// <summary>A seed from a name and a number, stable across runs and platforms (string.GetHashCode is not).</summary>
    public static uint SeedOf(string name, int variant)
    {
        var h = 2166136261u;
        foreach (var c in name)
            h = (h ^ c) * 16777619u;
        return (h ^ (uint)variant) * 16777619u;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16_777_216f);

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float NextSigned() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>A whole number in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));
}

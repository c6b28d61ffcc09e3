/*
 * Produces repeatable random numbers from four words of state. InitState spreads a seed over that
 * state, and the ranges, vectors and rotations all draw through NextUInt. Results therefore depend
 * on the seed and on the exact order of calls, so adding or removing one draw shifts every later
 * value.
 */
using System.Numerics;

namespace Knockabout.Engine.Core;

/// <summary>
/// The runtime's one random generator (xoshiro128**), seedable so headless runs repeat exactly.
/// <c>Range(int, int)</c> excludes the top; <c>Range(float, float)</c> includes it.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        // Going through uint avoids sign extension, so seed -1 enters as 4294967295.
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z);
        _s1 = (uint)SplitMix(ref z);
        _s2 = (uint)SplitMix(ref z);
        _s3 = (uint)SplitMix(ref z);
        // An all-zero state would yield zeros forever.
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    private static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        var r = z;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    public uint NextUInt()
    {
        // The result is taken before the state moves on; the updates below feed one another, so
        // their order matters.
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>A whole number in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max)
    {
        // An empty range returns without using up a draw.
        if (max <= min)
            return min;
        // Widening to long keeps the full int range from overflowing.
        var span = (ulong)((long)max - min);
        // Scales the draw by the span and keeps the high 32 bits. For Range(0, 10), a draw of
        // 2147483648 gives 5 and the largest draw gives 9.
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A number in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A number in [0, 1], both ends included.</summary>
    public float value => (float)(NextUInt() / (double)uint.MaxValue);

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                // Points in the cube's corners are thrown away, which keeps the spread even; about
                // 52% of tries succeed, so the number of draws varies.
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                    return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                var l = v.Length();
                // A vector this short has no dependable direction and could be zero, so another is
                // drawn.
                if (l > 1e-4f)
                    return v / l;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                    return v;
            }
        }
    }

    public Quaternion rotation
    {
        get
        {
            // Uses four draws with no retry; a near-zero vector cannot be normalized and becomes
            // the identity.
            var v = new Vector4(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            var l = v.Length();
            return l < 1e-4f ? Quaternion.Identity : Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
        }
    }
}

/*
 * Computes the median and 99th percentile on a sorted copy, leaving the caller's order alone; both
 * throw on an empty collection.
 */
namespace Knockabout.Bench;

/// <summary>The figures every benchmark reports its blocks by.</summary>
internal static class BenchStats
{
    public static double Median(IReadOnlyCollection<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    public static double P99(IReadOnlyCollection<double> v)
    {
        var s = v.OrderBy(x => x).ToArray();
        // Of 250 values this picks index 247, the third largest.
        return s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))];
    }
}

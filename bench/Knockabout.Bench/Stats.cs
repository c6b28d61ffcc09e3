namespace Knockabout.Bench;

/// <summary>The statistics every benchmark reports: medians and the 99th percentile of timings.</summary>
internal static class Stats
{
    /// <summary>The middle value (the mean of the two middle ones for an even count); 0 for none.</summary>
    public static double Median(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0)
            return 0;
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>The value 99 % of the samples stay at or below; 0 for none.</summary>
    public static double P99(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0)
            return 0;
        var s = values.Order().ToArray();
        return s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))];
    }
}

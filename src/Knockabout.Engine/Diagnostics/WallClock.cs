#pragma warning disable RS0030 // the engine's one wall clock
using System.Diagnostics;

namespace Knockabout.Engine.Diagnostics;

/// <summary>The only place that reads the machine's clock; everything else asks the engine's <c>Time</c>.</summary>
public static class WallClock
{
    private static readonly long Origin = Stopwatch.GetTimestamp();

    /// <summary>Seconds since the process started, from a monotonic counter.</summary>
    public static double Seconds => (Stopwatch.GetTimestamp() - Origin) / (double)Stopwatch.Frequency;

    public static long Timestamp => Stopwatch.GetTimestamp();

    public static double ToSeconds(long ticks) => ticks / (double)Stopwatch.Frequency;

    public static DateTime UtcNow => DateTime.UtcNow;
}

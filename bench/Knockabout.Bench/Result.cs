using System.Globalization;

namespace Knockabout.Bench;

/// <summary>The "RESULT name value" lines the benchmarks end with, always with a dot for decimals.</summary>
internal static class Result
{
    public static string Line(string name, double value, string format = "G") =>
        $"RESULT {name} {value.ToString(format, CultureInfo.InvariantCulture)}";

    public static void Print(string name, double value, string format = "G") => Console.WriteLine(Line(name, value, format));
}

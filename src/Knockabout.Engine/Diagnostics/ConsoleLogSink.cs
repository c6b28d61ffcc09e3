#pragma warning disable RS0030 // the engine's one console writer
namespace Knockabout.Engine.Diagnostics;

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(entry.Level == LogLevel.Info ? entry.Message : $"[{entry.Level}] {entry.Message}");
    }

    /// <summary>For command-line output that is not a log line (usage text, results).</summary>
    public static void PrintLine(string text) => Console.WriteLine(text);
}

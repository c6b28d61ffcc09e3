using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop;

/// <summary>
/// The log's console half, which can be held back for a moment: the trace of a run that stopped on
/// an error goes to the log file, and the player gets one line.
/// </summary>
internal sealed class ConsoleSink : ILogSink
{
    private readonly ConsoleLogSink _console = new();

    public bool Muted { get; set; }

    /// <summary>Shows what the log already holds (a settings file set aside while the runtime was built), then follows it.</summary>
    public void Follow(EngineLog log)
    {
        foreach (var entry in log.Entries)
            Write(entry);
        log.AddSink(this);
    }

    public void Write(in LogEntry entry)
    {
        if (Muted)
            return;
        // a caught exception keeps its trace in the log file; the player sees its first line only
        var trace = entry.Message.IndexOf("\n   at ", StringComparison.Ordinal);
        _console.Write(trace < 0 ? entry : entry with { Message = entry.Message[..trace] + " (the details are in the log file)" });
    }
}

namespace Knockabout.Engine.Diagnostics;

/// <summary>Where log lines go besides the in-memory list (console, file).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

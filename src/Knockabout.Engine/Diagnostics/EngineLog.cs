/*
 * Collects log lines from any thread and hands them on. The writing methods all end in Write,
 * which stamps the entry with the frame, stores it under _gate, then calls the sinks and finally
 * Written outside the lock. Readers take the same lock.
 */
namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// The engine's log: every line is kept in memory (the newest <see cref="Capacity"/>) so tests and the
/// overlay can read it, and passed on to the sinks.
/// </summary>
public sealed class EngineLog
{
    public const int Capacity = 20_000;

    private readonly List<LogEntry> _entries = new();
    private readonly List<ILogSink> _sinks = new();
    private readonly HashSet<string> _onceKeys = new();
    private readonly object _gate = new();

    /// <summary>
    /// Supplies the frame number for each entry; 0 until it is replaced.
    /// </summary>
    internal Func<int> FrameSource { get; set; } = () => 0;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // A copy, so callers can loop over it while writing goes on.
            lock (_gate)
                return _entries.ToArray();
        }
    }

    public event Action<LogEntry>? Written;

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Add(sink);
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the message only the first time this key is seen.</summary>
    public void Once(string key, LogLevel level, string message)
    {
        lock (_gate)
        {
            // Keys are not trimmed with the entries, so a message stays silenced after its line
            // has dropped out of memory.
            if (!_onceKeys.Add(key))
                return;
        }
        Write(level, message);
    }

    public void Exception(Exception exception, string context)
    {
        // Reflection wraps what the called method threw; the inner exception has the useful type
        // and stack.
        var inner = exception is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : exception;
        Write(LogLevel.Error, $"{context}: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
    }

    public bool Contains(string text)
    {
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Message.Contains(text, StringComparison.Ordinal))
                    return true;
        }
        return false;
    }

    public int Count(string text)
    {
        var n = 0;
        lock (_gate)
        {
            foreach (var e in _entries)
                if (e.Message.Contains(text, StringComparison.Ordinal))
                    n++;
        }
        return n;
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, FrameSource());
        ILogSink[] sinks;
        lock (_gate)
        {
            // Drops the oldest 5,000 at once, leaving 15,001 after the add, so the list is not
            // shifted on each write.
            if (_entries.Count >= Capacity)
                _entries.RemoveRange(0, Capacity / 4);
            _entries.Add(entry);
            sinks = _sinks.ToArray();
        }
        // Loops over the copy, so a sink added meanwhile cannot break the loop, and a slow sink
        // does not hold the lock.
        foreach (var sink in sinks)
            sink.Write(entry);
        Written?.Invoke(entry);
    }
}

using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Services;

/// <summary>
/// Our own analytics: every event is appended as one JSON line to a file on this computer. Nothing is
/// sent anywhere. The start-up check makes sure the folder can be written. In memory only the newest
/// events are kept, and a count per name, so a long session does not grow.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService
{
    /// <summary>How many of the newest events <see cref="Sent"/> holds.</summary>
    public const int KeptEvents = 1000;

    private readonly string _path;
    private readonly EngineLog _log;
    private readonly Queue<AnalyticsEvent> _sent = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly string _sessionId = Guid.NewGuid().ToString("N");
    private Task<DependencyStatus>? _check;
    private bool _fileLooked;
    private bool _memoryOnly;
    private bool _startsMidLine;

    // Encoding.UTF8 would start a new file with a byte-order mark, which JSON-lines readers reject
    private static readonly UTF8Encoding PlainUtf8 = new(encoderShouldEmitUTF8Identifier: false);

    public AnalyticsService(string path, EngineLog log)
    {
        _path = path;
        _log = log;
    }

    public string FilePath => _path;

    public object? DefaultInstance { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Sent
    {
        get
        {
            lock (_gate)
                return _sent.ToArray();
        }
    }

    public int SentCount(string name)
    {
        lock (_gate)
            return _counts.GetValueOrDefault(name);
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        lock (_gate)
            return _check ??= Task.Run(Check);
    }

    private DependencyStatus Check()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".probe-{_sessionId}");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            DefaultInstance = this;
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailableDisabled;
        }
        catch (IOException)
        {
            return DependencyStatus.UnavailableMissing;
        }
    }

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        var e = new AnalyticsEvent(WallClock.Seconds, _sessionId, name, parameters);
        lock (_gate)
        {
            if (_sent.Count == KeptEvents)
                _sent.Dequeue();
            _sent.Enqueue(e);
            _counts[name] = _counts.GetValueOrDefault(name) + 1;
        }
        if (!_fileLooked)
            LookAtFile();
        if (_memoryOnly)
            return;
        try
        {
            // a line cut short by the session before must not swallow this one
            var line = (_startsMidLine ? "\n" : "") + ToJsonLine(e) + "\n";
            File.AppendAllText(_path, line, PlainUtf8);
            _startsMidLine = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("analytics-write", LogLevel.Warning, $"Analytics events cannot be written to '{_path}': {ex.Message}");
        }
    }

    /// <summary>Once a session, before the first line: is it a file we can append to, and does it end mid-line?</summary>
    private void LookAtFile()
    {
        _fileLooked = true;
        var facts = FileFacts.Of(_path);
        if (facts.Exists && !facts.IsRegularFile)
        {
            // a pipe would hold the game at its first event until someone reads it
            _memoryOnly = true;
            _log.Warning($"The analytics file '{_path}' is {facts.Description}, not a file; this session's analytics events are kept in memory only.");
            return;
        }
        if (facts.Length == 0)
            return;
        try
        {
            using var stream = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var tail = new byte[(int)Math.Min(stream.Length, 3)];
            stream.Seek(-tail.Length, SeekOrigin.End);
            stream.ReadExactly(tail);
            // a file holding just a byte-order mark is still at the start of a line
            var onlyMark = stream.Length == 3 && tail.AsSpan().SequenceEqual(Encoding.UTF8.Preamble);
            _startsMidLine = tail[^1] != (byte)'\n' && !onlyMark;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the append below reports what is wrong
        }
    }

    // Keeps names such as the dance event's Cyrillic letter readable in the file.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };

    private static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", WallClock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("session", e.SessionId);
            w.WriteString("name", e.Name);
            w.WriteStartObject("parameters");
            foreach (var p in e.Parameters)
                w.WriteString(p.Name, p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Services;

/// <summary>
/// Our own analytics: every event is appended as one JSON line to a file on this computer. Nothing is
/// sent anywhere. The start-up check makes sure the folder can be written.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService
{
    private readonly string _path;
    private readonly EngineLog _log;
    private readonly List<AnalyticsEvent> _sent = new();
    private readonly object _gate = new();
    private readonly string _sessionId = Guid.NewGuid().ToString("N");
    private Task<DependencyStatus>? _check;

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
            _sent.Add(e);
        try
        {
            File.AppendAllText(_path, ToJsonLine(e) + "\n", PlainUtf8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("analytics-write", LogLevel.Warning, $"Analytics events cannot be written to '{_path}': {ex.Message}");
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

using System.Buffers;
using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Services;

/// <summary>
/// Our own analytics: every event is appended as one JSON line to a file on this computer. Nothing is
/// sent anywhere. The start-up check makes sure the folder can be written. Sending an event only queues it:
/// a writer thread of its own appends the queue to the file twice a second (and on <see cref="Flush"/>, on
/// dispose and when the process exits), so a brawl that logs a thousand events a second costs the frame
/// next to nothing and a crash loses at most the last half second. In memory only the newest events are
/// kept, and a count per name, so a long session does not grow; the file is set aside as
/// <c>analytics.1.jsonl</c> (replacing the one before) whenever it would pass its size cap.
/// </summary>
public sealed class AnalyticsService : IAnalyticsService, IDisposable
{
    /// <summary>How many of the newest events <see cref="Sent"/> holds.</summary>
    public const int KeptEvents = 1000;

    /// <summary>The file's size cap by default: 8 MiB, about a minute of twenty fighters' blows.</summary>
    public const long DefaultMaxFileBytes = 8L << 20;

    /// <summary>At most this long an event waits in memory before it is written.</summary>
    public const int WriteIntervalMs = 500;

    // a writer stuck on a slow disk may fall this far behind before events are dropped
    private const int MaxQueued = 100_000;
    private const int QueueCapacity = 4096;
    // the lines go out in pieces of about this size, so the buffer never grows
    private const int ChunkBytes = 32 * 1024;

    private readonly string _path;
    private readonly string _rotatedPath;
    private readonly long _maxFileBytes;
    private readonly EngineLog _log;
    private readonly Queue<AnalyticsEvent> _sent = new();
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    // held while a batch is written, so batches reach the file in the order they were taken
    private readonly object _fileGate = new();
    private readonly string _sessionId = Guid.NewGuid().ToString("N");
    private readonly EventHandler _onExit;
    private readonly UnhandledExceptionEventHandler _onCrash;
    // sized for half a second of a full brawl, so the sending thread never grows them
    private List<Queued> _queued = new(QueueCapacity);
    private List<Queued> _writing = new(QueueCapacity);
    private Task<DependencyStatus>? _check;
    private Thread? _writer;
    private bool _disposed;
    private bool _fileLooked;
    private bool _memoryOnly;
    private bool _startsMidLine;
    private long _fileLength = -1;
    private int _dropped;

    // the writer's own buffers, reused for every batch
    private readonly ArrayBufferWriter<byte> _buffer = new(2 * ChunkBytes);
    private Utf8JsonWriter? _json;

    private readonly record struct Queued(DateTime Utc, AnalyticsEvent Event);

    public AnalyticsService(string path, EngineLog log, long maxFileBytes = DefaultMaxFileBytes)
    {
        _path = path;
        _rotatedPath = RotatedPath(path);
        _maxFileBytes = Math.Max(1, maxFileBytes);
        _log = log;
        _onExit = (_, _) => Flush();
        _onCrash = (_, _) => Flush();
        // what is still queued when the process ends, or goes down on an exception, is written on the way out
        AppDomain.CurrentDomain.ProcessExit += _onExit;
        AppDomain.CurrentDomain.UnhandledException += _onCrash;
    }

    public string FilePath => _path;

    /// <summary>Where the file is set aside when it reaches its cap: <c>analytics.1.jsonl</c> beside it.</summary>
    public string RotatedFilePath => _rotatedPath;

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
        var utc = WallClock.UtcNow;
        if (!_fileLooked)
            LookAtFile();
        lock (_gate)
        {
            if (_sent.Count == KeptEvents)
                _sent.Dequeue();
            _sent.Enqueue(e);
            ref var count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_counts, name, out _);
            count++;
            if (_memoryOnly || _disposed)
                return;
            if (_queued.Count >= MaxQueued)
            {
                _dropped++;
                return;
            }
            _queued.Add(new Queued(utc, e));
            if (_writer is null)
                StartWriter();
            // the first event wakes the writer; half a full queue (a run faster than real time) has it write at once
            else if (_queued.Count == 1 || _queued.Count == QueueCapacity / 2)
                Monitor.Pulse(_gate);
        }
    }

    /// <summary>Writes every queued event now, on the calling thread.</summary>
    public void Flush()
    {
        try
        {
            WriteQueued();
        }
        catch (Exception ex)
        {
            _log.Once("analytics-write", LogLevel.Warning, $"Analytics events cannot be written to '{_path}': {ex.Message}");
        }
    }

    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        AppDomain.CurrentDomain.UnhandledException -= _onCrash;
        writer?.Join(TimeSpan.FromSeconds(2));
        Flush();
    }

    private void StartWriter()
    {
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "Analytics writer" };
        _writer.Start();
    }

    private void WriterLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_queued.Count == 0 && !_disposed)
                    Monitor.Wait(_gate);
                if (_disposed)
                    return;
                // gather for a while: one append for many events
                Monitor.Wait(_gate, WriteIntervalMs);
            }
            Flush();
        }
    }

    private void WriteQueued()
    {
        lock (_fileGate)
        {
            int dropped;
            lock (_gate)
            {
                (_queued, _writing) = (_writing, _queued);
                dropped = _dropped;
                _dropped = 0;
            }
            if (dropped > 0)
                _log.Once("analytics-behind", LogLevel.Warning, $"The analytics file '{_path}' is written too slowly; {dropped} events were not written.");
            if (_writing.Count == 0)
                return;
            try
            {
                _buffer.ResetWrittenCount();
                // a line cut short by the session before must not swallow this one
                if (_startsMidLine)
                    _buffer.Write("\n"u8);
                foreach (var q in _writing)
                {
                    AppendLine(q);
                    if (_buffer.WrittenCount >= ChunkBytes)
                    {
                        Append(_buffer.WrittenSpan);
                        _buffer.ResetWrittenCount();
                        _startsMidLine = false;
                    }
                }
                Append(_buffer.WrittenSpan);
                _buffer.ResetWrittenCount();
                _startsMidLine = false;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Once("analytics-write", LogLevel.Warning, $"Analytics events cannot be written to '{_path}': {ex.Message}");
            }
            finally
            {
                _writing.Clear();
            }
        }
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
            return;
        if (_fileLength < 0)
            _fileLength = FileFacts.Of(_path) is { Exists: true, IsRegularFile: true } f ? f.Length : 0;
        if (_fileLength > 0 && _fileLength + bytes.Length > _maxFileBytes)
        {
            // the cap keeps a long brawl from filling the disk: the full file is set aside, one generation kept
            if (File.Exists(_path))
                File.Move(_path, _rotatedPath, overwrite: true);
            _fileLength = 0;
            if (bytes.Length > 0 && bytes[0] == (byte)'\n')
                bytes = bytes[1..];
        }
        using (var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0))
            stream.Write(bytes);
        _fileLength += bytes.Length;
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
            // the append reports what is wrong
        }
    }

    // analytics.jsonl → analytics.1.jsonl
    private static string RotatedPath(string path)
    {
        var ext = Path.GetExtension(path);
        return Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + ".1" + ext);
    }

    // Keeps names such as the dance event's Cyrillic letter readable in the file.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
    };

    private static readonly JsonEncodedText TimeKey = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText SessionKey = JsonEncodedText.Encode("session");
    private static readonly JsonEncodedText NameKey = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText ParametersKey = JsonEncodedText.Encode("parameters");

    private void AppendLine(Queued q)
    {
        var e = q.Event;
        var w = _json ??= new Utf8JsonWriter(_buffer, WriterOptions);
        w.Reset(_buffer);
        Span<char> time = stackalloc char[40];
        q.Utc.TryFormat(time, out var n, "O", System.Globalization.CultureInfo.InvariantCulture);
        w.WriteStartObject();
        w.WriteString(TimeKey, time[..n]);
        w.WriteString(SessionKey, e.SessionId);
        w.WriteString(NameKey, e.Name);
        w.WriteStartObject(ParametersKey);
        for (var i = 0; i < e.Parameters.Count; i++)
            w.WriteString(e.Parameters[i].Name, e.Parameters[i].Value);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        _buffer.Write("\n"u8);
    }
}

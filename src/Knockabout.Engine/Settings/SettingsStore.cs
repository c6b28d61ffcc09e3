using System.Text;
using System.Text.Json;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Settings;

/// <summary>
/// The player's stored integers, one JSON object in one file. Changes stay in memory until
/// <see cref="Save"/>, which writes a temporary file and renames it over the old one, so a crash never
/// leaves half a file. A damaged file is moved aside and the game starts from defaults. Entries that
/// are not whole numbers are not used, but written back as they were.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>A settings file is a few hundred bytes; anything far bigger is not one.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private const string FolderOnceKey = "settings-folder";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // entries the game does not understand, as their JSON text, so a save does not lose them
    private readonly Dictionary<string, string> _kept = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private bool _dirty;

    public SettingsStore(string path, EngineLog log)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    public IReadOnlyDictionary<string, int> Values => _values;

    /// <summary>The stored value, or <paramref name="defaultValue"/> (0) for a missing key.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var replacesKept = _kept.Remove(key);
        if (!replacesKept && _values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) | _kept.Remove(key))
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0 && _kept.Count == 0)
            return;
        _values.Clear();
        _kept.Clear();
        _dirty = true;
    }

    /// <summary>Writes the values to disk; true when they are on disk afterwards.</summary>
    public bool Save()
    {
        if (Directory.Exists(FilePath))
        {
            ReportFolder();
            return false;
        }
        if (!_dirty && File.Exists(FilePath))
            return true;
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            // whatever a crash or someone else left there (a link, a pipe) is replaced, never written through
            TryDelete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(ToJson());
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("settings-save", LogLevel.Error, $"Settings could not be saved to '{FilePath}': {ex.Message}");
            TryDelete(temp);
            return false;
        }
    }

    private byte[] ToJson()
    {
        var keys = new SortedSet<string>(_values.Keys, StringComparer.Ordinal);
        keys.UnionWith(_kept.Keys);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in keys)
            {
                if (_values.TryGetValue(key, out var v))
                    w.WriteNumber(key, v);
                else
                {
                    w.WritePropertyName(key);
                    w.WriteRawValue(_kept[key]);
                }
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        var facts = FileFacts.Of(FilePath);
        if (!facts.Exists)
            return;
        if (facts.IsDirectory)
        {
            ReportFolder();
            return;
        }
        // never opened: a pipe would wait for ever and /dev/zero never ends
        if (!facts.IsRegularFile)
        {
            SetAside($"it is {facts.Description}, not a file");
            return;
        }
        if (facts.Length > MaxFileBytes)
        {
            SetAside($"it is {facts.Length:N0} bytes long, far more than settings take");
            return;
        }
        string text;
        try
        {
            text = ReadAtMost(FilePath, MaxFileBytes);
        }
        catch (InvalidDataException ex)
        {
            SetAside(ex.Message);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read ({ex.Message})");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v))
                {
                    _values[p.Name] = v;
                    _kept.Remove(p.Name);
                }
                else
                {
                    _kept[p.Name] = p.Value.GetRawText();
                    _values.Remove(p.Name);
                    _log.Warning($"Settings: the value of '{p.Name}' is not a whole number; it is not used, and kept in the file as it is.");
                }
            }
        }
        catch (JsonException ex)
        {
            _values.Clear();
            _kept.Clear();
            SetAside($"it is damaged ({ex.Message})");
        }
    }

    // the length was checked, but the file may have grown since
    private static string ReadAtMost(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[maxBytes + 1];
        var total = 0;
        int read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += read;
        if (total > maxBytes)
            throw new InvalidDataException("it is far longer than settings take");
        using var reader = new StreamReader(new MemoryStream(buffer, 0, total), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private void ReportFolder() =>
        _log.Once(FolderOnceKey, LogLevel.Error,
            $"The settings file '{FilePath}' is a folder, so settings cannot be saved; this session's settings are kept in memory only.");

    private void SetAside(string reason)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.bad-{stamp}";
        try
        {
            if (File.Exists(aside) || Directory.Exists(aside))
                aside += "-" + Guid.NewGuid().ToString("N")[..6];
            // a rename: a link is moved itself, never read through
            File.Move(FilePath, aside);
            _log.Error($"The settings file '{FilePath}' was set aside as '{aside}' because {reason}; starting from defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The settings file '{FilePath}' cannot be used because {reason}, nor moved aside ({ex.Message}); starting from defaults.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // nothing more to do; the next save overwrites it
        }
    }
}

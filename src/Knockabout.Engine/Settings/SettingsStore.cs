using System.Text.Json;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Settings;

/// <summary>
/// The player's stored integers, one JSON object in one file. Changes stay in memory until
/// <see cref="Save"/>, which writes a temporary file and renames it over the old one, so a crash never
/// leaves half a file. A damaged file is moved aside and the game starts from defaults.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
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
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes the values to disk; true when they are on disk afterwards.</summary>
    public bool Save()
    {
        if (!_dirty && File.Exists(FilePath))
            return true;
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            var json = JsonSerializer.Serialize(sorted, SettingsJson.Default.SortedDictionaryStringInt32);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using var writer = new StreamWriter(stream);
                writer.Write(json);
                writer.Flush();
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

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath);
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
                    _values[p.Name] = v;
                else
                    _log.Warning($"Settings: the value of '{p.Name}' is not a whole number and was ignored.");
            }
        }
        catch (JsonException ex)
        {
            _values.Clear();
            SetAside($"it is damaged ({ex.Message})");
        }
    }

    private void SetAside(string reason)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.bad-{stamp}";
        try
        {
            if (File.Exists(aside))
                aside += "-" + Guid.NewGuid().ToString("N")[..6];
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

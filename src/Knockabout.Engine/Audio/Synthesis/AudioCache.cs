using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Services;

namespace Knockabout.Engine.Audio.Synthesis;

/// <summary>
/// Keeps rendered clips on disk as <c>&lt;name&gt;-v&lt;version&gt;.wav</c>, so later launches load rather than
/// render. Any trouble — a damaged file, a folder we cannot write — is logged and costs only a re-render;
/// the caller always gets its sound.
/// </summary>
public sealed class AudioCache
{
    private readonly EngineLog? _log;

    public AudioCache(string directory, EngineLog? log = null)
    {
        Directory = directory;
        _log = log;
    }

    public string Directory { get; }

    /// <summary>$XDG_CACHE_HOME/knockabout/audio, else ~/.cache/knockabout/audio.</summary>
    public static string DefaultDirectory => Path.Combine(UserPaths.CacheDirectory, "audio");

    /// <summary>The audio cache of a running game (a test host points it away from the player's folder).</summary>
    public static AudioCache For(Runtime runtime) => new(Path.Combine(runtime.CacheDirectory, "audio"), runtime.Log);


    public string PathFor(string name, int version) => Path.Combine(Directory, $"{name}-v{version}.wav");

    /// <summary>The cached clip when it is whole, else a fresh render (which is then stored).</summary>
    public PcmSound GetOrRender(string name, int version, Func<PcmSound> render)
    {
        if (TryLoad(name, version, out var cached))
            return cached;
        var sound = render();
        TryStore(sound, version);
        return sound;
    }

    public bool TryLoad(string name, int version, out PcmSound sound)
    {
        sound = null!;
        var path = PathFor(name, version);
        try
        {
            if (!File.Exists(path))
                return false;
            sound = WavFile.Load(path, name, requireChecksum: true);
            return true;
        }
        catch (InvalidDataException e)
        {
            _log?.Warning($"Audio cache file {path} is damaged ({e.Message}); rendering it again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Audio cache file {path} cannot be read ({e.Message}); rendering it again.");
        }
        return false;
    }

    public bool TryStore(PcmSound sound, int version)
    {
        var path = PathFor(sound.Name, version);
        try
        {
            WavFile.Save(path, sound);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // one line is enough: every other clip would fail the same way
            _log?.Once("audio-cache-write:" + Directory, LogLevel.Warning,
                $"Audio cache folder {Directory} cannot be written ({e.Message}); sounds are rendered at every launch.");
            return false;
        }
    }
}

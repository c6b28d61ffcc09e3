using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Game.Content.Audio;

namespace Knockabout.Game.Tests.Audio;

/// <summary>Renders the five tracks once for all music tests, through a cache in a temporary folder.</summary>
public sealed class MusicFixture : IDisposable
{
    public MusicFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "knockabout-music-" + Guid.NewGuid().ToString("N"));
        Cache = new AudioCache(Folder);
        Library = new MusicLibrary(Cache);
        Library.PrepareAllAsync().GetAwaiter().GetResult();
    }

    public string Folder { get; }

    public AudioCache Cache { get; }

    public MusicLibrary Library { get; }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
            Directory.Delete(Folder, recursive: true);
    }
}

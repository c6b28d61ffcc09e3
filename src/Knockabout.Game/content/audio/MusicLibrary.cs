using System.Collections.Concurrent;
using Knockabout.Engine.Audio.Music;
using Knockabout.Engine.Audio.Synthesis;

namespace Knockabout.Game.Content.Audio;

/// <summary>
/// The five background tracks as looping stereo PCM. Each is rendered once (or loaded from the disk
/// cache) on a worker thread, so asking for one never holds up a frame: call <see cref="RenderAsync"/>
/// early, and play the track when <see cref="IsReady"/> says so.
/// </summary>
public sealed class MusicLibrary
{
    /// <summary>Raise when a composition or an instrument changes, so stale cache files are not loaded.</summary>
    public const int Version = 1;

    private static readonly TrackId[] AllIds = Enum.GetValues<TrackId>();

    private readonly AudioCache? _cache;
    private readonly ConcurrentDictionary<TrackId, Lazy<Task<PcmSound>>> _tracks = new();

    public MusicLibrary(AudioCache? cache = null) => _cache = cache;

    public static IReadOnlyList<TrackId> All => AllIds;

    /// <summary>The cache and clip name of a track.</summary>
    public static string NameOf(TrackId id) => "music-" + id switch
    {
        TrackId.Menu => "menu",
        TrackId.Fight => "fight",
        TrackId.Monster => "monster",
        TrackId.Dance => "dance",
        _ => "movement",
    };

    /// <summary>The notes of a track, for anyone who wants to look inside it.</summary>
    public static Song Compose(TrackId id) => Compositions.Build(id);

    /// <summary>Renders a track from scratch on the calling thread; always the same samples.</summary>
    public static PcmSound Render(TrackId id)
    {
        var pcm = Sequencer.Render(Compose(id));
        return pcm with { Name = NameOf(id) };
    }

    /// <summary>The track, rendered or loaded on a worker the first time; later calls share that work.</summary>
    public Task<PcmSound> RenderAsync(TrackId id) =>
        _tracks.GetOrAdd(id, key => new Lazy<Task<PcmSound>>(() => Task.Run(() => Produce(key)))).Value;

    /// <summary>Starts every track in the background (the menu theme first, it is needed first).</summary>
    public Task PrepareAllAsync() => Task.WhenAll(AllIds.Select(RenderAsync));

    /// <summary>The track, waiting for it if need be; for tools and tests, not for the frame loop.</summary>
    public PcmSound Get(TrackId id) => RenderAsync(id).GetAwaiter().GetResult();

    public bool IsReady(TrackId id) =>
        _tracks.TryGetValue(id, out var lazy) && lazy.IsValueCreated && lazy.Value.IsCompletedSuccessfully;

    /// <summary>The track if it is ready, without waiting.</summary>
    public bool TryGet(TrackId id, out PcmSound track)
    {
        if (IsReady(id))
        {
            track = _tracks[id].Value.Result;
            return true;
        }
        track = null!;
        return false;
    }

    private PcmSound Produce(TrackId id) =>
        _cache is null ? Render(id) : _cache.GetOrRender(NameOf(id), Version, () => Render(id));
}

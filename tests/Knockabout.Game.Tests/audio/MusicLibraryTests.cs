/*
 * Checks the rendered music: format, loudness, seamless looping and caching. The tracks come from
 * one MusicFixture shared by all tests of the class, because rendering happens in its constructor
 * and would otherwise be repeated for each case. Tests must therefore leave its library and cache
 * folder as they found them. The wrap test renders a tiny song of its own through Sequencer
 * instead.
 */
using Knockabout.Engine.Audio.Music;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Game.Content.Audio;

namespace Knockabout.Game.Tests.Audio;

public sealed class MusicLibraryTests : IClassFixture<MusicFixture>
{
    private readonly MusicFixture _music;

    public MusicLibraryTests(MusicFixture music) => _music = music;

    /// <summary>
    /// One case per enum value, so a track added to TrackId is tested without touching this class.
    /// </summary>
    public static TheoryData<TrackId> Tracks() => new(Enum.GetValues<TrackId>());

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_track_is_clean_stereo_of_twenty_to_forty_seconds(TrackId id)
    {
        Assert.True(_music.Library.TryGet(id, out var track));
        Assert.Equal(MusicLibrary.NameOf(id), track.Name);
        Assert.Equal(2, track.Channels);
        Assert.Equal(44_100, track.SampleRate);
        Assert.InRange(track.Seconds, 20, 40);
        Assert.True(Array.TrueForAll(track.Samples, float.IsFinite));
        Assert.InRange(Dsp.Peak(track.Samples), 0.3f, 0.99f);
        Assert.InRange(Dsp.Rms(track.Samples), 0.08f, 0.25f);
        // A mean away from zero is a constant offset, which wastes headroom and can click when
        // playback starts or stops.
        Assert.InRange(track.Samples.Average(), -0.002, 0.002);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Each_track_loops_without_a_click(TrackId id)
    {
        var track = _music.Library.Get(id);
        for (var ch = 0; ch < 2; ch++)
        {
            // On repeat the last frame is followed by the first, so that step is held against the
            // steps inside the same channel. The limit thus follows the track: a bright one may
            // have a larger seam than a soft one.
            var seam = LoopChecks.Seam(track.Samples, 2, ch);
            var typical = LoopChecks.StepPercentile(track.Samples, 2, ch, 0.99);
            Assert.True(seam <= typical, $"channel {ch}: seam step {seam}, 99th percentile step {typical}");
        }
    }

    [Fact]
    public void A_note_ringing_past_the_end_carries_on_at_the_start()
    {
        // guards against the loop tail being cut off, which clicks at every repeat
        var song = new Song("wrap", 120f, 1);
        // This is the song's only note, so sound at the very start can only be its release carried
        // over the end.
        song.Layer(Instrument.Pad).Add(3, 1, 60, 0.8f);
        var pcm = Sequencer.Render(song);
        // Samples are interleaved stereo: 4410 frames of two samples are 0.1 s at 44,100 Hz.
        var head = pcm.Samples.AsSpan(0, 2 * 4410);
        Assert.True(Dsp.Rms(head) > 0.02f, "the release should sound in the first 0.1 s");
        Assert.True(LoopChecks.Seam(pcm.Samples, 2, 0) <= LoopChecks.StepPercentile(pcm.Samples, 2, 0, 0.99));
        Assert.Equal(pcm.Samples, Sequencer.Render(song).Samples);
    }

    [Fact]
    public async Task Tracks_are_cached_and_a_later_launch_loads_the_same_samples()
    {
        foreach (var id in MusicLibrary.All)
            Assert.True(File.Exists(_music.Cache.PathFor(MusicLibrary.NameOf(id), MusicLibrary.Version)), id.ToString());
        // A second library on the same cache stands for a later launch: the files exist, yet no
        // track is ready until it has been asked for.
        var later = new MusicLibrary(_music.Cache);
        Assert.False(later.IsReady(TrackId.Dance));
        var task = later.RenderAsync(TrackId.Dance);
        Assert.Same(task, later.RenderAsync(TrackId.Dance));
        Assert.Equal(_music.Library.Get(TrackId.Dance).Samples, (await task).Samples);
        Assert.True(later.IsReady(TrackId.Dance));
    }
}

/*
 * Checks the panels that play short clips, from opening a source to showing its texture, without a
 * real decoder. Each test builds a small scene in a headless host and replaces the player's open
 * delegate, either with a source that supplies blank frames or with one that throws. Opening may
 * finish on a task, so tests await the player's Preparing task before running the frames that pick
 * up the result.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Engine.Video;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

public sealed class VideoPanelTests : IDisposable
{
    private readonly GameHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void VideoReady_without_a_player_does_nothing_and_says_nothing()
    {
        // The object carries no VideoPlayer, the situation in which VideoReady has to stay idle.
        _host.BuildScene(s => s.CreateObject("Hint").AddComponent<VideoReady>(v => v._videoFileName = "assets/video/none.mp4"));
        var lines = _host.Log.Entries.Count;
        _host.RunFrames(3);
        Assert.Equal(lines, _host.Log.Entries.Count);
    }

    [Fact]
    public async Task A_player_that_prepares_at_once_is_shown_and_played_after_the_wait()
    {
        // These are filled in by the scene callback below and must not be used before it has run.
        RawImage raw = null!;
        VideoPlayer player = null!;
        _host.BuildScene(s =>
        {
            var go = s.CreateObject("Panel");
            raw = go.AddComponent<RawImage>();
            player = go.AddComponent<VideoPlayer>(p =>
            {
                p.url = "clip.mp4";
                // Stands in for the decoder: the info repeats the source's size of 4 by 2 and its
                // 30 frames a second.
                p.open = _ => (new StillSource(), new VideoInfo(4, 2, 30f));
            });
            go.AddComponent<VideoCanvasPlayer>(v =>
            {
                v._rawImage = raw;
                v._videoPlayer = player;
            });
        });
        _host.RunFrame();
        // Preparing may be null, when there is no task to wait for, and awaiting null would throw.
        await (player.Preparing ?? Task.CompletedTask);
        // Longer than the canvas player's wait before it shows and starts the clip.
        _host.RunSeconds(1.1f);
        Assert.True(player.isPrepared);
        Assert.NotNull(raw.texture);
        Assert.Same(player.texture, raw.texture);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public async Task A_missing_decoder_leaves_the_panel_blank_with_one_log_line()
    {
        VideoPlayer player = null!;
        _host.BuildScene(s =>
        {
            var go = s.CreateObject("Panel");
            player = go.AddComponent<VideoPlayer>(p => p.open = _ => throw new VideoUnavailableException("no ffmpeg") { DecoderMissing = true });
            go.AddComponent<VideoReady>(v => v._videoFileName = "hint.mp4");
            // A second panel fails the same way, so the single log line expected at the end covers
            // both and not one per panel.
            var other = s.CreateObject("Other");
            other.AddComponent<VideoPlayer>(p => p.open = _ => throw new VideoUnavailableException("no ffmpeg") { DecoderMissing = true });
            other.AddComponent<VideoReady>(v => v._videoFileName = "hint.mp4");
        });
        _host.RunFrame();
        // WhenAny finishes without rethrowing when the opening task has failed; awaiting that task
        // directly would end the test with its exception.
        foreach (var p in _host.Runtime.FindObjectsOfType<VideoPlayer>())
            if (p.Preparing is { } opening)
                await Task.WhenAny(opening);
        _host.RunFrames(2);
        Assert.NotNull(player.error);
        Assert.Null(player.texture);
        Assert.Equal(1, _host.Log.Count("Video panels stay blank"));
    }

    /// <summary>
    /// An endless source that has a frame ready whenever it is asked, so playback depends neither
    /// on timing nor on a file.
    /// </summary>
    private sealed class StillSource : IVideoSource
    {
        public int Width => 4;

        public int Height => 2;

        public float FrameRate => 30f;

        public bool Ended => false;

        public bool TryTakeFrame(out byte[] frame)
        {
            // 4 by 2 pixels at 4 bytes each make 32 bytes.
            frame = new byte[32];
            return true;
        }

        /// <summary>
        /// A frame is ready at once, so the timeout is never used.
        /// </summary>
        public bool TakeFrame(out byte[] frame, int timeoutMs) => TryTakeFrame(out frame);

        /// <summary>
        /// Nothing to give back, since each frame is a newly allocated array.
        /// </summary>
        public void Recycle(byte[] frame)
        {
        }

        public void Dispose()
        {
        }
    }
}

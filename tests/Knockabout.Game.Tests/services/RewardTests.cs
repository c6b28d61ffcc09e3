/*
 * Follows the rewarded video from the placeholder button in the shop to the car it unlocks. Launch
 * starts the whole game on a temporary folder, skips the menus and swaps the player's open
 * function for one that returns a ShortClip, so no real video is decoded. Show then starts the ad
 * and waits for the clip to open, after which the tests run frames and read the listed cars, the
 * placeholder and the saved reward key. Launching twice on the same folder stands for a restart of
 * the game.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.Video;
using Knockabout.Game.Services;
using Knockabout.Game.Tests.UI;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Services;

public sealed class RewardTests : IDisposable
{
    /// <summary>
    /// Shared by every launch within one test, which is how saved data outlives a restart; xUnit
    /// makes a new instance, and so a new folder, for each test case.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("knockabout-reward-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A clip of so many frames at 30 a second, then its end.</summary>
    private sealed class ShortClip(int frames) : IVideoSource
    {
        /// <summary>
        /// Frames still to give. It drops below zero when the clip is asked again after its end,
        /// which is why Ended tests for zero or less.
        /// </summary>
        private int _left = frames;

        public int Width => 4;

        public int Height => 2;

        public float FrameRate => 30f;

        public bool Ended => _left <= 0;

        public bool TryTakeFrame(out byte[] frame)
        {
            // 32 bytes are four for each of the 4 × 2 pixels.
            frame = new byte[32];
            // Compares before it subtracts: with one frame left the call returns true and leaves
            // 0, and the next returns false and leaves -1.
            return _left-- > 0;
        }

        /// <summary>
        /// Frames are made on demand, so there is nothing to wait for and the timeout is ignored.
        /// </summary>
        public bool TakeFrame(out byte[] frame, int timeoutMs) => TryTakeFrame(out frame);

        public void Recycle(byte[] frame)
        {
        }

        public void Dispose()
        {
        }
    }

    private sealed record Sandbox(MenuFixture Menu, RewardedVideoAd Ad, ButtonsSpawner Cars) : IDisposable
    {
        public RewardButton? Placeholder => Menu.Host.Runtime.FindObjectOfType<RewardButton>();

        /// <summary>
        /// Evaluated anew on each enumeration, so the same property shows the page before and after
        /// a reward.
        /// </summary>
        public IEnumerable<Type> Listed => Cars.CreaterObjectButtons.Select(e => e.TypeObject);

        public void Dispose() => Menu.Dispose();
    }

    /// <summary>
    /// The default of 60 frames makes a clip of 2 seconds at 30 frames a second.
    /// </summary>
    private Sandbox Launch(int clipFrames = 60)
    {
        var menu = new MenuFixture(_folder).Launch();
        menu.Menus.SkipToPlay(acceptConsent: true);
        var runtime = menu.Host.Runtime;
        var ad = runtime.FindObjectOfType<RewardedVideoAd>()!;
        // Must be replaced before the ad is first shown, because opening the clip goes through
        // this function.
        ad._player!.open = _ => (new ShortClip(clipFrames), new VideoInfo(4, 2, 30f));
        menu.Host.RunFrames(2);
        var cars = runtime.FindObjectOfType<Shop>()!.GetPanel(ShopTypes.Cars)!.Spawner!;
        return new Sandbox(menu, ad, cars);
    }

    // the clip opens on a worker thread: wait for it, so the frames that follow do not race a clock
    private static void Show(Sandbox s)
    {
        s.Ad.Show();
        try
        {
            s.Ad._player!.Preparing?.Wait();
        }
        catch (AggregateException)
        {
            // a clip that cannot be opened: the player reports it on its next frame
        }
    }

    [Fact]
    public void The_placeholder_is_no_entry_of_its_own_and_its_press_shows_the_video()
    {
        using var s = Launch();
        var placeholder = s.Placeholder!;
        Assert.NotNull(placeholder);
        Assert.Null(placeholder.GetComponent<CreaterObjectButton>());
        Assert.DoesNotContain(Type.Gelik, s.Listed);
        Assert.Equal([Type.Taxi], s.Listed);
        Assert.False(s.Ad.IsShowing);
        var shop = s.Menu.Host.Runtime.FindObjectOfType<Shop>()!;
        // Brings the cars page up first, as the placeholder sits on that page.
        shop.EnabledPanel(ShopTypes.Cars, shop._buttons.First(b => b.type == ShopTypes.Cars));
        placeholder.GetComponent<Knockabout.Engine.UI.Button>()!.Press();
        Assert.True(s.Ad.IsShowing);
        Assert.Equal(1f, s.Ad._screen!.alpha);
    }

    [Fact]
    public void A_clip_played_to_its_end_adds_the_gelik_last_once_and_keeps_it_across_a_restart_and_the_reset()
    {
        using (var s = Launch())
        {
            Show(s);
            // Stops as soon as the ad closes; the 300 frames are only an upper bound, so the
            // assertion after it tells a finished clip from a timeout.
            s.Menu.Host.RunUntil(() => !s.Ad.IsShowing, 300);
            Assert.False(s.Ad.IsShowing);
            Assert.Equal([Type.Taxi, Type.Gelik], s.Listed);
            // the new entry is the last one on the page, after those listed at load
            var entries = s.Cars._container!;
            Assert.Equal(Type.Gelik, entries.GetChild(entries.childCount - 1).gameObject.GetComponent<CreaterObjectButton>()?.TypeObject);
            Assert.Contains(s.Menu.Host.Log.Entries, e => e.Message == "The user earned the reward.");
            s.Menu.Host.RunFrame();
            Assert.Null(s.Placeholder);

            // a second reward in the same scene finds no placeholder to answer it
            Show(s);
            s.Menu.Host.RunUntil(() => !s.Ad.IsShowing, 300);
            // Counts the entries equal to Gelik, so a second reward that added another one would
            // fail here.
            Assert.Single(s.Listed, Type.Gelik);
            Assert.Equal(1, s.Menu.Host.Runtime.Settings.GetInt(RewardButton.GelikIsRewardKey));
            // The reset is the last act before the restart, so the car listed by the second launch
            // shows that the reward outlasts it.
            s.Menu.Host.Runtime.CreateObject("Reset").AddComponent<ResetDataButton>().ResetData();
        }

        // The first game is disposed at the end of the block above, so two hosts never hold the
        // folder at once.
        using var again = Launch();
        again.Menu.Host.RunFrame();
        Assert.Equal([Type.Taxi, Type.Gelik], again.Listed);
        Assert.Null(again.Placeholder);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closing_the_video_early_grants_nothing_and_the_placeholder_can_be_pressed_again(bool escape)
    {
        // 300 frames last 10 seconds, so the clip is still playing when it is closed after 2.
        using var s = Launch(clipFrames: 300);
        Show(s);
        s.Menu.Host.RunSeconds(2f);
        Assert.True(s.Ad.IsShowing);
        // the count follows the clip, which starts a frame or two after the press
        Assert.InRange(int.Parse(s.Ad._countdown!.text, System.Globalization.CultureInfo.InvariantCulture), 6, 7);
        if (escape)
            s.Menu.Host.PressKey(Key.Escape);
        else
            s.Ad._closeButton!.Press();
        Assert.False(s.Ad.IsShowing);
        // Covers the 6 or 7 the count still showed, so a countdown left running after the close
        // would have granted the car by now.
        s.Menu.Host.RunSeconds(7f);
        Assert.Equal([Type.Taxi], s.Listed);
        Assert.NotNull(s.Placeholder);
        Assert.Equal(0, s.Menu.Host.Runtime.Settings.GetInt(RewardButton.GelikIsRewardKey));
        // Escape closed the video only: the sandbox stays in play
        Assert.NotEqual(Knockabout.Game.Core.GameMode.State.MainScreen, s.Menu.Host.Runtime.FindObjectOfType<Knockabout.Game.Core.GameMode>()!.StateGame);
        s.Placeholder!.ShowAd();
        Assert.True(s.Ad.IsShowing);
    }

    [Fact]
    public void Without_a_playable_clip_the_countdown_runs_on_its_own_and_rewards_at_its_end()
    {
        using var s = Launch();
        // Takes the place of the function Launch put in, so the failure comes from opening the
        // clip.
        s.Ad._player!.open = _ => throw new VideoUnavailableException("no decoder here") { DecoderMissing = true };
        Show(s);
        // Stops one second short of the full length, where nothing may be granted yet; the 1.5
        // seconds that follow pass the end by half a second.
        s.Menu.Host.RunSeconds(s.Ad._length - 1f);
        Assert.True(s.Ad.IsShowing);
        Assert.Equal([Type.Taxi], s.Listed);
        s.Menu.Host.RunSeconds(1.5f);
        Assert.False(s.Ad.IsShowing);
        Assert.Equal([Type.Taxi, Type.Gelik], s.Listed);
    }
}

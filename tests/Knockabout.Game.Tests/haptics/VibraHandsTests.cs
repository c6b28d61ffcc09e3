/*
 * Tests the vibration component from `Play` to the device, the toggle button that stores the
 * player's choice, and the parsing of the system's API level. The constructor builds a host with
 * one `VibraHands`, records its on and off events in `_events` and puts a `FakePad` in the static
 * device slot. Pulses end only as the host runs frames, so each test advances time itself and then
 * reads events and pulse lengths.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.UI;
using VibratorUtil;

namespace Knockabout.Game.Tests.Haptics;

public sealed class VibraHandsTests : IDisposable
{
    private readonly GameHost _host = new();
    private readonly VibraHands _hands;
    private readonly List<string> _events = new();
    private readonly FakePad _pad = new();

    public VibraHandsTests()
    {
        // A readonly field cannot be assigned inside a lambda, so the component goes through a
        // local that `BuildScene` fills before it returns.
        VibraHands hands = null!;
        _host.BuildScene(s => hands = s.CreateObject("Vibra").AddComponent<VibraHands>(v =>
            v.config = new VibraHandsConfig { store = _host.Runtime.Settings }));
        _hands = hands;
        _hands.OnVibrationEvent += () => _events.Add("on");
        _hands.OffVibrationEvent += () => _events.Add("off");
        VibraHandsUtil.Device = _pad;
    }

    /// <summary>
    /// xUnit creates and disposes one instance per test. The device is static and would otherwise
    /// stay set for the next test.
    /// </summary>
    public void Dispose()
    {
        VibraHandsUtil.Device = null;
        _host.Dispose();
    }

    private sealed class FakePad : IVibrationDevice
    {
        public bool IsConnected { get; set; } = true;

        public List<float> Pulses { get; } = new();

        public void Rumble(float seconds, float strength) => Pulses.Add(seconds);
    }

    /// <summary>
    /// HIGHT lasts 0.2 s and MEDIUM is shorter, so MEDIUM is dropped. The second HIGHT restarts the
    /// time at 0.1 s and raises "on" again with no "off" between, so two starts end in a single
    /// "off".
    /// </summary>
    [Fact]
    public void A_shorter_pulse_is_ignored_during_a_longer_one_an_equal_one_restarts_and_afterwards_any_plays()
    {
        _hands.Play(VibraHandsType.HIGHT);
        _hands.Play(VibraHandsType.MEDIUM);
        Assert.Equal([0.2f], _pad.Pulses);
        _host.RunSeconds(0.1f);
        _hands.Play(VibraHandsType.HIGHT);
        Assert.Equal([0.2f, 0.2f], _pad.Pulses);
        _host.RunSeconds(0.25f);
        Assert.Equal(["on", "on", "off"], _events);
        _hands.Play(VibraHandsType.EASY);
        Assert.Equal(0.03f, _pad.Pulses[^1]);
    }

    // every hit started a routine for its pulse (the routine, its iterator and its wait): garbage on every blow of a brawl
    [Fact]
    public void Pulses_played_over_and_over_allocate_nothing_and_each_ends_after_its_length()
    {
        // Room is reserved up front, since a list growing inside the measured stretch would count
        // as an allocation.
        _events.Capacity = 64;
        _pad.Pulses.Capacity = 64;
        // One pulse is played to its end before measuring, so that first-use allocations stay out
        // of the count. It also adds the sixth "on off" pair to the five from the loop.
        _hands.Play(VibraHandsType.EASY);
        _host.RunSeconds(0.1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            _hands.Play(VibraHandsType.HIGHT);
            _host.RunFrames(11);
            _hands.Play(VibraHandsType.MEDIUM);
            _host.RunFrames(2);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // 0.2 s at 60 frames a second: still on after 11 frames, so the medium one was ignored; off by the 13th
        Assert.Equal(string.Join(" ", Enumerable.Repeat("on off", 6)), string.Join(" ", _events));
        Assert.Equal(6, _pad.Pulses.Count);
    }

    /// <summary>
    /// If the stopped pulse still counted as running, the 0.03 s one would be ignored for being
    /// shorter. The only "off" comes from that second pulse reaching its end.
    /// </summary>
    [Fact]
    public void StopCor_frees_the_device_at_once_without_the_off_event()
    {
        _hands.Play(VibraHandsType.HIGHT);
        _hands.StopCor();
        _hands.Play(VibraHandsType.EASY);
        Assert.Equal([0.2f, 0.03f], _pad.Pulses);
        _host.RunSeconds(0.1f);
        Assert.Equal(["on", "on", "off"], _events);
    }

    /// <summary>
    /// The switch stops the events as well as the pulse, whereas a missing gamepad stops only the
    /// pulse. The last two calls raise one "on" between them, and with no frame run no "off" can
    /// follow yet.
    /// </summary>
    [Fact]
    public void Switched_off_nothing_happens_and_without_a_gamepad_the_events_still_run()
    {
        _hands.config!.IsVibration = false;
        _hands.Play(2);
        Assert.Empty(_events);
        _hands.config.IsVibration = true;
        _pad.IsConnected = false;
        Assert.False(VibraHandsUtil.HasVibrator());
        _hands.Play(0);
        _hands.Play(7);
        Assert.Equal(["on"], _events);
        Assert.Empty(_pad.Pulses);
    }

    /// <summary>
    /// The level is the number after "API-", and 0 when the marker or its digits are missing.
    /// Levels 25 and 26 sit on either side of the switch to the one-shot call.
    /// </summary>
    [Theory]
    [InlineData("Android OS 7.1.1 / API-25 (NMF26X)", 25, false)]
    [InlineData("Android OS 8.0.0 / API-26 (OPR6)", 26, true)]
    [InlineData("Android OS 10 / API-29 (QP1A)", 29, true)]
    [InlineData("Linux 6.1", 0, false)]
    [InlineData("API-", 0, false)]
    public void The_api_level_picks_the_one_shot_or_the_legacy_call(string description, int level, bool oneShot)
    {
        Assert.Equal(level, VibraHandsUtil.ParseApiLevel(description));
        Assert.Equal(oneShot, VibraHandsUtil.UsesOneShot(level));
    }

    [Fact]
    public void Pressing_the_toggle_twice_stores_off_then_on_and_raises_the_matching_events()
    {
        Button button = null!;
        VibraHandsDoubleButton toggle = null!;
        var parent = _hands.gameObject;
        var go = parent.CreateChild("Toggle");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        button = go.AddComponent<Button>();
        toggle = go.AddComponent<VibraHandsDoubleButton>(t =>
        {
            t.image = image;
            t.button = button;
            t.sprites = [new Knockabout.Engine.Rendering.Texture2D(1, 1), new Knockabout.Engine.Rendering.Texture2D(1, 1)];
        });
        // One frame lets the toggle take up its state before it is pressed. It starts on, so the
        // first press switches off.
        _host.RunFrame();
        Assert.True(toggle.isOnState);
        var seen = new List<string>();
        // State A is the off state and state B the on state, matching `sprites[0]` for off.
        toggle.OnButtonStateAEvent += () => seen.Add("off");
        toggle.OnButtonStateBEvent += () => seen.Add("on");
        button.Press();
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, _host.Runtime.Settings.GetInt(VibraHandsConfig.IS_VIBRATION, -1));
        Assert.Same(toggle.sprites[0], image.sprite);
        button.Press();
        Assert.Equal(1, _host.Runtime.Settings.GetInt(VibraHandsConfig.IS_VIBRATION, -1));
        Assert.Equal(["off", "on"], seen);
    }
}

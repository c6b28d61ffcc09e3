/*
 * Drives the pause, the slow motion and the single step as a player would, with key presses and
 * button taps, and reads the results from the runtime's `Time`, its fixed step counter and the
 * rate label. The tests also check that neither pause nor rate carries over into the next scene,
 * and that a fuse follows game time and not real time. `Press` and `RateShown` work on a fresh
 * `SandboxFixture` in each test that uses them.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Core;

public class TimeControlTests
{
    /// <summary>
    /// Runs one frame with the key down and one with it up, so each call is a separate press even
    /// when the same key comes twice in a row. A call therefore costs two frames.
    /// </summary>
    private static void Press(SandboxFixture f, Key key)
    {
        f.Host.KeyDown(key);
        f.Host.RunFrame();
        f.Host.KeyUp(key);
        f.Host.RunFrame();
    }

    private static string RateShown(SandboxFixture f) =>
        f.Host.Runtime.FindObjectOfType<TimeControl>()!._rateLabel!.text;

    [Fact]
    public void P_and_the_pause_button_pause_T_and_its_button_step_the_rate_and_the_period_advances_a_paused_game_one_step()
    {
        using var f = new SandboxFixture();
        var time = f.Host.Runtime.Time;
        // The escape takes exactly four hex digits, so this is the multiplication sign followed by
        // the digit 1.
        Assert.Equal("\u00D71", RateShown(f));

        Press(f, Key.P);
        Assert.True(time.paused);
        // `Press` runs two frames, yet the counter may rise by only one. That shows both that the
        // step happens and that the pause holds around it.
        var steps = f.Host.Runtime.FixedStepCount;
        Press(f, Key.Period);
        Assert.Equal(steps + 1, f.Host.Runtime.FixedStepCount);
        f.Tap(SandboxFixture.Centre(f.Host.Runtime.FindObjectsOfType<Button>().Single(b => b.name == "PauseButton")));
        Assert.False(time.paused);

        var shown = new List<string>();
        // Four presses go once round the cycle, 1 to 0.5, 0.25, 0.1 and back to 1, so the button
        // tapped next must give 0.5.
        for (var i = 0; i < 4; i++)
        {
            Press(f, Key.T);
            shown.Add(RateShown(f));
        }
        Assert.Equal(["\u00D70.5", "\u00D70.25", "\u00D70.1", "\u00D71"], shown);
        f.Tap(SandboxFixture.Centre(f.Host.Runtime.FindObjectsOfType<Button>().Single(b => b.name == "SlowMotionButton")));
        Assert.Equal(0.5f, time.playbackRate);

        // a player's own key for pause works like P did, and P is then nothing
        var controls = f.Host.Runtime.GetSystem<PlayerControls>();
        var row = controls.Rows.Single(r => r.Map == "Global" && r.Action == "Pause");
        Assert.True(controls.Assign(row.Key!, "<Keyboard>/k"));
        Press(f, Key.P);
        Assert.False(time.paused);
        Press(f, Key.K);
        Assert.True(time.paused);
    }

    [Fact]
    public void Leaving_the_sandbox_does_not_leave_the_next_scene_paused_or_slowed()
    {
        using var f = new SandboxFixture();
        var tc = f.Host.Runtime.FindObjectOfType<TimeControl>()!;
        tc.SetPaused(true);
        tc.NextRate();
        // The new scene is built in the same host, whose `Time` outlives the old scene, so pause
        // and rate have to be put back when the sandbox goes.
        f.Host.BuildScene(_ => { }, "Empty", 7);
        f.Host.RunFrame();
        Assert.False(f.Host.Runtime.Time.paused);
        Assert.Equal(1f, f.Host.Runtime.Time.playbackRate);
    }

    [Fact]
    public void At_a_quarter_speed_a_grenade_s_fuse_lasts_four_times_as_long_in_real_time()
    {
        using var f = new SandboxFixture();
        var kit = ExplosiveTemplates.Build(f.Host.Runtime.GetSystem<Knockabout.Game.Audio.GameSounds>());
        var go = f.Host.Runtime.Instantiate(kit.Grenade, new Vector3(0f, 0.2f, 6f), Quaternion.Identity);
        f.Container.Add(go.GetComponent<CreatbleObject>()!);
        var grenade = go.GetComponent<Granata>()!;
        // Kinematic, so the grenade stays where it was placed while the fuse burns.
        go.GetComponent<Engine.Physics.Rigidbody>()!.isKinematic = true;
        f.Host.RunFrames(5);
        Press(f, Key.T);
        Press(f, Key.T);
        Assert.Equal(0.25f, f.Host.Runtime.Time.playbackRate);

        var time = f.Host.Runtime.Time;
        // `unscaledTime` ignores the playback rate, so the difference is the real length of the
        // fuse.
        var lit = time.unscaledTime;
        grenade.StartExplode(ExplosiveTemplates.GrenadeDelay);
        // Gives up after 1200 frames, 20 s at 60 frames a second. The assertion after the wait
        // then tells a timeout from an explosion.
        f.Host.RunUntil(() => go.IsDestroyed, 60 * 20);
        var real = time.unscaledTime - lit;
        Assert.True(go.IsDestroyed);
        Assert.Equal(4f * ExplosiveTemplates.GrenadeDelay, real, 0.05f);
        Assert.Equal(1, f.Host.AnalyticsCount("choose_granata"));
    }
}

/*
 * Measures pause, playback rate and single step by their effect on physics, waits and sounds. Most
 * tests start from World, which has a ball falling with no floor, so a fixed step that runs shows
 * as a change of height, and a Waiter whose coroutines note the frame in which they end. The
 * host's frames have a set length, so waits can be checked to the exact frame. The sound test
 * builds its own scene with a camera and two sources.
 */
using System.Collections;
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Tests.Physics;

namespace Knockabout.Engine.Tests.Core;

/// <summary>The player's pause, slow motion and single step on top of the game's own time scale.</summary>
public class PlayerTimeTests
{
    private sealed class Waiter : Behaviour
    {
        public int Updates;
        /// <summary>
        /// Null until the wait is over, which tells "not yet" from a frame number. Two fields let a
        /// game wait and a real wait run side by side.
        /// </summary>
        public int? GameDone, RealDone;

        protected override void Update() => Updates++;

        public IEnumerator Wait(object wait, bool real)
        {
            yield return wait;
            if (real)
                RealDone = Time.frameCount;
            else
                GameDone = Time.frameCount;
        }
    }

    /// <summary>
    /// The caller has to dispose F, which owns the host. One frame has already run on return, so
    /// tests compare with values they read themselves and not with zero.
    /// </summary>
    private static (PhysicsFixture F, Rigidbody Ball, Waiter W) World()
    {
        var f = new PhysicsFixture(floor: false);
        var ball = f.Sphere("Ball", new Vector3(0, 10, 0), 0.2f, mass: 1f).GetComponent<Rigidbody>()!;
        var w = f.Host.Runtime.CreateObject("waiter").AddComponent<Waiter>();
        f.Host.RunFrame();
        return (f, ball, w);
    }

    [Fact]
    public void Pause_holds_physics_game_time_and_game_waits_while_updates_and_real_time_waits_go_on()
    {
        var (f, ball, w) = World();
        using var _ = f;
        var time = f.Host.Runtime.Time;
        w.StartCoroutine(w.Wait(new WaitForSeconds(0.5f), real: false));
        w.StartCoroutine(w.Wait(new WaitForSecondsRealtime(0.5f), real: true));
        time.paused = true;
        // Taken after pausing, so everything but the update count must still match exactly 60
        // frames later.
        var (pos, vel, gameTime, steps, updates) = (ball.position, ball.velocity, time.time, f.Host.Runtime.FixedStepCount, w.Updates);
        f.Host.RunFrames(60);

        Assert.Equal(pos, ball.position);
        Assert.Equal(vel, ball.velocity);
        Assert.Equal(gameTime, time.time);
        Assert.Equal(steps, f.Host.Runtime.FixedStepCount);
        Assert.Null(w.GameDone);
        // The real wait needs 30 of the 60 frames.
        Assert.NotNull(w.RealDone);
        Assert.Equal(updates + 60, w.Updates);
        // gameRate reads zero during a pause.
        Assert.Equal(0f, time.gameRate);

        // going on picks up where it stood: the game wait still has its whole half second to run
        time.paused = false;
        var resumed = time.frameCount;
        f.Host.RunFrames(40);
        // Half a second at 60 frames a second is 30 frames counted from the resume; the paused
        // frames have used up none of it.
        Assert.Equal(resumed + 30, w.GameDone);
        Assert.True(ball.position.Y < pos.Y);
    }

    [Theory]
    // effect scale, player rate, the frame (at 60 a second) a half-second wait ends
    [InlineData(1f, 1f, false, 30)]
    [InlineData(1f, 0.25f, false, 120)]
    [InlineData(1f, 0.1f, false, 300)]
    [InlineData(0.5f, 0.5f, false, 120)]   // a hit-stop inside slow motion: the two multiply
    [InlineData(2f, 0.5f, false, 30)]
    [InlineData(1f, 0.25f, true, 30)]      // real time ignores the player's rate too
    public void Slow_motion_multiplies_the_game_scale_and_leaves_real_time_alone(float scale, float rate, bool real, int frame)
    {
        var (f, _, w) = World();
        using var __ = f;
        var time = f.Host.Runtime.Time;
        time.timeScale = scale;
        time.playbackRate = rate;
        var start = time.frameCount;
        w.StartCoroutine(w.Wait(real ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f), real));
        f.Host.RunFrames(frame + 5);
        // A game wait ends after 0.5 * 60 / (scale * rate) frames: for 0.5 and 0.5 that is 30 /
        // 0.25 = 120. A real wait takes 30 whatever the two are. The five extra frames run above
        // let a late end show as a wrong number instead of null.
        Assert.Equal(start + frame, real ? w.RealDone : w.GameDone);
        Assert.Equal(scale * rate, time.gameRate, 5);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]  // a slow machine's long frame still steps once, not three times
    public void A_single_step_while_paused_advances_exactly_one_fixed_step(float frameDelta)
    {
        var (f, ball, _) = World();
        using var __ = f;
        var rt = f.Host.Runtime;
        f.Host.FrameDelta = frameDelta;
        // asked while running it does nothing, and is not kept for a later pause
        rt.Time.StepOneFrame();
        rt.Time.paused = true;
        f.Host.RunFrames(3);
        var (steps, gameTime, y) = (rt.FixedStepCount, rt.Time.time, ball.position.Y);

        rt.Time.StepOneFrame();
        f.Host.RunFrame();
        Assert.Equal(steps + 1, rt.FixedStepCount);
        // Game time grows by the fixed step and not by the frame's length, which matters in the
        // case with 1/20 s frames.
        Assert.Equal(gameTime + rt.Time.fixedDeltaTime, rt.Time.time, 6);
        Assert.True(ball.position.Y < y);

        y = ball.position.Y;
        f.Host.RunFrames(5);
        // The request is used up by one frame, so the next five move neither the step count nor
        // the ball.
        Assert.Equal(steps + 1, rt.FixedStepCount);
        Assert.Equal(y, ball.position.Y);
    }

    [Fact]
    public void The_world_s_sounds_follow_the_game_rate_while_the_interface_keeps_real_speed()
    {
        using var host = new GameHost();
        var clip = AudioClip.Synthesize("hum", 4f, t => MathF.Sin(t * 900f));
        AudioSource world = null!, ui = null!;
        host.BuildScene(s =>
        {
            s.CreateObject("cam").AddComponent<Camera>();
            world = s.CreateObject("world").AddComponent<AudioSource>(a => { a.clip = clip; a.spatialBlend = 0f; });
            ui = s.CreateObject("ui").AddComponent<AudioSource>(a => { a.clip = clip; a.spatialBlend = 0f; a.group = AudioGroup.Interface; });
        });
        var backend = new SilentAudioBackend();
        host.Runtime.GetSystem<AudioSystem>().Backend = backend;
        world.Play();
        ui.Play();
        host.Runtime.Time.playbackRate = 0.25f;
        host.RunFrames(60);
        // One real second at a rate of 0.25 plays a quarter second of the world's clip and a full
        // second of the interface's. The clip lasts 4 s, so neither source reaches its end in this
        // test.
        Assert.Equal(0.25f, world.time, 2);
        Assert.Equal(1f, ui.time, 2);
        // Sorted, so the check doesn't depend on the order in which the backend lists its voices.
        Assert.Equal([0.25f, 1f], backend.Voices.Values.Select(v => v.Settings.Pitch).Order());

        // paused: the world's voice holds (pitch zero tells the sound card), the interface plays on
        host.Runtime.Time.paused = true;
        host.RunFrames(60);
        Assert.Equal(0.25f, world.time, 2);
        Assert.Equal(2f, ui.time, 2);
        Assert.Equal([0f, 1f], backend.Voices.Values.Select(v => v.Settings.Pitch).Order());
    }
}

/*
 * Checks how an Animator takes parameter writes: damped floats that approach a target over several
 * calls, and bad input that must be refused. Refusals show in two ways, as unchanged values on the
 * Animator and as a single line each in the host's log.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Animation;

public class AnimatorParameterTests
{
    [Fact]
    public void A_damped_float_eases_toward_its_target_without_overshoot_and_gets_there()
    {
        using var host = new GameHost();
        var c = AnimTestRig.Controller(out var layer);
        layer.AddState("Idle", AnimTestRig.Turned("Idle", 0f));
        var a = AnimTestRig.Spawn(host, c);
        const float dt = 1f / 60f;
        var previous = 0f;
        for (var frame = 1; frame <= 120; frame++)
        {
            // No host frame runs in this loop, so the value advances only by the dt passed to each
            // call: frame 6 is 0.1 s and frame 30 is 0.5 s.
            a.SetFloat("F", 1f, 0.1f, dt);
            var v = a.GetFloat("F");
            Assert.True(v >= previous && v <= 1f, $"frame {frame}: {v}");
            previous = v;
            if (frame == 6)
                // critically damped over 0.1 s: about 60 % of the way after 0.1 s
                Assert.InRange(v, 0.5f, 0.7f);
            if (frame == 30)
                Assert.InRange(v, 0.99f, 1f);
        }
        Assert.Equal(1f, a.GetFloat("F"), 3);

        // The overload without damping takes effect at once and is not held back by the earlier
        // easing.
        a.SetFloat("F", -2f);
        Assert.Equal(-2f, a.GetFloat("F"));
    }

    [Fact]
    public void Unknown_names_wrong_types_and_NaN_are_logged_once_and_change_nothing()
    {
        using var host = new GameHost();
        var c = AnimTestRig.Controller(out var layer);
        layer.AddState("Idle", AnimTestRig.Turned("Idle", 0f));
        var a = AnimTestRig.Spawn(host, c);
        a.SetFloat("F", 0.25f);
        for (var i = 0; i < 3; i++)
        {
            a.SetFloat("Missing", 1f);
            a.SetFloat("F", float.NaN);
            a.SetFloat("F", 1f, float.NaN, 0.1f);
            a.SetBool("F", true);
            a.Play("NoSuchState");
            a.speed = float.PositiveInfinity;
        }
        // Frames run before the checks, so a rejected Play that took effect late would show up as
        // a state other than Idle.
        host.RunFrames(2);

        Assert.Equal(0.25f, a.GetFloat("F"));
        Assert.Equal(1f, a.speed);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(1, host.Log.Count("'Missing'"));
        // Six calls passed a NaN, half as the value and half as the damping time, yet both kinds
        // on the same parameter share one log line.
        Assert.Equal(1, host.Log.Count("NaN"));
        Assert.Equal(1, host.Log.Count("is a Float"));
        Assert.Equal(1, host.Log.Count("NoSuchState"));
        Assert.Equal(1, host.Log.Count("speed"));
    }
}

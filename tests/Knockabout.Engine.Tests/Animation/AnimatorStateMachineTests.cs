/*
 * Exercises the layer state machine through small two- or three-state controllers: triggers, exit
 * times, cross-fades, interruption, clip time and blend trees. Each test adds its states and
 * transitions first, spawns the Animator, then alternates parameter writes with host frames.
 * Results are read both from the state info and from the yaw of the bone, since the state name
 * alone would not reveal a wrong pose.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    [Fact]
    public void A_trigger_takes_one_transition_and_is_consumed()
    {
        using var host = new GameHost();
        var c = AnimTestRig.Controller(out var layer);
        var a0 = layer.AddState("A", AnimTestRig.Turned("A", 0f));
        var b0 = layer.AddState("B", AnimTestRig.Turned("B", 90f, 0.5f, loop: false));
        a0.AddTransition(b0).When(AnimatorConditionMode.If, "T").Fade(0f);
        // B leaves by itself when its 0.5 s clip ends, so the one-second run below is ample to
        // return to A.
        b0.AddTransition(a0).ExitAt(1f).Fade(0f);
        var a = AnimTestRig.Spawn(host, c);

        a.SetTrigger("T");
        host.RunFrame();
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(a.GetBool("T"));
        Assert.Equal(90f, AnimTestRig.BoneAngle(a), 1);

        host.RunSeconds(1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base.A"));

        // a trigger set while nothing tests it waits for the state that does
        a.Play("B", 0, 0f);
        // B's only transition depends on exit time, so the trigger stays set after the frame. It
        // must be reset by hand, or A would consume it on return and go back to B.
        a.SetTrigger("T");
        host.RunFrame();
        Assert.True(a.GetBool("T"));
        a.ResetTrigger("T");
        host.RunSeconds(1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void Exit_time_starts_a_cross_fade_that_blends_the_two_poses()
    {
        using var host = new GameHost();
        var c = AnimTestRig.Controller(out var layer);
        var a0 = layer.AddState("A", AnimTestRig.Turned("A", 0f));
        var b0 = layer.AddState("B", AnimTestRig.Turned("B", 90f));
        a0.AddTransition(b0).ExitAt(0.5f).Fade(0.2f);
        var a = AnimTestRig.Spawn(host, c);

        // Stops 0.05 s short of the exit time, which is 0.5 of a one-second clip.
        host.RunSeconds(0.45f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(0f, AnimTestRig.BoneAngle(a), 1);

        host.RunSeconds(0.15f); // 0.1 s into the fade
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("B"));
        // At 0.6 s the fade is half done, which puts the yaw near 45 degrees. The wide range
        // allows for a frame of difference and for the shape of the fade.
        Assert.InRange(AnimTestRig.BoneAngle(a), 30f, 60f);

        host.RunSeconds(0.2f);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(90f, AnimTestRig.BoneAngle(a), 1);
    }

    [Fact]
    public void A_fade_interrupted_by_another_starts_from_the_pose_on_screen()
    {
        using var host = new GameHost();
        var c = AnimTestRig.Controller(out var layer);
        var a0 = layer.AddState("A", AnimTestRig.Turned("A", 0f));
        var b0 = layer.AddState("B", AnimTestRig.Turned("B", 90f));
        var c0 = layer.AddState("C", AnimTestRig.Turned("C", -90f));
        a0.AddTransition(b0).When(AnimatorConditionMode.If, "B").Fade(0.5f);
        // The any-state transition can fire while A is still fading to B, which is what makes this
        // an interruption.
        layer.AddAnyStateTransition(c0).When(AnimatorConditionMode.If, "T").Fade(0.5f);
        var a = AnimTestRig.Spawn(host, c);

        a.SetBool("B", true);
        // Half of the 0.5 s fade leaves the bone between A at 0 and B at 90 degrees.
        host.RunSeconds(0.25f);
        var before = AnimTestRig.BoneAngle(a);
        Assert.InRange(before, 30f, 60f);
        a.SetTrigger("T");
        var last = before;
        for (var i = 0; i < 40; i++)
        {
            host.RunFrame();
            var now = AnimTestRig.BoneAngle(a);
            // From about 45 to -90 degrees is 135 over 0.5 s, or roughly 4.5 a frame at 60 frames
            // a second. A fade that restarted from the pure A or B pose would jump by about 45 and
            // break the limit.
            Assert.True(MathF.Abs(now - last) < 6f, $"pose jumped from {last} to {now}");
            last = now;
        }
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("C"));
        Assert.Equal(-90f, last, 1);
    }

    [Theory]
    [InlineData(true, 0.25f)]
    [InlineData(false, 1f)]
    public void Normalised_time_wraps_for_loops_and_clamps_for_one_shots(bool loop, float expected)
    {
        using var host = new GameHost();
        var c = AnimTestRig.Controller(out var layer);
        layer.AddState("A", AnimTestRig.Turned("A", 0f, 2f, loop));
        var a = AnimTestRig.Spawn(host, c);
        a.speed = 2f;
        host.RunSeconds(1.25f); // 2.5 s of a 2 s clip

        var info = a.GetCurrentAnimatorStateInfo(0);
        // Dividing 2.5 s by the 2 s length gives 1.25: the loop keeps the fraction 0.25, the
        // one-shot stops at 1. Both report one completed pass.
        Assert.Equal(expected, info.normalizedTime, 2);
        Assert.Equal(2f, info.length);
        Assert.Equal(1, info.loopCount);

        // Play's last argument is a fraction of the clip, not seconds, and the new time can be
        // read before another frame runs.
        a.Play("A", 0, 0.5f);
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void A_1D_blend_tree_mixes_its_neighbours_by_the_parameter()
    {
        using var host = new GameHost();
        var c = AnimTestRig.Controller(out var layer);
        layer.AddState("Blend", new BlendTree("Blend", BlendTreeType.Simple1D, "F")
            .AddChild(AnimTestRig.Turned("Zero", 0f), 0f)
            .AddChild(AnimTestRig.Turned("Ninety", 90f), 1f));
        var a = AnimTestRig.Spawn(host, c);
        // The children sit at 0 and 1, so -1 and 2 test that values outside that span hold the end
        // clip instead of extrapolating, while 0.5 gives the midpoint of 45 degrees.
        foreach (var (f, angle) in new[] { (-1f, 0f), (0.5f, 45f), (2f, 90f) })
        {
            a.SetFloat("F", f);
            host.RunFrame();
            Assert.Equal(angle, AnimTestRig.BoneAngle(a), 0);
        }
    }
}

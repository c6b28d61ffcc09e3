/*
 * Checks that the follow camera eases towards its offset from the target by elapsed time, looks at
 * the target, and stays put once the target is destroyed. Rig builds a camera and a target for a
 * given frame length, and each test then runs simulated seconds and compares positions.
 */
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

public class FollowTargetTests
{
    private static (GameFixture, FollowTarget, GameObject) Rig(float frameDelta)
    {
        // Filled in by the callback below, which has to run inside the GameFixture constructor,
        // before the tuple is returned.
        FollowTarget follow = null!;
        GameObject target = null!;
        var g = new GameFixture((s, _) =>
        {
            target = s.CreateObject("Runner");
            target.transform.position = new Vector3(10f, 0f, 20f);
            follow = s.CreateObject("FollowCamera").AddComponent<FollowTarget>(f => f._target = target.transform);
        });
        g.Host.FrameDelta = frameDelta;
        return (g, follow, target);
    }

    // the easing is by time, not by frame: a slow machine must not leave the camera further behind
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_camera_closes_on_its_place_behind_the_target_at_the_same_pace_at_any_frame_rate_and_looks_at_it(float frameDelta)
    {
        var (g, follow, target) = Rig(frameDelta);
        using var _ = g;
        var goal = target.transform.position + follow._offset;
        g.Host.RunSeconds(0.5f);
        // 1 - e^(-6 × 0.5) of the way there
        var left = Vector3.Distance(follow.transform.position, goal) / goal.Length();
        // The camera starts at the origin, so goal.Length() is the whole distance to cover. e^-3
        // is about 0.050, compared to two decimals.
        Assert.Equal(MathF.Exp(-3f), left, 2);
        g.Host.RunSeconds(2.5f);
        Assert.True(Vector3.Distance(follow.transform.position, goal) < 0.01f);
        // The aim point is 0.3 m above the target's position, not the position itself.
        var look = Vector3.Normalize(target.transform.position + Vector3.UnitY * 0.3f - follow.transform.position);
        Assert.True(Vector3.Dot(follow.transform.forward, look) > 0.9999f, $"it looks along {follow.transform.forward}, not at the target");
    }

    [Fact]
    public void A_destroyed_target_leaves_the_camera_where_it_was_without_an_error()
    {
        var (g, follow, target) = Rig(1f / 60f);
        using var _ = g;
        g.Host.RunSeconds(1f);
        g.Host.Runtime.Destroy(target);
        g.Host.RunFrame(); // gone at the end of this frame
        // Taken after the frame that removes the target, so only frames without one are compared.
        var at = follow.transform.position;
        g.Host.RunSeconds(1f);
        Assert.Equal(at, follow.transform.position);
        Assert.DoesNotContain(g.Host.Log.Entries, e => e.Level == Knockabout.Engine.Diagnostics.LogLevel.Error);
    }
}

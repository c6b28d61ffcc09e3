/*
 * Checks how CameraBrain picks one of several virtual cameras and drives the main camera from it.
 * The tests build a scene, change a priority, an enabled flag or the shake, then run frames,
 * because the brain's state and the main camera's transform are read only after a frame has
 * passed. Between them they cover selection, blending from one camera to the next, and a shake
 * laid over the live pose.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Tests.Rendering;

public class CameraBrainTests
{
    [Fact]
    public void The_enabled_camera_of_highest_priority_is_live_ties_go_to_the_latest_and_the_camera_ends_up_there()
    {
        using var host = new GameHost();
        VirtualCamera low = null!, high = null!, tie = null!;
        Camera cam = null!;
        host.BuildScene(s =>
        {
            cam = s.CreateObject("Main").AddComponent<Camera>();
            // Creation order matters to the callers: low is added before tie at the same priority,
            // which makes tie the later of the two.
            VirtualCamera Vc(string name, int priority, Vector3 at)
            {
                var go = s.CreateObject(name);
                go.transform.position = at;
                return go.AddComponent<VirtualCamera>(v => v.Priority = priority);
            }
            low = Vc("low", 5, new Vector3(1, 0, 0));
            high = Vc("high", 20, new Vector3(2, 0, 0));
            tie = Vc("tie", 5, new Vector3(3, 0, 0));
        });
        var brain = host.Runtime.GetSystem<CameraBrain>();
        host.RunFrame();
        // The first live camera is taken up without a blend, so a single frame is enough to reach
        // its exact position.
        Assert.Same(high, brain.LiveCamera);
        Assert.Equal(new Vector3(2, 0, 0), cam.transform.position);

        high.enabled = false;
        host.RunFrame();
        // low and tie share a priority: the one enabled last wins
        Assert.Same(tie, brain.LiveCamera);
        Assert.True(brain.IsBlending);
        // The extra 0.1 seconds carries the run past the end of the blend, so the position can be
        // compared exactly and not with a tolerance.
        host.RunSeconds(brain.BlendTime + 0.1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(3, 0, 0), cam.transform.position);

        // Raising a priority on a camera that is already enabled must be enough to make it live on
        // the next frame, with no need to enable it again.
        low.Priority = 30;
        host.RunFrame();
        Assert.Same(low, brain.LiveCamera);
        Assert.True(low.IsLive);
    }

    [Fact]
    public void During_a_blend_the_camera_passes_between_the_two_cameras()
    {
        using var host = new GameHost();
        VirtualCamera a = null!, b = null!;
        Camera cam = null!;
        host.BuildScene(s =>
        {
            cam = s.CreateObject("Main").AddComponent<Camera>();
            a = s.CreateObject("a").AddComponent<VirtualCamera>(v => v.Priority = 10);
            var bgo = s.CreateObject("b");
            bgo.transform.position = new Vector3(10, 0, 0);
            b = bgo.AddComponent<VirtualCamera>(v => v.Priority = 1);
        });
        host.RunFrame();
        b.Priority = 50;
        host.RunFrames(10);
        var x = cam.transform.position.X;
        // The cameras stand at x = 0 and x = 10. Keeping half a unit away from both ends rules out
        // a jump straight to b as well as a blend that has not begun.
        Assert.InRange(x, 0.5f, 9.5f);
    }

    [Fact]
    public void A_shake_jolts_the_main_camera_about_the_live_pose_leaves_the_virtual_camera_alone_and_ends_exactly_on_the_pose()
    {
        using var host = new GameHost();
        VirtualCamera rig = null!;
        Camera cam = null!;
        var pose = new Vector3(2, 3, 4);
        host.BuildScene(s =>
        {
            cam = s.CreateObject("Main").AddComponent<Camera>();
            var go = s.CreateObject("rig");
            go.transform.position = pose;
            rig = go.AddComponent<VirtualCamera>();
        });
        var brain = host.Runtime.GetSystem<CameraBrain>();
        host.RunFrame();
        brain.Shake(1f, 0.5f);
        // The largest offset of ten frames is kept, since a shaking camera may pass close to its
        // rest pose on any single frame.
        var moved = 0f;
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
            moved = MathF.Max(moved, Vector3.Distance(cam.transform.position, pose));
        }
        Assert.InRange(moved, 0.01f, CameraBrain.ShakeOffset * 1.5f);
        Assert.Equal(pose, rig.transform.position);
        Assert.Equal(Quaternion.Identity, rig.transform.rotation);

        // Together with the ten frames already run, this outlasts the half-second shake. The
        // comparisons that follow are exact, so an offset left behind or built up from frame to
        // frame would fail.
        host.RunSeconds(0.5f);
        Assert.Equal(0f, brain.ShakeAmount);
        Assert.Equal(pose, cam.transform.position);
        Assert.Equal(Quaternion.Identity, cam.transform.rotation);
    }
}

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
        Assert.Same(high, brain.LiveCamera);
        Assert.Equal(new Vector3(2, 0, 0), cam.transform.position);

        high.enabled = false;
        host.RunFrame();
        // low and tie share a priority: the one enabled last wins
        Assert.Same(tie, brain.LiveCamera);
        Assert.True(brain.IsBlending);
        host.RunSeconds(brain.BlendTime + 0.1f);
        Assert.False(brain.IsBlending);
        Assert.Equal(new Vector3(3, 0, 0), cam.transform.position);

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
        Assert.InRange(x, 0.5f, 9.5f);
    }
}

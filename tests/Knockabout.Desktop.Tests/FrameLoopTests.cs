using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Desktop.Tests;

public class FrameLoopTests
{
    private sealed class Stepper : Behaviour
    {
        public Action? OnUpdate;
        public readonly List<int> UpdateThreads = new();

        protected override void Update()
        {
            UpdateThreads.Add(Environment.CurrentManagedThreadId);
            OnUpdate?.Invoke();
        }
    }

    // the drawing beside the step must really run beside it, and the frame's end (destroys) only after both
    [Fact]
    public void The_step_runs_on_a_worker_beside_the_drawing_and_the_frame_ends_only_after_both()
    {
        using var host = new GameHost();
        Stepper stepper = null!;
        GameObject victim = null!;
        host.BuildScene(s =>
        {
            stepper = s.CreateObject("stepper").AddComponent<Stepper>();
            victim = s.CreateObject("victim");
        });
        using var stepping = new ManualResetEventSlim();
        using var drawn = new ManualResetEventSlim();
        var overlapped = 0;
        stepper.OnUpdate = () =>
        {
            stepping.Set();
            // a loop that drew first and stepped after, or stepped on this thread, would time out here
            if (drawn.Wait(TimeSpan.FromSeconds(10)))
                overlapped++;
            host.Runtime.Destroy(victim);
        };
        using var loop = new FrameLoop(host.Runtime, () =>
        {
            Assert.True(stepping.Wait(TimeSpan.FromSeconds(10)), "the step never started beside the drawing");
            drawn.Set();
        });
        Assert.True(loop.Overlapped);
        for (var frame = 0; frame < 3; frame++)
        {
            stepping.Reset();
            drawn.Reset();
            loop.Frame(1f / 60f);
            Assert.True(victim.IsDestroyed);
        }
        Assert.Equal(3, overlapped);
        Assert.Equal(3, stepper.UpdateThreads.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, stepper.UpdateThreads);
    }
}

public class IconThreadTests
{
    // the game steps on a worker beside the drawing: an icon it asks for there must not touch GL from that thread
    [Fact]
    public void An_icon_asked_for_off_the_window_thread_waits_for_the_window()
    {
        var icons = new Knockabout.Desktop.Rendering.IconRenderer(new Knockabout.Engine.Diagnostics.EngineLog());
        // the window's thread says it is up (nothing waits yet, so nothing is drawn)
        icons.DrawWaiting();
        var target = new Knockabout.Engine.Rendering.Texture2D(8, 8);
        var part = new Knockabout.Engine.Rendering.IconPart(Knockabout.Engine.Rendering.MeshFactory.UnitCube,
            new Knockabout.Engine.Rendering.Material(Knockabout.Engine.Rendering.Color.white), System.Numerics.Matrix4x4.Identity);
        var drawn = true;
        var worker = new Thread(() => drawn = icons.TryRender([part], new Knockabout.Engine.Rendering.Bounds(default, System.Numerics.Vector3.One), target));
        worker.Start();
        worker.Join();
        Assert.False(drawn);
    }
}

/*
 * Opens a real window on the sandbox, warms it up, then draws frames back to back for a set wall
 * time and prints averages per frame. The counters kept by the desktop, its scene renderer and the
 * frame loop are set to zero after the warm-up, so its cost does not weigh on the averages. The
 * window has to be ready before the host, the desktop and the loop are built on it. After the
 * timing, the render world is walked to group triangles by mesh name and by size on the screen,
 * and to count particles.
 */
#pragma warning disable CA1303, RS0030
using System.Diagnostics;
using System.Numerics;
using Knockabout.Desktop;
using Knockabout.Desktop.Rendering;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content;
using Raylib_cs;

namespace Knockabout.Bench;

/// <summary>
/// Runs one window scene for a while so a profiler can be attached: <c>renderprofile full|empty [seconds] [shadows] [warm-up frames] [screenshot.png]</c>.
/// Prints the mean frame and how it splits into the game's own step, the scene's submission and the rest (the
/// interface, and presenting, where a software rasteriser finishes its pixels).
/// </summary>
public static class RenderProfile
{
    public static int Run(string[] args)
    {
        var full = args.Length > 0 && args[0] == "full";
        // Options go by position, and a missing or unreadable number falls back without an error.
        // With "full sequential" the second word fails to parse as seconds, so 10 stays in force.
        var seconds = args.Length > 1 && double.TryParse(args[1], out var s) ? s : 10;
        var shadows = args.Length > 2 && int.TryParse(args[2], out var q) ? q : 1;
        // the render bench measures soft shadows about 1 000 to 1 800 frames into the fight
        var warmup = args.Length > 3 && int.TryParse(args[3], out var w) ? w : 120;
        var shot = args.Length > 4 ? args[4] : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Knockabout render profile");
        // A window that could not open ends the run with exit code 1 before anything is built on
        // it.
        if (!Raylib.IsWindowReady())
            return 1;
        using var host = new GameHost(seed: 1, screenWidth: 1280, screenHeight: 720, registerScenes: SandboxScene.Register);
        var desktop = RenderBench.Sandbox(host);
        desktop.ShadowQuality = shadows;
        // the window's frame loop ("sequential" anywhere after the mode: the game's step and the drawing in turn)
        using var loop = new FrameLoop(host.Runtime, desktop, desktop.DeferredPresent && !args.Contains("sequential"));
        if (full)
        {
            RenderBench.FillEveryLimit(host);
            host.Runtime.FindObjectOfType<Knockabout.Game.UI.FightButton>()?.FightPlay();
        }
        // Each frame advances the game by a fixed 1/60 s however long it takes to draw, so the
        // default 120 frames are two seconds of play.
        for (var i = 0; i < warmup; i++)
            loop.Frame(1f / 60f);
        var frames = 0;
        // This counter spans all threads, so what a worker allocates is in the figure too.
        var bytes0 = GC.GetTotalAllocatedBytes(precise: true);
        desktop.Timings = default;
        desktop.Scene!.Timings = default;
        loop.StepTicks = 0;
        var physics = host.Runtime.FindSystem<Knockabout.Engine.Physics.PhysicsWorld>();
        var solverTicks = 0L;
        var threadedSteps = 0;
        var t0 = Stopwatch.GetTimestamp();
        // The clock is read before each frame, so the last one may run past the limit. The total
        // is taken after it, which keeps the mean right.
        while (Stopwatch.GetElapsedTime(t0).TotalSeconds < seconds)
        {
            loop.Frame(1f / 60f);
            frames++;
            if (physics is not null)
            {
                // Read once after each frame, so a frame with several physics steps adds just its
                // last one.
                solverTicks += physics.StepTicks[(int)Knockabout.Engine.Physics.PhysicsWorld.StepPhase.Solver];
                threadedSteps += physics.SteppedThreaded ? 1 : 0;
            }
        }
        var total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (shot is not null)
        {
            // The total is already taken, so the time the capture costs stays out of the mean
            // frame.
            desktop.CapturePath = shot;
            loop.Frame(1f / 60f);
        }
        var bytes = (GC.GetTotalAllocatedBytes(precise: true) - bytes0) / (double)frames;
        if (loop.Overlapped)
            Console.WriteLine($"  the game's step on the worker {loop.StepTicks * 1000.0 / Stopwatch.Frequency / frames:0.00} ms a frame, of it Jitter's step about " +
                $"{solverTicks * 1000.0 / Stopwatch.Frequency / frames:0.00} ms (the last step of each frame; {threadedSteps} of {frames} frames stepped on worker threads)");
        Console.WriteLine($"{(full ? "full" : "empty")}, shadows {shadows}: {frames} frames, {total / frames:0.00} ms a frame, " +
            $"{host.Runtime.GetSystem<RenderWorld>().Renderers.Count} renderers, {desktop.DrawCalls} draw calls, {desktop.Triangles} triangles, {desktop.Scene!.ContactCount} contact shadows, {bytes:0} bytes allocated a frame");
        var d = desktop.Timings;
        var sc = desktop.Scene!.Timings;
        // Turns summed ticks into mean milliseconds: 30,000,000 ticks at 10,000,000 a second over
        // 600 frames are 3,000 ms, or 5 ms a frame.
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        // The last figure is what the measured parts leave over: a 16 ms frame with scene 6,
        // interface 1 and present 4 leaves 5.
        Console.WriteLine($"  scene {Ms(d.Scene):0.00} ms (collect {Ms(sc.Collect):0.00}, shadow pass {Ms(sc.Shadows):0.00}, opaque {Ms(sc.Opaque):0.00}, " +
            $"blobs, sky, transparent and effects {Ms(sc.Rest):0.00}), interface {Ms(d.Interface):0.00}, present {Ms(d.Present):0.00}, " +
            $"{(loop.Overlapped ? "waiting for the game's step beside the drawing" : "the rest (the game's step)")} {total / frames - Ms(d.Scene + d.Interface + d.Present):0.00}");
        var world = host.Runtime.GetSystem<RenderWorld>();
        var byMesh = new Dictionary<string, (int Tris, int Count, int Casters, int Coarse)>();
        foreach (var r in world.Renderers)
        {
            if (r.mesh is null || r.material is null)
                continue;
            var key = r.mesh.name;
            // A name not seen before leaves the tuple at its zeros, so the counts start from
            // nothing and the coarse figure is looked up once per name. A mesh without a coarse
            // version shows its full count.
            if (!byMesh.TryGetValue(key, out var e))
                e.Coarse = SceneRenderer.Coarse(r.mesh)?.triangleCount ?? r.mesh.triangleCount;
            byMesh[key] = (r.mesh.triangleCount, e.Count + 1, e.Casters + (r.castShadows ? 1 : 0), e.Coarse);
        }
        foreach (var (name, e) in byMesh.OrderByDescending(kv => kv.Value.Tris * kv.Value.Count).Take(25))
            Console.WriteLine($"  {name}: {e.Tris} triangles (coarse {e.Coarse}) x {e.Count} ({e.Casters} cast) = {e.Tris * e.Count}");
        var cam = world.MainCamera!;
        var eye = cam.transform.position;
        // Focal length in pixels, from half of the 720-pixel height and half the field of view
        // (degrees times pi over 360). At 60 degrees it is 360 / 0.577, about 624.
        var focal = 720f / 2f / MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        var hist = new int[8];
        var histTris = new int[8];
        foreach (var r in world.Renderers)
        {
            if (r.mesh is null || r.material is null)
                continue;
            var b = r.mesh.bounds.Transformed(r.transform.localToWorldMatrix);
            var rel = b.center - eye;
            var depth = Vector3.Dot(rel, cam.transform.forward);
            // Skips what is behind the camera or almost at it, where dividing by the depth would
            // give negative or huge sizes. The sides of the view are not tested, so renderers
            // outside the picture are counted.
            if (depth < 0.1f)
                continue;
            // Half the diagonal of the box serves as its radius: 1 unit at depth 10 with a focal
            // length of 624 is about 62 px, which goes in the 32-64 bin.
            var px = b.extents.Length() * focal / depth;
            var bin = px < 2 ? 0 : px < 4 ? 1 : px < 8 ? 2 : px < 16 ? 3 : px < 32 ? 4 : px < 64 ? 5 : px < 128 ? 6 : 7;
            hist[bin]++;
            histTris[bin] += r.mesh.triangleCount;
        }
        string[] names = ["<2", "2-4", "4-8", "8-16", "16-32", "32-64", "64-128", ">128"];
        for (var i = 0; i < 8; i++)
            Console.WriteLine($"  screen radius {names[i]} px: {hist[i]} renderers, {histTris[i]} triangles");
        Console.WriteLine($"  camera at {eye}, forward {cam.transform.forward}, fov {cam.fieldOfView}");
        var particles = 0;
        var bySystem = new Dictionary<string, (int Systems, int Particles, string Mode)>();
        foreach (var ps in world.ParticleSystems)
        {
            particles += ps.particles.Count;
            var key = ps.gameObject.name;
            bySystem.TryGetValue(key, out var e);
            // Systems on objects of the same name share a row: their counts add up, while the mode
            // text is that of the last one seen.
            bySystem[key] = (e.Systems + 1, e.Particles + ps.particles.Count, $"{ps.renderMode}{(ps.additive ? " additive" : "")} loop {ps.loop} playing {ps.isPlaying}");
        }
        foreach (var (name, e) in bySystem.OrderByDescending(kv => kv.Value.Particles).Take(12))
            Console.WriteLine($"  particles {name}: {e.Systems} systems, {e.Particles} particles, {e.Mode}");
        Console.WriteLine($"  {world.ParticleSystems.Count} particle systems, {particles} particles, {world.Trails.Count} trails, {world.Splats.Count} splats, {world.Lights.Count} lights");
        Raylib.CloseWindow();
        return 0;
    }
}

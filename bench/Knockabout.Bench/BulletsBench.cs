#pragma warning disable CA1303, RS0030
using System.Diagnostics;
using System.Numerics;
using Knockabout.Game.Audio;
using Knockabout.Desktop.Rendering;
using Raylib_cs;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Type = Knockabout.Game.Type;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.Core;
using Knockabout.Game.Props;
using static Knockabout.Bench.BenchStats;

namespace Knockabout.Bench;

/// <summary>
/// The sandbox with a wall of 60 crates and the rifle, held still by a character under control, firing into the
/// wall: topped up by a few shots a frame, so that all 100 of its bullets are in flight (or just struck), some 36
/// times the rifle's own rate. Whole headless frames against the same scene without firing, in alternating blocks,
/// and the bytes the firing frames allocate over the quiet ones. Then the alternative that was
/// not chosen, measured in the same process: 100 bullets as continuous-collision rigid bodies, their cost per frame
/// and how many of them pass through a wall 2 cm thick at muzzle speed, against the swept projectiles.
/// </summary>
public static class BulletsBench
{
    private const int Settle = 300;
    private const int Block = 120;
    private const int Blocks = 10;
    private const int ShotsPerFrame = 8;

    public static int Run(string[] args)
    {
        var drawn = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && !args.Contains("--headless") && OpenWindow();
        try
        {
            return Measure(drawn);
        }
        finally
        {
            if (drawn)
                Raylib.CloseWindow();
        }
    }

    private static int Measure(bool drawn)
    {
        // under a display the whole frame is drawn too, as the player's is; without one, the frame is the game alone
        Console.WriteLine($"bullets bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, dt 1/60, " +
            (drawn ? $"drawn at {Width}x{Height} ({Rlgl.GetVersion()})" : "headless"));
        using var host = new GameHost(screenWidth: Width, screenHeight: Height);
        host.BuildScene(s => SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        if (drawn)
            host.Runtime.AddSystem(new DesktopRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf")));
        host.RunFrame();
        var sounds = host.Runtime.GetSystem<GameSounds>();
        var crate = PropTemplates.Build(sounds)[Type.Box];
        var rifleTemplate = HandWeaponTemplates.Build(sounds)[Type.AK];
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 12; x++)
                host.Runtime.Instantiate(crate, new Vector3((x - 5.5f) * 1.02f, 0.5f + y * 1.01f, 20f), Quaternion.Identity);
        var rifle = host.Runtime.Instantiate(rifleTemplate, new Vector3(0f, 1.6f, -10f), Quaternion.Identity).GetComponent<ShootWeapon>()!;
        var hand = rifle._handWeapon!;
        hand._rigidbody!.isKinematic = true;
        var owner = host.Scene.CreateObject("Owner").AddComponent<Character>();
        owner.IsPlaying = true;
        hand._owner = owner;
        host.RunFrames(Settle);

        // a steady stream rather than volleys: at most a few shots a frame, which keeps the whole pool out
        void TopUp()
        {
            for (var k = 0; k < ShotsPerFrame && rifle.GetFreeBullet() is not null; k++)
                rifle.Shoot();
        }

        // warm both paths, and let the wall take its first hits and come apart
        for (var i = 0; i < 600; i++)
        {
            TopUp();
            host.RunFrame();
        }
        host.RunFrames(300);

        var quiet = new List<double>();
        var firing = new List<double>();
        var perFrame = new List<double>();
        long bytes = 0, idleBytes = 0;
        var inFlight = new List<int>();
        for (var b = 0; b < Blocks; b++)
        {
            var fire = b % 2 == 1;
            double sum = 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Block; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                if (fire)
                    TopUp();
                host.RunFrame();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                sum += ms;
                if (fire)
                {
                    perFrame.Add(ms);
                    inFlight.Add(rifle._pullBullets.Count(x => x.gameObject.activeSelf));
                }
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            (fire ? firing : quiet).Add(sum / Block);
            if (fire)
                bytes += allocated;
            else
                idleBytes += allocated;
        }
        // the in-flight count was read by LINQ outside the timed frame, but inside the block's allocation window
        var firingFrames = Block * (Blocks / 2);
        var bytesPerFrame = (bytes - CountingCost(rifle) * firingFrames) / (double)firingFrames;
        var idlePerFrame = idleBytes / (double)(Block * (Blocks - Blocks / 2));
        Console.WriteLine($"quiet frame {Stats.Median(quiet):F3} ms, firing frame {Stats.Median(firing):F3} ms (p99 {Stats.P99(perFrame):F3}), bullets in flight {inFlight.Min()}..{inFlight.Max()}");
        Console.WriteLine($"allocated: firing {bytesPerFrame:F1} B/frame, quiet {idlePerFrame:F1} B/frame");

        var (ccdExtra, ccdThrough, sweptThrough) = Alternative(host, sounds);
        Result.Print("bullets_frame_ratio", Stats.Median(firing) / Stats.Median(quiet), "F3");
        Result.Print("bullets_bytes_per_frame", Math.Max(0, bytesPerFrame - idlePerFrame), "F1");
        Result.Print("bullets_ccd_bodies_extra_ms", ccdExtra, "F3");
        Result.Print("bullets_ccd_through_thin_wall", ccdThrough);
        Result.Print("bullets_swept_through_thin_wall", sweptThrough);
        return 0;
    }

    private const int Width = 1280, Height = 720;

    private static bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Knockabout bullets bench");
        return Raylib.IsWindowReady();
    }

    // what reading the in-flight count costs per frame, to take it out of the firing blocks' bytes
    private static long CountingCost(ShootWeapon rifle)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _ = rifle._pullBullets.Count(x => x.gameObject.activeSelf);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// 100 continuous-collision spheres kept flying at the crates from the muzzle (extra milliseconds per frame over
    /// the same frames without them), then 100 of each kind fired once at a static wall 2 cm thick: how many got past it.
    /// </summary>
    private static (double ExtraMs, int CcdThrough, int SweptThrough) Alternative(GameHost host, GameSounds sounds)
    {
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 100; i++)
        {
            var go = host.Scene.CreateObject("CcdBullet");
            go.transform.position = new Vector3(-20f + i * 0.3f, 50f, -20f);
            var rb = go.AddComponent<Rigidbody>(r =>
            {
                r.mass = RifleTemplate.BulletMass;
                r.continuousCollision = true;
                r.useGravity = true;
            });
            go.AddComponent<SphereCollider>(c => c.radius = 0.01f);
            rb.isKinematic = true;
            bodies.Add(rb);
        }
        host.RunFrames(10);
        var launched = new float[bodies.Count];
        void Keep(bool on)
        {
            var now = host.Runtime.Time.time;
            for (var i = 0; i < bodies.Count; i++)
            {
                var rb = bodies[i];
                if (!on)
                {
                    if (!rb.isKinematic)
                    {
                        rb.isKinematic = true;
                        rb.position = new Vector3(-20f + i * 0.3f, 50f, -20f);
                    }
                    continue;
                }
                // relaunched from the muzzle once it has struck (slowed) or flown its course
                if (rb.isKinematic || rb.velocity.Length() < RifleTemplate.MuzzleSpeed * 0.5f || now - launched[i] > 0.5f)
                {
                    rb.isKinematic = false;
                    rb.position = new Vector3((i % 10 - 4.5f) * 0.5f, 1.0f + i / 10 * 0.3f, 1f);
                    rb.velocity = new Vector3(0f, 0f, RifleTemplate.MuzzleSpeed);
                    launched[i] = now;
                }
            }
        }
        var with = new List<double>();
        var without = new List<double>();
        for (var b = 0; b < Blocks; b++)
        {
            var on = b % 2 == 1;
            double sum = 0;
            for (var i = 0; i < Block; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                Keep(on);
                host.RunFrame();
                sum += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            (on ? with : without).Add(sum / Block);
        }
        Keep(false);
        Console.WriteLine($"ccd bodies: frame {Stats.Median(with):F3} ms with 100 in flight, {Stats.Median(without):F3} ms without");

        // a wall 2 cm thick 10 m out, off to the side of the crates; 100 shots of each kind from points along a line
        var thin = host.Scene.CreateObject("ThinWall");
        thin.transform.position = new Vector3(-60f, 3f, 10f);
        thin.AddComponent<BoxCollider>(c => c.size = new Vector3(30f, 6f, 0.02f));
        host.RunFrame();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.isKinematic = false;
            rb.useGravity = false;
            rb.position = new Vector3(-70f + i * 0.2f, 1f + i % 7 * 0.5f, i % 13 * 0.077f);
            rb.velocity = new Vector3(0f, 0f, RifleTemplate.MuzzleSpeed);
        }
        var swept = new List<Projectile>();
        for (var i = 0; i < 100; i++)
        {
            var go = host.Scene.CreateObject("SweptBullet");
            go.transform.position = new Vector3(-70f + i * 0.2f, 1f + i % 7 * 0.5f, i % 13 * 0.077f);
            var p = go.AddComponent<Projectile>(x =>
            {
                x.mass = RifleTemplate.BulletMass;
                x.useGravity = false;
            });
            p.velocity = new Vector3(0f, 0f, RifleTemplate.MuzzleSpeed);
            swept.Add(p);
        }
        host.RunFrames(30);
        var ccdThrough = bodies.Count(b => b.position.Z > 10.01f);
        var sweptThrough = swept.Count(p => p.transform.position.Z > 10.01f);
        return (Stats.Median(with) - Stats.Median(without), ccdThrough, sweptThrough);
    }
}

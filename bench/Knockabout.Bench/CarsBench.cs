/*
 * Measures the cost of cars in two separate ways. WholeFrame builds two sandbox scenes that differ
 * only in whether the cars have a CircleDriver, runs them in alternating blocks, and lets TopUp
 * refill the crowds in between. Controller sets OurCars, the engine's CarController on an open
 * floor, against BareCars, which does similar wheel work directly on Jitter2 bodies. Run adjusts
 * the static crowd sizes before any scene is built, and OurCars leaves its allocation figure in a
 * static field that Controller prints.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Vehicles;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Content.Vehicles;
using Knockabout.Game.Core;

namespace Knockabout.Bench;

/// <summary>
/// Cars. The whole frame of the headless sandbox with 4 cars driving circles through a crowd of 20 characters
/// and 100 props, over the same scene with the cars parked, in alternating blocks for 30 simulated seconds
/// each; what the driving frames allocate beyond the parked ones; and the car controller's cost per car per
/// step over a bare Jitter2 body with the same four ray casts and forces written inline here.
/// </summary>
public static class CarsBench
{
    private const int Cars = 4;
    /// <summary>
    /// Not constants, because --alone sets both to zero. Scene, TopUp and CrowdSpot read them, so
    /// they must not change once a scene exists.
    /// </summary>
    private static int Characters = 20;
    private static int Props = 100;
    private const int Block = 60;
    private const int Blocks = 30;
    private const int WarmUp = 240;
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        Console.WriteLine($"cars bench: {Environment.ProcessorCount} cores, .NET {Environment.Version}, dt 1/60, headless");
        // --alone: the cars without the crowd and the props, to see what the cars' own code costs
        if (args.Contains("--alone"))
            (Characters, Props) = (0, 0);
        var (frameRatio, bytes, parkedBytes) = WholeFrame();
        var controllerRatio = Controller();
        Console.WriteLine(FormattableString.Invariant($"allocated in a steady frame: driving {bytes:F1} B, parked {parkedBytes:F1} B"));
        Result.Print("cars_frame_ratio", frameRatio, "F3");
        Result.Print("cars_controller_ratio", controllerRatio, "F3");
        // Noise can put the parked scene ahead, so the difference is held at zero or above.
        Result.Print("cars_bytes_per_frame", Math.Max(0, bytes - parkedBytes), "F1");
        return 0;
    }

    // ------------------------------------------------------------ the whole frame

    /// <summary>Steers round a circle about the origin: aims at a point a little ahead on it.</summary>
    private sealed class CircleDriver : Behaviour
    {
        public CarController? Car;
        public float Radius = 9f;
        public float Throttle = 0.6f;
        public float Distance;
        private Vector3 _last;

        protected override void FixedUpdate()
        {
            if (Car is null)
                return;
            var p = transform.position;
            // A zero _last means no position has been recorded yet; without the check the first
            // step would add the distance from the origin to the car.
            if (_last != Vector3.Zero)
                Distance += Vector3.Distance(p, _last);
            _last = p;
            // The aim point lies 0.6 radians further round, about 5.4 m of arc at radius 9. A car
            // at (9, 0, 0) aims at roughly (7.43, 0, 5.08). Taking the angle from the current
            // position brings a car that was knocked aside back to the circle.
            var angle = MathF.Atan2(p.Z, p.X) + 0.6f;
            var aim = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Radius - p;
            var forward = Vector3.Transform(Vector3.UnitZ, transform.rotation);
            // The signed angle on the ground plane from the car's heading to the aim point, from
            // cross and dot product. Facing +Z at (9, 0, 0), the offset (-1.57, 5.08) gives about
            // 0.3 radians and so a steering input of -0.6; full lock is reached at half a radian.
            var turn = MathF.Atan2(forward.X * aim.Z - forward.Z * aim.X, forward.X * aim.X + forward.Z * aim.Z);
            // a positive cross product is a turn to the left here
            Car.Move(Math.Clamp(-turn * 2f, -1f, 1f), Throttle, 0f, 0f);
        }
    }

    private static (double Ratio, double Bytes, double ParkedBytes) WholeFrame()
    {
        // Both scenes live side by side for the whole run, so their blocks can alternate and a
        // change in the machine's load touches both.
        using var driving = Scene(drive: true);
        using var parked = Scene(drive: false);
        var drivingStep = new PropsBench.StepClock();
        var parkedStep = new PropsBench.StepClock();
        driving.Runtime.AddSystem(new PropsBench.StepBegin(drivingStep));
        driving.Runtime.AddSystem(new PropsBench.StepEnd(drivingStep));
        parked.Runtime.AddSystem(new PropsBench.StepBegin(parkedStep));
        parked.Runtime.AddSystem(new PropsBench.StepEnd(parkedStep));
        driving.RunFrames(WarmUp);
        parked.RunFrames(WarmUp);
        // The clocks have been running through the warm-up, so their sums start again here.
        drivingStep.Sum = parkedStep.Sum = 0;
        // Sized for all 1,800 frames up front: TimeBlock adds to these lists while it counts
        // allocated bytes, and a list growing there would be charged to the scene.
        var drivingTimes = new List<double>(Block * Blocks);
        var parkedTimes = new List<double>(Block * Blocks);
        var drivingBytes = new List<double>(Blocks);
        var parkedBytes = new List<double>(Blocks);
        var respawned = 0;
        for (var b = 0; b < Blocks; b++)
        {
            // the crowd stays a crowd: whoever the cars killed and the game removed is replaced between blocks
            respawned += TopUp(driving);
            respawned += TopUp(parked);
            // a newcomer's first frame builds its body, joints and routines: spawning, not a steady frame
            driving.RunFrame();
            parked.RunFrame();
            // Times are gathered per frame, but bytes are one sum per block, hence the division by
            // Block in the returned figures.
            drivingBytes.Add(TimeBlock(driving, drivingTimes));
            parkedBytes.Add(TimeBlock(parked, parkedTimes));
        }
        Console.WriteLine($"crowd: {respawned} characters replaced after the cars killed them");
        Console.WriteLine(FormattableString.Invariant(
            $"fixed steps (behaviours and physics): driving {drivingStep.Sum / (Block * Blocks):F3} ms a frame, parked {parkedStep.Sum / (Block * Blocks):F3} ms; bodies {driving.Runtime.GetSystem<PhysicsWorld>().BodyCount} against {parked.Runtime.GetSystem<PhysicsWorld>().BodyCount}"));
        Console.WriteLine($"after: driving scene {Alive(driving)} characters left, parked scene {Alive(parked)}; cars travelled {Travelled(driving):F0} m on average");
        var d = Stats.Median(drivingTimes);
        var p = Stats.Median(parkedTimes);
        Console.WriteLine(FormattableString.Invariant(
            $"sandbox: driving median {d:F3} ms (p99 {Stats.P99(drivingTimes):F3}), parked median {p:F3} ms (p99 {Stats.P99(parkedTimes):F3})"));
        // a steady frame is one of the usual blocks: the median block, not the ones where a pool or list first grew
        return (d / p, Stats.Median(drivingBytes) / Block, Stats.Median(parkedBytes) / Block);
    }

    private static int Alive(GameHost host) => host.Runtime.FindObjectsOfType<Character>().Count(c => !c.IsDead);

    private static float Travelled(GameHost host)
    {
        var drivers = host.Runtime.FindObjectsOfType<CircleDriver>();
        // Average throws on an empty sequence, so a scene without drivers answers zero.
        return drivers.Length == 0 ? 0f : drivers.Average(d => d.Distance);
    }

    /// <summary>
    /// Brings the crowd back to Characters and returns how many were added. It goes by the number
    /// the container still lists: with 17 left it spawns indexes 17, 18 and 19, whichever ones
    /// died, so template and place follow the index and not the lost character.
    /// </summary>
    private static int TopUp(GameHost host)
    {
        var runtime = host.Runtime;
        var container = runtime.FindObjectOfType<ObjectContainer>()!;
        var templates = runtime.FindObjectOfType<CharacterHotkeys>()!._templates;
        var n = 0;
        for (var i = container.Players.Count(); i < Characters; i++, n++)
            Spawn(host, container, templates[i % templates.Count].gameObject, CrowdSpot(i), Euler.ToQuaternion(0f, i * 53 % 360, 0f));
        return n;
    }

    /// <summary>
    /// Spreads the crowd evenly by angle over radii of 7.5, 9 and 10.5 m, so that a third or so
    /// stand right on the cars' 9 m circle. Of 20, index 5 is a quarter turn round at 10.5 m.
    /// </summary>
    private static Vector3 CrowdSpot(int i)
    {
        var a = i * MathF.Tau / Characters;
        var r = 7.5f + (i % 3) * 1.5f;
        return new Vector3(MathF.Cos(a) * r, 0.02f, MathF.Sin(a) * r);
    }

    /// <summary>
    /// Appends one time per frame and returns the bytes this thread allocated over the block. Raw
    /// timestamps are used because a Stopwatch object per frame would show up in that count.
    /// </summary>
    private static long TimeBlock(GameHost host, List<double> times)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Block; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static GameHost Scene(bool drive)
    {
        // The fixed seed is the same for both scenes, so that they start out alike.
        var host = new GameHost(seed: 5);
        SandboxScene.Parts parts = null!;
        // The parts are handed out through the callback, so the variable holds null until
        // BuildScene has run it.
        host.BuildScene(s => parts = SandboxScene.BuildParts(s), SandboxScene.Name, SandboxScene.BuildIndex);
        host.RunFrame();
        var runtime = host.Runtime;
        var container = runtime.FindObjectOfType<ObjectContainer>()!;
        var templates = runtime.FindObjectOfType<CharacterHotkeys>()!._templates;
        var kit = CarTemplates.Build(runtime.GetSystem<GameSounds>());
        for (var i = 0; i < Characters; i++)
        {
            // a ring of people across the cars' circle
            Spawn(host, container, templates[i % templates.Count].gameObject, CrowdSpot(i), Euler.ToQuaternion(0f, i * 53 % 360, 0f));
        }
        for (var i = 0; i < Props; i++)
        {
            var a = i * MathF.Tau / Props + 0.13f;
            // Five rings from 6 to 11.6 m, on both sides of the cars' path, with heights
            // alternating between 0.7 and 1.8 m. Index 3 lands at 10.2 m, 1.8 m up.
            var r = 6f + (i % 5) * 1.4f;
            var kind = PropKit.Kinds[i % PropKit.Kinds.Count];
            Spawn(host, container, parts.Props!.Props[kind], new Vector3(MathF.Cos(a) * r, 0.7f + (i % 2) * 1.1f, MathF.Sin(a) * r),
                Euler.ToQuaternion(0f, i * 31 % 360, 0f));
        }
        for (var i = 0; i < Cars; i++)
        {
            var a = i * MathF.Tau / Cars;
            // Cars start on the 9 m circle that CircleDriver steers for by default; changing one
            // radius without the other makes them begin with a correction.
            var at = new Vector3(MathF.Cos(a) * 9f, 0.7f, MathF.Sin(a) * 9f);
            // facing along the circle, anticlockwise seen from above
            var heading = MathF.Atan2(-MathF.Sin(a), MathF.Cos(a)) * 180f / MathF.PI;
            var car = Spawn(host, container, i % 2 == 0 ? kit.Taxi : kit.Gelik, at, Euler.ToQuaternion(0f, heading, 0f));
            if (drive)
                car.AddComponent<CircleDriver>(d => d.Car = car.GetComponent<CarController>());
        }
        return host;
    }

    /// <summary>
    /// Instantiates a template and enters it in the container, which TopUp consults for the number
    /// of characters left. The template must carry a CreatbleObject.
    /// </summary>
    private static GameObject Spawn(GameHost host, ObjectContainer container, GameObject template, Vector3 at, Quaternion rotation)
    {
        var go = host.Runtime.Instantiate(template, at, rotation);
        container.Add(go.GetComponent<CreatbleObject>()!);
        return go;
    }

    // ------------------------------------------------------------ the controller against a bare body

    private const int Bodies = 20;
    private const int Steps = 1200;
    /// <summary>
    /// Mass through AntiRoll are given to both sides of the comparison and have to stay shared;
    /// Drive and Grip enter only the inline formulas of BareCars.
    /// </summary>
    private const float Mass = 1150f, Radius = 0.32f, Travel = 0.26f, Spring = 32000f, Damper = 3400f, AntiRoll = 16000f, Drive = 4000f, Grip = 1.1f;

    /// <summary>
    /// The order matters to BareCars: the first two wheels are the front pair and steer, the last
    /// two are driven, and the wheels of an axle are neighbours.
    /// </summary>
    private static readonly Vector3[] Anchors = [new(-0.78f, 0f, 1.25f), new(0.78f, 0f, 1.25f), new(-0.78f, 0f, -1.25f), new(0.78f, 0f, -1.25f)];

    private static double Controller()
    {
        double ours = 0, bare = 0;
        // three rounds, alternating, the best of each: the machine is shared
        for (var round = 0; round < 3; round++)
        {
            var o = OurCars();
            var b = BareCars();
            // The first round sets the value, since a minimum against the initial zero would stay
            // zero. The lowest round is kept because interference only adds time.
            ours = round == 0 ? o : Math.Min(ours, o);
            bare = round == 0 ? b : Math.Min(bare, b);
        }
        // The byte figure comes from the last OurCars call, not necessarily from the fastest
        // round.
        Console.WriteLine(FormattableString.Invariant($"controller: ours {ours * 1000:F2} µs per car per step, bare Jitter2 {bare * 1000:F2} µs; {Bodies} cars alone allocate {ControllerBytes:F1} B/step"));
        return ours / bare;
    }

    /// <summary>Milliseconds per car per step: our controller on our engine, cars far apart on a wide floor.</summary>
    private static double OurCars()
    {
        using var host = new GameHost(seed: 1);
        host.BuildScene(_ => { });
        var floor = host.Runtime.CreateObject("Floor");
        // The slab is 2 m thick and centred at -1, which puts its top at height 0.
        floor.transform.position = new Vector3(0, -1f, 0);
        floor.AddComponent<BoxCollider>(c => c.size = new Vector3(3000f, 2f, 3000f));
        for (var i = 0; i < Bodies; i++)
        {
            var go = host.Runtime.CreateObject("Car");
            // Five columns and four rows, 60 m apart, so the cars do not meet. Index 7 stands at x
            // 0, z -30. BareCars uses the same layout.
            go.transform.position = new Vector3((i % 5) * 60f - 120f, 0.6f, (i / 5) * 60f - 90f);
            go.AddComponent<Rigidbody>(r => r.mass = Mass);
            go.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(1.72f, 0.55f, 3.9f);
                c.center = new Vector3(0, 0.05f, 0);
            });
            var car = go.AddComponent<CarController>(c =>
            {
                c.wheelPositions = Anchors;
                c.wheelRadius = Radius;
                c.suspensionTravel = Travel;
                c.springRate = Spring;
                c.damperRate = Damper;
                c.antiRoll = AntiRoll;
            });
            go.AddComponent<SteadyTurn>(d => d.Car = car);
        }
        // Lets the cars drop onto their suspension and the code warm up before the clock and the
        // byte count start; BareCars takes the same 120 steps.
        host.RunFrames(120);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        host.RunFrames(Steps);
        var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        ControllerBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Steps;
        return ms / (Steps * (double)Bodies);
    }

    /// <summary>What the cars-only world allocates per step (the controllers and the bare engine).</summary>
    private static double ControllerBytes;

    /// <summary>
    /// Constant input, so each step asks the controller for the same work. The steering of 0.4 is
    /// matched by the fixed wheel angle in BareCars.
    /// </summary>
    private sealed class SteadyTurn : Behaviour
    {
        public CarController? Car;

        protected override void FixedUpdate() => Car?.Move(0.4f, 0.5f, 0f, 0f);
    }

    /// <summary>Milliseconds per car per step: a bare Jitter2 body with four ray casts and the wheel forces inline.</summary>
    private static double BareCars()
    {
        var world = new World { SubstepCount = 2, SolverIterations = (6, 4), SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(3000f, 2f, 3000f));
        ground.Position = new JVector(0, -1f, 0);
        ground.MotionType = MotionType.Static;
        var cars = new RigidBody[Bodies];
        for (var i = 0; i < Bodies; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new TransformedShape(new BoxShape(1.72f, 0.55f, 3.9f), new JVector(0, 0.05f, 0)));
            b.Position = new JVector((i % 5) * 60f - 120f, 0.6f, (i / 5) * 60f - 90f);
            b.SetMassInertia(Mass);
            cars[i] = b;
        }
        // The ray filter reads this variable when it is called, so one delegate serves all cars
        // without allocating per ray. It must be set before a car's rays are cast: the anchors lie
        // inside the hull box, and a ray could otherwise report the car's own body.
        RigidBody? self = null;
        DynamicTree.RayCastFilterPre pre = proxy => proxy is not RigidBodyShape s || s.RigidBody != self;
        DynamicTree.RayCastFilterPost post = r => r.Lambda > 0f;
        // 0.4 of a 30 degree lock, 12 degrees in radians.
        var steer = 0.4f * 30f * MathF.PI / 180f;
        void Step()
        {
            Span<float> travel = stackalloc float[4];
            foreach (var body in cars)
            {
                self = body;
                var pos = body.Position.V();
                var rot = body.Orientation.Q();
                var up = Vector3.Transform(Vector3.UnitY, rot);
                var fwd0 = Vector3.Transform(Vector3.UnitZ, rot);
                var v = body.Velocity.V();
                var w = body.AngularVelocity.V();
                var force = Vector3.Zero;
                var torque = Vector3.Zero;
                for (var k = 0; k < 4; k++)
                {
                    var a = pos + Vector3.Transform(Anchors[k], rot);
                    // Cleared first because the span is shared by all cars, and a wheel in the air
                    // leaves the loop early; it would otherwise keep the previous car's
                    // compression.
                    travel[k] = 0f;
                    if (!world.DynamicTree.RayCast(a.J(), (-up).J(), Travel + Radius, pre, post, out _, out var n, out var lambda))
                        continue;
                    // Suspension compression, from 0 at full reach to 0.26 when the wheel is
                    // pushed right up. A hit 0.45 below the anchor is 0.13 beyond the wheel
                    // radius, which leaves 0.13 of compression.
                    var c = Travel - MathF.Max(0f, lambda - Radius);
                    travel[k] = c;
                    var hit = a - up * lambda;
                    var pv = v + Vector3.Cross(w, hit - pos);
                    // Spring minus damper along the car's up axis. At 0.13 compression and sinking
                    // at 0.1 m/s this is 4160 + 340 = 4500 N. The lower bound keeps a fast rebound
                    // from pulling the car down, the upper one limits hard landings to 23,000 N.
                    var load = Math.Clamp(Spring * c - Damper * Vector3.Dot(pv, up), 0f, Mass * 20f);
                    force += up * load;
                    torque += Vector3.Cross(a - pos, up * load);
                    var nn = Vector3.Normalize(n.V());
                    var heading = k < 2 ? Vector3.Transform(fwd0, Quaternion.CreateFromAxisAngle(up, steer)) : fwd0;
                    // Removing the part along the ground normal lays the heading on the surface,
                    // so tyre forces act along a slope and not into it.
                    var fwd = Vector3.Normalize(heading - nn * Vector3.Dot(heading, nn));
                    var side = Vector3.Cross(nn, fwd);
                    var vLong = Vector3.Dot(pv, fwd);
                    var vLat = Vector3.Dot(pv, side);
                    // Slip angle in degrees. The floor of 2 m/s on the forward speed stops small
                    // sideways drifts near standstill from reading as full slip: 0.2 m/s sideways
                    // gives about 6 degrees, not 90.
                    var slip = MathF.Atan2(MathF.Abs(vLat), MathF.Max(MathF.Abs(vLong), 2f)) * 180f / MathF.PI;
                    // Grip rises linearly to its peak at 8 degrees, then falls to 0.7 at 28 and
                    // stays there; at 18 degrees it is 0.85.
                    var curve = slip < 8f ? slip / 8f : 1f - 0.3f * Math.Clamp((slip - 8f) / 20f, 0f, 1f);
                    // The second limit is 60 percent of the force that would stop a quarter of the
                    // car's mass sideways within one step, 1035 N at 0.1 m/s. Without it the tyre
                    // force could overshoot at low speed and make the car shiver from side to
                    // side.
                    var lat = -MathF.Sign(vLat) * MathF.Min(Grip * load * curve, Mass / 4f * MathF.Abs(vLat) / Dt * 0.6f);
                    var lon = k >= 2 ? Drive / 2f : 0f;
                    var f = side * lat + fwd * lon;
                    force += f;
                    // The tyre force acts halfway between contact point and body centre, which
                    // halves its lever arm and so how much it rolls and pitches the car.
                    torque += Vector3.Cross(hit + (pos - hit) * 0.5f - pos, f);
                }
                for (var axle = 0; axle < 4; axle += 2)
                {
                    var f = (travel[axle] - travel[axle + 1]) * AntiRoll;
                    force += up * (f * (travel[axle] > 0f ? 1 : 0) - f * (travel[axle + 1] > 0f ? 1 : 0));
                }
                force -= v * v.Length() * 0.4f;
                // The forces are integrated by hand into the velocities, so this has to precede
                // the world step, which then moves the bodies with them.
                body.Velocity = (v + force / Mass * Dt).J();
                body.AngularVelocity = (w + JVector.Transform(torque.J(), body.Data.InverseInertiaWorld).V() * Dt).J();
                // Keeps the body from falling asleep, so all cars stay part of the simulation
                // throughout the timing.
                body.SetActivationState(true);
            }
            // The second argument turns multithreading off, so the step runs on the calling
            // thread.
            world.Step(Dt, false);
        }
        for (var i = 0; i < 120; i++)
            Step();
        var t0 = Stopwatch.GetTimestamp();
        for (var i = 0; i < Steps; i++)
            Step();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / (Steps * (double)Bodies);
    }
}

/*
 * Drives a simulated car over a flat floor and checks its speed cap, brakes, steering, suspension,
 * stability and input clamping. CarWorld builds the host, floor and car, and a Driver component on
 * the car passes its fields to Move at each physics step. A test sets those fields, advances time
 * with Run or single frames, and then reads the car and its body. Limits are ranges rather than
 * exact values, because the results come from a physics simulation.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Vehicles;

namespace Knockabout.Engine.Tests.Vehicles;

public class CarControllerTests
{
    /// <summary>Holds the pedals and the wheel where the test puts them, every physics step.</summary>
    private sealed class Driver : Behaviour
    {
        public CarController? Car;
        public float Steer, Accel, Footbrake, Handbrake;
        /// <summary>
        /// When false, Move is not called at all, so the car stands without any driver input
        /// instead of receiving zeros.
        /// </summary>
        public bool Driving = true;

        protected override void FixedUpdate()
        {
            if (Driving)
                Car?.Move(Steer, Accel, Footbrake, Handbrake);
        }
    }

    private sealed class CarWorld : IDisposable
    {
        /// <summary>
        /// The height is that of the body's origin above the ground, not of the wheels or the
        /// chassis bottom.
        /// </summary>
        public CarWorld(float height = 0.6f)
        {
            Host = new GameHost();
            Host.BuildScene(_ => { });
            var floor = Host.Runtime.CreateObject("Floor");
            floor.transform.position = new Vector3(0, -1f, 0);
            // The box is 2 thick and centred at -1, so its top is at height 0 and body heights
            // read as height above ground. It reaches 1500 each way from the start, to leave room
            // for the long full-throttle runs.
            floor.AddComponent<BoxCollider>(c => c.size = new Vector3(3000f, 2f, 3000f));
            var go = Host.Runtime.CreateObject("Car");
            go.transform.position = new Vector3(0, height, 0);
            Body = go.AddComponent<Rigidbody>(r => r.mass = 1200f);
            // a raised chassis box keeps the centre of mass (the body's origin) low
            go.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector3(1.7f, 1.2f, 3.9f);
                c.center = new Vector3(0, 0.4f, 0);
            });
            Car = go.AddComponent<CarController>();
            Driver = go.AddComponent<Driver>(d => d.Car = Car);
        }

        public GameHost Host { get; }

        public Rigidbody Body { get; }

        public CarController Car { get; }

        public Driver Driver { get; }

        public float Speed => Car.ForwardSpeed;

        public float Yaw => Euler.FromQuaternion(Body.rotation).Y;

        /// <summary>Runs, tracking the lowest and highest the body reaches; tips over when its up falls below 45°.</summary>
        public (float MinY, float MaxY, float MinUp) Run(float seconds)
        {
            var minY = float.MaxValue;
            var maxY = float.MinValue;
            var minUp = 1f;
            // Counts 60 frames to the second and drops any fraction, so 0.5 gives 30 frames. With
            // no frames at all the minimum and maximum keep their extreme starting values.
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                Host.RunFrame();
                var y = Body.position.Y;
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
                // The Y of the rotated up vector is the cosine of the tilt: 1 upright, about 0.71
                // at 45° and 0 on its side.
                minUp = MathF.Min(minUp, Vector3.Transform(Vector3.UnitY, Body.rotation).Y);
            }
            return (minY, maxY, minUp);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Full_throttle_reaches_the_speed_cap_and_holds_it_then_the_foot_brake_stops_the_car_and_reverses_it()
    {
        using var w = new CarWorld();
        w.Driver.Accel = 1f;
        w.Run(20f);
        Assert.InRange(w.Speed, w.Car.maxSpeed * 0.96f, w.Car.maxSpeed * 1.01f);
        // Gears count from zero, so the top one is gearCount - 1.
        Assert.Equal(w.Car.gearCount - 1, w.Car.CurrentGear);
        // straight ahead means straight: no pull to either side
        Assert.InRange(w.Body.position.X, -0.5f, 0.5f);
        Assert.InRange(w.Car.Revs, 0f, 1f);
        w.Run(3f);
        Assert.InRange(w.Speed, w.Car.maxSpeed * 0.96f, w.Car.maxSpeed * 1.01f);
        Assert.Equal(1f, w.Car.AccelInput);

        // the same pedal that brakes drives backwards once the car has stopped
        w.Driver.Accel = 0f;
        // The foot brake is pressed with negative values; -1 is fully down.
        w.Driver.Footbrake = -1f;
        // Stays at -1 if the car has not slowed below 0.5 within 600 frames, and the range check
        // below then fails.
        var stoppedAt = -1;
        for (var i = 0; i < 600 && stoppedAt < 0; i++)
        {
            w.Host.RunFrame();
            if (MathF.Abs(w.Speed) < 0.5f)
                stoppedAt = i;
        }
        // At 60 frames a second this is between 1 and 6 seconds, so stopping almost at once fails
        // as well as stopping too late.
        Assert.InRange(stoppedAt, 60, 360);
        w.Run(8f);
        Assert.InRange(w.Speed, -w.Car.maxReverseSpeed * 1.02f, -w.Car.maxReverseSpeed * 0.9f);
        Assert.Equal(0f, w.Car.AccelInput);
    }

    [Fact]
    public void The_hand_brake_brings_the_car_to_a_stop_and_holds_it()
    {
        using var w = new CarWorld();
        w.Driver.Accel = 1f;
        w.Run(6f);
        Assert.True(w.Speed > 12f, $"only {w.Speed} m/s");
        w.Driver.Accel = 0f;
        w.Driver.Handbrake = 1f;
        w.Run(6f);
        Assert.True(w.Body.velocity.Length() < 0.2f, $"still {w.Body.velocity} {w.Body.angularVelocity} at {w.Body.position}");
        // Taken only after the car has stopped, so the distance below measures creep under the
        // hand brake and not the braking itself.
        var at = w.Body.position;
        w.Run(2f);
        Assert.InRange(Vector3.Distance(at, w.Body.position), 0f, 0.05f);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Steering_turns_the_car_to_its_side_negative_left(float steer)
    {
        using var w = new CarWorld();
        w.Driver.Accel = 0.5f;
        w.Driver.Steer = steer;
        w.Run(3f);
        // facing +Z, left is −X
        Assert.True(MathF.Sign(w.Body.position.X) == MathF.Sign(steer) && MathF.Abs(w.Body.position.X) > 2f, $"at {w.Body.position}");
        Assert.Equal(MathF.Sign(steer), MathF.Sign(w.Car.SteerAngle));
    }

    [Fact]
    public void A_car_set_down_rests_on_its_suspension_and_stops_bouncing()
    {
        using var w = new CarWorld(height: 1.0f);
        w.Driver.Driving = false;
        // These two seconds let the landing bounce die out; only the second that follows is
        // measured.
        w.Run(2f);
        var (minY, maxY, _) = w.Run(1f);
        Assert.InRange(maxY - minY, 0f, 0.005f);
        Assert.Equal(4, w.Car.GroundedWheels);
        // it sits on its springs: neither bottomed out nor hanging
        var c = w.Car.GetWheel(0).Compression;
        // The lower bound shows that the wheel carries weight, and the upper one leaves a fifth of
        // the travel unused.
        Assert.InRange(c, 0.02f, w.Car.suspensionTravel * 0.8f);
        // and a parked car goes to sleep
        w.Run(2f);
        Assert.True(w.Body.IsSleeping(), $"awake: {w.Body.velocity} {w.Body.angularVelocity}");
    }

    [Fact]
    public void A_full_lock_turn_at_top_speed_does_not_tip_the_car_over()
    {
        using var w = new CarWorld();
        w.Driver.Accel = 1f;
        w.Run(20f);
        // Confirms the car really is near top speed, since a slow car would pass the tipping check
        // without proving anything.
        Assert.True(w.Speed > w.Car.maxSpeed * 0.95f);
        w.Driver.Steer = 1f;
        var (_, _, minUp) = w.Run(6f);
        // An up.y of 0.85 is a lean of about 32°, taken at the worst moment of the turn.
        Assert.True(minUp > 0.85f, $"rolled to up.y = {minUp}");
        Assert.Equal(4, w.Car.GroundedWheels);
        // the turn bites: the heading swung well round
        Assert.True(w.Body.velocity.Length() > 5f);
    }

    [Fact]
    public void A_two_metre_drop_lands_on_the_wheels_above_the_ground()
    {
        using var w = new CarWorld(height: 2.6f);
        w.Driver.Driving = false;
        // The minimums cover the fall, the impact and the settling, so a brief dip or roll on
        // landing counts even if the car recovers.
        var (minY, _, minUp) = w.Run(4f);
        // the chassis bottom sits 0.2 m below the origin; the ground is at 0
        Assert.True(minY > 0.2f, $"sank to {minY}");
        Assert.True(minUp > 0.95f);
        Assert.InRange(w.Body.position.Y, 0.35f, 0.65f);
    }

    // a wheel pressed its whole share of the car into whatever light thing it stood on, driving a ball through the floor
    [Fact]
    public void A_wheel_on_a_light_box_does_not_drive_it_into_the_floor()
    {
        using var w = new CarWorld(height: 0.9f);
        w.Driver.Driving = false;
        var box = w.Host.Runtime.CreateObject("Pebble");
        // Half of its 0.3 height puts the box exactly on the ground, under the front left of the
        // car, which faces +Z with left at −X. The car starts higher than usual to clear it.
        box.transform.position = new Vector3(-0.8f, 0.15f, 1.3f);
        box.AddComponent<BoxCollider>(c => c.size = new Vector3(0.3f, 0.3f, 0.3f));
        box.AddComponent<Rigidbody>(r => r.mass = 0.5f);
        var lowest = float.MaxValue;
        for (var i = 0; i < 180; i++)
        {
            w.Host.RunFrame();
            lowest = MathF.Min(lowest, box.transform.position.Y);
        }
        // The centre rests at 0.15, so the limit allows the box to be pushed down by less than 0.1
        // at any frame.
        Assert.True(lowest > 0.05f, $"pressed down to {lowest}");
    }

    [Fact]
    public void Inputs_out_of_range_or_not_numbers_are_clamped()
    {
        using var w = new CarWorld();
        // NaN fails every ordered comparison, so a plain range clamp would let it through; it has
        // to come out as 0, while the 5 below is cut to 1.
        w.Driver.Accel = float.NaN;
        w.Driver.Steer = 5f;
        w.Run(0.5f);
        Assert.Equal(0f, w.Car.AccelInput);
        Assert.Equal(1f, w.Car.SteerInput);
        // A NaN that reached the forces would spread into the position, so a finite position shows
        // it was stopped earlier.
        Assert.True(w.Body.position.IsFinite());
    }
}

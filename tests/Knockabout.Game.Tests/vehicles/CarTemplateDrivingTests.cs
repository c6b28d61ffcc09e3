/*
 * Puts each car template through one continuous drive on a huge flat floor: full throttle to its
 * top speed, full steering at that speed, then the hand brake. A small driver component feeds the
 * test's pedal values to the car in every physics step, so the phases follow on from each other
 * and their order matters. The first must reach top speed for the roll check to mean anything.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Vehicles;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Vehicles;

namespace Knockabout.Game.Tests.Vehicles;

public sealed class CarTemplateDrivingTests
{
    /// <summary>
    /// Static, so both cases use one bank. It is assigned before the templates are built from the
    /// sound system.
    /// </summary>
    private static readonly SoundBank SharedBank = new();

    /// <summary>Holds the pedals where the test puts them.</summary>
    private sealed class Driver : Behaviour
    {
        public CarController? Car;
        public float Steer, Accel, Handbrake;

        /// <summary>
        /// One field feeds both the second and third arguments. The values hold until the test
        /// changes them, and without a car nothing is called.
        /// </summary>
        protected override void FixedUpdate() => Car?.Move(Steer, Accel, Accel, Handbrake);
    }

    // the tall Gelik's tuning was only ever tried on the lawn, never at its top speed with the wheel hard over
    [Theory]
    [InlineData(Type.Taxi)]
    [InlineData(Type.Gelik)]
    public void Each_car_reaches_its_cap_turns_at_full_lock_there_without_rolling_and_stops_on_the_hand_brake(Type kind)
    {
        using var host = new GameHost();
        host.Runtime.GetSystem<GameSounds>().Bank = SharedBank;
        host.BuildScene(_ => { });
        var floor = host.Runtime.CreateObject("Floor");
        floor.layer = Knockabout.Game.Content.Characters.CharacterTemplates.GroundLayer;
        floor.transform.position = new Vector3(0, -1f, 0);
        // The box is 2 m high and centred at -1, so its top lies at height 0; it reaches 1500 m
        // each way, leaving room for the long run.
        floor.AddComponent<BoxCollider>(c => c.size = new Vector3(3000f, 2f, 3000f));
        var kit = CarTemplates.Build(host.Runtime.GetSystem<GameSounds>());
        var go = host.Runtime.Instantiate(kind == Type.Gelik ? kit.Gelik : kit.Taxi, new Vector3(0, 1f, 0), Quaternion.Identity);
        var car = go.GetComponent<CarController>()!;
        var driver = go.AddComponent<Driver>(d => d.Car = car);

        driver.Accel = 1f;
        host.RunSeconds(22f);
        Assert.True(car.ForwardSpeed > car.maxSpeed * 0.95f, $"{kind} only reached {car.ForwardSpeed} m/s");

        driver.Steer = 1f;
        var lowestUp = 1f;
        for (var i = 0; i < 360; i++)
        {
            host.RunFrame();
            // The height of the car's own up axis is the cosine of its tilt: 1 is upright and 0.85
            // about 32 degrees. Keeping the lowest value catches a roll the car recovers from.
            lowestUp = MathF.Min(lowestUp, Vector3.Transform(Vector3.UnitY, go.transform.rotation).Y);
        }
        Assert.True(lowestUp > 0.85f, $"{kind} rolled to up.y = {lowestUp}");
        Assert.Equal(4, car.GroundedWheels);

        driver.Accel = 0f;
        driver.Steer = 0f;
        driver.Handbrake = 1f;
        host.RunSeconds(8f);
        // Uses the whole velocity and not the forward speed, so a car still sliding sideways would
        // fail.
        Assert.True(go.GetComponent<Rigidbody>()!.velocity.Length() < 0.3f);
        Assert.True(go.transform.position.Y > 0.3f, $"{kind} sank to {go.transform.position.Y}");
    }
}

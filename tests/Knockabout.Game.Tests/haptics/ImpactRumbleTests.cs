/*
 * Checks that impacts reach the gamepad, using a `Pad` that records the length of each pulse. A
 * brick thrown at a pane covers the whole path from collision to rumble, while direct calls to
 * `PlaySound` probe the loudness thresholds. The device is static, so it is set before the scene
 * acts and cleared in the `finally`.
 */
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Core;
using VibratorUtil;

namespace Knockabout.Game.Tests.Haptics;

public sealed class ImpactRumbleTests
{
    private sealed class Pad : IVibrationDevice
    {
        public bool IsConnected => true;

        /// <summary>
        /// Only lengths are kept, so the assertions tell a strong pulse from a medium one by its
        /// duration in the config.
        /// </summary>
        public List<float> Pulses { get; } = new();

        public void Rumble(float seconds, float strength) => Pulses.Add(seconds);
    }

    // Fault: props shattered and knocked hard without the gamepad ever rumbling.
    [Fact]
    public void A_shattering_pane_rumbles_strong_and_a_hard_knock_medium_while_a_light_one_does_not()
    {
        using var f = new SandboxFixture();
        var pad = new Pad();
        VibraHandsUtil.Device = pad;
        try
        {
            var config = VibraHands.Instance!.config!;
            var glass = Spawn(f, Type.Glass, new Vector3(0, 0.9f, 5));
            f.Host.RunFrames(20);
            // Drops whatever the pane caused while settling, so the pulses below belong to the
            // brick.
            pad.Pulses.Clear();
            var brick = Spawn(f, Type.Brick, new Vector3(0, 0.9f, 0)).GetComponent<Rigidbody>()!;
            // At 16 units a second the 5 units to the pane take about 0.31 s, some 19 frames, well
            // within the 40 that follow.
            brick.velocity = new Vector3(0, 1.5f, 16f);
            f.Host.RunFrames(40);
            Assert.True(glass.IsDestroyed);
            Assert.Contains(config.HighVibration, pad.Pulses);

            // Lets the strong pulse run out first, because a shorter pulse is ignored while a
            // longer one plays.
            f.Host.RunSeconds(1f);
            pad.Pulses.Clear();
            var sound = brick.GetComponent<CollisionSound>()!;
            sound.PlaySound(sound._lowTrashold - 0.1f);
            Assert.Empty(pad.Pulses);
            sound.PlaySound(sound._middleTrashold);
            Assert.Equal([config.MediumVibration], pad.Pulses);
        }
        finally
        {
            VibraHandsUtil.Device = null;
        }
    }

    private static GameObject Spawn(SandboxFixture f, Type kind, Vector3 at)
    {
        var go = f.Host.Runtime.Instantiate(f.Parts.Props!.Props[kind], at, Quaternion.Identity);
        f.Container.Add(go.GetComponent<CreatbleObject>()!);
        return go;
    }
}

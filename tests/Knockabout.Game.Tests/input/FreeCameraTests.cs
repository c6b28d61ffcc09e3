/*
 * Tests the free camera's flight and mouse look without the full sandbox. `Rig` builds a small
 * scene in which `FreeCameraMovement` and `FreeCameraMouseTracker` share one `PlayerInput` and
 * move and turn the same transform. `Set` writes the player's intents straight into that input,
 * and the host then runs frames whose effect is read from the transform or the tracker's angles.
 * The expected numbers rest on a speed of 6, a sensitivity of 1 and 60 frames a second.
 */
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Input;

public class FreeCameraTests
{
    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            Host = new Engine.Hosting.GameHost();
            Host.BuildScene(s =>
            {
                Mode = s.CreateObject("GameMode").AddComponent<GameMode>();
                var b = s.CreateObject("Border");
                // A side of 20 lets the camera reach 10 from the centre in X and Z, and the height
                // of 10 is its ceiling. These are the limits the border test expects.
                Border = b.AddComponent<BoxBorder>(x => { x._sideLenght = 20f; x._height = 10f; });
                Border.Derive();
                Camera = s.CreateObject("Rig").transform;
                Camera.position = new Vector3(0, 5, 0);
                Input = s.CreateObject("Input").AddComponent<PlayerInput>(p => p._gameMode = Mode);
                var fc = s.CreateObject("FreeCamera");
                Movement = fc.AddComponent<FreeCameraMovement>(m => { m._playerInput = Input; m._camera = Camera; m._border = Border; m._speed = 6f; });
                Tracker = fc.AddComponent<FreeCameraMouseTracker>(t => { t._playerInput = Input; t._camera = Camera; t._gameMode = Mode; t._elastic = 1000f; t._sencetivity = 1f; });
            });
        }

        public Engine.Hosting.GameHost Host { get; }
        public GameMode Mode { get; private set; } = null!;
        public BoxBorder Border { get; private set; } = null!;
        public Transform Camera { get; private set; } = null!;
        public PlayerInput Input { get; private set; } = null!;
        public FreeCameraMovement Movement { get; private set; } = null!;
        public FreeCameraMouseTracker Tracker { get; private set; } = null!;

        public void Dispose() => Host.Dispose();
    }

    // the interpreter is switched off so the intents stay as the test sets them
    private static void Set(PlayerInput p, float h = 0, float v = 0, bool up = false, bool down = false, float mx = 0, float my = 0)
    {
        // Arguments left out go back to zero or false, so each call replaces the earlier intents
        // completely. They then hold for every following frame.
        p.enabled = false;
        p.InputH = h;
        p.InputV = v;
        p.PressSpace = up;
        p.PressCtrl = down;
        p.InputMouseX = mx;
        p.InputMouseY = my;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1, 1)]
    [InlineData(-0.2f, 0.3f)]
    public void Any_stick_deflection_flies_at_full_speed_and_never_faster(float h, float v)
    {
        using var rig = new Rig();
        Set(rig.Input, h, v);
        var before = rig.Camera.position;
        rig.Host.RunFrame();
        // One frame at speed 6 covers 6/60 = 0.1, whatever the length of the input: (1, 1) is
        // about 1.41 long and (-0.2, 0.3) about 0.36, yet both move the same distance.
        Assert.Equal(6f / 60f, Vector3.Distance(before, rig.Camera.position), 1e-4f);
    }

    [Fact]
    public void Up_and_down_together_go_up_and_looking_down_while_moving_forward_descends()
    {
        using var rig = new Rig();
        Set(rig.Input, up: true, down: true);
        rig.Host.RunFrame();
        Assert.Equal(5f + 0.1f, rig.Camera.position.Y, 1e-4f);

        rig.Camera.rotation = Euler.ToQuaternion(45f, 0f, 0f);
        // The tracker would turn the rig back to its own angles, so it is switched off wherever a
        // test sets the rotation by hand.
        rig.Tracker.enabled = false;
        Set(rig.Input, v: 1f);
        rig.Host.RunFrame();
        // The first step left the camera at 5.1. A positive pitch looks down, so flying forward
        // must now lower it.
        Assert.True(rig.Camera.position.Y < 5.1f);
        Assert.True(rig.Camera.position.Z > 0f);
    }

    [Fact]
    public void The_camera_stays_in_the_play_volume_and_slides_along_a_border()
    {
        using var rig = new Rig();
        rig.Tracker.enabled = false;
        rig.Camera.rotation = Euler.ToQuaternion(0f, 45f, 0f);
        Set(rig.Input, v: 1f, up: true);
        // Ten seconds at speed 6 are 60 units of travel, far more than is needed to reach the
        // corner, so the end position is set by the limits alone.
        rig.Host.RunSeconds(10f);
        var p = rig.Camera.position;
        Assert.Equal(new Vector3(10f, 10f, 10f), p);
        // pushing into the +X border keeps sliding in +Z only
        rig.Camera.position = new Vector3(10f, 5f, 0f);
        // At 45 degrees of yaw the camera's right points towards +X and -Z. X is held at 10 by the
        // border, so the movement that remains shows as a falling Z.
        Set(rig.Input, h: 1f);
        rig.Host.RunFrame();
        Assert.Equal(10f, rig.Camera.position.X, 1e-4f);
        Assert.True(rig.Camera.position.Z < 0f);
    }

    [Fact]
    public void Yaw_accumulates_without_limit_pitch_stops_at_its_limits_and_a_downward_drag_tilts_the_view_down()
    {
        using var rig = new Rig();
        // Five frames of 100 give a yaw of 500, with no wrapping at 360. Five of -30 would give a
        // pitch of 150, because an upward mouse value lowers the pitch, but it stops at 70.
        Set(rig.Input, mx: 100f, my: -30f);
        rig.Host.RunFrames(5);
        Assert.Equal(500f, rig.Tracker._mouseX, 1e-3f);
        Assert.Equal(70f, rig.Tracker._mouseY, 1e-3f);
        Assert.True(rig.Camera.forward.Y < -0.9f);

        // Ten frames of 30 would take the pitch from 70 down to -230. It stops at the other limit,
        // -50, so the range is not symmetric.
        Set(rig.Input, my: 30f);
        rig.Host.RunFrames(10);
        Assert.Equal(-50f, rig.Tracker._mouseY, 1e-3f);
    }

    [Fact]
    public void While_something_is_controlled_the_rig_does_not_turn_but_still_moves()
    {
        using var rig = new Rig();
        // Any turn must come from the mouse value set below, which would add 50 a frame if this
        // state did not hold the tracker back. Three frames of flight cover about 0.3, hence the
        // threshold of 0.2.
        rig.Mode.StateGame = GameMode.State.CharacterMovement;
        var before = rig.Camera.rotation;
        Set(rig.Input, h: 1f, mx: 50f);
        rig.Host.RunFrames(3);
        Assert.Equal(before, rig.Camera.rotation);
        Assert.True(rig.Camera.position.X > 0.2f);
    }
}

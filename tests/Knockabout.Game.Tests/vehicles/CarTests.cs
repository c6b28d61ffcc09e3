/*
 * Tests cars in a playable world: taking one over, driving by keys, buttons or pad, impacts,
 * removal, and the chase camera, sounds and skid marks. SpawnCar builds a car, registers it with
 * the container and lets it settle; most tests then take it over through the panel, feed input and
 * run time before measuring. Taking over and leaving switch the controls, the camera and the
 * engine sound together, so many tests compare the car before, during and after control.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Vehicles;
using Knockabout.Game.Core;
using Knockabout.Game.Vehicles;

namespace Knockabout.Game.Tests.Vehicles;

public sealed class CarTests : IDisposable
{
    private readonly ControlWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Remembers every impact handed to it.</summary>
    private sealed class Target : Behaviour, IDestructibleObject
    {
        /// <summary>
        /// Kept in order of arrival, so the first entry is the force of the first contact.
        /// </summary>
        public readonly List<float> Hits = new();

        public void DestroyObject(float impsctForce) => Hits.Add(impsctForce);
    }

    /// <summary>
    /// Passing no position uses a default spot 0.6 m up. The car is returned after half a second,
    /// so positions taken by the caller start from a car that has dropped onto its wheels.
    /// </summary>
    private CarObject SpawnCar(Type kind = Type.Taxi, Vector3? at = null, float yaw = 0f)
    {
        var kit = CarTemplates.Build(_w.Host.Runtime.GetSystem<GameSounds>());
        var template = kind == Type.Gelik ? kit.Gelik : kit.Taxi;
        var go = _w.Host.Runtime.Instantiate(template, at ?? new Vector3(0f, 0.6f, -18f), Euler.ToQuaternion(0f, yaw, 0f));
        // The container does the counting that the removal test reads, so a car that was only
        // instantiated would be missing from it.
        _w.Container.Add(go.GetComponent<CreatbleObject>()!);
        _w.Host.RunSeconds(0.5f);
        return go.GetComponent<CarObject>()!;
    }

    /// <summary>
    /// Aims 0.4 m above the car's origin so that a press lands on the body. The result holds only
    /// for the camera's present view and must be taken again once that moves.
    /// </summary>
    private Vector2 OnScreen(CarObject car)
    {
        var p = _w.Parts.Camera.WorldToScreenPoint(car.transform.position + new Vector3(0, 0.4f, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Down, move and up each get their own frame, so the game sees three separate phases. With
    /// equal points the move covers no distance and the press is a plain tap.
    /// </summary>
    private void Press(Vector2 at, Vector2 upAt)
    {
        _w.Host.TouchDown(0, at.X, at.Y);
        _w.Host.RunFrame();
        _w.Host.TouchMove(0, upAt.X, upAt.Y);
        _w.Host.RunFrame();
        _w.Host.TouchUp(0, upAt.X, upAt.Y);
        _w.Host.RunFrame();
    }

    /// <summary>
    /// The cases sit on both sides of the limit between tap and drag: 3 pixels still selects the
    /// car, 4 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, true)]
    [InlineData(4f, false)]
    public void A_short_tap_in_the_free_camera_hands_the_car_the_controls_and_its_camera(float drag, bool taken)
    {
        var car = SpawnCar();
        var at = OnScreen(car);
        Press(at, at + new Vector2(drag, 0f));

        Assert.Equal(taken, _w.Panel._currentCar == car);
        Assert.Equal(taken, car.IsControlled);
        // The remaining checks describe a takeover, which the dragged case must not have caused.
        if (!taken)
            return;
        Assert.Equal(GameMode.State.CharacterMovement, _w.Mode.StateGame);
        Assert.True(car._cameraController!.activeSelf);
        Assert.Equal(1, car.VirtualCamera!.Priority);
        Assert.Contains("choose_taxi", _w.Host.AnalyticsEvents);
        Assert.Contains(_w.Host.Log.Entries, e => e.Message == "123");
        Assert.Equal(1f, _w.Panel._upButton!.GetComponent<Knockabout.Engine.UI.CanvasGroup>()!.alpha);
    }

    [Fact]
    public void A_tap_on_a_car_while_a_character_is_controlled_does_nothing()
    {
        var car = SpawnCar();
        var c = _w.Spawn(Type.Gopnik, new Vector3(6f, 0f, -10f));
        _w.Host.RunSeconds(1.2f);
        _w.TakeOver(c);
        _w.Host.RunSeconds(0.3f);
        // Computed after the takeover, because the view follows the character and the car's place
        // on screen changes with it.
        var at = OnScreen(car);
        Press(at, at);
        Assert.Null(_w.Panel._currentCar);
        Assert.Same(c, _w.Panel._currentCharacter);
    }

    [Fact]
    public void The_keys_move_a_car_only_while_it_is_driven_and_escape_leaves_it_parked()
    {
        var car = SpawnCar();
        var start = car.transform.position;
        _w.Host.KeyDown(Key.W);
        _w.Host.RunSeconds(1.5f);
        // the keys still move the input of a parked car, but nothing drives it
        Assert.True(car._carController!.v >= 1f);
        // A tolerance of 5 cm leaves room for the suspension to settle without hiding real
        // driving.
        Assert.InRange(Vector3.Distance(start, car.transform.position), 0f, 0.05f);
        _w.Host.KeyUp(Key.W);
        _w.Host.RunFrame();

        _w.Panel.OnSelectedCar(car);
        _w.Host.KeyDown(Key.W);
        _w.Host.RunSeconds(2f);
        _w.Host.KeyUp(Key.W);
        var driven = car.transform.position;
        // The car spawns with yaw 0 and so faces +Z, which makes the gain in Z its forward travel.
        Assert.True(driven.Z - start.Z > 3f, $"only reached {driven}");

        _w.Host.PressKey(Key.Escape);
        Assert.False(car.IsControlled);
        Assert.Equal(GameMode.State.FreeCamera, _w.Mode.StateGame);
        Assert.False(car._cameraController!.activeSelf);
        // Gives the car time to roll out; measured sooner, its leftover speed would look like
        // driving.
        _w.Host.RunSeconds(3f);
        var parked = car.transform.position;
        _w.Host.KeyDown(Key.W);
        _w.Host.RunSeconds(1f);
        _w.Host.KeyUp(Key.W);
        Assert.InRange(Vector3.Distance(parked, car.transform.position), 0f, 0.05f);
    }

    [Fact]
    public void Each_button_press_is_one_step_release_resets_and_a_second_takeover_does_not_double_the_handlers()
    {
        var car = SpawnCar();
        var control = car._carController!;
        var up = _w.Panel._upButton!;
        var left = _w.Panel._leftButton!;
        // One press adds one frame's worth of input: at 60 frames a second and a speed of 3 that
        // would be 0.05.
        var step = _w.Host.FrameDelta * control._speed;
        // The second round takes the same car over again. If the button handlers had been added
        // twice, one press would give twice the step.
        for (var round = 0; round < 2; round++)
        {
            _w.Panel.OnSelectedCar(car);
            var at = SandboxFixture.Centre(up);
            _w.Host.TouchDown(1, at.X, at.Y);
            _w.Host.RunSeconds(0.5f);
            // held half a second, but pressed once
            Assert.Equal(step, control.v, 4);
            _w.Host.TouchUp(1, at.X, at.Y);
            _w.Host.RunFrame();
            Assert.Equal(0f, control.v);
            var l = SandboxFixture.Centre(left);
            _w.Host.TouchDown(1, l.X, l.Y);
            _w.Host.RunFrame();
            Assert.Equal(-step, control.h, 4);
            _w.Host.TouchUp(1, l.X, l.Y);
            _w.Host.RunFrame();
            // Leaving between the rounds makes the next selection a genuine second takeover.
            _w.Panel.ExitToFreeCamera();
            _w.Host.RunFrame();
        }
    }

    [Fact]
    public void A_car_that_once_went_fast_hands_ten_times_its_peak_to_whatever_damageable_thing_it_touches()
    {
        // Starts 18 m short of the block, a run-up long enough to pass the 5 m/s asked for below.
        var car = SpawnCar(at: new Vector3(0f, 0.6f, -30f));
        var block = _w.Host.Runtime.CreateObject("Target");
        block.transform.position = new Vector3(0f, 0.7f, -12f);
        block.AddComponent<BoxCollider>(c => c.size = new Vector3(3f, 1.4f, 0.5f));
        block.AddComponent<Rigidbody>(r => r.mass = 50f);
        var target = block.AddComponent<Target>();

        _w.Panel.OnSelectedCar(car);
        _w.Host.KeyDown(Key.W);
        // Stops as soon as a hit is recorded, so the peak compared below is still the one that was
        // handed over. If the limit runs out, the NotEmpty check reports it.
        _w.Host.RunUntil(() => target.Hits.Count > 0, 600);
        _w.Host.KeyUp(Key.W);
        Assert.NotEmpty(target.Hits);
        Assert.True(car.MaxVelocity > 5f, $"peak {car.MaxVelocity}");
        Assert.Equal(car.MaxVelocity * CarObject.ImpactMultiplier, target.Hits[0], 2);

        // the peak is never cleared: a later gentle touch still hands it on
        var peak = car.MaxVelocity;
        // The throttle is released by now, so the car slows down while the recorded peak must not
        // drop.
        _w.Host.RunSeconds(1f);
        Assert.True(car.MaxVelocity >= peak);
    }

    [Fact]
    public void In_removal_mode_a_press_deletes_the_car_and_counts_it_down_without_selecting_it()
    {
        var car = SpawnCar();
        Assert.Equal(1, _w.Container._currentTaxi);
        _w.Mode.SetState(GameMode.State.Remove);
        var at = OnScreen(car);
        _w.Host.TouchDown(0, at.X, at.Y);
        // The finger stays down during these frames, so the deletion has to come from the press
        // and not from the release.
        _w.Host.RunFrame();
        _w.Host.RunFrame();
        Assert.True(car.IsDestroyed);
        Assert.Null(_w.Panel._currentCar);
        Assert.Equal(0, _w.Container._currentTaxi);
        // Ends the touch after the car is gone, so letting go over a destroyed object is exercised
        // as well.
        _w.Host.TouchUp(0, at.X, at.Y);
        _w.Host.RunFrame();
    }

    [Fact]
    public void The_chase_camera_sits_behind_the_car_pulls_in_before_a_wall_and_hands_its_view_to_the_free_camera()
    {
        // a tall wall 4 m behind the car's tail
        var wall = _w.Host.Runtime.CreateObject("TallWall");
        // The wall is 1 m thick around -16.5, so its near face is at -16, the limit the camera is
        // checked against.
        wall.transform.position = new Vector3(0f, 5f, -16.5f);
        wall.AddComponent<BoxCollider>(c => c.size = new Vector3(30f, 10f, 1f));
        var car = SpawnCar(at: new Vector3(0f, 0.6f, -10f));
        _w.Panel.OnSelectedCar(car);
        _w.Host.RunSeconds(1f);
        var camera = car.VirtualCamera!.transform;
        var look = car.transform.position + new Vector3(0, car._cameraController!.GetComponent<CarCamera>()!.lookHeight, 0);
        Assert.True(camera.position.Z < car.transform.position.Z, "the camera is behind the car");
        Assert.True(camera.position.Z > -16f, $"the camera went into the wall at {camera.position}");
        var rig = car._cameraController.GetComponent<CarCamera>()!;
        // The camera's full distance with nothing in the way: a distance of 4 and a height of 3
        // would give 5. The wall has to shorten it by at least 1 m.
        var reach = MathF.Sqrt(rig.distance * rig.distance + rig.height * rig.height);
        Assert.True(Vector3.Distance(look, camera.position) < reach - 1f, "pulled in");
        Assert.True(car.VirtualCamera.IsLive);

        // Taken before Escape, since these are the values the free camera should take over.
        var (position, yaw) = (camera.position, camera.eulerAngles.Y);
        _w.Host.PressKey(Key.Escape);
        Assert.True(Vector3.Distance(position, _w.Parts.Rig.transform.position) < 0.05f);
        Assert.Equal(yaw, _w.Parts.Tracker._mouseX, 1f);
    }

    [Fact]
    public void A_drag_across_the_scene_orbits_the_chase_camera_and_it_drifts_back_behind_the_car()
    {
        var car = SpawnCar();
        _w.Panel.OnSelectedCar(car);
        _w.Host.RunSeconds(1f);
        var camera = car.VirtualCamera!.transform;
        // DeltaAngle goes the short way round, so headings of 359 and 1 degree are 2 apart and not
        // 358.
        float Off() => MathF.Abs(Mathf.DeltaAngle(camera.eulerAngles.Y, car.transform.eulerAngles.Y));
        Assert.InRange(Off(), 0f, 2f);
        var at = new Vector2(960f, 600f);
        _w.Host.TouchDown(0, at.X, at.Y);
        _w.Host.RunFrame();
        // Twenty moves of 15 pixels make a 300 pixel drag spread over frames, as a hand would do
        // it, and the release happens at the same end point.
        for (var i = 1; i <= 20; i++)
        {
            _w.Host.TouchMove(0, at.X + i * 15f, at.Y);
            _w.Host.RunFrame();
        }
        _w.Host.TouchUp(0, at.X + 300f, at.Y);
        _w.Host.RunFrame();
        Assert.True(Off() > 20f, $"turned only {Off()}°");
        // With no finger down the camera must swing back by itself, from over 20 degrees to within
        // 3.
        _w.Host.RunSeconds(5f);
        Assert.InRange(Off(), 0f, 3f);
    }

    [Fact]
    public void The_engine_sounds_only_while_driven_rises_with_the_revs_and_falls_silent_beyond_its_hearing_distance()
    {
        var car = SpawnCar();
        var audio = car._carAudio!;
        _w.Host.RunSeconds(0.5f);
        Assert.False(audio.m_StartedSound);

        _w.Panel.OnSelectedCar(car);
        _w.Host.RunSeconds(0.5f);
        Assert.True(audio.m_StartedSound);
        Assert.True(audio.m_LowAccel!.isPlaying);
        // The pitch with the car taken over but no throttle, kept as the baseline for the rise.
        var idle = audio.m_LowAccel.pitch;
        _w.Host.KeyDown(Key.W);
        _w.Host.RunSeconds(2f);
        Assert.True(audio.m_LowAccel.pitch > idle, $"pitch {audio.m_LowAccel.pitch} after {idle}");
        Assert.True(audio.m_LowAccel.volume + audio.m_HighAccel!.volume > audio.m_LowDecel!.volume + audio.m_HighDecel!.volume,
            "on the throttle the accelerating loops lead");
        _w.Host.KeyUp(Key.W);

        // the chase camera is a few metres away: a hearing distance shorter than that silences it, a longer one brings it back
        audio.maxRolloffDistance = 2f;
        _w.Host.RunFrame();
        Assert.False(audio.m_StartedSound);
        Assert.False(audio.m_LowAccel.isPlaying);
        audio.maxRolloffDistance = 60f;
        _w.Host.RunFrame();
        Assert.True(audio.m_StartedSound);

        _w.Panel.ExitToFreeCamera();
        _w.Host.RunFrame();
        Assert.False(audio.m_StartedSound);
        Assert.False(audio.m_HighAccel.isPlaying);
    }

    [Fact]
    public void A_hand_brake_slide_leaves_skid_marks_that_stay_a_while_and_then_fade_away()
    {
        var car = SpawnCar(at: new Vector3(0f, 0.6f, -30f));
        var effects = car.GetComponent<CarWheelEffects>()!;
        _w.Panel.OnSelectedCar(car);
        _w.Host.KeyDown(Key.W);
        _w.Host.RunSeconds(2f);
        // Pulling away may already leave marks, so the slide is judged by the increase.
        var before = effects.ActiveMarks;
        _w.Host.KeyDown(Key.D);
        _w.Host.KeyDown(Key.Space);
        _w.Host.RunSeconds(1f);
        _w.Host.KeyUp(Key.Space);
        _w.Host.KeyUp(Key.D);
        _w.Host.KeyUp(Key.W);
        var slid = effects.ActiveMarks;
        Assert.True(slid > before + 5, $"{slid} marks after the slide, {before} before");
        // Still inside the hold time, so the slide's own marks must all remain. Marks from before
        // it are older and may go, hence the subtraction.
        _w.Host.RunSeconds(effects._markHold * 0.8f);
        Assert.True(effects.ActiveMarks >= slid - before, "the marks are still there");
        // Together with the previous wait this is 1.8 hold times plus the fade, past the life of
        // even the newest mark.
        _w.Host.RunSeconds(effects._markHold + effects._markFade);
        Assert.Equal(0, effects.ActiveMarks);
    }

    [Fact]
    public void A_pad_drives_the_car_as_far_as_its_trigger_and_stick_are_pushed_and_its_south_button_holds_the_hand_brake()
    {
        var car = SpawnCar();
        var control = car._carController!;
        _w.Host.PadConnect();
        _w.Panel.OnSelectedCar(car);
        _w.Host.PadTrigger(left: false, 0.5f);
        _w.Host.PadStick(left: true, new Vector2(-0.8f, 0f));
        _w.Host.RunSeconds(1f);
        // half a trigger is half the throttle; a stick part way is that much steering (as far as the stick reads)
        Assert.InRange(control.v, 0.45f, 0.56f);
        // The steering is compared with what the input action reports and not with the raw -0.8,
        // because the reading may differ from the position pushed.
        var stick = _w.Host.Runtime.GetSystem<Knockabout.Game.Input.PlayerControls>().Action("Car", "Steer").ReadVector2().X;
        Assert.InRange(stick, -0.95f, -0.3f);
        Assert.InRange(control.h, stick - 0.06f, stick + 0.01f);
        _w.Host.PadButton(GamepadButton.South, true);
        _w.Host.RunFrame();
        Assert.Equal(1f, control._handbrake);
        _w.Host.PadButton(GamepadButton.South, false);
        _w.Host.PadTrigger(left: false, 0f);
        _w.Host.PadStick(left: true, Vector2.Zero);
        _w.Host.RunFrame();
        // Letting go must return all three inputs to exactly zero within one frame, with no slow
        // decay as a leftover.
        Assert.Equal((0f, 0f, 0f), (control.v, control.h, control._handbrake));
        // The left trigger works the opposite way to the right one and takes v to the negative end
        // of its range.
        _w.Host.PadTrigger(left: true, 1f);
        _w.Host.RunSeconds(1f);
        Assert.True(control.v <= -0.99f);
    }
}

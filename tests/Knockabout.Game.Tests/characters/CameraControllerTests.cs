/*
 * Checks the orbiting follow camera: turning, pitch limits, zoom, and being pulled in by a wall.
 * The constructor builds one scene per test with a body at the origin, an inactive wall behind it
 * and a VirtualCamera that starts disabled, so a test has to enable the camera before it reacts.
 * Input is fed as per-frame intents through Drive, or as wheel scrolls on the host, and the tests
 * then read the controller's x (yaw), y (pitch) and distances. The last test builds its own host,
 * since it needs a tilted starting rotation.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Characters;
using Knockabout.Game.Input;

namespace Knockabout.Game.Tests.Characters;

public sealed class CameraControllerTests : IDisposable
{
    /// <summary>Writes rotation intents after the input interpreter's own frame, as a finger drag would.</summary>
    private sealed class Intents : Behaviour
    {
        public PlayerInput Player = null!;
        public float MouseX;
        public float MouseY;

        /// <summary>
        /// The values are written again in each frame, so an intent set by Drive acts like a drag
        /// that goes on until it is changed.
        /// </summary>
        protected override void Update()
        {
            Player.InputMouseX = MouseX;
            Player.InputMouseY = MouseY;
        }
    }

    private readonly GameHost _host = new();
    private CameraController _orbit = null!;
    private VirtualCamera _cam = null!;
    private Intents _intents = null!;
    private Transform _body = null!;
    private GameObject _wall = null!;

    public CameraControllerTests()
    {
        _host.BuildScene(s =>
        {
            var input = s.CreateObject("PlayerInput").AddComponent<PlayerInput>();
            _intents = s.CreateObject("Intents").AddComponent(new Intents { Player = input });
            s.CreateObject("Tracker").AddComponent<FreeCameraMouseTracker>()._sencetivity = 2f;
            _body = s.CreateObject("Body").transform;
            _wall = s.CreateObject("Wall");
            // The wall is 0.5 thick and centred at z = -6, so its near face is at -5.75, between
            // the body and a camera resting 10 behind it.
            _wall.transform.position = new Vector3(0, 1.5f, -6f);
            _wall.AddComponent<BoxCollider>().size = new Vector3(10, 10, 0.5f);
            _wall.SetActive(false);
            var camGo = s.CreateObject("FollowCamera");
            _cam = camGo.AddComponent<VirtualCamera>();
            _cam.enabled = false;
            _orbit = camGo.AddComponent<CameraController>(c =>
            {
                c.target = _body;
                c.offset = new Vector3(0, 1.5f, 0);
                c.lockCursor = false;
            });
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The intents stay set after the call, so frames run later by the test keep turning the
    /// camera.
    /// </summary>
    private void Drive(float mouseX, float mouseY, int frames)
    {
        _intents.MouseX = mouseX;
        _intents.MouseY = mouseY;
        _host.RunFrames(frames);
    }

    [Fact]
    public void While_its_camera_is_off_no_intent_turns_it_and_once_on_it_turns_at_the_free_cameras_sensitivity()
    {
        Drive(10f, 0f, 5);
        Assert.Equal(0f, _orbit.x);

        _cam.enabled = true;
        _orbit.enabled = false;
        _orbit.enabled = true; // takes the free camera's sensitivity when enabled
        Drive(10f, 0f, 3);
        // Three frames of 10 at the tracker's sensitivity of 2 give 60. The five frames driven
        // earlier with the camera off must not have added anything.
        Assert.Equal(60f, _orbit.x, 3);
    }

    /// <summary>
    /// Pitch runs against the intent: a negative mouseY drives it to the upper limit of 80, a
    /// positive one to -20. Thirty frames at 100 go far past either limit, so the exact value shows
    /// clamping.
    /// </summary>
    [Theory]
    [InlineData(-100f, 80f)]
    [InlineData(100f, -20f)]
    public void Pitch_stops_at_its_limits_and_yaw_does_not(float mouseY, float expectedPitch)
    {
        _cam.enabled = true;
        Drive(50f, mouseY, 30);
        Assert.Equal(expectedPitch, _orbit.y);
        Assert.True(_orbit.x > 360f);
    }

    [Fact]
    public void The_wheel_zooms_within_limits_and_the_camera_eases_to_the_wanted_distance()
    {
        _cam.enabled = true;
        _host.Scroll(1f);
        _host.RunFrame();
        // One notch takes 1 off the resting distance of 10. Ten more would lead to -1, so the 4
        // asserted below is the near limit.
        Assert.Equal(9f, _orbit.distanceTarget);
        for (var i = 0; i < 10; i++)
        {
            _host.Scroll(1f);
            _host.RunFrame();
        }
        Assert.Equal(4f, _orbit.distanceTarget);
        // The target changes at once but the actual distance follows over time, so frames have to
        // pass before it is compared.
        _host.RunFrames(120);
        Assert.Equal(4f, _orbit.distance, 2);
        var orbitPoint = _body.position + new Vector3(0, 1.5f, 0);
        Assert.Equal(4f, Vector3.Distance(orbitPoint, _orbit.transform.position), 2);
    }

    [Fact]
    public void A_wall_behind_pulls_the_camera_in_and_it_eases_back_out_once_the_wall_is_gone_unless_blocking_is_off()
    {
        _cam.enabled = true;
        _orbit.blockingLayers = PhysicsWorld.DefaultRaycastLayers;
        _orbit.blockingRadius = 0.3f;
        _host.RunFrames(60);
        Assert.Equal(10f, _orbit.distance, 1);

        _wall.SetActive(true);
        _host.RunFrames(60);
        // The near face at 5.75 less the blocking radius of 0.3 leaves about 5.45, inside this
        // range.
        Assert.InRange(_orbit.distance, 5f, 6f);
        Assert.True(_orbit.transform.position.Z > -6f);

        _wall.SetActive(false);
        _host.RunFrames(120);
        Assert.Equal(10f, _orbit.distance, 1);

        // This mask turns blocking off, so the wall that pulled the camera in above now leaves it
        // at 10.
        _orbit.blockingLayers = CameraController.EveryLayer;
        _wall.SetActive(true);
        _host.RunFrames(60);
        Assert.Equal(10f, _orbit.distance, 1);
    }

    [Fact]
    public void A_camera_tilted_up_does_not_start_at_the_lower_pitch_limit()
    {
        // a pitch read in 0..360 turned a 10° upward tilt into 350° and clamped it to the top limit
        using var host = new GameHost();
        CameraController orbit = null!;
        host.BuildScene(s =>
        {
            var go = s.CreateObject("Cam");
            go.transform.eulerAngles = new Vector3(-10f, 30f, 0f);
            go.AddComponent<VirtualCamera>();
            orbit = go.AddComponent<CameraController>();
        });
        // A tilt of -10 lies inside the limits of -20 and 80, so it has to survive unclamped.
        Assert.Equal(-10f, orbit.y, 3);
        Assert.Equal(30f, orbit.x, 3);
    }
}

/*
 * Checks the two tools that move bodies, ObjectMover for dragging and SelectObjectMover for
 * holding and throwing. Rig builds one scene with both tools on the camera and runs a frame before
 * a test gets it. The drag tests write the pointer position and drag flag straight into
 * PlayerInput, with no touches, and then run a frame for the tool to react. The throw test calls
 * the tool's own methods and reads the velocity with no frame in between. Grabbable counts both
 * kinds of Select call, so a test sees a grab and its release separately.
 */
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.Tests.Input;

public class MoverTests
{
    private sealed class Grabbable : Behaviour, ISelectableObject
    {
        public int Selects;
        public int Releases;

        /// <summary>
        /// Counts instead of storing a flag, so a second grab or a double release would break the
        /// equality checks on 1.
        /// </summary>
        public void Select(bool isSelect)
        {
            if (isSelect)
                Selects++;
            else
                Releases++;
        }
    }

    /// <summary>A camera at the origin looking along +Z, a weightless grabbable box 6 m ahead, the interpreter and both tools.</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(float mass = 1f)
        {
            // The callback fills the Rig properties in order of need: the camera, input and hand
            // must exist before the tools that refer to them.
            Game = new GameFixture((s, _) =>
            {
                Camera = s.CreateObject("Camera").AddComponent<Camera>();
                Input = s.CreateObject("PlayerInput").AddComponent<PlayerInput>();
                Body = s.CreateObject("Box");
                Body.transform.position = new Vector3(0, 0, 6);
                Body.AddComponent<BoxCollider>();
                Rb = Body.AddComponent<Rigidbody>(rb =>
                {
                    rb.mass = mass;
                    rb.useGravity = false;
                });
                Target = Body.AddComponent<Grabbable>();
                var handGo = s.CreateObject("Hand");
                handGo.transform.position = new Vector3(0, 0, 6);
                Hand = handGo.AddComponent<Hand>();
                Drag = Camera.gameObject.AddComponent<ObjectMover>(m =>
                {
                    m._playerInput = Input;
                    m._targetCamera = Camera;
                    m._forceAmount = 600f;
                });
                Hold = Camera.gameObject.AddComponent<SelectObjectMover>(m =>
                {
                    m._playerInput = Input;
                    m._targetCamera = Camera;
                    m._hand = Hand;
                    m._throwForce = 20f;
                });
            });
            Game.Mode.StateGameCharacters = GameMode.StateCharacters.Peace;
            Game.Host.RunFrame();
        }

        public GameFixture Game { get; }

        public Camera Camera { get; private set; } = null!;

        public PlayerInput Input { get; private set; } = null!;

        public GameObject Body { get; private set; } = null!;

        public Rigidbody Rb { get; private set; } = null!;

        public Grabbable Target { get; private set; } = null!;

        public Hand Hand { get; private set; } = null!;

        public ObjectMover Drag { get; private set; } = null!;

        public SelectObjectMover Hold { get; private set; } = null!;

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_dragged_body_gets_the_finger_movement_at_its_grab_depth_times_the_gain_as_velocity_and_is_let_go_when_the_finger_lifts()
    {
        using var r = new Rig();
        r.Input.InputSelectDelta = new Vector3(960, 540, 0);
        r.Input.IsDraging = true;
        r.Game.Host.RunFrame();
        Assert.Same(r.Rb, r.Drag.SelectedRigidbody);
        Assert.Equal(1, r.Target.Selects);

        // The finger goes 100 pixels right while the flag stays set, so this frame is a drag in
        // progress and not a new grab.
        r.Input.InputSelectDelta = new Vector3(1060, 540, 0);
        var start = r.Rb.position;
        // the grab point is the box's near face, 5.5 m along the ray from the near plane
        var from = r.Camera.ScreenToWorldPoint(new Vector3(960, 540, 5.4f));
        var to = r.Camera.ScreenToWorldPoint(new Vector3(1060, 540, 5.4f));
        r.Game.Host.RunFrame();
        // The start position cancels out, which leaves the world distance between the two points
        // times 600/60, that is 10. The check allows an error of 5% of that length.
        var expected = (to - from + start - start) * 600f * (1f / 60f);
        Assert.True(Vector3.Distance(expected, r.Rb.velocity) < 0.05f * expected.Length(), $"expected {expected}, got {r.Rb.velocity}");

        r.Input.IsDraging = false;
        r.Game.Host.RunFrame();
        Assert.Null(r.Drag.SelectedRigidbody);
        Assert.Equal(1, r.Target.Releases);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(60f)]
    public void A_throw_launches_light_and_heavy_bodies_at_the_same_speed_towards_the_hand(float mass)
    {
        using var r = new Rig(mass);
        r.Hold.SetSelectObject(r.Target, r.Rb);
        // Zeroed after the selection so that the velocity read below comes from Throw alone.
        r.Rb.velocity = Vector3.Zero;
        // An impulse of 20 that ignored mass would give 40 m/s at 0.5 kg and about 0.33 m/s at 60
        // kg; both rows expect 20.
        r.Hold.Throw();
        Assert.Null(r.Hold.SelectedRigidbody);
        Assert.Equal(1, r.Target.Releases);
        // the hand is straight ahead of the tool: 20 m/s along +Z whatever the mass
        Assert.True(Vector3.Distance(new Vector3(0, 0, 20f), r.Rb.velocity) < 0.01f, $"got {r.Rb.velocity}");
    }

    [Fact]
    public void A_body_beyond_the_reach_is_not_grabbed_though_the_ray_hits_it()
    {
        using var r = new Rig();
        // The box's near face is more than 5 m away, so this reach ends just short of it.
        r.Drag._rayLenght = 5f;
        r.Input.InputSelectDelta = new Vector3(960, 540, 0);
        r.Input.IsDraging = true;
        r.Game.Host.RunFrame();
        Assert.Null(r.Drag.SelectedRigidbody);
        Assert.Equal(0, r.Target.Selects);
    }
}

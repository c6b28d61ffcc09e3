/*
 * Checks how touches and mouse clicks become pointer callbacks on colliders. PointerRayProvider
 * replaces the camera by a ray straight down, so screen coordinates read as world x and z.
 * Recorders on several boxes write into one list, which shows both who was called and in what
 * order. Input is queued on the host and delivered when a frame runs.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class PointerTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Set by the test when the component is added and shared between boxes, so events from
        /// different objects stay in one sequence.
        /// </summary>
        public List<string> Events = null!;

        protected override void OnPointerDown(PointerEventData eventData) => Events.Add($"down {name} {eventData.pointerId}");

        protected override void OnPointerDrag(PointerEventData eventData) => Events.Add($"drag {name} {eventData.pointerId}");

        protected override void OnPointerUp(PointerEventData eventData) => Events.Add($"up {name} {eventData.pointerId}");
    }

    [Fact]
    public void Down_reaches_the_collider_under_the_pointer_drag_and_up_follow_it_off_the_collider_and_a_blocked_pointer_reaches_nothing()
    {
        using var f = new PhysicsFixture();
        // screen (x, y) looks straight down onto world (x, z)
        f.World.PointerRayProvider = p => new Ray(new Vector3(p.X, 10f, p.Y), -Vector3.UnitY);
        f.World.PointerBlocked = p => p.Y > 5f;
        var events = new List<string>();
        f.Box("Left", new Vector3(-2, 0.5f, 0), Vector3.One).AddComponent<Recorder>(r => r.Events = events);
        f.Box("Right", new Vector3(2, 0.5f, 0), Vector3.One).AddComponent<Recorder>(r => r.Events = events);
        // under a widget
        f.Box("Behind", new Vector3(0, 0.5f, 8), Vector3.One).AddComponent<Recorder>(r => r.Events = events);
        var h = f.Host;

        // Pointer 0 goes down over Left and is moved over Right before it is released. Drag and up
        // must still go to Left, which took the down.
        h.TouchDown(0, -2, 0);
        h.RunFrame();
        h.TouchMove(0, 2, 0);
        h.RunFrame();
        h.TouchUp(0, 2, 0);
        h.RunFrame();

        // Pointer 1 goes down over Behind, but y = 8 is blocked. Its later move to Right is not
        // blocked, yet Right must hear nothing, because no collider took the down.
        h.TouchDown(1, 0, 8);
        h.RunFrame();
        h.TouchMove(1, 2, 0);
        h.RunFrame();
        h.TouchUp(1, 2, 0);
        h.RunFrame();

        Assert.Equal(["down Left 0", "drag Left 0", "up Left 0"], events);
    }

    [Fact]
    public void A_mouse_click_between_two_frames_reaches_the_collider_as_a_down_and_an_up()
    {
        using var f = new PhysicsFixture();
        f.World.PointerRayProvider = p => new Ray(new Vector3(p.X, 10f, p.Y), -Vector3.UnitY);
        var events = new List<string>();
        f.Box("Box", new Vector3(0, 0.5f, 0), Vector3.One).AddComponent<Recorder>(r => r.Events = events);
        // Down and up both arrive before any frame has run, so looking only at the button's state
        // in a frame would miss the click.
        f.Host.MouseDown(0, 0);
        f.Host.MouseUp(0, 0);
        f.Host.RunFrames(2);
        Assert.Equal(["down Box 0", "up Box 0"], events);
    }
}

/*
 * Checks how PlayerInput turns touches and keys into the values that other tools read: drag,
 * camera rotation, single and double taps, removal and movement. InputFixture supplies the screen
 * and a replaceable raycast, so HitNext decides whether a touch lands on a body or on empty space;
 * one test removes that replacement to use the real ray. Tests send a touch or key change and then
 * run a frame, as the interpreter reads its input once a frame. The small behaviours below mark
 * the target with the interfaces that decide how a tap on it is handled.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.Physics;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

namespace Knockabout.Game.Tests.Input;

public class PlayerInputTests
{
    /// <summary>
    /// Keeps separate counts, so a double tap that also fired a single one would be noticed.
    /// </summary>
    private sealed class Tappable : Behaviour, IMoveble
    {
        public int One;
        public int Double;

        public void OneTapHandler() => One++;

        public void DoubleTapHandler() => Double++;
    }

    private sealed class Grabbable : Behaviour, ISelectableObject, IThrowing
    {
        public void Select(bool isSelect)
        {
        }
    }

    /// <summary>
    /// Put next to Grabbable on one object, this marker has to win over it for taps.
    /// </summary>
    private sealed class Fixed : Behaviour, IDontMoveble;

    [Fact]
    public void A_touch_on_a_body_drags_it_and_a_touch_on_empty_play_zone_turns_the_camera_by_the_finger_movement()
    {
        using var f = new InputFixture();
        f.HitNext = f.Target;
        f.Host.TouchDown(0, 300, 300);
        f.Host.RunFrame();
        Assert.True(f.Input.IsDraging);
        Assert.Equal(new Vector3(300, 300, 0), f.Input.InputSelectDelta);
        f.Host.TouchMove(0, 340, 310);
        f.Host.RunFrame();
        Assert.Equal(new Vector3(340, 310, 0), f.Input.InputSelectDelta);
        // The finger has moved 40 pixels, yet the camera gets nothing: a touch that began on a
        // body belongs to the drag.
        Assert.Equal(0f, f.Input.InputMouseX);
        f.Host.TouchUp(0, 340, 310);
        f.Host.RunFrame();
        Assert.False(f.Input.IsDraging);

        // With nothing hit, the next touch in the play zone starts a rotation instead of a drag.
        f.HitNext = null;
        f.Host.TouchDown(1, 1000, 500);
        f.Host.RunFrame();
        f.Host.TouchMove(1, 1012, 493);
        f.Host.RunFrame();
        // The rate is the finger's movement in pixels since the last frame: 1012 - 1000 = 12 and
        // 493 - 500 = -7.
        Assert.Equal((12f, -7f), (f.Input.InputMouseX, f.Input.InputMouseY));
        // a resting finger keeps the last rate
        f.Host.RunFrame();
        Assert.Equal(12f, f.Input.InputMouseX);
        f.Host.TouchUp(1, 1012, 493);
        f.Host.RunFrame();
        Assert.Equal((0f, 0f), (f.Input.InputMouseX, f.Input.InputMouseY));

        // outside the play zone nothing starts
        f.Host.TouchDown(2, 1700, 500);
        f.Host.RunFrame();
        f.Host.TouchMove(2, 1750, 500);
        f.Host.RunFrame();
        Assert.Equal(0f, f.Input.InputMouseX);
    }

    [Fact]
    public void A_still_tap_on_a_moveble_object_is_a_single_tap_after_the_double_tap_window_and_two_quick_taps_are_a_double_tap()
    {
        using var f = new InputFixture();
        var tappable = f.Target.AddComponent<Tappable>();
        f.HitNext = f.Target;
        // the last tap time starts at 0, so a tap in the game's first 0.2 s would count as a double tap
        f.Host.RunSeconds(0.5f);
        f.Gesture(300, 300, 0);
        // The tap is over but still undecided, because a second one could turn it into a double
        // tap.
        Assert.Equal(0, tappable.One);
        f.Host.RunSeconds(0.25f);
        Assert.Equal(1, tappable.One);
        Assert.True(f.Input.IsSelect);
        Assert.True(f.Host.Log.Contains("Одиночный"));

        // Cleared by hand so that the flag from the first part does not carry over into the double
        // tap.
        f.Input.IsSelect = false;
        f.Gesture(300, 300, 0);
        // With the two frames of the next gesture this puts 5 frames, about 0.083 s, between the
        // two releases, well inside the 0.2 s window.
        f.Host.RunFrames(3);
        f.Gesture(300, 300, 0);
        // Runs past the window, so a single tap left waiting from either gesture would have fired
        // by now.
        f.Host.RunSeconds(0.3f);
        Assert.Equal(1, tappable.Double);
        // the first tap's single tap was dropped
        Assert.Equal(1, tappable.One);
        Assert.False(f.Input.DoubleTap);
    }

    [Theory]
    [InlineData(GameMode.State.FreeCamera, 1, true)]
    [InlineData(GameMode.State.FreeCamera, 2, false)]
    [InlineData(GameMode.State.Remove, 5, true)]
    [InlineData(GameMode.State.Remove, 7, false)]
    public void A_tap_allows_less_movement_time_outside_the_removal_tool(GameMode.State state, int movingFrames, bool isTap)
    {
        // 1/60 s per moving frame: 0.0167 s is under 0.02, 0.083 s under 0.1, 0.117 s over it
        using var f = new InputFixture(state);
        f.Target.AddComponent<Grabbable>();
        f.HitNext = f.Target;
        // In the FreeCamera row with two moving frames the finger moves for 0.033 s, which is over
        // the 0.02 limit, so it is no tap.
        f.Gesture(300, 300, movingFrames);
        // The removal tool reports a tap through its own flag, so the state decides which one is
        // read.
        if (state == GameMode.State.Remove)
            Assert.Equal(isTap, f.Input.IsRemove);
        else
            Assert.Equal(isTap, f.Input.IsSelect);
    }

    [Fact]
    public void Taps_on_objects_that_handle_their_own_touches_select_nothing_but_still_drag()
    {
        using var f = new InputFixture();
        f.Target.AddComponent<Grabbable>();
        // Grabbable alone would be selected by such a still tap, so the missing selection below is
        // due to this marker.
        f.Target.AddComponent<Fixed>();
        f.HitNext = f.Target;
        f.Host.TouchDown(0, 300, 300);
        f.Host.RunFrame();
        Assert.True(f.Input.IsDraging);
        f.Host.TouchUp(0, 300, 300);
        f.Host.RunFrame();
        Assert.False(f.Input.IsSelect);
    }

    // the tap ray answered with the attached body's object, so a touch on a child collider began a drag the drag tool refused
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Through_the_real_ray_only_a_collider_with_a_body_on_its_own_object_starts_a_drag_and_any_other_turns_the_camera(
        bool colliderOnChild, bool drags)
    {
        using var f = new InputFixture();
        // Without the replacement the interpreter casts its own ray, and HitNext no longer
        // matters.
        f.Input.TapRaycast = null;
        // The Rigidbody stays on Target in both rows; only the collider moves, to a child that has
        // no body of its own.
        var carrier = colliderOnChild ? f.Host.Runtime.CreateObject("Child", f.Target.transform) : f.Target;
        carrier.AddComponent<BoxCollider>();
        // Lets a frame pass with the new collider in the scene before the touch needs to find it.
        f.Host.RunFrame();
        f.Host.TouchDown(0, 960, 540);
        f.Host.RunFrame();
        Assert.Equal(drags, f.Input.IsDraging);
        Assert.Equal(drags ? f.Target : null, f.Input.SelectObject);
        f.Host.TouchMove(0, 975, 540);
        f.Host.RunFrame();
        // The same 15 pixel movement shows which way the touch was taken: 0 if it drags, 15 if it
        // turns the camera.
        Assert.Equal(drags ? 0f : 15f, f.Input.InputMouseX);
    }

    [Fact]
    public void A_cancelled_touch_ends_neither_a_drag_nor_a_rotation()
    {
        using var f = new InputFixture();
        f.HitNext = f.Target;
        f.Host.TouchDown(0, 300, 300);
        f.Host.RunFrame();
        // The second finger finds nothing, so the cancel of the first arrives while another touch
        // is down in the empty zone.
        f.HitNext = null;
        f.Host.TouchDown(1, 1000, 300);
        f.Host.RunFrame();
        f.Host.TouchCancel(0);
        f.Host.RunFrame();
        Assert.True(f.Input.IsDraging);

        // A new fixture, so that the rotation is tested with no drag or second finger left from
        // the first half.
        using var g = new InputFixture();
        g.Host.TouchDown(0, 1000, 300);
        g.Host.RunFrame();
        g.Host.TouchMove(0, 1010, 300);
        g.Host.RunFrame();
        g.Host.TouchCancel(0);
        g.Host.RunFrame();
        // A lifted finger would have set this to 0; after a cancel the last rate, 1010 - 1000,
        // remains.
        Assert.Equal(10f, g.Input.InputMouseX);
    }

    [Fact]
    public void Movement_keys_fill_the_intents_with_a_normalised_diagonal_and_the_main_screen_freezes_them()
    {
        using var f = new InputFixture();
        f.Host.KeyDown(Key.W);
        f.Host.KeyDown(Key.D);
        f.Host.KeyDown(Key.Space);
        f.Host.RunFrame();
        // Two keys at right angles give (1, 1), scaled to length 1: 1/√2 is about 0.7071 on each
        // axis.
        Assert.Equal(0.7071f, f.Input.InputH, 1e-3f);
        Assert.Equal(0.7071f, f.Input.InputV, 1e-3f);
        Assert.True(f.Input.PressSpace);

        // The keys change only after the switch to the main screen, so any new value below would
        // mean that they were still being read.
        f.Mode.StateGame = GameMode.State.MainScreen;
        f.Host.KeyUp(Key.W);
        f.Host.KeyUp(Key.D);
        f.Host.KeyUp(Key.Space);
        f.Host.KeyDown(Key.LeftArrow);
        f.Host.RunFrame();
        // the last played frame's intents persist
        Assert.Equal(0.7071f, f.Input.InputH, 1e-3f);
        Assert.True(f.Input.PressSpace);

        f.Mode.StateGame = GameMode.State.FreeCamera;
        // The left arrow has been down since the main screen and needs no new press: the first
        // live frame reads the keys as they are now.
        f.Host.RunFrame();
        Assert.Equal((-1f, 0f, false), (f.Input.InputH, f.Input.InputV, f.Input.PressSpace));
    }

    [Fact]
    public void The_action_map_comes_from_the_embedded_description_with_the_bindings_in_order()
    {
        using var f = new InputFixture();
        var map = f.Input.Actions!.FreeCamera.map;
        // Names are compared as text and in order, so the spelling has to match the embedded
        // description exactly, odd or not.
        Assert.Equal(["Move", "Rotate", "Up", "Down", "StartTocuh", "PositionTouch", "Throw", "LetGo"], map.actions.Select(a => a.name));
        Assert.Equal(
            ["<AndroidJoystick>/stick", "<Keyboard>/space", "<Keyboard>/leftCtrl", "<Touchscreen>/touch0/delta", "<Touchscreen>/Press",
             "<Touchscreen>/touch0/press", "<Touchscreen>/touch1/press", "<Touchscreen>/primaryTouch/press",
             "<Touchscreen>/primaryTouch/position", "<Keyboard>/e", "<Keyboard>/q"],
            map.bindings.Take(11).Select(b => b.path));
        // The list above fixes only the first eleven paths; the rest are checked just for
        // resolving to a control.
        Assert.All(map.bindings, b => Assert.True(b.IsResolved, b.path));
    }
}

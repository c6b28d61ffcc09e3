/*
 * Feeds raw finger, key and mouse events into an InputState and checks what a frame gets to see.
 * The Set calls may come at any point between frames; Latch turns what has gathered into the state
 * that the getters report, so each Latch here stands for one frame.
 */
using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Core;

public class InputStateTests
{
    [Fact]
    public void A_finger_goes_through_began_moved_stationary_ended_and_a_tap_between_frames_is_not_lost()
    {
        var input = new InputState();
        input.SetFinger(3, new Vector2(10, 10), true);
        input.Latch();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).phase);
        input.SetFinger(3, new Vector2(14, 13), true);
        input.Latch();
        // The delta is measured from the position at the previous Latch: (14, 13) - (10, 10) = (4,
        // 3).
        Assert.Equal((TouchPhase.Moved, new Vector2(4, 3)), (input.GetTouch(0).phase, input.GetTouch(0).deltaPosition));
        // No event came in between, so latching alone turns Moved into Stationary.
        input.Latch();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).phase);
        input.SetFinger(3, new Vector2(14, 13), false);
        input.Latch();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
        // An ended touch stays listed for one frame and is gone at the next Latch.
        input.Latch();
        Assert.Equal(0, input.touchCount);

        // pressed and lifted before the frame saw it
        input.SetFinger(1, new Vector2(5, 5), true);
        input.SetFinger(1, new Vector2(5, 5), false);
        input.Latch();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).phase);
        input.Latch();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
    }

    [Fact]
    public void Keys_and_the_left_button_as_finger_zero_report_their_edges_for_one_frame()
    {
        var input = new InputState();
        input.SetKey(Key.W, true);
        input.SetKey(Key.Space, true);
        // Released before any Latch, yet the press is reported in the first frame and the release
        // in the second.
        input.SetKey(Key.Space, false);
        input.SetMousePosition(new Vector2(100, 50));
        input.SetMouseButton(0, true);
        input.Latch();
        Assert.True(input.GetKeyDown(Key.W) && input.GetKey(Key.W) && input.GetKeyDown(Key.Space));
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 50)), (input.GetTouch(0).fingerId, input.GetTouch(0).phase, input.GetTouch(0).position));
        input.Latch();
        Assert.False(input.GetKeyDown(Key.W));
        Assert.True(input.GetKey(Key.W) && input.GetKeyUp(Key.Space));

        // The mouse button is still held, so Canceled comes from this call and not from a release.
        input.CancelFinger(0);
        input.Latch();
        Assert.Equal(TouchPhase.Canceled, input.GetTouch(0).phase);
    }
}

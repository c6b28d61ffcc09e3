using System.Numerics;
using Knockabout.Engine.Input;

namespace Knockabout.Engine.Tests.Input;

public class InputStateTests
{
    // Fault: a left button let go and pressed again between two frames (a quick second click on a slow frame) read as
    // one long press: the first touch never ended, so a double tap on an animal was no tap at all.
    // Each step is what happened before a frame ('d' press, 'u' release, '.' nothing); each frame shows the left
    // button's down/up edges and finger 0's phase ('-' no touch).
    [Theory]
    [InlineData("d . u .", "D:Began .:Stationary U:Ended .:-")]
    [InlineData("du .", "D:Began U:Ended")]
    [InlineData("d ud . . u .", "D:Began U:Ended D:Began .:Stationary U:Ended .:-")]
    [InlineData("d udu . .", "D:Began U:Ended D:Began U:Ended")]
    [InlineData("d ud u . .", "D:Began U:Ended D:Began U:Ended .:-")]
    public void A_release_and_press_between_two_frames_end_the_touch_now_and_begin_the_next_one_a_frame_later(string steps, string expected)
    {
        var input = new InputState();
        var at = new Vector2(100, 100);
        var frames = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            foreach (var c in step)
            {
                if (c == 'd')
                    input.SetMouseButton(0, true);
                else if (c == 'u')
                    input.SetMouseButton(0, false);
            }
            input.SetMousePosition(at);
            input.Latch();
            var edge = input.GetMouseButtonDown(0) ? "D" : input.GetMouseButtonUp(0) ? "U" : ".";
            frames.Add($"{edge}:{(input.touchCount > 0 ? input.GetTouch(0).phase.ToString() : "-")}");
        }
        Assert.Equal(expected, string.Join(" ", frames));
    }
}

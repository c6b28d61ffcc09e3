/*
 * Drives a gamepad from a text file of commands and checks its state frame by frame. A frame is
 * one Poll, which applies the lines that are due, then one Latch, after which the state is read.
 * The same file grows during the test, so the feed must pick up appended text.
 */
using Knockabout.Desktop.Input;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Input;

namespace Knockabout.Desktop.Tests;

public class PadFeedTests
{
    [Fact]
    public void Lines_written_to_the_feed_play_the_pad_in_order_waits_hold_the_rest_back_and_a_bad_line_is_skipped()
    {
        var path = Path.Combine(Path.GetTempPath(), $"knockabout-pad-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, "connect Feed pad\npress South\nstick left 0 1\nwiggle 3\nwait 2\ntrigger right 1\n");
        try
        {
            var log = new EngineLog();
            using var feed = PadFeed.Open(path, log)!;
            var input = new InputState();
            feed.Poll(input.Gamepad);
            input.Latch();
            Assert.Equal("Feed pad", input.Gamepad.name);
            Assert.True(input.Gamepad.GetButton(GamepadButton.South));
            Assert.Equal(1f, input.Gamepad.leftStick.Y, 3);
            // The bad line is logged, and the wait after it still takes effect.
            Assert.Contains(log.Entries, e => e.Message.Contains("'wiggle 3' was not understood", StringComparison.Ordinal));
            // The first poll ran up to 'wait 2', so polls two and three leave the trigger at 0 and
            // the fourth pulls it.
            for (var i = 0; i < 2; i++)
            {
                feed.Poll(input.Gamepad);
                input.Latch();
                Assert.Equal(0f, input.Gamepad.rightTrigger);
            }
            feed.Poll(input.Gamepad);
            input.Latch();
            Assert.True(input.Gamepad.rightTrigger > 0.9f);
            // a line added while the game runs is read on the next frame; a tap lasts one
            File.AppendAllText(path, "tap North\ndisconnect");
            feed.Poll(input.Gamepad);
            input.Latch();
            Assert.True(input.Gamepad.GetButtonDown(GamepadButton.North));
            feed.Poll(input.Gamepad);
            input.Latch();
            Assert.False(input.Gamepad.GetButton(GamepadButton.North));
            // an unfinished last line waits for its end
            Assert.True(input.Gamepad.connected);
            File.AppendAllText(path, "\n");
            feed.Poll(input.Gamepad);
            input.Latch();
            Assert.False(input.Gamepad.connected);
        }
        finally
        {
            // The feed is declared inside the try, so it is disposed before its file is deleted.
            File.Delete(path);
        }
    }
}

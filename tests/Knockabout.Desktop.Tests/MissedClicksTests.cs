using Knockabout.Desktop.Input;
namespace Knockabout.Desktop.Tests;

public class MissedClicksTests
{
    // one button's frames: 1 where the question answers yes
    private static string Run(string looks, string events, Func<MissedClicks, bool, bool[], bool> ask)
    {
        var missed = new MissedClicks();
        var downs = looks.Split(' ');
        var heard = events.Split(' ');
        var found = "";
        for (var i = 0; i < downs.Length; i++)
        {
            var frame = heard[i].Where(c => c != '.').Select(c => c == 'd').ToArray();
            found += ask(missed, downs[i] == "D", frame) ? "1" : "0";
        }
        return found;
    }

    // Fault: a press and release between two frames (xdotool click 1) never reached the game.
    // Each frame: did the once-a-frame look find the left button down, and which events came in
    // since (d = pressed, u = released, . = none). The expected string has a 1 for each frame that
    // must add a click the look could not see.
    [Theory]
    [InlineData("_ _", "du .", "10")]      // both between the same two looks
    [InlineData("_ _ _", "d u .", "010")]  // the press before one look, the release before the next
    [InlineData("_ D _", "d . u", "000")]  // an ordinary click: the look saw the button down
    [InlineData("D _", "d u", "00")]       // the look caught the press; the release shows up the same way
    [InlineData("_ _", "u .", "00")]       // a release of a press made elsewhere
    [InlineData("_ _", "dudu .", "10")]    // two in one frame still make one click in that frame
    [InlineData("D _ _", "d u du", "001")] // a seen click, then a missed one
    public void A_click_between_two_looks_at_the_buttons_is_found_once_and_a_seen_one_never(string looks, string events, string expected)
        => Assert.Equal(expected, Run(looks, events, (m, down, frame) => m.Check(0, down, frame)));

    // Fault: let go and pressed again between two looks that both found the button down, a quick second click on a
    // slow frame read as one long press. Looks and events as above; 1 for each frame whose release the look missed.
    [Theory]
    [InlineData("D D", "d ud", "01")]
    [InlineData("D D D", "d . .", "000")]   // an ordinary long press
    [InlineData("D _ D", "d u d", "000")]   // the look saw the release
    [InlineData("D D", "d du", "00")]       // pressed again first cannot be: nothing to add
    [InlineData("_ D", "ud d", "00")]       // the first look found it up
    [InlineData("D D D", "d udud .", "010")]
    public void A_release_and_press_between_two_looks_that_found_the_button_down_are_found(string looks, string events, string expected)
        => Assert.Equal(expected, Run(looks, events, (m, down, frame) => m.LostRelease(0, down, frame)));

    [Fact]
    public void Buttons_are_followed_apart()
    {
        var missed = new MissedClicks();
        Assert.False(missed.Check(1, false, [true]));
        Assert.False(missed.Check(0, false, [false]));
        Assert.True(missed.Check(1, false, [false]));
        Assert.False(missed.Check(7, false, [true, false]));
    }
}

/*
 * Plays the second lesson, scene 2, in which a fighter is put down and flung at a target by
 * finger. PlaceFighter follows the hand through picking, placing and closing the choice, and
 * returns it at its drag step. Drag then turns two screen points into a touch spread over several
 * frames, whose length and frame count set how hard the fighter is thrown. The tests differ in
 * that throw: one follows the hand's own points, the other goes far off.
 */
using Knockabout.Game.Tutorial;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.Tutorial;

public sealed class SecondTutorialTests
{
    private static SecondEducation Script(TutorialFixture f) => f.Host.Runtime.FindObjectOfType<SecondEducation>()!;

    // picks the fighter, puts it down where the hand taps, closes the choice where the hand points and waits for it to stand
    private static HandHint PlaceFighter(TutorialFixture f, SecondEducation script)
    {
        var hand = script._animator!;
        f.Press(script._spawnerButton!.CreaterObjectButtons[0]._button!);
        Assert.Equal(1, hand.Step);
        f.Tap(hand.Current!.From()!.Value);
        f.Host.RunFrames(5);
        Assert.Equal(2, hand.Step);
        Assert.NotNull(script.Character);
        Assert.False(script._shop!.IsShow);
        var close = f.Host.Runtime.FindObjectOfType<CloseCraftButton>()!;
        // The hand must point at the close button now, because the next tap goes wherever it
        // points.
        Assert.Equal(TutorialFixture.Centre(close), hand.Current!.From());
        f.Tap(hand.Current!.From()!.Value);
        Assert.Equal(HandGesture.Drag, hand.Current!.Gesture);
        f.Host.RunFrames(90);
        return hand;
    }

    private static void Drag(TutorialFixture f, Vector2 from, Vector2 to, int frames)
    {
        f.Host.TouchDown(0, from.X, from.Y);
        // Lets the game take hold of what is under the finger before the finger moves.
        f.Host.RunFrame();
        for (var i = 1; i <= frames; i++)
        {
            // The cast avoids integer division, which would hold the finger at the start until the
            // last step; with 8 frames it moves by eighths and ends exactly on the goal.
            var p = Vector2.Lerp(from, to, i / (float)frames);
            f.Host.TouchMove(0, p.X, p.Y);
            f.Host.RunFrame();
        }
        f.Host.TouchUp(0, to.X, to.Y);
        f.Host.RunFrame();
    }

    [Fact]
    public void Flinging_the_fighter_along_the_hand_into_the_target_wins()
    {
        using var f = new TutorialFixture(2);
        var script = Script(f);
        var step = PlaceFighter(f, script).Current!;
        var hips = f.Host.Runtime.FindObjectOfType<Knockabout.Game.Characters.Character>()!._ragdoll!.muscleBodies[0].transform;
        // Start and end both come from the hint, so this also shows that a player who copies the
        // hand can win.
        Drag(f, step.From()!.Value, step.To!()!.Value, 8);
        f.Host.RunUntil(() => script._winPanel!.activeSelf || script._retryPanel!.activeSelf, 400);
        Assert.True(script._winPanel!.activeSelf, "the fighter is at " + hips.position + ", the target at " + script._triggerWinObject!.position);
        f.Host.RunUntil(() => f.Host.Scene.buildIndex == 0, 60);
    }

    [Fact]
    public void A_fighter_flung_far_away_from_the_target_brings_the_retry_panel_three_seconds_later_and_the_lesson_again()
    {
        using var f = new TutorialFixture(2);
        var script = Script(f);
        var step = PlaceFighter(f, script).Current!;
        var from = step.From()!.Value;
        // Five steps of 12 pixels to the left and 84 along y make a far faster pull than the hint
        // needs, and not towards the target.
        Drag(f, from, from + new Vector2(-60f, 420f), 5);
        // Taken right after the release, so the range below covers the flight as well as the three
        // seconds' wait.
        var released = f.Host.Runtime.Time.time;
        f.Host.RunUntil(() => script._retryPanel!.activeSelf, 400);
        Assert.False(script._winPanel!.activeSelf);
        Assert.InRange(f.Host.Runtime.Time.time - released, 3f, 4.5f);
        f.Host.RunUntil(() => Script(f) is { } again && !ReferenceEquals(again, script), 120);
        Assert.Equal(2, f.Host.Scene.buildIndex);
    }
}

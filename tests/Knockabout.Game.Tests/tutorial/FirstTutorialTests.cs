/*
 * Plays the first lesson, scene 1, through the touches and the key a player would use, and checks
 * the hand, the arrow, the panels and the scene that follows. The winning path goes in order: pick
 * the entry, tap where the hand points, close the choice, tap the ball, then throw with E. The
 * other tests go straight to the throw and look at the two seconds after it, in which the cans
 * decide between the win and the retry panel.
 */
using Knockabout.Engine.Input;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Tutorial;

namespace Knockabout.Game.Tests.Tutorial;

public sealed class FirstTutorialTests
{
    /// <summary>
    /// Looks the script up afresh on each call, so after a reload it returns the new scene's
    /// instance and not the one a test kept.
    /// </summary>
    private static FirstEducation Script(TutorialFixture f) => f.Host.Runtime.FindObjectOfType<FirstEducation>()!;

    [Fact]
    public void The_hand_leads_from_the_catalogue_to_the_throw_and_knocking_the_cans_off_wins_and_goes_back_to_the_sandbox()
    {
        using var f = new TutorialFixture(1);
        var script = Script(f);
        var hand = script._handEnducationAnimator!;
        var entry = script._buttonsSpawner!.CreaterObjectButtons[0];
        Assert.Equal(0, hand.Step);
        Assert.Equal(TutorialFixture.Centre(entry), hand.Current!.From());

        f.Press(entry._button!);
        Assert.True(hand.GetBool(HandHint.Need3Step));
        // Taps the very point the hand shows, so a hint that pointed at the wrong place would
        // break the lesson here.
        f.Tap(hand.Current!.From()!.Value);
        f.Host.RunFrames(30);
        Assert.True(hand.GetBool(HandHint.Need5Step));
        var arrow = f.Host.Runtime.FindObjectOfType<EducationObjectArrow>()!;
        Assert.False(arrow.IsShown);

        // closing the choice swaps the hand for the hint over the ball
        f.Press(script._stopCraftButton!);
        Assert.True(arrow.IsShown);
        Assert.Equal(0f, hand.GetComponent<Knockabout.Engine.UI.CanvasGroup>()!.alpha);

        // The arrow lives in the world, so its position is projected to the screen to get a point
        // to tap.
        var s = Camera.MainOf(f.Host.Runtime)!.WorldToScreenPoint(arrow.transform.position);
        f.Tap(new Vector2(s.X, s.Y));
        f.Host.RunFrames(40);
        Assert.False(arrow.IsShown);
        Assert.True(hand.GetBool(HandHint.Need7Step));
        Assert.Equal(1f, hand.GetComponent<Knockabout.Engine.UI.CanvasGroup>()!.alpha);

        // Held over four frames and then let go; the hand is already gone at the release, before
        // the outcome is known.
        f.Host.KeyDown(Key.E);
        f.Host.RunFrames(4);
        f.Host.KeyUp(Key.E);
        Assert.False(hand.gameObject.activeSelf);
        f.Host.RunUntil(() => script._winPanel!.activeSelf, 300);
        Assert.True(script.IsWin);
        Assert.False(script._retryPanel!.activeSelf);
        f.Host.RunUntil(() => f.Host.Scene.buildIndex == 0, 60);
        // the fanfare goes on over the start menu
        Assert.True(f.Host.Runtime.FindObjectOfType<EndSound>() is null);
        Assert.Contains(f.Host.Runtime.PersistentScene.GetRootGameObjects(), o => o.name == "EndSound");
    }

    [Fact]
    public void The_third_frame_of_the_throw_input_with_the_cans_still_standing_shows_the_retry_panel_and_reloads_the_lesson()
    {
        using var f = new TutorialFixture(1);
        var script = Script(f);
        f.Host.KeyDown(Key.E);
        // Each frame with the key down counts as one: two frames give 2, the third gives 3.
        f.Host.RunFrames(2);
        Assert.Equal(2, script.ThrowCount);
        f.Host.RunFrame();
        f.Host.KeyUp(Key.E);
        Assert.Equal(3, script.ThrowCount);
        // Just short of two seconds the panel must still be hidden; the next ten frames carry the
        // clock over that mark.
        f.Host.RunSeconds(1.9f);
        Assert.False(script._retryPanel!.activeSelf);
        f.Host.RunUntil(() => script._retryPanel!.activeSelf, 10);
        Assert.False(script._winPanel!.activeSelf);
        // A reload is recognised by a script object other than the first, since the scene index
        // stays 1.
        f.Host.RunUntil(() => Script(f) is { } again && !ReferenceEquals(again, script), 60);
        Assert.Equal(1, f.Host.Scene.buildIndex);
    }

    [Fact]
    public void Knocking_the_last_can_away_within_the_two_seconds_after_the_throw_still_wins()
    {
        using var f = new TutorialFixture(1);
        var script = Script(f);
        f.Host.KeyDown(Key.E);
        f.Host.RunFrames(3);
        f.Host.KeyUp(Key.E);
        // Leaves about half a second of the wait, so the cans moved next are gone before the
        // verdict.
        f.Host.RunSeconds(1.5f);
        foreach (var can in new[] { script._1objectWinTrigger!, script._2objectWinTrigger!, script._3objectWinTrigger! })
            can.position += new Vector3(0f, 0f, 4f);
        f.Host.RunUntil(() => script._winPanel!.activeSelf || script._retryPanel!.activeSelf, 60);
        Assert.True(script._winPanel!.activeSelf);
        Assert.False(script._retryPanel!.activeSelf);
    }
}

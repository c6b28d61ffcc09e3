/*
 * Plays the third lesson, scene 3, which has two stages: five barrels on marked rings, then one
 * grenade on a tower. PutBarrels does the first stage by tapping each ring, and a frame later the
 * shop offers the grenade in place of the barrels. The container's counts move the script from
 * stage to stage, and the tests read them beside its FinalOneStep and FinalTwoStep flags. The last
 * stage ends in the win panel, in the retry panel, or does not start when the count is wrong.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;
using Knockabout.Game.Tutorial;

namespace Knockabout.Game.Tests.Tutorial;

public sealed class ThirdTutorialTests
{
    private static ThirdEducation Script(TutorialFixture f) => f.Host.Runtime.FindObjectOfType<ThirdEducation>()!;

    /// <summary>
    /// Turns a place in the world into the point to tap, so the taps follow the main camera
    /// wherever it stands.
    /// </summary>
    private static Vector2 OnScreen(TutorialFixture f, Vector3 world)
    {
        var s = Camera.MainOf(f.Host.Runtime)!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static void PutBarrels(TutorialFixture f, ThirdEducation script)
    {
        f.Press(script._buttonSpawner!.CreaterObjectButtons[0]._button!);
        Assert.True(script._targets!.activeSelf);
        Assert.False(script._hand!.activeSelf);
        // Copied to a list so that the loop does not depend on the live children while barrels are
        // being added.
        var rings = script._targets.transform.children.ToList();
        Assert.Equal(ThirdEducation.BarrelsNeeded, rings.Count);
        foreach (var ring in rings)
        {
            f.Tap(OnScreen(f, ring.position));
            // Gives every barrel a few frames before the next tap.
            f.Host.RunFrames(3);
        }
    }

    [Fact]
    public void Five_barrels_bring_the_grenade_entry_and_a_grenade_on_the_tower_brings_it_down_blows_the_target_away_and_wins()
    {
        using var f = new TutorialFixture(3);
        var script = Script(f);
        var hand = script._hand!.GetComponent<HandHint>()!;
        Assert.True(script._hand.activeSelf);
        Assert.Equal(0, hand.Step);
        PutBarrels(f, script);
        Assert.Equal(5, script._container!._currentRedBarrel);
        Assert.True(script.FinalOneStep);
        // The fifth barrel sets the flag, but the entries are exchanged only on a later frame;
        // reading them at once could still find the barrel.
        f.Host.RunFrame();
        var entries = script._buttonSpawner!.CreaterObjectButtons;
        Assert.Equal(Type.Granata, Assert.Single(entries).TypeObject);
        Assert.False(script._targets!.activeSelf);
        Assert.True(script._hand.activeSelf);
        Assert.Equal(1, hand.Step);

        f.Press(entries[0]._button!);
        Assert.True(script._targetFinal!.activeSelf);
        Assert.False(script._hand.activeSelf);
        var top = script._targetFinal.transform.position;
        f.Tap(OnScreen(f, top));
        f.Host.RunFrame();
        Assert.Equal(1, script._container._currentGranata);
        Assert.True(script.FinalTwoStep);
        Assert.False(script._targetFinal.activeSelf);
        f.Host.RunFrames(40);
        Assert.Same(script._construection1!.Camera, f.Host.Runtime.GetSystem<CameraBrain>().LiveCamera);

        // Waits for either panel, so a failed throw stops here and the message below tells where
        // the target came to rest.
        f.Host.RunUntil(() => script._winPanel!.activeSelf || script._retryPanel!.activeSelf, 60 * 13);
        Assert.True(script._winPanel!.activeSelf, "the target is at " + script._triggerWinObject!.position);
        f.Host.RunUntil(() => f.Host.Scene.buildIndex == 0, 60);
    }

    [Fact]
    public void A_grenade_that_leaves_the_target_standing_brings_the_retry_panel_seven_seconds_later()
    {
        using var f = new TutorialFixture(3);
        var script = Script(f);
        PutBarrels(f, script);
        f.Host.RunFrame();
        f.Press(script._buttonSpawner!.CreaterObjectButtons[0]._button!);
        // far from the barrels and the tower: it lands softly and nothing goes off
        f.Tap(OnScreen(f, new Vector3(3.5f, 0f, -3f)));
        f.Host.RunFrame();
        Assert.True(script.FinalTwoStep);
        // Checks just under seven seconds, then allows 20 frames for the panel, which pins the
        // delay from both sides.
        f.Host.RunSeconds(6.9f);
        Assert.False(script._retryPanel!.activeSelf);
        f.Host.RunUntil(() => script._retryPanel!.activeSelf, 20);
        f.Host.RunUntil(() => Script(f) is { } again && !ReferenceEquals(again, script), 120);
        Assert.Equal(3, f.Host.Scene.buildIndex);
    }

    [Fact]
    public void Two_grenades_at_once_do_not_start_the_last_stage()
    {
        using var f = new TutorialFixture(3);
        var script = Script(f);
        // The grenade template is read from the second stage's button set, as the shop still
        // offers barrels at this point.
        var template = script._configureButton2!.CreatableObjects[0];
        // Adds both straight to the container with no frame between, so the script sees the count
        // go from 0 to 2 and never finds it at 1.
        for (var i = 0; i < 2; i++)
            script._container!.Add(f.Host.Runtime.Instantiate(template.gameObject, new Vector3(-10f + i, 0.5f, -5f), Quaternion.Identity).GetComponent<CreatbleObject>()!);
        f.Host.RunFrames(3);
        Assert.Equal(2, script._container!._currentGranata);
        Assert.False(script.FinalTwoStep);
        // A kinematic body is not moved by forces, so this shows that the construction has not
        // been released to fall.
        Assert.True(script._construection1!._objects[0]!.isKinematic);
    }
}

/*
 * Plays the fourth lesson, scene 4, in which a fighter is placed, taken over and sent against a
 * monster. TakeControl carries both tests through the shared opening and checks the three hints as
 * they replace one another; it returns the character under control. One test then arms the fighter
 * and punches until the monster falls, the other kills the fighter. Both end by waiting for the
 * script's final state, its panel and the scene load after it.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;
using Knockabout.Game.Tutorial;

namespace Knockabout.Game.Tests.Tutorial;

public sealed class FourthTutorialTests
{
    private static FourthEducation Script(TutorialFixture f) => f.Host.Runtime.FindObjectOfType<FourthEducation>()!;

    // picks a fighter where the first hand points, puts it down where the second taps, then taps it to take it over
    private static Character TakeControl(TutorialFixture f, FourthEducation script)
    {
        Assert.True(script._1edu!.activeSelf);
        Assert.False(script._2edu!.activeSelf);
        f.Press(script._buttonSpawner!.CreaterObjectButtons[1]._button!);
        Assert.False(script._1edu.activeSelf);
        Assert.True(script._2edu.activeSelf);

        f.Tap(script._2edu.GetComponent<HandHint>()!.Current!.From()!.Value);
        f.Host.RunFrame();
        Assert.NotNull(script.Character);
        // A fighter merely put down is not yet a target; the monster gets it only after the
        // takeover, as checked at the end of this method.
        Assert.Null(script._monster!.Target);
        Assert.Equal(GameMode.State.FreeCamera, script._gameMode!.StateGame);
        Assert.False(script._2edu.activeSelf);
        Assert.True(script._3edu!.activeSelf);
        Assert.False(script._shop!.IsShow);

        f.Host.RunFrames(60);
        var character = script.Character!.GetComponent<Character>()!;
        var arrow = character.GetComponentInChildren<EducationObjectArrow>()!;
        Assert.True(arrow.IsShown);
        // Aims at the second muscle body instead of the root, since the ragdoll's parts are what
        // stands on the screen.
        var chest = Camera.MainOf(f.Host.Runtime)!.WorldToScreenPoint(character._ragdoll!.muscleBodies[1].transform.position);
        f.Tap(new Vector2(chest.X, chest.Y));
        f.Host.RunUntil(() => script._gameMode.StateGame == GameMode.State.CharacterMovement, 120);
        // The mode changes first; the script needs one more frame to hide the hint and hand the
        // monster its target.
        f.Host.RunFrame();
        Assert.False(script._3edu.activeSelf);
        Assert.False(arrow.IsShown);
        Assert.Same(script.Character, script._monster!.TargetHealth);
        return character;
    }

    [Fact]
    public void Taking_control_taking_the_bat_and_punching_the_monster_down_wins_and_sends_no_monster_spawner_after_the_fighter()
    {
        using var f = new TutorialFixture(4);
        var script = Script(f);
        var character = TakeControl(f, script);
        Assert.Null(f.Host.Runtime.FindObjectOfType<MonsterSpawner>());
        Assert.True(f.Host.Runtime.FindObjectOfType<GameplayPanel>()!._education);

        // the bat brought within the fighter's reach is taken and its hints go
        var bat = f.Host.Runtime.FindObjectOfType<Knockabout.Game.Props.HandWeapon>()!;
        // Moves the bat to the hand instead of walking the fighter to it, so the pick-up does not
        // depend on steering.
        bat.transform.position = character._weapon!._propMuscule!.transform.position;
        f.Host.RunUntil(() => character._weapon.HasWeapon, 30);
        f.Host.RunFrame();
        Assert.All(script._canvassWeapon, c => Assert.False(c!.activeSelf));

        // the monster comes for the fighter, who turns to it as a player would, and the blows bring it down
        var monster = script._monster!;
        var health = monster.GetComponent<MonsterHealth>()!;
        var control = character._userControl!;
        // Waits for the monster to come within 2 units, as a blow from farther off would be
        // wasted.
        f.Host.RunUntil(() => Vector3.Distance(monster.transform.position, character._ragdoll!.muscleBodies[0].transform.position) < 2f, 900);
        // Each round takes 15 frames, 3 with the button down and 12 with it up, so 40 rounds end
        // after at most 600; the loop stops early once the monster is dead.
        for (var i = 0; i < 40 && !health.IsDead; i++)
        {
            // The direction is taken again before each blow because both may have moved; dropping
            // its height keeps the fighter upright while turning.
            var to = monster.transform.position - control.transform.position;
            to.Y = 0f;
            // Normalising a vector of no length gives no valid direction, so within 0.01 units the
            // fighter keeps the way it faces.
            if (to.LengthSquared() > 1e-4f)
                control.transform.rotation = Knockabout.Engine.Core.VectorMath.LookRotation(Vector3.Normalize(to));
            f.Host.MouseDown(1700f, 900f);
            f.Host.RunFrames(3);
            f.Host.MouseUp(1700f, 900f);
            f.Host.RunFrames(12);
        }
        Assert.True(health.IsDead);
        Assert.False(script.Character!.IsDead);
        // Death alone does not end the lesson here: the test waits until the monster object is
        // gone, then gives the script a frame to notice.
        f.Host.RunUntil(() => monster.IsDestroyed, 600);
        f.Host.RunFrame();
        Assert.True(script.IsFinal);
        f.Host.RunUntil(() => script._winPanel!.activeSelf, 200);
        Assert.False(script._losePanel!.activeSelf);
        f.Host.RunUntil(() => f.Host.Scene.buildIndex == 0, 60);
    }

    [Fact]
    public void A_dead_fighter_brings_the_retry_panel_and_the_monster_going_after_that_wins_nothing()
    {
        using var f = new TutorialFixture(4);
        var script = Script(f);
        TakeControl(f, script);
        script.Character!.TakeDamage(1000f);
        f.Host.RunFrame();
        Assert.True(script._freeCameraPanel!.IsDestroyed);
        Assert.True(script.IsFinal);
        // Removing the monster would count as a win in a running fight; done after IsFinal is set,
        // it must not change the result.
        f.Host.Runtime.Destroy(script._monster!.gameObject);
        // At 3.9 seconds neither panel may show, and within the next 20 frames the losing one
        // must.
        f.Host.RunSeconds(3.9f);
        Assert.False(script._winPanel!.activeSelf);
        Assert.False(script._losePanel!.activeSelf);
        f.Host.RunUntil(() => script._losePanel!.activeSelf, 20);
        f.Host.RunUntil(() => Script(f) is { } again && !ReferenceEquals(again, script), 60);
        Assert.Equal(4, f.Host.Scene.buildIndex);
    }
}

/*
 * Checks how characters die and what losing health or body parts sets off: the death event,
 * removal after a delay, the spawn counter, analytics, blood and the leg animation. Each test
 * spawns a character in its own CharacterWorld and, before acting, runs some frames to let it
 * start up. Harm arrives in two ways, by TakeDamage, which takes effect at once, or by severing a
 * part, whose death is looked for one frame later. Some tests depend on that difference.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Characters;

public class CharacterHealthTests
{
    /// <summary>
    /// The rows draw the line between parts a character can live without and key parts: the left
    /// arm or a foot may go, while the right arm counts from the hand upwards and a leg from the
    /// lower leg upwards.
    /// </summary>
    [Theory]
    [InlineData(HumanoidBone.UpperArmL, false)]
    [InlineData(HumanoidBone.HandL, false)]
    [InlineData(HumanoidBone.FootR, false)]
    [InlineData(HumanoidBone.HandR, true)]
    [InlineData(HumanoidBone.ForeArmR, true)]
    [InlineData(HumanoidBone.UpperArmR, true)]
    [InlineData(HumanoidBone.Head, true)]
    [InlineData(HumanoidBone.Spine, true)]
    [InlineData(HumanoidBone.LowerLegL, true)]
    [InlineData(HumanoidBone.UpperLegR, true)]
    public void Losing_a_key_part_kills_in_the_next_frame(HumanoidBone bone, bool kills)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Gopnik, Vector3.Zero);
        w.Host.RunFrames(2);
        CharacterWorld.Part(c, bone).DestroyObject(1000f);
        w.Host.RunFrame();
        Assert.Equal(kills, c.IsDead);
        // Health stays full even when the loss kills, so code that asks whether a character is
        // dead must use IsDead and not compare health with zero.
        Assert.Equal(c._health!._maxHealth, c._health.CurrentHealth);
    }

    [Fact]
    public void Death_runs_once_and_the_character_goes_after_the_delay_with_the_counter()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Bum, Vector3.Zero);
        var deaths = 0;
        c._health!.Dead += () => deaths++;
        w.Host.RunFrames(2);
        c._health.TakeDamage(50f);
        Assert.False(c.IsDead);
        c._health.TakeDamage(50f);
        // This blow lands on a character that is already dead and must not raise Dead a second
        // time.
        c._health.TakeDamage(50f);
        Assert.Equal(1, deaths);
        Assert.Equal(RagdollState.Dead, c._ragdoll!.state);
        // The two waits bracket the removal delay: still there after 2.9 s, gone by 3.1 s. The
        // container's count drops only with the removal, so a corpse still takes up a place until
        // then.
        w.Host.RunSeconds(2.9f);
        Assert.True(c.gameObject.IsAlive);
        Assert.Equal(1, w.Fixture.Container._currentBomj);
        w.Host.RunSeconds(0.2f);
        Assert.False(c.gameObject.IsAlive);
        Assert.Equal(0, w.Fixture.Container._currentBomj);
    }

    [Theory]
    [InlineData(GameMode.StateCharacters.Monster, false, 1)]
    [InlineData(GameMode.StateCharacters.Peace, false, 0)]
    [InlineData(GameMode.StateCharacters.Monster, true, 0)]
    public void Win_monster_is_logged_for_a_kill_by_blows_in_the_monster_state(GameMode.StateCharacters state, bool bySevering, int events)
    {
        using var w = new CharacterWorld();
        w.Fixture.Mode.StateGameCharacters = state;
        var c = w.Spawn(Type.Rabbit, Vector3.Zero);
        w.Host.RunFrames(2);
        if (bySevering)
        {
            // The head's loss has already killed the character when the blows below land, so they
            // earn no event. In the other rows the first blow kills and the second shows that one
            // kill is logged once.
            CharacterWorld.Part(c, HumanoidBone.Head).DestroyObject(1000f);
            w.Host.RunFrame();
        }
        c._health!.TakeDamage(1000f);
        c._health.TakeDamage(1000f);
        Assert.True(c.IsDead);
        Assert.Equal(events, w.Host.AnalyticsCount("win_monster"));
    }

    [Fact]
    public void Blows_show_the_hit_reaction_and_denser_blood_as_health_drops()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Gopnik, Vector3.Zero);
        w.Host.RunFrames(2);
        c._health!.TakeDamage(0f);
        c._health.TakeDamage(30f);
        var rates = w.Host.Runtime.FindObjectsOfType<ParticleSystem>().Select(p => p.emissionRate).ToArray();
        // Each blow has its own particle effect: rate 0 after a blow that took nothing, 150 once
        // 30 health is gone.
        Assert.Equal([0f, 150f], rates);
        w.Host.RunFrame();
        var a = c._animator!;
        // One frame after the blow the animator may still be blending into the reaction, so Hit
        // counts as either the current or the next state.
        Assert.Contains("Hit", new[] { a.GetCurrentAnimatorStateInfo(0).name, a.GetNextAnimatorStateInfo(0).name });
    }

    [Fact]
    public void Losing_one_leg_hops_and_losing_both_lays_it_down()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Borodach, Vector3.Zero);
        w.Host.RunSeconds(1.5f);
        var skeleton = c.GetComponentInChildren<Knockabout.Game.Characters.Skeleton>()!;
        // The handler is called directly, with nothing really severed, so only the skeleton's own
        // response is tested.
        skeleton.OnMuscleDisconnected(c._ragdoll!.muscles[(int)HumanoidBone.LowerLegL]);
        Assert.Equal(1f, c._animator!.GetFloat(HumanoidClips.Legs));
        Assert.Equal(RagdollState.Alive, c._ragdoll.state);
        // A foot is enough to count the right leg as lost; with both legs gone the ragdoll goes
        // limp.
        skeleton.OnMuscleDisconnected(c._ragdoll.muscles[(int)HumanoidBone.FootR]);
        Assert.Equal(RagdollState.Dead, c._ragdoll.state);
        // Rebuilding clears both leg flags, yet the animator's leg value still reads 2 afterwards.
        skeleton.OnRebuild();
        Assert.Equal(2f, c._animator.GetFloat(HumanoidClips.Legs));
        Assert.False(skeleton.leftLegRemoved || skeleton.rightLegRemoved);
    }
}

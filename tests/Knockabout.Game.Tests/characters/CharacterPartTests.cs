/*
 * Exercises how limbs wear down and come off a character: impacts fed straight to DestroyObject, a
 * loss that spreads down the limb, contacts that must cost no strength, and bricks thrown through
 * the physics. Each test builds its own CharacterWorld, spawns one character and runs it before
 * measuring or striking a part. HumanoidBone values double as muscle indices, and the casts
 * between the two rely on that.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Props;

namespace Knockabout.Game.Tests.Characters;

public class CharacterPartTests
{
    // A fresh part's strength of 300 is used up by the sum of impacts; only an impact strictly above the
    // threshold then tears. Regression: the templates started limbs at 120 and the body and head at 160.
    [Theory]
    [InlineData(100f, new[] { 299f }, false)]
    [InlineData(100f, new[] { 300f }, true)]
    [InlineData(300f, new[] { 300f }, false)]
    [InlineData(100f, new[] { 301f }, true)]
    [InlineData(100f, new[] { 150f, 150f }, true)]
    [InlineData(100f, new[] { 250f, 60f }, false)]
    [InlineData(100f, new[] { 250f, 60f, 100.5f }, true)]
    public void Severs_only_when_strength_is_used_up_and_the_impact_beats_the_threshold(float threshold, float[] impacts, bool severed)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Gopnik, Vector3.Zero);
        w.Host.RunFrames(2);
        var part = CharacterWorld.Part(c, HumanoidBone.UpperArmL);
        part._destroyTreshold = threshold;
        // With threshold 100, an impact of 250 leaves 50 of the 300; the next, 60, uses that up
        // but is below 100, so the arm holds; 100.5 then tears it. With threshold 300, a single
        // 300 empties the strength but isn't strictly above the threshold.
        foreach (var impact in impacts)
            part.DestroyObject(impact);
        Assert.Equal(!severed, part.IsConected);
        Assert.Equal(!severed, c._ragdoll!.muscles[(int)HumanoidBone.UpperArmL].isConnected);
    }

    [Fact]
    public void A_severed_arm_takes_everything_below_it_and_stays_in_the_world()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Bum, Vector3.Zero);
        var disconnected = new List<HumanoidBone>();
        w.Host.RunFrames(2);
        // Subscribed before the blow, because the list must catch the muscles in the order they
        // go: the struck one first, then down the limb to the hand.
        c._ragdoll!.MuscleDisconnected += m => disconnected.Add((HumanoidBone)m.index);
        var arm = CharacterWorld.Part(c, HumanoidBone.UpperArmL);
        arm.DestroyObject(301f);
        Assert.Equal([HumanoidBone.UpperArmL, HumanoidBone.ForeArmL, HumanoidBone.HandL], disconnected);
        Assert.False(CharacterWorld.Part(c, HumanoidBone.HandL).IsConected);
        Assert.True(CharacterWorld.Part(c, HumanoidBone.Spine).IsConected);
        // the loose arm outlives the character
        var loose = CharacterWorld.Body(c, HumanoidBone.HandL).gameObject;
        // The hand's body is looked up before this, since the lookup goes through the character
        // being destroyed.
        w.Host.Runtime.Destroy(c.gameObject);
        w.Host.RunFrames(2);
        Assert.True(loose.IsAlive);
    }

    [Fact]
    public void Slow_parts_and_resting_contacts_wear_nothing_down()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Rabbit, Vector3.Zero);
        w.Host.RunSeconds(6f);
        var feet = new[] { CharacterWorld.Part(c, HumanoidBone.FootL), CharacterWorld.Part(c, HumanoidBone.FootR) };
        // The snapshot waits until the landing is over, as that impact may rightly cost strength.
        // From here on the values must stay exactly equal.
        var before = feet.Select(f => f._strength).ToArray();
        w.Host.RunSeconds(3f);
        Assert.Equal(before, feet.Select(f => f._strength).ToArray());
        Assert.All(feet, f => Assert.True(f._maxVelocity == 0f || f._maxVelocity >= 1f));
    }

    [Fact]
    public void Bricks_thrown_hard_at_an_arm_tear_it_off_and_it_lies_loose_while_the_character_lives()
    {
        using var w = new CharacterWorld();
        var brick = PropTemplates.Build(w.Host.Runtime.GetSystem<GameSounds>())[Type.Brick];
        var c = w.Spawn(Type.Gopnik, Vector3.Zero);
        w.Host.RunSeconds(4f);
        var arm = CharacterWorld.Part(c, HumanoidBone.ForeArmL);
        // a stray brick or a fall must not tear another part first: only the aimed arm can go
        foreach (var part in c.GetComponentsInChildren<CharacterPart>(includeInactive: true))
            if (part != arm && part != CharacterWorld.Part(c, HumanoidBone.HandL))
                part._strength = float.MaxValue;
        var throws = 0;
        while (arm.IsConected && throws < 80)
        {
            throws++;
            // Read again for each throw, because the arm moves with the animation and with earlier
            // hits.
            var at = CharacterWorld.Body(c, HumanoidBone.ForeArmL).position;
            var from = at + new Vector3(-1.2f, 0.6f, 0f);
            var b = w.Host.Runtime.Instantiate(brick, from, Quaternion.Identity);
            // the sandbox throw gives about 22 m/s
            b.GetComponent<Rigidbody>()!.velocity = Vector3.Normalize(at - from) * 22f;
            // The brick starts about 1.34 m away (1.2 across, 0.6 up) and at 22 m/s needs some
            // 0.06 s to arrive, so 0.4 s covers the hit and the rebound.
            w.Host.RunSeconds(0.4f);
            w.Host.Runtime.Destroy(b);
            w.Host.RunFrame();
        }
        Assert.False(arm.IsConected, $"the arm held through {throws} throws");
        Assert.False(CharacterWorld.Part(c, HumanoidBone.HandL).IsConected);
        // A torn limb must leave the character's hierarchy; otherwise it would go on moving with
        // the character and be destroyed along with it.
        Assert.Null(CharacterWorld.Body(c, HumanoidBone.HandL).transform.parent);
        Assert.False(c.IsDead);
        Assert.True(CharacterWorld.Part(c, HumanoidBone.UpperArmR).IsConected);
    }
}

using Knockabout.Game.Characters;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Game.Tests.characters;

public class CharacterTests
{
    private static (CharacterWorld World, Character Character) Standing(Type kind = Type.Gopnik)
    {
        var w = new CharacterWorld();
        w.Host.FrameDelta = 0.04f;
        var c = w.Spawn(kind, Vector3.Zero);
        w.Host.RunSeconds(1.2f);
        return (w, c);
    }

    [Fact]
    public void Dragging_goes_limp_after_a_tenth_of_a_second_and_only_a_tap_restarts_the_clock()
    {
        var (w, c) = Standing();
        using var _ = w;
        Assert.Equal(RagdollState.Alive, c._ragdoll!.state);
        c.Drag();
        w.Host.RunFrame();
        c.Drag();
        Assert.Equal(RagdollState.Alive, c._ragdoll.state);
        w.Host.RunFrame();
        c.Drag();
        Assert.Equal(RagdollState.Dead, c._ragdoll.state);
        Assert.Equal(CharacterWorld.Part(c, HumanoidBone.Head)._defaulDestroyTrachold / 2f, CharacterWorld.Part(c, HumanoidBone.Head)._destroyTreshold);

        c.Relese();
        Assert.Equal(RagdollState.Alive, c._ragdoll.state);
        c.Drag();
        Assert.Equal(RagdollState.Dead, c._ragdoll.state);

        c.Relese();
        c.Select(true);
        c.Drag();
        Assert.Equal(RagdollState.Alive, c._ragdoll.state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Letting_go_revives_after_2_2_seconds_unless_dead(bool dies)
    {
        var (w, c) = Standing();
        using var _ = w;
        var part = CharacterWorld.Part(c, HumanoidBone.ForeArmR);
        for (var i = 0; i < 4; i++)
        {
            c.Drag();
            w.Host.RunFrame();
        }
        part.Select(false);
        if (dies)
            c._health!.TakeDamage(1000f);
        w.Host.RunSeconds(2.1f);
        Assert.Equal(RagdollState.Dead, c._ragdoll!.state);
        w.Host.RunSeconds(0.2f);
        Assert.Equal(dies ? RagdollState.Dead : RagdollState.Alive, c._ragdoll.state);
        Assert.Equal(dies ? part._defaulDestroyTrachold / 2f : part._defaulDestroyTrachold, part._destroyTreshold);
    }

    [Fact]
    public void A_spawned_character_stands_up_and_turns_kinematic_with_nothing_near()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Borodach, new Vector3(0f, 0.05f, 0f));
        w.Host.RunSeconds(9f);
        var r = c._ragdoll!;
        Assert.Equal(RagdollState.Alive, r.state);
        Assert.Equal(BalanceState.Balanced, r.balance!.balanceState);
        Assert.Equal(RagdollMode.Kinematic, r.mode);
        var head = r.muscles[(int)HumanoidBone.Head].rigidbody.position.Y;
        Assert.InRange(head, 1.5f, 1.9f);
    }

    // the active body follows the animation closely: the pelvis neither sags under the body's weight nor drifts
    [Theory]
    [InlineData(Type.Gopnik)]
    [InlineData(Type.Borodach)]
    public void An_active_standing_body_keeps_its_pelvis_on_the_animated_pose(Type kind)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(kind, Vector3.Zero);
        var r = c._ragdoll!;
        var worst = 0f;
        for (var frame = 0; frame < 480; frame++)
        {
            r.mode = RagdollMode.Active;
            w.Host.RunFrame();
            if (frame < 360)
                continue;
            var pelvis = r.muscles[0];
            var (target, _) = r.TargetPose(pelvis);
            worst = MathF.Max(worst, Vector3.Distance(target, pelvis.rigidbody.position));
        }
        Assert.Equal(BalanceState.Balanced, r.balance!.balanceState);
        Assert.True(worst < 0.015f, $"the pelvis was {worst * 100f:F1} cm off its animated place");
    }

    // ten dropped on each other: after settling nothing jitters, stretches or flies off on its own
    [Fact]
    public void Ten_characters_piled_up_settle_without_jitter_stretching_or_flying_off()
    {
        using var w = new CharacterWorld();
        var kinds = new[] { Type.Gopnik, Type.Borodach, Type.Rabbit, Type.Bum };
        var cs = Enumerable.Range(0, 10).Select(i => w.Spawn(kinds[i % 4], new Vector3(0.15f * (i % 3), 0.7f * i, 0.1f * (i % 2)))).ToList();
        w.Host.RunFrames(2);
        var anchors = cs.Select(c => c._ragdoll!.muscles.Select(m => m.joint is null
            ? Vector3.Zero
            : c._ragdoll.muscles[m.parentIndex].transform.InverseTransformPoint(m.transform.TransformPoint(m.joint.anchor))).ToArray()).ToList();
        w.Host.RunSeconds(8f);
        var worstDrift = 0f;
        var worstSpeed = 0f;
        var fastest = "";
        for (var frame = 0; frame < 120; frame++)
        {
            w.Host.RunFrame();
            for (var k = 0; k < cs.Count; k++)
            {
                var r = cs[k]._ragdoll!;
                foreach (var m in r.muscles)
                {
                    var v = m.rigidbody.velocity;
                    Assert.True(v.IsFinite() && m.rigidbody.angularVelocity.IsFinite(), $"{m.name} went non-finite");
                    if (v.Length() > worstSpeed)
                        (worstSpeed, fastest) = (v.Length(), $"{m.name} of {k} ({r.balance!.balanceState}, {r.state})");
                    Assert.InRange(new Vector2(m.rigidbody.position.X, m.rigidbody.position.Z).Length(), 0f, 6f);
                    Assert.InRange(m.rigidbody.position.Y, -0.2f, 3f);
                    if (m.joint is not { IsConnected: true } j || !m.isConnected)
                        continue;
                    var child = m.transform.TransformPoint(j.anchor);
                    var parent = r.muscles[m.parentIndex].transform.TransformPoint(anchors[k][m.index]);
                    worstDrift = MathF.Max(worstDrift, Vector3.Distance(child, parent));
                }
            }
        }
        // a limb can still be flicked by a neighbour getting up; nothing may be shot away
        Assert.True(worstSpeed < 30f, $"{fastest} moved at {worstSpeed:F1} m/s after settling");
        // in a pile the worst joint opens to about 9 cm at (6, 4) iterations; (4, 2) reached 13.5 cm
        Assert.True(worstDrift < 0.12f, $"a joint stretched {worstDrift * 100f:F1} cm");
    }
}

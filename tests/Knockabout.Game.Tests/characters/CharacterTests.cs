/*
 * Runs whole characters through the physics to pin down when the ragdoll changes state and mode,
 * and how steadily its body behaves while standing, calming down or lying in a heap. Several tests
 * start from Standing, which steps 0.04 s frames so that frame counts translate into times. The
 * physics tests keep the worst value seen over many frames and compare it with a limit, because a
 * fault can last a single frame and be gone by the end.
 */
using Knockabout.Game.Characters;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Game.Tests.Characters;

public class CharacterTests
{
    /// <summary>
    /// Gives a character that has had 1.2 s, or 30 frames, to come alive. The world is returned
    /// undisposed, so each caller has to take it into a using.
    /// </summary>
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
        // Third drag at 0.04 s a frame: two make 0.08 s, still under a tenth of a second, and
        // three make 0.12 s, so the body goes limp here.
        c.Drag();
        Assert.Equal(RagdollState.Dead, c._ragdoll.state);
        Assert.Equal(CharacterWorld.Part(c, HumanoidBone.Head)._defaulDestroyTrachold / 2f, CharacterWorld.Part(c, HumanoidBone.Head)._destroyTreshold);

        c.Relese();
        Assert.Equal(RagdollState.Alive, c._ragdoll.state);
        // Letting go keeps the time already dragged, so one more drag is enough. Select(true)
        // below clears it, and a single drag then leaves the body alive.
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
        // Four drags come to 0.16 s, past the tenth of a second needed to go limp.
        for (var i = 0; i < 4; i++)
        {
            c.Drag();
            w.Host.RunFrame();
        }
        part.Select(false);
        if (dies)
            c._health!.TakeDamage(1000f);
        // The two waits, 2.1 s and then 0.2 s, bracket the 2.2 s delay: still limp before it,
        // decided after it.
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
        // The head's height shows the body is really upright, which the state flags alone would
        // not prove.
        var head = r.muscles[(int)HumanoidBone.Head].rigidbody.position.Y;
        Assert.InRange(head, 1.5f, 1.9f);
    }

    // the 5 s calm-down turned a body kinematic for one frame with a neighbour right beside it
    [Fact]
    public void A_standing_character_with_a_neighbour_beside_it_never_turns_kinematic()
    {
        using var w = new CharacterWorld();
        var a = w.Spawn(Type.Gopnik, Vector3.Zero);
        w.Spawn(Type.Bum, new Vector3(0.7f, 0f, 0f));
        w.Host.RunSeconds(2f);
        for (var frame = 0; frame < 300; frame++)
        {
            w.Host.RunFrame();
            Assert.True(a._ragdoll!.isSimulated, $"went kinematic at frame {frame} with a neighbour beside it");
        }
    }

    // a kinematic body was driven onto its pose in one step: a limb far from it struck its neighbours at 10 m/s
    [Fact]
    public void A_body_turning_kinematic_far_from_its_pose_catches_up_at_a_limited_speed()
    {
        var (w, c) = Standing();
        using var _ = w;
        var r = c._ragdoll!;
        w.Host.RunSeconds(4f);
        // The body may have calmed to kinematic by now. It is made active again so that the switch
        // below starts from a simulated body.
        r.mode = RagdollMode.Active;
        w.Host.RunSeconds(0.5f);
        Assert.Equal(BalanceState.Balanced, r.balance!.balanceState);
        // the hand knocked 30 cm off its place just as the body calms down
        CharacterWorld.Body(c, HumanoidBone.HandR).position += new Vector3(0f, 0f, 0.3f);
        r.mode = RagdollMode.Kinematic;
        // Taken after the hand was moved, so the 30 cm shove itself isn't counted as speed. A
        // return in one frame would read 0.3 / 0.04 = 7.5 m/s, well over the limit of 4.
        var before = r.muscles.Select(m => m.rigidbody.position).ToArray();
        var fastest = 0f;
        // 25 frames of 0.04 s make the one second allowed for catching up.
        for (var frame = 0; frame < 25; frame++)
        {
            w.Host.RunFrame();
            for (var i = 0; i < before.Length; i++)
            {
                var p = r.muscles[i].rigidbody.position;
                fastest = MathF.Max(fastest, Vector3.Distance(p, before[i]) / w.Host.FrameDelta);
                before[i] = p;
            }
        }
        Assert.False(r.isSimulated);
        Assert.True(fastest < 4f, $"a kinematic muscle moved at {fastest:F1} m/s");
        var worst = r.muscles.Max(m => Vector3.Distance(r.TargetPose(m).Position, m.rigidbody.position));
        Assert.True(worst < 0.02f, $"still {worst * 100f:F1} cm off the pose after a second");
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
            // Set again each frame, because a calm body turns kinematic by itself and would then
            // be placed on the pose instead of holding it by its muscles.
            r.mode = RagdollMode.Active;
            w.Host.RunFrame();
            // The first 360 frames let the body land and get up; only the last 120 are measured.
            if (frame < 360)
                continue;
            var pelvis = r.muscles[0];
            var (target, _) = r.TargetPose(pelvis);
            worst = MathF.Max(worst, Vector3.Distance(target, pelvis.rigidbody.position));
        }
        Assert.Equal(BalanceState.Balanced, r.balance!.balanceState);
        Assert.True(worst < 0.015f, $"the pelvis was {worst * 100f:F1} cm off its animated place");
    }

    // ten dropped on each other: after settling nothing jitters, stretches or flies off on its own (this caught
    // a one-frame kinematic blip every 5 s that snapped limbs onto the animation and flicked a neighbour at 10+ m/s)
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Ten_characters_piled_up_settle_without_jitter_stretching_or_flying_off(int layout)
    {
        using var w = new CharacterWorld();
        var kinds = new[] { Type.Gopnik, Type.Borodach, Type.Rabbit, Type.Bum };
        // a small fixed scatter, so the bodies do not land exactly on one another
        float Scatter(int i, int axis) => layout == 0 ? 0f : (i * 7919 + layout * 104729 + axis * 31) % 97 / 97f * 0.1f;
        // Each body starts 0.7 m above the one before. In layout 1, body 1 gets (7919 + 104729 +
        // 31) % 97 = 62, which shifts it 62 / 97 * 0.1 = 0.064 m along x.
        var cs = Enumerable.Range(0, 10)
            .Select(i => w.Spawn(kinds[i % 4], new Vector3(0.15f * (i % 3) + Scatter(i, 1), 0.7f * i, 0.1f * (i % 2) + Scatter(i, 2))))
            .ToList();
        w.Host.RunFrames(2);
        // Stores each joint's anchor in its parent muscle's local space while the bodies are
        // freshly spawned. Later the child's anchor and this stored point should meet in the
        // world, and the gap between them is the stretch. A muscle without a joint gets a zero
        // that is never read.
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
                    // Checked first because a NaN speed fails every comparison and would slip past
                    // the maximum below.
                    Assert.True(v.IsFinite() && m.rigidbody.angularVelocity.IsFinite(), $"{m.name} went non-finite");
                    if (v.Length() > worstSpeed)
                        (worstSpeed, fastest) = (v.Length(), $"{m.name} of {k} ({r.balance!.balanceState}, {r.state})");
                    Assert.InRange(new Vector2(m.rigidbody.position.X, m.rigidbody.position.Z).Length(), 0f, 6f);
                    Assert.InRange(m.rigidbody.position.Y, -0.2f, 3f);
                    // A torn-off limb has no joint left to stretch, and its distance from the old
                    // parent would spoil the measurement.
                    if (m.joint is not { IsConnected: true } j || !m.isConnected)
                        continue;
                    var child = m.transform.TransformPoint(j.anchor);
                    var parent = r.muscles[m.parentIndex].transform.TransformPoint(anchors[k][m.index]);
                    worstDrift = MathF.Max(worstDrift, Vector3.Distance(child, parent));
                }
            }
        }
        // a body getting up swings its limbs at up to about 5 m/s; nothing may be shot away
        Assert.True(worstSpeed < 8f, $"{fastest} moved at {worstSpeed:F1} m/s after settling");
        // the spine opens up to about 9 cm while a neighbour lies across a body being pinned back up
        Assert.True(worstDrift < 0.10f, $"a joint stretched {worstDrift * 100f:F1} cm");
    }
}

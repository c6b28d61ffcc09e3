/*
 * Drags a limp character's hand along a fast looping path and measures how far its joints come
 * apart, with and without the physics hold. ParentAnchors records where each joint sits on its
 * parent while the body stands; Gap later compares those points with the child's own anchors and
 * returns the widest distance.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;
using Knockabout.Game.Input;

namespace Knockabout.Game.Tests.Characters;

/// <summary>
/// The case without the hold must open a gap of at least 0.22 m, which proves the drag is hard
/// enough for the held case's 0.2 m limit to mean something.
/// </summary>
public sealed class DragJointTests
{
    // a hand dragged round by the drag tool pulled its wrist and elbow 30 cm apart: the joints looked broken
    [Theory]
    [InlineData(false, 0.22f, 0.5f)]
    [InlineData(true, 0f, 0.2f)]
    public void A_hand_dragged_round_fast_keeps_its_arm_together_while_it_is_held(bool held, float atLeast, float atMost)
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Gopnik, Vector3.Zero);
        w.Host.RunSeconds(4f);
        var physics = w.Host.Runtime.GetSystem<PhysicsWorld>();
        var anchors = ParentAnchors(c);
        if (held)
            physics.BeginHold();
        var hand = CharacterWorld.Body(c, HumanoidBone.HandL);
        // Limp, as in a real drag, and set only after the anchors were taken from the standing
        // pose.
        c._ragdoll!.state = RagdollState.Dead;
        var start = hand.position;
        var worst = 0f;
        for (var i = 0; i < 180; i++)
        {
            var t = (i + 1) / 60f;
            // round and up and down at about 4 m/s, pulled as the drag tool pulls
            var target = start + new Vector3(MathF.Sin(t * 3f) * 1.5f, 0.8f + MathF.Sin(t * 5f) * 0.6f, MathF.Cos(t * 3f) * 1.2f - 1.2f);
            hand.velocity = ObjectMover.PullVelocity(target, Vector3.Zero, Vector3.Zero, hand.position, 600f, 1f / 60f);
            w.Host.RunFrame();
            // The first 21 frames, about a third of a second, are left out while the hand catches
            // up with the path.
            if (i > 20)
                worst = MathF.Max(worst, Gap(c._ragdoll!, anchors));
        }
        Assert.InRange(worst, atLeast, atMost);
        if (held)
            physics.EndHold();
        // Checked in both cases: ending the hold has to leave the usual two substeps.
        Assert.Equal(2, physics.SubstepCount);
    }

    // where each joint sits on its parent body, taken while the body stands
    private static Vector3[] ParentAnchors(Character c)
    {
        var r = c._ragdoll!;
        // A muscle without a joint gets a zero placeholder, which keeps the array aligned with
        // muscle indices; Gap skips it.
        return r.muscles.Select(m => m.joint is null
            ? Vector3.Zero
            : r.muscles[m.parentIndex].transform.InverseTransformPoint(m.transform.TransformPoint(m.joint.anchor))).ToArray();
    }

    private static float Gap(RagdollController r, Vector3[] parentLocal)
    {
        var worst = 0f;
        foreach (var m in r.muscles)
        {
            // A severed joint may be any distance apart, so only connected ones count.
            if (m.joint is not { IsConnected: true } j || !m.isConnected)
                continue;
            var child = m.transform.TransformPoint(j.anchor);
            var parent = r.muscles[m.parentIndex].transform.TransformPoint(parentLocal[m.index]);
            worst = MathF.Max(worst, Vector3.Distance(child, parent));
        }
        return worst;
    }
}

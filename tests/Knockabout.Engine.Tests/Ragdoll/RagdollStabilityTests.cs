/*
 * Builds humanoid ragdolls over a static floor and steps them through a GameHost, checking how
 * their joints behave under stress. One test records where each joint sits in its parent's space,
 * throws one body into another and measures how far the joints pull apart over the following
 * frames. The other lets a body stand until its joint limits are off, makes it go limp in one of
 * three ways and expects the limits back. Each test owns its host and disposes of it at the end.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Engine.Tests.Ragdoll;

public class RagdollStabilityTests
{
    private static RagdollController Humanoid(GameHost host, Vector3 at)
    {
        var rig = new HumanoidRig();
        var root = host.Runtime.CreateObject("Humanoid");
        root.transform.position = at;
        var loco = root.CreateChild("Locomotion");
        loco.AddComponent<Animator>(a => a.runtimeAnimatorController = HumanoidClips.CreateController(rig));
        var bones = rig.BuildBones(loco.transform);
        var ragdollGo = root.CreateChild("Ragdoll");
        return HumanoidRagdoll.Build(rig, bones, ragdollGo.transform, ragdollGo, 8);
    }

    private static GameHost HostWithFloor()
    {
        var host = new GameHost();
        host.BuildScene(s =>
        {
            var floor = s.CreateObject("Ground");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.transform.localScale = new Vector3(40f, 1f, 40f);
            floor.AddComponent<BoxCollider>();
        });
        return host;
    }

    /// <summary>
    /// Returns the widest gap in any connected joint: the child's own anchor and the point recorded
    /// earlier in the parent's space are both taken to world space, where they coincide as long as
    /// the joint holds. parentLocal is looked up by muscle index, so it must be in the order of
    /// r.muscles.
    /// </summary>
    private static float Drift(RagdollController r, Vector3[] parentLocal)
    {
        var worst = 0f;
        foreach (var m in r.muscles)
        {
            // The root has no joint and a severed one has nothing left to hold, so neither counts
            // as drift.
            if (m.joint is not { IsConnected: true } j)
                continue;
            var child = m.transform.TransformPoint(j.anchor);
            var parent = r.muscles[m.parentIndex].transform.TransformPoint(parentLocal[m.index]);
            worst = MathF.Max(worst, Vector3.Distance(child, parent));
        }
        return worst;
    }

    [Theory]
    [InlineData(RagdollState.Alive)]
    [InlineData(RagdollState.Dead)]
    public void Joints_hold_together_after_a_hard_hit_and_nothing_turns_to_nan(RagdollState state)
    {
        using var host = HostWithFloor();
        var ragdolls = new[] { Humanoid(host, Vector3.Zero), Humanoid(host, new Vector3(0.5f, 0f, 0.3f)) };
        foreach (var r in ragdolls)
            r.state = state;
        host.RunFrames(2);
        // Recorded after two frames but before the blow, so drift is measured from the pose the
        // bodies really took. Muscles without a joint get a zero entry only to keep the array in
        // step with the muscle indices; Drift skips them.
        var anchors = ragdolls.Select(r => r.muscles.Select(m => m.joint is null
            ? Vector3.Zero
            : r.muscles[m.parentIndex].transform.InverseTransformPoint(m.transform.TransformPoint(m.joint.anchor))).ToArray()).ToArray();
        // a crate-sized blow to the chest of one, into the other
        ragdolls[0].muscles[1].rigidbody.velocity = new Vector3(14f, 3f, 8f);
        ragdolls[0].muscles[2].rigidbody.velocity = new Vector3(18f, 2f, 10f);
        var worst = 0f;
        for (var frame = 0; frame < 240; frame++)
        {
            host.RunFrame();
            // Sampled each frame, so a joint that stretches and snaps back still counts.
            for (var k = 0; k < ragdolls.Length; k++)
                worst = MathF.Max(worst, Drift(ragdolls[k], anchors[k]));
            foreach (var m in ragdolls.SelectMany(r => r.muscles))
            {
                Assert.True(m.rigidbody.velocity.IsFinite() && m.rigidbody.angularVelocity.IsFinite(), $"{m.name} went non-finite");
                // The blow starts at about 20.7 units per second at most, so 40 leaves room for
                // the collision but catches a solver that adds energy.
                Assert.InRange(m.rigidbody.velocity.Length(), 0f, 40f);
            }
        }
        Assert.InRange(worst, 0f, 0.08f);
    }

    // a firmly standing body leaves its joint limits out of the solver; anything limp must have them back
    [Theory]
    [InlineData("dies")]
    [InlineData("loses balance")]
    [InlineData("loses an arm")]
    public void Joint_limits_are_solved_again_as_soon_as_the_body_goes_limp(string how)
    {
        using var host = HostWithFloor();
        var r = Humanoid(host, Vector3.Zero);
        host.RunFrames(30);
        // Confirms that the limits are off beforehand; otherwise the last assertion could pass
        // without anything having switched them on.
        Assert.All(r.muscles.Where(m => m.joint is not null), m => Assert.False(m.joint!.limitsEnabled, $"{m.name} solves its limits while standing"));
        var arm = (int)HumanoidBone.UpperArmL;
        switch (how)
        {
            case "dies":
                r.state = RagdollState.Dead;
                break;
            case "loses balance":
                r.balance!.Unbalance();
                break;
            default:
                r.DisconnectMuscleRecursive(arm);
                break;
        }
        host.RunFrame();
        // Losing an arm leaves the rest of the body standing, so only the detached muscles after
        // the upper arm are checked. The other two cases make the whole body limp, so every joint
        // counts.
        var limp = how == "loses an arm" ? r.muscles.Where(m => m.index > arm && !m.isConnected) : r.muscles.Where(m => m.joint is not null);
        Assert.All(limp, m => Assert.True(m.joint!.limitsEnabled, $"{m.name} hangs without limits"));
    }
}

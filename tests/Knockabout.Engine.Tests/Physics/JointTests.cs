/*
 * Checks that joints hold bodies together, keep their limits, follow a drive and let go when
 * destroyed. Chain builds a row of capsules linked end to end along X, with the first one
 * kinematic as the anchor and each later one jointed to the link before it. The first test lets
 * gravity bend the row and then cuts it. The second switches gravity off, so that the spring alone
 * decides the angle, and hangs a prop on the moving link.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Tests.Physics;

public class JointTests
{
    // A chain of capsules hanging from a fixed anchor sideways, so gravity pulls every joint to its limit.
    private static List<Rigidbody> Chain(PhysicsFixture f, int links, float swing)
    {
        var bodies = new List<Rigidbody>();
        Rigidbody? previous = null;
        for (var i = 0; i < links; i++)
        {
            var go = f.Host.Runtime.CreateObject("Link" + i);
            // Links are 1 m apart, so link i's left end, local x = -0.5, is at world x = i, just
            // where the link before it ends. The capsules are 0.9 long and leave a small gap
            // there.
            go.transform.position = new Vector3(i * 1f + 0.5f, 10f, 0);
            go.AddComponent<CapsuleCollider>(c =>
            {
                c.radius = 0.15f;
                c.height = 0.9f;
                c.direction = 0;
            });
            var rb = go.AddComponent<Rigidbody>();
            if (i == 0)
                rb.isKinematic = true;
            else
                go.AddComponent<RagdollJoint>(j =>
                {
                    // The lambda reads the variable when it runs, so it has to run within
                    // AddComponent. Further down previous becomes this very link.
                    j.connectedBody = previous;
                    j.anchor = new Vector3(-0.5f, 0, 0);
                    j.twistAxis = Vector3.UnitX;
                    j.swingLimit = swing;
                });
            bodies.Add(rb);
            previous = rb;
        }
        return bodies;
    }

    [Fact]
    public void A_joint_chain_holds_its_swing_limits_under_gravity_and_comes_apart_when_a_joint_is_removed()
    {
        using var f = new PhysicsFixture(floor: false);
        f.World.SubstepCount = 4;
        var chain = Chain(f, 5, 20f);
        f.Host.RunFrames(180);

        for (var i = 1; i < chain.Count; i++)
        {
            var a = chain[i - 1].transform;
            var b = chain[i].transform;
            var bend = VectorMath.Angle(a.right, b.right);
            // The limit is 20 degrees and the load may push a joint up to 6 past it. The lower
            // bound shows that gravity does bend the joints.
            Assert.InRange(bend, 5f, 26f);
            // the links stay joined end to end
            var gap = Vector3.Distance(a.TransformPoint(new Vector3(0.5f, 0, 0)), b.TransformPoint(new Vector3(-0.5f, 0, 0)));
            Assert.True(gap < 0.05f, $"joint {i} opened by {gap}");
        }

        // This joint ties link 2 to link 1, so links 0 and 1 stay up while 2, 3 and 4 come off
        // together.
        var cut = chain[2].GetComponent<RagdollJoint>()!;
        f.Host.Runtime.Destroy(cut);
        var heldY = chain[1].transform.position.Y;
        f.Host.RunFrames(60);
        Assert.InRange(chain[1].transform.position.Y, heldY - 0.5f, heldY + 0.5f);
        // One second of free fall is about 4.9 m, and link 2 already hangs below link 1 when it is
        // cut.
        Assert.True(chain[2].transform.position.Y < heldY - 5f, "the cut-off part falls");
        Assert.False(cut.IsConnected);
    }

    [Fact]
    public void A_drive_turns_the_limb_toward_its_target_and_a_fixed_joint_carries_a_prop()
    {
        using var f = new PhysicsFixture(floor: false);
        f.World.gravity = Vector3.Zero;
        // A swing limit of 90 degrees leaves the 45-degree target well inside, so the limit
        // doesn't stop the drive.
        var chain = Chain(f, 2, 90f);
        var joint = chain[1].GetComponent<RagdollJoint>()!;
        joint.spring = 500f;
        joint.damper = 20f;
        joint.targetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        // The prop starts 0.3 above the centre of link 1, which is at (1.5, 10, 0). Measured in
        // the link's own space that offset must still be (0, 0.3, 0) after the link has turned.
        var prop = f.Box("Prop", new Vector3(1.5f, 10.3f, 0), new Vector3(0.2f, 0.2f, 0.2f), mass: 0.2f);
        prop.AddComponent<FixedJoint>(j => j.connectedBody = chain[1]);
        f.Host.RunFrames(180);

        var bend = VectorMath.Angle(chain[0].transform.right, chain[1].transform.right);
        Assert.InRange(bend, 35f, 55f);
        var offset = chain[1].transform.InverseTransformPoint(prop.transform.position);
        Assert.True(Vector3.Distance(offset, new Vector3(0, 0.3f, 0)) < 0.05f, $"prop drifted to {offset}");
    }
}

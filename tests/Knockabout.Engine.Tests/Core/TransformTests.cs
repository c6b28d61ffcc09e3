/*
 * Checks the geometry of Transform, the Euler and VectorMath helpers, and component lookup through
 * the object tree. Most tests need no host, since a tree made with CreateTemplate already has
 * working transforms; only the lookup test builds a scene, because it also searches the whole
 * runtime. Expected poses are worked out by hand and compared within a tolerance, as rotations
 * bring rounding errors.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Passes when the two points lie closer together than the tolerance, so one small error may be
    /// spread over all three axes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right turns forward to +X
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down
    [InlineData(0, 0, 90, 0, 0, 1)]   // roll leaves forward alone
    [InlineData(-90, 0, 0, 0, 1, 0)]
    public void Euler_angles_turn_forward_the_expected_way(float x, float y, float z, float fx, float fy, float fz)
    {
        var go = GameObject.CreateTemplate("t");
        go.transform.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), go.transform.forward);
    }

    /// <summary>
    /// Covers negative angles, angles past 180 and a pitch of 89, close to straight down, where yaw
    /// and roll become hard to tell apart.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(-30, -45, -60)]
    [InlineData(89, 10, 0)]
    public void Euler_angles_read_back_in_0_to_360_and_rebuild_the_same_rotation(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(x, y, z);
        var e = Euler.FromQuaternion(q);
        Assert.All(new[] { e.X, e.Y, e.Z }, a => Assert.InRange(a, 0f, 359.9999f));
        // Compares rotations and not the three angles, because different angles can describe the
        // same rotation.
        Assert.True(VectorMath.QuaternionAngle(q, Euler.ToQuaternion(e)) < 0.05f);
    }

    [Fact]
    public void Z_is_applied_before_X_before_Y()
    {
        var q = Euler.ToQuaternion(30, 40, 50);
        // In a System.Numerics product the right-hand quaternion acts first, so this reads from
        // right to left: Z by 50, X by 30, then Y by 40.
        var composed = VectorMath.AngleAxis(40, Vector3.UnitY) * VectorMath.AngleAxis(30, Vector3.UnitX) * VectorMath.AngleAxis(50, Vector3.UnitZ);
        Assert.True(VectorMath.QuaternionAngle(q, composed) < 0.01f);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_their_world_pose_when_reparented()
    {
        var parent = GameObject.CreateTemplate("p");
        var child = parent.CreateChild("c", new Vector3(0, 0, 2));
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        // A yaw of 90 turns the child's local (0, 0, 2) into (2, 0, 0), and the parent's (10, 0,
        // 0) brings it to 12.
        Near(new Vector3(12, 0, 0), child.transform.position);
        Near(new Vector3(1, 0, 0), child.transform.forward);

        var other = GameObject.CreateTemplate("o");
        other.transform.position = new Vector3(0, 5, 0);
        other.transform.localScale = new Vector3(2, 2, 2);
        child.transform.SetParent(other.transform);
        Near(new Vector3(12, 0, 0), child.transform.position);
        // The world position stays, so the local one is worked back through the new parent: (12 -
        // 0) / 2 = 6 and (0 - 5) / 2 = -2.5.
        Near(new Vector3(6, -2.5f, 0), child.transform.localPosition);
        Near(new Vector3(1, 0, 0), child.transform.forward);
        Near(new Vector3(3, 2.5f, 4), other.transform.InverseTransformPoint(other.transform.TransformPoint(new Vector3(3, 2.5f, 4))));
    }


    // a chain moved in every order, read between moves or not: world poses stay right and versions only grow
    [Fact]
    public void A_grandchild_follows_every_move_up_its_chain_and_its_version_grows_with_each()
    {
        var a = GameObject.CreateTemplate("a");
        var b = a.CreateChild("b", new Vector3(0, 1, 0));
        var c = b.CreateChild("c", new Vector3(0, 0, 1));
        var versions = new List<long> { c.transform.Version };
        // Compares with the version recorded at the last check and needs it to be strictly
        // greater. It then records the new one, so every call sets the bar for the next.
        void Check(Vector3 expected)
        {
            Near(expected, c.transform.position);
            Assert.True(c.transform.Version > versions[^1], "the version did not grow");
            versions.Add(c.transform.Version);
        }
        a.transform.position = new Vector3(5, 0, 0);
        Check(new Vector3(5, 1, 1));
        // two moves with no read in between, the second one higher up
        b.transform.localPosition = new Vector3(0, 2, 0);
        // Both changes must show in the next read: b's new height gives y = 2 and a's return to
        // the origin takes the 5 off x, so c stands at (0, 2, 1).
        a.transform.position = new Vector3(0, 0, 0);
        Check(new Vector3(0, 2, 1));
        // the child moved, then its parent turned, then the child again
        c.transform.localPosition = new Vector3(0, 0, 3);
        b.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // Replaces the 3 set before the turn. A quarter turn about Y carries (0, 0, 2) to (2, 0,
        // 0), and b's height of 2 gives (2, 2, 0).
        c.transform.localPosition = new Vector3(0, 0, 2);
        Check(new Vector3(2, 2, 0));
        b.transform.SetPositionAndRotation(new Vector3(0, 4, 0), Quaternion.Identity);
        Check(new Vector3(0, 4, 2));
        // re-parented under a transform that has not moved for a long time
        var d = GameObject.CreateTemplate("d");
        c.transform.SetParent(d.transform);
        // Changing parent must raise the version even though the world position stays the same and
        // the new parent has never moved.
        Assert.True(c.transform.Version > versions[^1]);
        Near(new Vector3(0, 4, 2), c.transform.position);
    }
    [Fact]
    public void LookAt_points_forward_at_the_target_and_keeps_up_upward()
    {
        var go = GameObject.CreateTemplate("eye");
        go.transform.position = new Vector3(1, 2, 3);
        go.transform.LookAt(new Vector3(4, 2, 7));
        // The way to the target is (4 - 1, 0, 7 - 3) = (3, 0, 4), of length 5, so forward is (0.6,
        // 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), go.transform.forward);
        Near(Vector3.UnitY, go.transform.up);
        // Fixes the handedness: right is up cross forward, so up +Y and forward +Z give right +X.
        Near(Vector3.Cross(go.transform.up, go.transform.forward), go.transform.right);
    }

    [Fact]
    public void Component_lookup_finds_interfaces_in_self_parents_and_children()
    {
        using var host = new GameHost();
        GameObject root = null!, leaf = null!;
        host.BuildScene(s =>
        {
            root = s.CreateObject("root");
            root.AddComponent<Marked>();
            var mid = root.CreateChild("mid");
            leaf = mid.CreateChild("leaf");
            leaf.AddComponent<Marked>();
            mid.CreateChild("hidden").AddComponent<Marked>().gameObject.SetActive(false);
        });
        // The search starts at "mid", which has no Marked, and climbs to the root's.
        Assert.Same(root.GetComponent<Marked>(), leaf.transform.parent!.gameObject.GetComponentInParent<IMarked>());
        Assert.Same(leaf.GetComponent<Marked>(), root.transform.GetChild(0).gameObject.GetComponentInChildren<IMarked>());
        // The root counts itself and the leaf. The third Marked sits on the inactive "hidden" and
        // is found only when inactive objects are asked for.
        Assert.Equal(2, root.GetComponentsInChildren<IMarked>().Length);
        Assert.Equal(3, root.GetComponentsInChildren<IMarked>(includeInactive: true).Length);
        Assert.Equal(2, host.Runtime.FindObjectsOfType<IMarked>().Length);
    }

    private interface IMarked;

    private sealed class Marked : Behaviour, IMarked;
}

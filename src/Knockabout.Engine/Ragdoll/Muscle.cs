using Knockabout.Engine.Core;
using System.Numerics;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// One body of a ragdoll: its rigid body, the animated bone it follows, the joint to its parent muscle
/// (none for the root) and whether it still hangs on the body.
/// </summary>
public sealed class Muscle
{
    internal readonly List<int> Children = new();

    internal Muscle(int index, Rigidbody rigidbody, Transform target, RagdollJoint? joint, int parentIndex, float strength)
    {
        this.index = index;
        this.rigidbody = rigidbody;
        this.target = target;
        this.joint = joint;
        this.parentIndex = parentIndex;
        this.strength = strength;
        name = rigidbody.name;
    }

    public int index { get; }

    public string name { get; }

    public Rigidbody rigidbody { get; }

    /// <summary>The animated bone this muscle follows.</summary>
    public Transform target { get; }

    /// <summary>The joint to the parent muscle; null for the root.</summary>
    public RagdollJoint? joint { get; }

    public int parentIndex { get; }

    /// <summary>This muscle's share of the ragdoll's strength (1 = normal).</summary>
    public float strength { get; set; }

    /// <summary>False once the muscle (or one above it) was disconnected or removed.</summary>
    public bool isConnected { get; internal set; } = true;

    public bool isRemoved { get; internal set; }

    /// <summary>The body's pose relative to its bone (bodies sit at the middle of their segment).</summary>
    internal Vector3 OffsetPosition;
    internal Quaternion OffsetRotation = Quaternion.Identity;

    /// <summary>The last drive values handed to the joint, so unchanged ones are not written again.</summary>
    internal float AppliedStrength = -1f;

    internal float MaximumTorque;

    /// <summary>The bone hangs straight under its parent muscle's bone: its local rotation is the joint target.</summary>
    internal bool TargetUnderParentTarget;

    public IReadOnlyList<int> children => Children;

    public Transform transform => rigidbody.transform;
}

using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// A body a hand can hold: where it is gripped, as a pose in its own space. The slot puts that pose on its
/// own, so a bat is held by its handle and a rifle by its grip.
/// </summary>
public sealed class RagdollProp : Behaviour
{
    /// <summary>The prop's body; the one on this object when not set.</summary>
    public Rigidbody? body;

    /// <summary>The grip point in the prop's space.</summary>
    public Vector3 gripPosition;

    /// <summary>How the hand holds it, in the prop's space: the slot's axes as seen from the prop.</summary>
    public Quaternion gripRotation = Quaternion.Identity;

    /// <summary>The slot holding the prop now, or none.</summary>
    public RagdollPropSlot? slot { get; internal set; }

    public Rigidbody? Body => body ??= GetComponent<Rigidbody>();

    protected override void OnCopied() => slot = null;

    /// <summary>The prop's pose that puts its grip on <paramref name="handPosition"/> and <paramref name="handRotation"/>.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseFor(Vector3 handPosition, Quaternion handRotation)
    {
        var rotation = Quaternion.Normalize(handRotation * Quaternion.Inverse(gripRotation));
        return (handPosition - Vector3.Transform(gripPosition, rotation), rotation);
    }
}

using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>
/// What a contact callback gets: the other side, the contact points and the relative velocity. The
/// physics layer reuses these objects between steps; copy what you want to keep.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> Points = new(4);

    public Collider collider { get; internal set; } = null!;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>Velocity of the other side relative to this one at the first contact point, as the contact began.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public IReadOnlyList<ContactPoint> contacts => Points;

    public int contactCount => Points.Count;

    public ContactPoint GetContact(int index) => Points[index];

    /// <summary>The total impulse the solver applied at these points in the last step (zero as a contact begins).</summary>
    public Vector3 impulse { get; internal set; }
}

using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>What a contact callback gets: the other side, the contact points and the relative velocity.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Vector3 relativeVelocity { get; internal set; }

    public IReadOnlyList<ContactPoint> contacts { get; internal set; } = Array.Empty<ContactPoint>();

    public int contactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];
}

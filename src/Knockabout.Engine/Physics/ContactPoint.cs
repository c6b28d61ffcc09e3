using System.Numerics;

namespace Knockabout.Engine.Physics;

/// <summary>One point of a contact: where, and the normal pointing from the other body toward this one.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation)
{
    /// <summary>The collider on this side of the contact.</summary>
    public Collider? thisCollider { get; init; }

    /// <summary>The collider on the other side.</summary>
    public Collider? otherCollider { get; init; }
}

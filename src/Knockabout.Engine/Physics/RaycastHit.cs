using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>One query hit: where, the surface normal there, how far along the query, and what was hit.</summary>
public struct RaycastHit
{
    public Vector3 point { get; set; }

    public Vector3 normal { get; set; }

    public float distance { get; set; }

    public Collider collider { get; set; }

    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    public Transform transform => collider.transform;

    public GameObject gameObject => collider.gameObject;
}

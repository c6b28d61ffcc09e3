using System.Numerics;

namespace Knockabout.Engine.Physics;

/// <summary>One point of a contact: where, and the normal pointing from the other body toward this one.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation);

using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;

    /// <summary>The size it was born with; <see cref="size"/> grows or shrinks from it.</summary>
    public float startSize;

    // a drop looks for where it lands every other frame, over the path since its last look
    internal Vector3 sweptFrom;
    internal bool sweepPending;
    internal bool sweepNow;

    public readonly float NormalizedAge => lifetime <= 0f ? 1f : age / lifetime;
}

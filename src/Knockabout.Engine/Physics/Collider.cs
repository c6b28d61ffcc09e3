using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>A shape that collides. Without a body on its object or a parent it is static.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger { get; set; }
}

using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>Reaching the physics world from game code: <c>this.Physics().Raycast(...)</c>.</summary>
public static class PhysicsExtensions
{
    public static PhysicsWorld Physics(this Component component) => component.Runtime.GetSystem<PhysicsWorld>();

    public static PhysicsWorld Physics(this Runtime runtime) => runtime.GetSystem<PhysicsWorld>();
}

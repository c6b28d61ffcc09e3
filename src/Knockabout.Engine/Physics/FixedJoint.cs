using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Knockabout.Engine.Physics;

/// <summary>Holds two bodies in their present relative pose (a prop in a hand).</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Build(Jitter2.World world, RigidBody connected, RigidBody own, Vector3 worldAnchor, List<Constraint> into)
    {
        var weld = new WeldJoint(world, connected, own, worldAnchor.J());
        foreach (var c in weld.Constraints)
            into.Add(c);
    }
}

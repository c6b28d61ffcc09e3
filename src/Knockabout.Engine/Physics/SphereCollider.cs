/*
 * Gives the physics a sphere sized by its object's scale, and marks the shape dirty on each radius
 * change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape BuildShape(ShapeOwner owner, Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var a = Vector3.Abs(scale);
        // The largest axis wins: radius 0.5 under scale (1, -3, 2) becomes 1.5.
        return new OwnedSphere(owner, SafeSize(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), "radius"));
    }
}

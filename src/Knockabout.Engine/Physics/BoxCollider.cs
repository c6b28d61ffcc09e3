/*
 * Builds a box shape from a local size and the object's scale; setting the size marks a live shape
 * for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape BuildShape(ShapeOwner owner, Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        // Only the scale loses its sign: a negative size stays negative and ends up at SafeSize's
        // 0.001 minimum.
        var s = _size * Vector3.Abs(scale);
        return new OwnedBox(owner, new Vector3(SafeSize(s.X, "width"), SafeSize(s.Y, "height"), SafeSize(s.Z, "depth")).J());
    }
}

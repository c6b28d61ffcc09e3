/*
 * Sizes a capsule from the scale along and across its chosen local axis, and hands back the
 * rotation that lays the upright shape on that axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Knockabout.Engine.Physics;

/// <summary>A capsule along one local axis; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : CapsuleColliderBase
{
    private int _direction = 1;

    /// <summary>The axis: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape BuildShape(ShapeOwner owner, Vector3 scale, out Quaternion axisRotation)
    {
        var a = Vector3.Abs(scale);
        // With direction 0 and scale (2, 1, 3), the height scales by 2 and the radius by 3, the
        // larger across value.
        var (along, across1, across2) = _direction switch
        {
            0 => (a.X, a.Y, a.Z),
            2 => (a.Z, a.X, a.Y),
            _ => (a.Y, a.X, a.Z),
        };
        // The unrotated capsule stands along Y; these quarter turns carry +Y to +X or +Z.
        axisRotation = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        var (r, straight) = ScaledSize(along, MathF.Max(across1, across2));
        return new OwnedCapsule(owner, r, straight);
    }
}

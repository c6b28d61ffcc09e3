using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Knockabout.Engine.Physics;

/// <summary>A convex hull around a set of points (only convex meshes collide).</summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();

    /// <summary>Always true: concave meshes are not supported.</summary>
    public bool convex => true;

    /// <summary>The mesh's points in the object's local space.</summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            MarkShapeDirty();
        }
    }

    internal override RigidBodyShape BuildShape(ShapeOwner owner, Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v * scale);
            max = Vector3.Max(max, v * scale);
        }
        var extent = _vertices.Length >= 4 ? max - min : Vector3.Zero;
        if (_vertices.Length < 4 || MathF.Min(extent.X, MathF.Min(extent.Y, extent.Z)) < 1e-3f)
        {
            // a flat or empty mesh has no volume: stand in a thin box so the object still collides
            SafeSize(MathF.Min(extent.X, MathF.Min(extent.Y, extent.Z)), "mesh thickness");
            var size = Vector3.Max(extent, new Vector3(1e-3f));
            return new OwnedBox(owner, size.J());
        }
        var points = new Vector3[_vertices.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = _vertices[i] * scale;
        return new OwnedHull(owner, Runtime.GetSystem<PhysicsWorld>().Hull(points));
    }
}

using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex normals. Front faces wind clockwise seen from outside (the renderer
/// takes care of the window's own convention). Renderers sharing one mesh are drawn together.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] triangles)
    {
        if (vertices.Length != normals.Length)
            throw new ArgumentException("Every vertex needs a normal.", nameof(normals));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException("Triangle indices come in threes.", nameof(triangles));
        foreach (var i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(triangles));
        this.name = name;
        this.vertices = vertices;
        this.normals = normals;
        this.triangles = triangles;
        Id = Interlocked.Increment(ref _nextId);
        if (vertices.Length == 0)
            bounds = default;
        else
        {
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            bounds = Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Unique per mesh; the renderer batches by it.</summary>
    public int Id { get; }

    public string name { get; }

    public Vector3[] vertices { get; }

    public Vector3[] normals { get; }

    public int[] triangles { get; }

    public int triangleCount => triangles.Length / 3;

    /// <summary>Local-space bounds.</summary>
    public Bounds bounds { get; }

    public override string ToString() => $"Mesh({name}, {triangleCount} triangles)";
}

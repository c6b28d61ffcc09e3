using System.Numerics;
using Mesh = Knockabout.Engine.Rendering.Mesh;

namespace Knockabout.Desktop.Rendering;

// Coarse copies of meshes for things a few pixels across on screen, or a few texels across in the shadow map. A
// software rasteriser pays for every triangle on the main thread, however few pixels it covers.
internal sealed partial class SceneRenderer
{
    /// <summary>Radius on screen, in pixels, below which a thing is drawn with its coarse copy.</summary>
    internal const float CoarsePixels = 5f;

    /// <summary>Radius in the shadow map, in texels, below which a caster is drawn into it with its coarse copy.</summary>
    internal const float CoarseTexels = 3f;

    // meshes this small gain nothing worth a batch of their own
    private const int CoarseMinTriangles = 24;

    private readonly Dictionary<int, Mesh?> _coarse = new();

    private Mesh? CoarseOf(Mesh mesh)
    {
        if (mesh.triangleCount < CoarseMinTriangles)
            return null;
        if (!_coarse.TryGetValue(mesh.Id, out var c))
            _coarse[mesh.Id] = c = Coarse(mesh);
        return c;
    }

    /// <summary>Whether something of this radius, this far along the view, is small enough on screen for its coarse copy.</summary>
    internal static bool SmallOnScreen(float radius, float depth, float focal) => depth > 0f && radius * focal < CoarsePixels * depth;

    /// <summary>
    /// The mesh with its corners gathered into a grid of <paramref name="cells"/> per axis over its bounds: each
    /// cell's corners move to the one of them nearest their middle, so the copy keeps to the surface and its extremes on
    /// every axis; triangles left with two corners in one cell go. Null when that does not take away at least a third.
    /// </summary>
    internal static Mesh? Coarse(Mesh mesh, int cells = 3)
    {
        var vertices = mesh.vertices;
        var tris = mesh.triangles;
        if (vertices.Length == 0 || tris.Length == 0)
            return null;
        var min = mesh.bounds.min;
        var size = Vector3.Max(mesh.bounds.size, new Vector3(1e-6f));
        var cellOf = new int[vertices.Length];
        var sums = new Dictionary<int, (Vector3 Sum, int Count)>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var f = (vertices[i] - min) / size * cells;
            var x = Math.Clamp((int)f.X, 0, cells - 1);
            var y = Math.Clamp((int)f.Y, 0, cells - 1);
            var z = Math.Clamp((int)f.Z, 0, cells - 1);
            var c = (x * cells + y) * cells + z;
            cellOf[i] = c;
            sums.TryGetValue(c, out var s);
            sums[c] = (s.Sum + vertices[i], s.Count + 1);
        }
        var pick = new Dictionary<int, int>();
        for (var i = 0; i < vertices.Length; i++)
        {
            var c = cellOf[i];
            var (sum, count) = sums[c];
            var middle = sum / count;
            if (!pick.TryGetValue(c, out var best) || Vector3.DistanceSquared(vertices[i], middle) < Vector3.DistanceSquared(vertices[best], middle))
                pick[c] = i;
        }
        var seen = new HashSet<(int, int, int)>();
        var outV = new List<Vector3>();
        var outN = new List<Vector3>();
        var outT = new List<int>();
        for (var t = 0; t < tris.Length; t += 3)
        {
            int a = cellOf[tris[t]], b = cellOf[tris[t + 1]], c = cellOf[tris[t + 2]];
            if (a == b || b == c || a == c)
                continue;
            // one winding of the same three cells is kept once, whichever corner it starts at
            var key = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (!seen.Add(key))
                continue;
            for (var k = 0; k < 3; k++)
            {
                outT.Add(outV.Count);
                outV.Add(vertices[pick[cellOf[tris[t + k]]]]);
                // the corner keeps its own normal: flat faces stay flat-lit, smooth ones smooth
                outN.Add(mesh.normals[tris[t + k]]);
            }
        }
        if (outT.Count == 0 || outT.Count > tris.Length * 2 / 3)
            return null;
        return new Mesh(mesh.name + "-coarse", outV.ToArray(), outN.ToArray(), outT.ToArray());
    }
}

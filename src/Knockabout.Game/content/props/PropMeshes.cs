using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Props;

/// <summary>The low-poly shapes of the props, built from boxes, cylinders and cut spheres.</summary>
internal static class PropMeshes
{
    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static (Mesh, Matrix4x4) Box(float sx, float sy, float sz, float x = 0, float y = 0, float z = 0) =>
        (MeshFactory.Box(new Vector3(sx, sy, sz)), At(x, y, z));

    public static Mesh Combine(string name, IEnumerable<(Mesh, Matrix4x4)> parts) => MeshFactory.Combine(name, parts.ToArray());

    /// <summary>The frame of a crate: twelve edge beams and two plank grooves round the sides.</summary>
    public static Mesh CrateFrame(float side, float beam)
    {
        var h = side / 2 - beam / 2;
        var parts = new List<(Mesh, Matrix4x4)>();
        foreach (var a in new[] { -h, h })
            foreach (var b in new[] { -h, h })
            {
                parts.Add(Box(beam, side, beam, a, 0, b));
                parts.Add(Box(side, beam, beam, 0, a, b));
                parts.Add(Box(beam, beam, side, a, b, 0));
            }
        foreach (var y in new[] { -side / 6, side / 6 })
            parts.Add(Box(side - 0.01f, 0.025f, side - 0.01f, 0, y, 0));
        return Combine("crate-frame", parts);
    }

    /// <summary>A beach ball cut into gores: the triangles of every other slice of the sphere, by azimuth.</summary>
    public static Mesh[] BallGores(float radius, int gores)
    {
        var sphere = MeshFactory.Sphere(radius, 12, 7);
        var corners = new List<Vector3>[gores];
        for (var i = 0; i < gores; i++)
            corners[i] = new List<Vector3>();
        var v = sphere.vertices;
        var t = sphere.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var c = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            var angle = MathF.Atan2(c.Z, c.X) + MathF.PI;
            var g = Math.Clamp((int)(angle / MathF.Tau * gores), 0, gores - 1);
            corners[g].Add(v[t[i]]);
            corners[g].Add(v[t[i + 1]]);
            corners[g].Add(v[t[i + 2]]);
        }
        return corners.Select((c, i) => MeshFactory.FromTriangles($"ball-gore-{i}", c)).ToArray();
    }

    /// <summary>A triangular glass shard of the given thickness, corners relative to its centre.</summary>
    public static (Mesh Mesh, Vector3[] Hull) Shard(Vector2 a, Vector2 b, Vector2 c, float thickness)
    {
        var z = thickness / 2;
        Vector3 F(Vector2 p) => new(p.X, p.Y, z);
        Vector3 K(Vector2 p) => new(p.X, p.Y, -z);
        // wind the front face towards +z
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) < 0)
            (b, c) = (c, b);
        var tris = new List<Vector3> { F(a), F(b), F(c), K(a), K(c), K(b) };
        void Side(Vector2 p, Vector2 q)
        {
            tris.AddRange([F(p), K(p), K(q), F(p), K(q), F(q)]);
        }
        Side(a, b);
        Side(b, c);
        Side(c, a);
        return (MeshFactory.FromTriangles("glass-shard", tris), [F(a), F(b), F(c), K(a), K(b), K(c)]);
    }
}

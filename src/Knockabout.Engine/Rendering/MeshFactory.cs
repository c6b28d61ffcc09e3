/*
 * Builds simple solids, planes and merged meshes as plain triangle lists. The shape methods work
 * out corners and normals and hand them to a Builder, which settles the winding, so they may list
 * corners either way round; FromTriangles and Combine bypass it and handle winding themselves. The
 * Unit properties build on first read and then return one shared Mesh from Cache, while a direct
 * call to Box, Sphere and the rest makes a new Mesh with its own Id.
 */
using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Procedural low-poly meshes, centred on the origin. Software OpenGL pays per triangle, so the
/// defaults stay small (a ball is 80 triangles). Shared instances are cached so identical props batch.
/// </summary>
public static class MeshFactory
{
    private static readonly Dictionary<string, Mesh> Cache = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        // The mesh is built inside the lock, so two threads asking for the same key at once still
        // get one instance. Only the key is compared: a second shape under a used key would return
        // the first one's mesh.
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m))
                Cache[key] = m = make();
            return m;
        }
    }

    /// <summary>The unit cube shared by every box renderer; scale it with the transform.</summary>
    public static Mesh UnitCube => Cached("cube", () => Box(Vector3.One));

    public static Mesh UnitSphere => Cached("sphere", () => Sphere(0.5f));

    public static Mesh UnitCylinder => Cached("cylinder", () => Cylinder(0.5f, 1f));

    public static Mesh UnitCapsule => Cached("capsule", () => Capsule(0.5f, 2f));

    public static Mesh UnitCone => Cached("cone", () => Cone(0.5f, 1f));

    public static Mesh Box(Vector3 size)
    {
        var b = new Builder("Box");
        var h = size * 0.5f;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Squaring n drops its sign, so the dot picks the positive half size along that axis
            // and n then gives it the direction: for size (2, 4, 6) and n = −Y that is 2, giving a
            // centre of (0, −2, 0).
            var c = n * Vector3.Dot(n * n, h);
            var hu = u * Vector3.Dot(u * u, h);
            var hv = v * Vector3.Dot(v * v, h);
            b.Quad(c - hu - hv, c + hu - hv, c + hu + hv, c - hu + hv, n);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build();
    }

    /// <summary>A UV ball: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole (8×6 = 80 triangles).</summary>
    public static Mesh Sphere(float radius, int segments = 8, int rings = 6)
    {
        var b = new Builder("Sphere");
        Band(b, Vector3.Zero, radius, segments, 0, rings, rings);
        return b.Build();
    }

    /// <summary>A capsule along Y, <paramref name="height"/> tip to tip.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 8, int capRings = 3)
    {
        var b = new Builder("Capsule");
        // Half the length of the straight part: radius 0.5 and height 2 give 0.5. A height under
        // twice the radius gives 0, which leaves a plain ball of that radius.
        var half = MathF.Max(0f, height * 0.5f - radius);
        // Each cap is half of a ball of capRings * 2 rings, so both bands meet the straight part
        // at their equator.
        Band(b, new Vector3(0, half, 0), radius, segments, 0, capRings, capRings * 2);
        Band(b, new Vector3(0, -half, 0), radius, segments, capRings, capRings * 2, capRings * 2);
        // the straight part
        for (var s = 0; s < segments; s++)
        {
            var (a0, a1) = (Around(s, segments), Around(s + 1, segments));
            b.Quad(a0 * radius + new Vector3(0, -half, 0), a1 * radius + new Vector3(0, -half, 0),
                a1 * radius + new Vector3(0, half, 0), a0 * radius + new Vector3(0, half, 0), a0, a1, a1, a0);
        }
        return b.Build();
    }

    public static Mesh Cylinder(float radius, float height, int segments = 12)
    {
        var b = new Builder("Cylinder");
        var h = height * 0.5f;
        for (var s = 0; s < segments; s++)
        {
            var (a0, a1) = (Around(s, segments), Around(s + 1, segments));
            b.Quad(a0 * radius - new Vector3(0, h, 0), a1 * radius - new Vector3(0, h, 0),
                a1 * radius + new Vector3(0, h, 0), a0 * radius + new Vector3(0, h, 0), a0, a1, a1, a0);
            b.Triangle(new Vector3(0, h, 0), a0 * radius + new Vector3(0, h, 0), a1 * radius + new Vector3(0, h, 0), Vector3.UnitY);
            b.Triangle(new Vector3(0, -h, 0), a0 * radius - new Vector3(0, h, 0), a1 * radius - new Vector3(0, h, 0), -Vector3.UnitY);
        }
        return b.Build();
    }

    /// <summary>A cone along Y with its base at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12)
    {
        var b = new Builder("Cone");
        var h = height * 0.5f;
        var tip = new Vector3(0, h, 0);
        // The side's normal leans up by radius / height for each unit outwards: 0.5 / 1 gives the
        // direction (1, 0.5) before normalising. Height must not be zero.
        var slope = radius / height;
        for (var s = 0; s < segments; s++)
        {
            var (a0, a1) = (Around(s, segments), Around(s + 1, segments));
            var p0 = a0 * radius - new Vector3(0, h, 0);
            var p1 = a1 * radius - new Vector3(0, h, 0);
            var n0 = Vector3.Normalize(a0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(a1 + new Vector3(0, slope, 0));
            // The tip has no single normal, so each triangle takes the direction halfway between
            // its two base corners.
            var nt = Vector3.Normalize(Around(s + 0.5f, segments) + new Vector3(0, slope, 0));
            b.Triangle(p0, p1, tip, n0, n1, nt);
            b.Triangle(new Vector3(0, -h, 0), p0, p1, -Vector3.UnitY);
        }
        return b.Build();
    }

    /// <summary>A flat rectangle in XZ facing up, split into cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1)
    {
        var b = new Builder("Plane");
        for (var i = 0; i < cellsX; i++)
            for (var j = 0; j < cellsZ; j++)
            {
                // Edges come from the cell index, not from adding up a step, so one cell's x1 is
                // the same sum as the next one's x0 and no crack opens. Width 10 in 4 cells puts
                // cell 1 from −2.5 to 0.
                float x0 = -width / 2 + width * i / cellsX, x1 = -width / 2 + width * (i + 1) / cellsX;
                float z0 = -depth / 2 + depth * j / cellsZ, z1 = -depth / 2 + depth * (j + 1) / cellsZ;
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x1, 0, z0), new Vector3(x1, 0, z1), new Vector3(x0, 0, z1), Vector3.UnitY);
            }
        return b.Build();
    }

    /// <summary>A faceted mesh from triangle corners (three per triangle), normals from each face as wound.</summary>
    public static Mesh FromTriangles(string name, IReadOnlyList<Vector3> corners)
    {
        if (corners.Count % 3 != 0)
            throw new ArgumentException("Triangle corners come in threes.", nameof(corners));
        var verts = new Vector3[corners.Count];
        var normals = new Vector3[corners.Count];
        var tris = new int[corners.Count];
        for (var i = 0; i < corners.Count; i += 3)
        {
            // The cross product points to the side from which the corners run clockwise in this
            // left-handed space; corner order is kept, so the caller decides which side is the
            // front.
            var n = Vector3.Cross(corners[i + 1] - corners[i], corners[i + 2] - corners[i]);
            // A triangle with next to no area has no usable direction, and normalising a zero
            // vector would give NaN, so it gets up.
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            for (var k = 0; k < 3; k++)
            {
                verts[i + k] = corners[i + k];
                normals[i + k] = n;
                tris[i + k] = i + k;
            }
        }
        return new Mesh(name, verts, normals, tris);
    }

    /// <summary>Several meshes with their own placements merged into one (a prop of several parts).</summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Placement)[] parts)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        foreach (var (mesh, m) in parts)
        {
            // Indices in a part count from its own first vertex, so they move up by the vertices
            // already added: after a Box, which has 36, index 0 of the next part becomes 36.
            var offset = verts.Count;
            foreach (var v in mesh.vertices)
                verts.Add(Vector3.Transform(v, m));
            foreach (var n in mesh.normals)
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(n, m)));
            // A negative determinant means the placement mirrors the part, which turns its
            // triangles inside out; swapping two corners turns them back.
            var flip = m.GetDeterminant() < 0;
            for (var i = 0; i < mesh.triangles.Length; i += 3)
            {
                tris.Add(offset + mesh.triangles[i]);
                tris.Add(offset + mesh.triangles[flip ? i + 2 : i + 1]);
                tris.Add(offset + mesh.triangles[flip ? i + 1 : i + 2]);
            }
        }
        return new Mesh(name, verts.ToArray(), normals.ToArray(), tris.ToArray());
    }

    private static Vector3 Around(float s, int segments)
    {
        var a = s * MathF.Tau / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    // rings [from, to) of a ball cut into `total` rings, poles at ring 0 and ring `total`
    private static void Band(Builder b, Vector3 centre, float radius, int segments, int from, int to, int total)
    {
        for (var r = from; r < to; r++)
        {
            float t0 = MathF.PI * r / total, t1 = MathF.PI * (r + 1) / total;
            for (var s = 0; s < segments; s++)
            {
                var n00 = Point(t0, s, segments);
                var n01 = Point(t0, s + 1, segments);
                var n10 = Point(t1, s, segments);
                var n11 = Point(t1, s + 1, segments);
                // In the rings at the poles two of the four corners fall on one point, so a single
                // triangle is enough; a quad would add one with no area.
                if (r == 0)
                    b.Triangle(centre + n00 * radius, centre + n10 * radius, centre + n11 * radius, n00, n10, n11);
                else if (r == total - 1)
                    b.Triangle(centre + n00 * radius, centre + n01 * radius, centre + n10 * radius, n00, n01, n10);
                else
                    b.Quad(centre + n00 * radius, centre + n01 * radius, centre + n11 * radius, centre + n10 * radius, n00, n01, n11, n10);
            }
        }
    }

    private static Vector3 Point(float theta, int s, int segments)
    {
        // theta is measured down from +Y. The result has length 1, so it serves as the normal and,
        // times the radius, as the position; at theta = π/2 it matches Around.
        var a = s * MathF.Tau / segments;
        return new Vector3(MathF.Sin(theta) * MathF.Cos(a), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(a));
    }

    /// <summary>Collects triangles and turns each one so its front faces the way its normals point.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<int> _t = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n) => Triangle(a, b, c, n, n, n);

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            // The cross product shows which way the corners face; if that is against the normals,
            // b and c swap along with their normals. A zero dot leaves the order alone.
            var face = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(face, na + nb + nc) < 0)
                (b, c, nb, nc) = (c, b, nc, nb);
            var i = _v.Count;
            _v.Add(a);
            _v.Add(b);
            _v.Add(c);
            _n.Add(na);
            _n.Add(nb);
            _n.Add(nc);
            _t.Add(i);
            _t.Add(i + 1);
            _t.Add(i + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n) => Quad(a, b, c, d, n, n, n, n);

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd)
        {
            // The corners must run round the edge in order, either way; the quad is cut along a–c
            // and each half is turned on its own.
            Triangle(a, b, c, na, nb, nc);
            Triangle(a, c, d, na, nc, nd);
        }

        public Mesh Build() => new(name, _v.ToArray(), _n.ToArray(), _t.ToArray());
    }
}

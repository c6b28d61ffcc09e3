using System.Numerics;
using Raylib_cs;
using Knockabout.Engine.Rendering;
using RMaterial = Raylib_cs.Material;

namespace Knockabout.Desktop.Rendering;

// Contact shadows: a soft dark patch on the ground under everything small that stands on it or hovers just above,
// so bodies and props sit on the lawn instead of floating over it. One instanced draw of flat squares, whose
// pixels cost a blend each: cheap on a software rasteriser, and there whether or not the sun casts shadows.
internal sealed unsafe partial class SceneRenderer
{
    private const float ContactHeight = 0.7f, ContactMaxRadius = 1.6f, ContactMinRadius = 0.06f;
    private Matrix4x4[] _contacts = new Matrix4x4[64];
    private int _contactCount;

    /// <summary>Contact shadows drawn in the last frame.</summary>
    internal int ContactCount => _contactCount;
    private Shader _blobShader;
    private RMaterial _blobMaterial;
    private bool _blobReady;
    private int _hardness = -1;
    private Matrix4x4[] _splats = new Matrix4x4[64];

    private void AddContact(in Bounds bounds, float radius)
    {
        if (radius > ContactMaxRadius || radius < ContactMinRadius)
            return;
        var c = bounds.center;
        var e = bounds.extents;
        var bottom = c.Y - e.Y;
        if (bottom > ContactHeight || c.Y + e.Y < -0.2f)
            return;
        var near = 1f - MathF.Max(0f, bottom) / ContactHeight;
        // small things press less light out of the ground than a chest or a crate
        var strength = 0.3f * near * near * MathF.Min(1f, radius / 0.3f);
        if (strength < 0.02f)
            return;
        if (_contactCount == _contacts.Length)
            Array.Resize(ref _contacts, _contactCount * 2);
        var spread = 1.3f + 0.6f * (1f - near);
        var m = Matrix4x4.CreateScale(2f * (e.X * spread + 0.05f), strength, 2f * (e.Z * spread + 0.05f))
            * Matrix4x4.CreateTranslation(c.X, 0.015f, c.Z);
        _contacts[_contactCount++] = ToRaylib(m);
    }

    private bool EnsureBlob()
    {
        if (!_blobReady)
        {
            _blobReady = true;
            _blobShader = Raylib.LoadShaderFromMemory(Shaders.BlobVertex, Shaders.BlobFragment);
            _blobShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_blobShader, "instanceTransform");
            _blobShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_blobShader, "mvp");
            _blobShader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_blobShader, "colDiffuse");
            _hardness = Raylib.GetShaderLocation(_blobShader, "hardness");
            _blobMaterial = Raylib.LoadMaterialDefault();
            _blobMaterial.Shader = _blobShader;
        }
        return _blobShader.Id != 0;
    }

    private void DrawSquares(Matrix4x4[] squares, int count, Raylib_cs.Color color, float hardness)
    {
        if (count == 0 || !EnsureBlob())
            return;
        _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.SetShaderValue(_blobShader, _hardness, hardness, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        fixed (Matrix4x4* m = squares)
            Raylib.DrawMeshInstanced(Gpu(ContactSquare), _blobMaterial, m, count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    // a deep green-grey: the shade of grass, not a black stain
    private void DrawContacts() => DrawSquares(_contacts, _contactCount, new Raylib_cs.Color(14, 26, 12, 255), 1f);

    // each splat a round blot and two smaller drops thrown beside it, laid flat on whatever it landed on
    private void DrawSplats(Splats splats, float now, in Frustum frustum)
    {
        if (splats.Count == 0)
            return;
        var n = 0;
        var color = Knockabout.Engine.Rendering.Color.black;
        var items = splats.Items;
        for (var i = 0; i < splats.Count; i++)
        {
            var s = items[i];
            var strength = Splats.Place(s, now, out var p, out var normal) * s.color.a;
            if (strength <= 0.01f || !frustum.Intersects(p, s.radius * 2f))
                continue;
            color = s.color;
            if (n + 3 > _splats.Length)
                Array.Resize(ref _splats, _splats.Length * 2);
            normal = Vector3.Normalize(normal);
            var side = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            var t = Vector3.Normalize(Vector3.Cross(normal, side));
            var b = Vector3.Cross(normal, t);
            var (sin, cos) = MathF.SinCos(s.spin);
            var u = t * cos + b * sin;
            var v = Vector3.Cross(normal, u);
            // clear of the lawn, which lies 5 mm over the ground it covers, and of the contact shadows
            var lift = p + normal * 0.02f;
            _splats[n++] = Square(lift, u, v, normal, s.radius * 1.15f, s.radius * 0.85f, strength);
            _splats[n++] = Square(lift + u * s.radius * 1.35f + v * s.radius * 0.3f, u, v, normal, s.radius * 0.32f, s.radius * 0.28f, strength);
            _splats[n++] = Square(lift - u * s.radius * 0.5f - v * s.radius * 1.25f, u, v, normal, s.radius * 0.22f, s.radius * 0.22f, strength);
        }
        DrawSquares(_splats, n, Rgba(color.WithAlpha(1f)), 5f);
    }

    private static Matrix4x4 Square(Vector3 at, Vector3 u, Vector3 v, Vector3 normal, float ru, float rv, float strength)
    {
        // the unit square spans ±0.5: twice the radius across; the height axis carries how dark it is
        var m = new Matrix4x4(
            u.X * 2f * ru, u.Y * 2f * ru, u.Z * 2f * ru, 0f,
            normal.X * strength, normal.Y * strength, normal.Z * strength, 0f,
            v.X * 2f * rv, v.Y * 2f * rv, v.Z * 2f * rv, 0f,
            at.X, at.Y, at.Z, 1f);
        return ToRaylib(m);
    }

    private static readonly Knockabout.Engine.Rendering.Mesh ContactSquare = MeshFactory.Plane(1f, 1f);

    private void DisposeContacts()
    {
        if (_blobShader.Id != 0)
            Raylib.UnloadShader(_blobShader);
    }
}

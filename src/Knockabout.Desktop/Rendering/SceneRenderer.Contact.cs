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
    private Shader _blobShader;
    private RMaterial _blobMaterial;
    private bool _blobReady;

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

    private void DrawContacts()
    {
        if (_contactCount == 0)
            return;
        if (!_blobReady)
        {
            _blobReady = true;
            _blobShader = Raylib.LoadShaderFromMemory(Shaders.BlobVertex, Shaders.BlobFragment);
            _blobShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_blobShader, "instanceTransform");
            _blobShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_blobShader, "mvp");
            _blobShader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_blobShader, "colDiffuse");
            _blobMaterial = Raylib.LoadMaterialDefault();
            _blobMaterial.Shader = _blobShader;
            // a deep green-grey: the shade of grass, not a black stain
            _blobMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(14, 26, 12, 255);
        }
        if (_blobShader.Id == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        fixed (Matrix4x4* m = _contacts)
            Raylib.DrawMeshInstanced(Gpu(ContactSquare), _blobMaterial, m, _contactCount);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        DrawCalls++;
    }

    private static readonly Knockabout.Engine.Rendering.Mesh ContactSquare = MeshFactory.Plane(1f, 1f);

    private void DisposeContacts()
    {
        if (_blobShader.Id != 0)
            Raylib.UnloadShader(_blobShader);
    }
}

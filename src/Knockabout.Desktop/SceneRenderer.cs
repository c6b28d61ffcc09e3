using System.Numerics;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Camera = Knockabout.Engine.Rendering.Camera;
using Color = Knockabout.Engine.Rendering.Color;
using Material = Knockabout.Engine.Rendering.Material;
using Mesh = Knockabout.Engine.Rendering.Mesh;

namespace Knockabout.Desktop;

/// <summary>
/// Draws a render world: sky gradient, a shadow pass from the sun, then every renderer batched by
/// mesh and material into instanced calls, then particles and trails.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Dictionary<int, RMesh> _gpuMeshes = new();
    private readonly Dictionary<(int, Material), Batch> _batches = new();
    private readonly List<Batch> _activeBatches = new();
    private readonly List<Batch> _transparent = new();
    private Shader _lit;
    private Shader _depth;
    private RMaterial _litMaterial;
    private RMaterial _depthMaterial;
    private readonly int _locLightVP, _locSunDir, _locSunColor, _locAmbSky, _locAmbGround, _locViewPos, _locFogColor, _locFogRange;
    private readonly int _locShadowMap, _locShadowTaps, _locShadowStrength, _locShadowTexel, _locGrid, _locGridColor, _locEmission, _locUnlit;
    private RenderTexture2D _shadowTarget;
    private int _shadowSize;
    private int _shadowQuality = -1;

    public SceneRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // raylib 5.5 instancing reads the per-instance matrix from the model-matrix location
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        _lit.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_lit, "mvp");
        _lit.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_lit, "colDiffuse");
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _depth.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_depth, "mvp");
        _locLightVP = Raylib.GetShaderLocation(_lit, "lightVP");
        _locSunDir = Raylib.GetShaderLocation(_lit, "sunDirection");
        _locSunColor = Raylib.GetShaderLocation(_lit, "sunColor");
        _locAmbSky = Raylib.GetShaderLocation(_lit, "ambientSky");
        _locAmbGround = Raylib.GetShaderLocation(_lit, "ambientGround");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_lit, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_lit, "fogRange");
        _locShadowMap = Raylib.GetShaderLocation(_lit, "shadowMap");
        _locShadowTaps = Raylib.GetShaderLocation(_lit, "shadowTaps");
        _locShadowStrength = Raylib.GetShaderLocation(_lit, "shadowStrength");
        _locShadowTexel = Raylib.GetShaderLocation(_lit, "shadowTexel");
        _locGrid = Raylib.GetShaderLocation(_lit, "gridSpacing");
        _locGridColor = Raylib.GetShaderLocation(_lit, "gridColor");
        _locEmission = Raylib.GetShaderLocation(_lit, "emission");
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    /// <summary>0 no shadows, 1 soft (4 taps, 1024²), 2 softer (9 taps, 2048²).</summary>
    public int ShadowQuality { get; set; } = 1;

    /// <summary>Instanced draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Meters around the view that get shadows.</summary>
    public float ShadowDistance { get; set; } = 45f;

    private static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public static RColor Rgba(Color c) => ToRaylib(c);

    internal RMesh Gpu(Mesh mesh)
    {
        if (_gpuMeshes.TryGetValue(mesh.Id, out var m))
            return m;
        var tris = mesh.triangles;
        var gm = new RMesh(tris.Length, tris.Length / 3);
        gm.AllocVertices();
        gm.AllocNormals();
        var v = gm.VerticesAs<Vector3>();
        var n = gm.NormalsAs<Vector3>();
        // turned around: the view mirrors Z, so OpenGL's counter-clockwise fronts are our clockwise ones
        for (var i = 0; i < tris.Length; i += 3)
        {
            v[i] = mesh.vertices[tris[i]];
            v[i + 1] = mesh.vertices[tris[i + 2]];
            v[i + 2] = mesh.vertices[tris[i + 1]];
            n[i] = mesh.normals[tris[i]];
            n[i + 1] = mesh.normals[tris[i + 2]];
            n[i + 2] = mesh.normals[tris[i + 1]];
        }
        Raylib.UploadMesh(ref gm, false);
        _gpuMeshes[mesh.Id] = gm;
        return gm;
    }

    private void EnsureShadowTarget()
    {
        if (_shadowQuality == ShadowQuality)
            return;
        if (_shadowTarget.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
            _shadowTarget = default;
        }
        _shadowQuality = ShadowQuality;
        if (ShadowQuality <= 0)
            return;
        _shadowSize = ShadowQuality >= 2 ? 2048 : 1024;
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        t.Texture.Width = _shadowSize;
        t.Texture.Height = _shadowSize;
        t.Depth.Id = Rlgl.LoadTextureDepth(_shadowSize, _shadowSize, false);
        t.Depth.Width = _shadowSize;
        t.Depth.Height = _shadowSize;
        t.Depth.Format = (PixelFormat)19;
        t.Depth.Mipmaps = 1;
        Rlgl.EnableFramebuffer(t.Id);
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(t.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(t.Id);
            ShadowQuality = 0;
            _shadowQuality = 0;
            return;
        }
        _shadowTarget = t;
    }

    private void Collect(RenderWorld world, in Frustum frustum)
    {
        foreach (var b in _activeBatches)
            b.Clear();
        _activeBatches.Clear();
        _transparent.Clear();
        var tris = 0;
        foreach (var r in world.Renderers)
        {
            var mesh = r.mesh;
            if (mesh is null || r.material is null)
                continue;
            var m = r.transform.localToWorldMatrix;
            var bounds = mesh.bounds.Transformed(m);
            var key = (mesh.Id, r.material);
            if (!_batches.TryGetValue(key, out var batch))
                _batches[key] = batch = new Batch(mesh, r.material);
            if (batch.Count == 0 && batch.CasterCount == 0)
                _activeBatches.Add(batch);
            var visible = frustum.Intersects(bounds.center, bounds.extents.Length());
            if (visible)
            {
                batch.Add(ToRaylib(m));
                tris += mesh.triangleCount;
            }
            if (r.castShadows)
                batch.AddCaster(ToRaylib(m), bounds.center, bounds.extents.Length());
        }
        Triangles = tris;
        foreach (var b in _activeBatches)
            if (b.material.transparent)
                _transparent.Add(b);
    }

    public void Draw(RenderWorld world, Camera camera, int width, int height)
    {
        var settings = world.Settings;
        var eye = camera.transform.position;
        var rot = camera.transform.rotation;
        var view = CameraMath.ViewMatrix(eye, rot);
        var proj = CameraMath.Perspective(camera.fieldOfView, width / (float)Math.Max(1, height), camera.nearClipPlane, camera.farClipPlane);
        DrawSky(settings, camera, width, height);
        Collect(world, new Frustum(view * proj));
        DrawCalls = 0;

        var sun = world.Sun;
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(sun.transform.forward);
        var sunColor = sun is null ? new Color(0.9f, 0.9f, 0.9f) : sun.color * sun.intensity;
        var shadows = sun is { shadows: true } && ShadowQuality > 0;
        EnsureShadowTarget();
        shadows &= _shadowTarget.Id != 0;
        var lightVP = Matrix4x4.Identity;
        if (shadows)
            lightVP = ShadowPass(eye, rot, sunDir);

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));

        SetVec3(_locSunDir, sunDir);
        SetVec3(_locSunColor, new Vector3(sunColor.r, sunColor.g, sunColor.b));
        SetVec3(_locAmbSky, V3(settings.ambientSkyColor));
        SetVec3(_locAmbGround, V3(settings.ambientGroundColor));
        SetVec3(_locViewPos, eye);
        SetVec3(_locFogColor, V3(settings.fogColor));
        var fog = settings.fog ? new Vector2(settings.fogStartDistance, settings.fogEndDistance) : new Vector2(1e6f, 1e7f);
        Raylib.SetShaderValue(_lit, _locFogRange, fog, ShaderUniformDataType.Vec2);
        var taps = shadows ? (ShadowQuality >= 2 ? 9 : 4) : 0;
        Raylib.SetShaderValue(_lit, _locShadowTaps, taps, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _locShadowStrength, sun?.shadowStrength ?? 0.6f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locShadowTexel, 1f / Math.Max(1, _shadowSize), ShaderUniformDataType.Float);
        Raylib.SetShaderValueMatrix(_lit, _locLightVP, ToRaylib(lightVP));
        if (shadows)
        {
            Rlgl.EnableShader(_lit.Id);
            var slot = 10;
            Rlgl.ActiveTextureSlot(slot);
            Rlgl.EnableTexture(_shadowTarget.Depth.Id);
            Rlgl.SetUniform(_locShadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            Rlgl.ActiveTextureSlot(0);
        }

        foreach (var b in _activeBatches)
            if (!b.material.transparent && b.Count > 0)
                DrawBatch(b);
        foreach (var b in _transparent)
            if (b.Count > 0)
                DrawBatch(b);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(10);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        DrawParticles(world);
        DrawTrails(world);
        Raylib.EndMode3D();
    }

    private static Vector3 V3(Color c) => new(c.r, c.g, c.b);

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_lit, loc, v, ShaderUniformDataType.Vec3);

    private void DrawBatch(Batch b)
    {
        var mat = b.material;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(mat.color);
        Raylib.SetShaderValue(_lit, _locGrid, mat.gridSpacing, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locGridColor, mat.gridColor.ToVector4(), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locEmission, mat.emission, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lit, _locUnlit, mat.unlit ? 1 : 0, ShaderUniformDataType.Int);
        fixed (Matrix4x4* p = b.Transforms)
            Raylib.DrawMeshInstanced(Gpu(b.mesh), _litMaterial, p, b.Count);
        DrawCalls++;
    }

    private Matrix4x4 ShadowPass(Vector3 eye, Quaternion rot, Vector3 sunDir)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var extent = ShadowDistance;
        var centre = new Vector3(eye.X, 0, eye.Z) + flat * (extent * 0.55f);
        var lightRot = VectorMathLook(sunDir);
        // snap the centre to shadow-map texels so edges do not crawl while flying
        var texel = extent * 2f / _shadowSize;
        var inLight = Vector3.Transform(centre, Quaternion.Inverse(lightRot));
        inLight = new Vector3(MathF.Round(inLight.X / texel) * texel, MathF.Round(inLight.Y / texel) * texel, inLight.Z);
        centre = Vector3.Transform(inLight, lightRot);
        var lightEye = centre - sunDir * 150f;
        var view = CameraMath.ViewMatrix(lightEye, lightRot);
        var proj = CameraMath.Orthographic(extent, extent, 1f, 300f);
        var vp = view * proj;

        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(RColor.White);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        var reach = extent * 1.5f;
        foreach (var b in _activeBatches)
        {
            if (b.CasterCount == 0 || b.material.unlit)
                continue;
            var n = b.GatherCasters(centre, reach);
            if (n == 0)
                continue;
            fixed (Matrix4x4* p = b.CasterScratch)
                Raylib.DrawMeshInstanced(Gpu(b.mesh), _depthMaterial, p, n);
            DrawCalls++;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return vp;
    }

    private static Quaternion VectorMathLook(Vector3 dir) => Knockabout.Engine.Core.VectorMath.LookRotation(dir,
        MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);

    private static void DrawSky(RenderSettings s, Camera camera, int width, int height)
    {
        var fwd = camera.transform.forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var horizonPoint = camera.transform.position + flat * 1000f;
        var sp = camera.WorldToScreenPoint(horizonPoint);
        // raylib's 2D is y-down
        var horizon = (int)Math.Clamp(height - sp.Y * height / Math.Max(1, camera.pixelHeight), -height, height * 2);
        Raylib.ClearBackground(Rgba(s.skyTopColor));
        var span = (int)(height * 0.8f);
        Raylib.DrawRectangleGradientV(0, horizon - span, width, span, Rgba(s.skyTopColor), Rgba(s.skyHorizonColor));
        if (horizon < height)
            Raylib.DrawRectangleGradientV(0, horizon, width, Math.Max(1, height - horizon), Rgba(s.skyHorizonColor), Rgba(s.skyBottomColor));
    }

    private static void DrawParticles(RenderWorld world)
    {
        foreach (var ps in world.ParticleSystems)
        {
            var list = ps.particles;
            for (var i = 0; i < list.Count; i++)
            {
                var p = list[i];
                var c = ps.ColorAt(p.NormalizedAge);
                if (c.a <= 0.01f)
                    continue;
                Raylib.DrawCube(p.position, p.size, p.size, p.size, Rgba(c));
            }
        }
    }

    private static void DrawTrails(RenderWorld world)
    {
        if (world.Trails.Count == 0)
            return;
        Rlgl.DisableBackfaceCulling();
        var cam = world.MainCamera;
        var eye = cam?.transform.position ?? Vector3.Zero;
        foreach (var trail in world.Trails)
        {
            var pts = trail.points;
            for (var i = 1; i < pts.Count; i++)
            {
                var a = pts[i - 1].Position;
                var b = pts[i].Position;
                var ta = trail.AgeFraction(pts[i - 1].Time);
                var tb = trail.AgeFraction(pts[i].Time);
                var side = Vector3.Cross(b - a, eye - a);
                if (side.LengthSquared() < 1e-10f)
                    continue;
                side = Vector3.Normalize(side);
                var wa = float.Lerp(trail.startWidth, trail.endWidth, ta) * 0.5f;
                var wb = float.Lerp(trail.startWidth, trail.endWidth, tb) * 0.5f;
                var c = Rgba(Color.Lerp(trail.startColor, trail.endColor, (ta + tb) * 0.5f));
                Raylib.DrawTriangle3D(a - side * wa, b - side * wb, b + side * wb, c);
                Raylib.DrawTriangle3D(a - side * wa, b + side * wb, a + side * wa, c);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var m in _gpuMeshes.Values)
            Raylib.UnloadMesh(m);
        _gpuMeshes.Clear();
        if (_shadowTarget.Id != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowTarget.Id);
            Rlgl.UnloadTexture(_shadowTarget.Depth.Id);
        }
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_depth);
    }

    /// <summary>All visible instances of one mesh in one material, plus its shadow casters.</summary>
    private sealed class Batch(Mesh mesh, Material material)
    {
        public readonly Mesh mesh = mesh;
        public readonly Material material = material;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        private Matrix4x4[] _casters = new Matrix4x4[16];
        private Vector4[] _casterSpheres = new Vector4[16];
        public Matrix4x4[] CasterScratch = new Matrix4x4[16];
        public int CasterCount;

        public void Clear()
        {
            Count = 0;
            CasterCount = 0;
        }

        public void Add(Matrix4x4 m)
        {
            if (Count == Transforms.Length)
                Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }

        public void AddCaster(Matrix4x4 m, Vector3 centre, float radius)
        {
            if (CasterCount == _casters.Length)
            {
                Array.Resize(ref _casters, CasterCount * 2);
                Array.Resize(ref _casterSpheres, CasterCount * 2);
            }
            _casterSpheres[CasterCount] = new Vector4(centre, radius);
            _casters[CasterCount++] = m;
        }

        public int GatherCasters(Vector3 centre, float reach)
        {
            if (CasterScratch.Length < CasterCount)
                CasterScratch = new Matrix4x4[_casters.Length];
            var n = 0;
            for (var i = 0; i < CasterCount; i++)
            {
                var s = _casterSpheres[i];
                var d = new Vector2(s.X - centre.X, s.Z - centre.Z).Length();
                if (d - s.W <= reach)
                    CasterScratch[n++] = _casters[i];
            }
            return n;
        }
    }

    /// <summary>The six planes of a view-projection (row vectors), for sphere tests.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 _l, _r, _b, _t, _n, _f;

        public Frustum(Matrix4x4 m)
        {
            var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            _l = Norm(c3 + c0);
            _r = Norm(c3 - c0);
            _b = Norm(c3 + c1);
            _t = Norm(c3 - c1);
            _n = Norm(c3 + c2);
            _f = Norm(c3 - c2);
        }

        private static Vector4 Norm(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

        private static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

        public bool Intersects(Vector3 c, float r) =>
            D(_l, c) >= -r && D(_r, c) >= -r && D(_b, c) >= -r && D(_t, c) >= -r && D(_n, c) >= -r && D(_f, c) >= -r;
    }
}

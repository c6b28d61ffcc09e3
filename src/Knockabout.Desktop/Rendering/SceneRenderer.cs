using System.Numerics;
using System.Runtime.InteropServices;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;
using Camera = Knockabout.Engine.Rendering.Camera;
using Color = Knockabout.Engine.Rendering.Color;
using Material = Knockabout.Engine.Rendering.Material;
using Mesh = Knockabout.Engine.Rendering.Mesh;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Draws a render world: a shadow pass from the sun (skipped when nothing it sees has changed), every
/// renderer batched by mesh and material into instanced calls — small things first so the ground's
/// pixels behind them are rejected by depth —, the sky behind whatever was drawn, then transparent
/// batches, particles and trails.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly Dictionary<int, RMesh> _gpuMeshes = new();
    private readonly Dictionary<(int, Material), Batch> _batches = new();
    private readonly List<Batch> _activeBatches = new();
    private readonly List<Batch> _opaque = new();
    private readonly List<Batch> _transparent = new();
    private readonly Dictionary<(int, int, bool, bool), LitProgram> _programs = new();
    private Shader _depth;
    private RMaterial _depthMaterial;
    private RenderTexture2D _shadowTarget;
    private int _shadowSize;
    private int _shadowQuality = -1;
    private bool _shadowValid;
    private Matrix4x4 _shadowVP;
    private int _frame;
    private FrameUniforms _uniforms;
    private bool _point;
    private bool _filtered;
    private readonly ShadowMask _mask = new();
    private Vector3 _forward;
    private float _focal;
    // the size of a texel of the shadow map this frame is to draw, in metres
    private float _casterTexel;

    public SceneRenderer()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // raylib 5.5 instancing reads the per-instance matrix from the model-matrix location
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _depth.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_depth, "mvp");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    /// <summary>0 no shadows, 1 soft (four filtered taps, 1024²), 2 softer (four filtered taps, 2048²); 4 and 9 plain taps where GL cannot filter.</summary>
    public int ShadowQuality { get; set; } = 1;

    /// <summary>Instanced draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Whether the last frame re-rendered the shadow map (it is kept while its casters and the light stay put).</summary>
    public bool ShadowMapRendered { get; private set; }

    /// <summary>Whether a shadow map that changes every frame is redrawn only every other frame (set on software GL).</summary>
    public bool HalfRateShadows { get; set; }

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
        var gm = Welded(mesh) ?? Soup(mesh);
        Raylib.UploadMesh(ref gm, false);
        _gpuMeshes[mesh.Id] = gm;
        return gm;
    }

    // turned around: the view mirrors Z, so OpenGL's counter-clockwise fronts are our clockwise ones
    private static RMesh Soup(Mesh mesh)
    {
        var tris = mesh.triangles;
        var gm = new RMesh(tris.Length, tris.Length / 3);
        gm.AllocVertices();
        gm.AllocNormals();
        var v = gm.VerticesAs<Vector3>();
        var n = gm.NormalsAs<Vector3>();
        for (var i = 0; i < tris.Length; i += 3)
        {
            v[i] = mesh.vertices[tris[i]];
            v[i + 1] = mesh.vertices[tris[i + 2]];
            v[i + 2] = mesh.vertices[tris[i + 1]];
            n[i] = mesh.normals[tris[i]];
            n[i + 1] = mesh.normals[tris[i + 2]];
            n[i + 2] = mesh.normals[tris[i + 1]];
        }
        return gm;
    }

    private static RMesh? Welded(Mesh mesh)
    {
        if (Weld(mesh) is not var (positions, normals, indices))
            return null;
        var gm = new RMesh(positions.Length, indices.Length / 3);
        gm.AllocVertices();
        gm.AllocNormals();
        gm.AllocIndices();
        positions.CopyTo(gm.VerticesAs<Vector3>());
        normals.CopyTo(gm.NormalsAs<Vector3>());
        indices.CopyTo(gm.IndicesAs<ushort>());
        return gm;
    }

    /// <summary>
    /// Corners with the same position and normal shared through an index list, turned around like the soup: a
    /// software rasteriser shades each shared corner once instead of once per triangle that meets there. Null when
    /// the mesh has more corners than 16-bit indices reach.
    /// </summary>
    internal static (Vector3[] Positions, Vector3[] Normals, ushort[] Indices)? Weld(Mesh mesh)
    {
        var tris = mesh.triangles;
        var index = new Dictionary<(Vector3, Vector3), int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var order = new int[tris.Length];
        for (var i = 0; i < tris.Length; i++)
        {
            var key = (mesh.vertices[tris[i]], mesh.normals[tris[i]]);
            if (!index.TryGetValue(key, out var k))
            {
                index[key] = k = positions.Count;
                positions.Add(key.Item1);
                normals.Add(key.Item2);
            }
            order[i] = k;
        }
        if (positions.Count > ushort.MaxValue + 1)
            return null;
        var ix = new ushort[tris.Length];
        for (var i = 0; i < tris.Length; i += 3)
        {
            ix[i] = (ushort)order[i];
            ix[i + 1] = (ushort)order[i + 2];
            ix[i + 2] = (ushort)order[i + 1];
        }
        return (positions.ToArray(), normals.ToArray(), ix);
    }

    private void Collect(RenderWorld world, in Frustum frustum)
    {
        foreach (var b in _activeBatches)
            b.Clear();
        _activeBatches.Clear();
        _opaque.Clear();
        _transparent.Clear();
        _contactCount = 0;
        var tris = 0;
        // an indexed loop: a foreach over the read-only list boxes its enumerator every frame
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh is null || r.material is null)
                continue;
            // between physics steps a moving body is drawn part of the way there (its transform stays real)
            var m = world.DrawMatrix(r);
            var bounds = mesh.bounds.Transformed(m);
            var radius = bounds.extents.Length();
            var visible = frustum.Intersects(bounds.center, radius);
            // more than half dissolved, it no longer throws a shadow or darkens the ground under it
            var casts = r.castShadows && r.material.dissolve < 0.5f;
            if (!visible && !casts)
                continue;
            var rm = ToRaylib(m);
            if (visible)
            {
                var small = SmallOnScreen(radius, Vector3.Dot(bounds.center - _eye, _forward), _focal);
                var drawn = small ? CoarseOf(mesh) ?? mesh : mesh;
                BatchFor(drawn, r.material).Add(rm, radius, bounds, casts);
                tris += drawn.triangleCount;
                if (casts && !r.material.transparent && !r.material.unlit)
                    AddContact(bounds, radius);
            }
            if (casts)
            {
                var cast = radius < CoarseTexels * _casterTexel ? CoarseOf(mesh) ?? mesh : mesh;
                BatchFor(cast, r.material).AddCaster(rm, bounds, radius);
            }
        }
        Triangles = tris;
        foreach (var b in _activeBatches)
        {
            if (b.Count == 0)
                continue;
            (b.material.transparent ? _transparent : _opaque).Add(b);
        }
        // small things first: the big ground planes drawn last lose most of their hidden pixels to the depth test
        _opaque.Sort(static (x, y) => x.MaxRadius.CompareTo(y.MaxRadius));
    }

    // the batch of this mesh in this material, counted in this frame's batches from its first instance on
    private Batch BatchFor(Mesh mesh, Material material)
    {
        var key = (mesh.Id, material);
        if (!_batches.TryGetValue(key, out var batch))
            _batches[key] = batch = new Batch(mesh, material);
        if (batch.Count == 0 && batch.CasterCount == 0)
        {
            _activeBatches.Add(batch);
            batch.Colour = material.color;
            batch.Dissolve = material.dissolve;
            batch.Emission = material.emission;
        }
        return batch;
    }

    public void Draw(RenderWorld world, Camera camera, int width, int height)
    {
        Prepare(world, camera, width, height);
        SubmitOpaque();
        SubmitRest(world, camera);
    }

    // what the frame draws, read from the world: the opaque part then touches nothing of the game's
    private Matrix4x4 _view, _proj;
    private Frustum _frustum;
    private Vector3 _eye, _sunDir;
    private Quaternion _rot;
    private bool _shadows;
    private RColor _clear;
    private int _taps;
    private long _prepareTicks;

    /// <summary>
    /// Reads everything the scene's meshes, their shadows and the contact blobs need from the world and the camera,
    /// so that <see cref="SubmitOpaque"/> can run while the game steps on.
    /// </summary>
    public void Prepare(RenderWorld world, Camera camera, int width, int height)
    {
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _frame++;
        var settings = world.Settings;
        _eye = camera.transform.position;
        _rot = camera.transform.rotation;
        _view = CameraMath.ViewMatrix(_eye, _rot);
        _proj = CameraMath.Perspective(camera.fieldOfView, width / (float)Math.Max(1, height), camera.nearClipPlane, camera.farClipPlane);
        _frustum = new Frustum(_view * _proj);
        _forward = Vector3.Transform(Vector3.UnitZ, _rot);
        // how many screen pixels a metre is at unit depth along the view, for sizes on screen
        _focal = height / 2f / MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        _casterTexel = ShadowQuality > 0 && _shadowSize > 0 ? ShadowExtent(_eye) * 2f / _shadowSize : 0f;
        Collect(world, _frustum);

        var sun = world.Sun;
        _sunDir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(sun.transform.forward);
        var sunColor = sun is null ? new Color(0.9f, 0.9f, 0.9f) : sun.color * sun.intensity;
        _shadows = sun is { shadows: true } && ShadowQuality > 0;
        _clear = Rgba(settings.skyHorizonColor);

        // fog by distance along the view axis: affine in the world position, so exact per pixel
        var fwd = Vector3.Transform(Vector3.UnitZ, _rot);
        var fogPlane = new Vector4(0, 0, 0, -1f);
        if (settings.fog)
        {
            var range = MathF.Max(settings.fogEndDistance - settings.fogStartDistance, 0.001f);
            fogPlane = new Vector4(fwd / range, (-Vector3.Dot(_eye, fwd) - settings.fogStartDistance) / range);
        }
        var flash = BrightestPointLight(world);
        _point = flash is not null;
        var pointLight = flash is null ? Vector4.Zero : new Vector4(flash.transform.position, 1f / MathF.Max(0.01f, flash.range));
        var pointColor = flash is null ? Vector3.Zero : V3(flash.color * flash.intensity);
        // the light's frame and the map's texel are the shadow pass's to fill in
        _uniforms = new FrameUniforms(_sunDir, V3(sunColor), V3(settings.ambientSkyColor), V3(settings.ambientGroundColor),
            V3(settings.fogColor), fogPlane, Matrix4x4.Identity, sun?.shadowStrength ?? 0.6f, 0f, pointLight, pointColor, _eye);
        _prepareTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    /// <summary>
    /// The shadow map, the clear and the opaque meshes with their contact blobs, from what <see cref="Prepare"/>
    /// read; it leaves the 3D view open for <see cref="SubmitRest"/>.
    /// </summary>
    public void SubmitOpaque()
    {
        var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawCalls = 0;
        EnsureShadowTarget();
        _shadows &= _shadowTarget.Id != 0;
        var lightVP = Matrix4x4.Identity;
        ShadowMapRendered = false;
        // the shadow map first: the screen's clear and everything on it then go to the rasteriser as one piece of work
        if (_shadows)
        {
            // on a software rasteriser the map is drawn at the end of the frame before, with that frame's casters:
            // its pixels are then filled while the scene is being sent, not while the scene waits to sample it
            lightVP = HalfRateShadows && _shadowValid ? _shadowVP : ShadowPass(_eye, _rot, _sunDir);
            PrimeShadowSampler();
        }
        Raylib.ClearBackground(_clear);
        var t2 = System.Diagnostics.Stopwatch.GetTimestamp();

        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(_proj));
        Rlgl.SetMatrixModelView(ToRaylib(_view));
        _uniforms = _uniforms with { LightVP = ToRaylib(lightVP), ShadowTexel = 1f / Math.Max(1, _shadowSize) };
        // four filtered taps at every quality: one alone left the map's texels as steps along a shadow's edge up
        // close, and the three more cost about half a millisecond of a full scene on a software rasteriser
        _taps = !_shadows ? 0 : _filtered ? 4 : (ShadowQuality >= 2 ? 9 : 4);
        if (_shadows)
            BindShadowMap();

        foreach (var b in _opaque)
            DrawBatch(b, _taps);
        Rlgl.DrawRenderBatchActive();
        DrawContacts();
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        Timings.Collect += _prepareTicks;
        Timings.Shadows += t2 - t1;
        Timings.Opaque += t3 - t2;
        _prepareTicks = 0;
    }

    /// <summary>
    /// The rest of the scene over what <see cref="SubmitOpaque"/> drew: the splats, the sky, the transparent meshes
    /// and the effects, read from the world as it is now.
    /// </summary>
    public void SubmitRest(RenderWorld? world, Camera? camera)
    {
        var t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (world is not null)
            DrawSplats(world.Splats, world.Now, _frustum);
        if (world is not null && camera is not null)
            DrawSky(world.Settings, camera, _eye, _rot, _proj, _view);
        foreach (var b in _transparent)
            DrawBatch(b, _taps);
        if (_shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        if (world is not null)
        {
            DrawParticles(world, _eye, _rot);
            DrawTrails(world);
        }
        Raylib.EndMode3D();
        var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (_shadows && HalfRateShadows)
            ShadowPass(_eye, _rot, _sunDir);
        var t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        Timings.Shadows += t5 - t4;
        Timings.Rest += t4 - t3;
    }

    /// <summary>Where the scene's time went, summed in stopwatch ticks since the bench last cleared it.</summary>
    internal struct SectionTimes
    {
        public long Collect, Shadows, Opaque, Rest;
    }

    internal SectionTimes Timings;

    private const int ShadowSlot = 10;

    private static Vector3 V3(Color c) => new(c.r, c.g, c.b);

    // the flash of the brightest point light in view, if any: one light is all a blast needs
    private static Light? BrightestPointLight(RenderWorld world)
    {
        Light? best = null;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
            if (lights[i] is var l && l.type == LightType.Point && l.intensity > 0.01f && l.range > 0f && (best is null || l.intensity > best.intensity))
                best = l;
        return best;
    }

    private LitProgram Program(int taps, int ground, bool dissolving)
    {
        var key = (taps, ground, _point, dissolving);
        if (!_programs.TryGetValue(key, out var p))
            _programs[key] = p = new LitProgram(taps, ground, _point, _filtered, dissolving);
        if (p.Frame != _frame)
        {
            p.Frame = _frame;
            p.Apply(_uniforms);
        }
        return p;
    }

    private void DrawBatch(Batch b, int taps)
    {
        if (taps == 0)
        {
            Draw(b, b.Transforms, b.Count, 0);
            return;
        }
        // a single filtered tap costs less than the draw call a split would add, except on the ground's tiles, where
        // most of the screen's pixels are and most are far from any shadow
        if (taps == 1 && !b.material.isGround)
        {
            Draw(b, b.Transforms, b.Count, taps);
            return;
        }
        // shadow taps are the costliest part of a pixel: instances no other caster's shadow can reach go without
        var shadowed = b.Partition(_mask);
        Draw(b, b.Plain, b.Count - shadowed, 0);
        Draw(b, b.Shadowed, shadowed, taps);
    }

    private void Draw(Batch b, Matrix4x4[] transforms, int count, int taps)
    {
        if (count == 0)
            return;
        var mat = b.material;
        var p = Program(taps, Shaders.GroundLooks(mat), b.Dissolve > 0f);
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(b.Colour);
        p.SetMaterial(mat, b.Dissolve, b.Emission);
        fixed (Matrix4x4* m = transforms)
            Raylib.DrawMeshInstanced(Gpu(b.mesh), p.Material, m, count);
        DrawCalls++;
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
        foreach (var p in _programs.Values)
            p.Dispose();
        _programs.Clear();
        Raylib.UnloadShader(_depth);
        DisposeContacts();
        if (_softShader.Id != 0)
            Raylib.UnloadShader(_softShader);
    }
}

/*
 * Renders a world through raylib's instanced drawing, one Draw call per frame. Collect culls the
 * renderers and sorts them into batches, ShadowPass gathers the casters and redraws the sun's
 * depth map if needed, and the colour passes follow. Batches outlive the frame so that each can
 * compare its casters with those last drawn into the map. ShadowPass also marks a ground grid, the
 * ShadowMask, with which DrawBatch sends instances to a LitProgram with or without shadow
 * sampling. These steps share the batches, the mask and the frame's uniforms through fields, so
 * their order in Draw matters.
 */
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

namespace Knockabout.Desktop;

/// <summary>
/// Draws a render world: sky gradient, a shadow pass from the sun, then every renderer batched by
/// mesh and material into instanced calls, then particles and trails.
/// </summary>
/// <summary>
/// Draws a render world: a shadow pass from the sun (skipped when nothing it sees has changed), every
/// renderer batched by mesh and material into instanced calls — small things first so the ground's
/// pixels behind them are rejected by depth —, the sky behind whatever was drawn, then transparent
/// batches, particles and trails.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Dictionary<int, RMesh> _gpuMeshes = new();
    /// <summary>
    /// Entries stay when a batch runs empty, because the batch remembers which casters are in the
    /// shadow map. That is how the disappearance of its last caster gets noticed.
    /// </summary>
    private readonly Dictionary<(int, Material), Batch> _batches = new();
    /// <summary>
    /// The batches that received something this frame; the next Collect has to clear just these.
    /// </summary>
    private readonly List<Batch> _activeBatches = new();
    private readonly List<Batch> _opaque = new();
    private readonly List<Batch> _transparent = new();
    /// <summary>
    /// Keyed by the number of shadow taps (0, 4 or 9) and whether the material has a grid.
    /// </summary>
    private readonly Dictionary<(int, bool), LitProgram> _programs = new();
    private Shader _depth;
    private RMaterial _depthMaterial;
    private RenderTexture2D _shadowTarget;
    private int _shadowSize;
    /// <summary>
    /// The quality the target was built for. It starts at a value that differs from the default
    /// setting, so the first frame builds the target.
    /// </summary>
    private int _shadowQuality = -1;
    private bool _shadowValid;
    private Matrix4x4 _shadowVP;
    /// <summary>
    /// Counts Draw calls. A LitProgram compares it with its own number to see whether this frame's
    /// uniforms were already sent.
    /// </summary>
    private int _frame;
    private FrameUniforms _uniforms;
    private readonly ShadowMask _mask = new();

    public SceneRenderer()
    {
        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        // raylib 5.5 instancing reads the per-instance matrix from the model-matrix location
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _depth.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_depth, "mvp");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    /// <summary>0 no shadows, 1 soft (4 taps, 1024²), 2 softer (9 taps, 2048²).</summary>
    public int ShadowQuality { get; set; } = 1;

    /// <summary>Instanced draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Triangles of the visible instances. The shadow pass is not included here, though its calls
    /// do count in DrawCalls.
    /// </summary>
    public int Triangles { get; private set; }

    /// <summary>Whether the last frame re-rendered the shadow map (it is kept while its casters and the light stay put).</summary>
    public bool ShadowMapRendered { get; private set; }

    /// <summary>Meters around the view that get shadows.</summary>
    public float ShadowDistance { get; set; } = 45f;

    /// <summary>
    /// System.Numerics multiplies row vectors and keeps the translation in the fourth row; raylib
    /// expects it in the fourth column.
    /// </summary>
    private static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// Adding 0.5 rounds to the nearest step, so 0.5 becomes 128. The clamp keeps colours brighter
    /// than 1 from wrapping around in the byte.
    /// </summary>
    private static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    public static RColor Rgba(Color c) => ToRaylib(c);

    /// <summary>
    /// Uploads a mesh on its first use and returns the cached copy afterwards. Vertices are read
    /// that one time, so changed geometry shows up only under a new mesh id.
    /// </summary>
    internal RMesh Gpu(Mesh mesh)
    {
        if (_gpuMeshes.TryGetValue(mesh.Id, out var m))
            return m;
        var tris = mesh.triangles;
        // Indices are expanded to three separate vertices per triangle: 12 triangles make 36
        // vertices.
        var gm = new RMesh(tris.Length, tris.Length / 3);
        gm.AllocVertices();
        gm.AllocNormals();
        var v = gm.VerticesAs<Vector3>();
        var n = gm.NormalsAs<Vector3>();
        // turned around: the view mirrors Z, so OpenGL's counter-clockwise fronts are our clockwise ones
        for (var i = 0; i < tris.Length; i += 3)
        {
            v[i] = mesh.vertices[tris[i]];
            // The second and third corners trade places, and their normals must trade with them.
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

    /// <summary>
    /// Rebuilds the depth target when the quality setting has changed. Afterwards an id of 0 means
    /// there is no target, which Draw takes as shadows being off.
    /// </summary>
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
        // There is no colour texture, but raylib's texture mode takes its viewport from these
        // dimensions.
        t.Texture.Width = _shadowSize;
        t.Texture.Height = _shadowSize;
        // False asks for a texture instead of a render buffer, since the lit shader has to sample
        // the depth.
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
            // Lowering the setting as well as the remembered quality keeps the two equal, so
            // creation is not tried again every frame.
            ShadowQuality = 0;
            _shadowQuality = 0;
            return;
        }
        _shadowTarget = t;
    }

    /// <summary>
    /// Sorts the world's renderers into batches for the view. It has to run before ShadowPass,
    /// which reads the casters gathered here.
    /// </summary>
    private void Collect(RenderWorld world, in Frustum frustum)
    {
        foreach (var b in _activeBatches)
            b.Clear();
        _activeBatches.Clear();
        _opaque.Clear();
        _transparent.Clear();
        var tris = 0;
        foreach (var r in world.Renderers)
        {
            var mesh = r.mesh;
            if (mesh is null || r.material is null)
                continue;
            var m = r.transform.localToWorldMatrix;
            var bounds = mesh.bounds.Transformed(m);
            // Half the diagonal of the world-space box, so the sphere encloses it: extents of (1,
            // 1, 1) give about 1.73.
            var radius = bounds.extents.Length();
            var visible = frustum.Intersects(bounds.center, radius);
            // A caster outside the view is kept, because its shadow may still fall inside it.
            if (!visible && !r.castShadows)
                continue;
            var key = (mesh.Id, r.material);
            if (!_batches.TryGetValue(key, out var batch))
                _batches[key] = batch = new Batch(mesh, r.material);
            // Must be tested before anything is added: two zero counts mean this is the batch's
            // first renderer this frame, and it may enter the active list just once.
            if (batch.Count == 0 && batch.CasterCount == 0)
                _activeBatches.Add(batch);
            var rm = ToRaylib(m);
            if (visible)
            {
                batch.Add(rm, radius, bounds, r.castShadows);
                tris += mesh.triangleCount;
            }
            if (r.castShadows)
                batch.AddCaster(rm, bounds, radius);
        }
        Triangles = tris;
        foreach (var b in _activeBatches)
        {
            // A batch with nothing but off-screen casters gets no colour pass; ShadowPass still
            // finds it in the full dictionary. Transparent batches keep the order in which the
            // world's renderers first used them.
            if (b.Count == 0)
                continue;
            (b.material.transparent ? _transparent : _opaque).Add(b);
        }
        // small things first: the big ground planes drawn last lose most of their hidden pixels to the depth test
        _opaque.Sort(static (x, y) => x.MaxRadius.CompareTo(y.MaxRadius));
    }

    public void Draw(RenderWorld world, Camera camera, int width, int height)
    {
        _frame++;
        var settings = world.Settings;
        var eye = camera.transform.position;
        var rot = camera.transform.rotation;
        var view = CameraMath.ViewMatrix(eye, rot);
        // The floor of 1 keeps the aspect ratio finite when the window has no height.
        var proj = CameraMath.Perspective(camera.fieldOfView, width / (float)Math.Max(1, height), camera.nearClipPlane, camera.farClipPlane);
        Raylib.ClearBackground(Rgba(settings.skyHorizonColor));
        Collect(world, new Frustum(view * proj));
        // Reset before ShadowPass, which adds its own calls.
        DrawCalls = 0;

        var sun = world.Sun;
        // Without a sun the scene gets a fixed slanting grey light and no shadows.
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : Vector3.Normalize(sun.transform.forward);
        var sunColor = sun is null ? new Color(0.9f, 0.9f, 0.9f) : sun.color * sun.intensity;
        var shadows = sun is { shadows: true } && ShadowQuality > 0;
        EnsureShadowTarget();
        // Creating the target may have failed, so the wish for shadows is checked against what
        // exists.
        shadows &= _shadowTarget.Id != 0;
        var lightVP = Matrix4x4.Identity;
        ShadowMapRendered = false;
        if (shadows)
            lightVP = ShadowPass(eye, rot, sunDir);

        // Called for the 3D state it sets up, such as depth testing. The matrices it derives from
        // this camera are replaced by the next two calls, which therefore have to come after it.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));

        // fog by distance along the view axis: affine in the world position, so exact per pixel
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // With fog off the plane yields -1 everywhere, a value that lies before the start of the
        // fog.
        var fogPlane = new Vector4(0, 0, 0, -1f);
        if (settings.fog)
        {
            // The plane yields 0 at the start distance and 1 at the end: with fog from 20 to 120,
            // a point 70 ahead gives (70 - 20) / 100 = 0.5. The minimum avoids a division by zero
            // when both distances are equal.
            var range = MathF.Max(settings.fogEndDistance - settings.fogStartDistance, 0.001f);
            fogPlane = new Vector4(fwd / range, (-Vector3.Dot(eye, fwd) - settings.fogStartDistance) / range);
        }
        // Assembled after ShadowPass because it carries the light matrix, and before the first
        // batch, because Program sends it on.
        _uniforms = new FrameUniforms(sunDir, V3(sunColor), V3(settings.ambientSkyColor), V3(settings.ambientGroundColor),
            V3(settings.fogColor), fogPlane, ToRaylib(lightVP), sun?.shadowStrength ?? 0.6f, 1f / Math.Max(1, _shadowSize));
        var taps = shadows ? (ShadowQuality >= 2 ? 9 : 4) : 0;
        if (shadows)
        {
            // Bound once for all batches. The active slot goes back to 0, where raylib expects to
            // bind its own textures.
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(_shadowTarget.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }

        foreach (var b in _opaque)
            DrawBatch(b, taps);
        DrawSky(settings, camera, proj, view);
        foreach (var b in _transparent)
            DrawBatch(b, taps);
        if (shadows)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }

        // Particles and trails come last, so translucent ones blend over the scene and the sky
        // behind them.
        DrawParticles(world);
        DrawTrails(world);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// LitProgram.Apply writes this number into the shader's sampler, so the binding in Draw must
    /// use the same slot.
    /// </summary>
    private const int ShadowSlot = 10;

    private static Vector3 V3(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Compiles a variant when it is first needed and sends it the frame's uniforms on its first
    /// use in a frame, so variants that are not drawn cost nothing.
    /// </summary>
    private LitProgram Program(int taps, bool grid)
    {
        if (!_programs.TryGetValue((taps, grid), out var p))
            _programs[(taps, grid)] = p = new LitProgram(taps, grid);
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
        // shadow taps are the costliest part of a pixel: instances no other caster's shadow can reach go without
        var shadowed = b.Partition(_mask);
        // Of 40 visible instances with 6 in reach of a shadow, 34 are drawn without taps and 6
        // with them. Either part may be empty, which Draw skips, so a batch takes at most two
        // calls.
        Draw(b, b.Plain, b.Count - shadowed, 0);
        Draw(b, b.Shadowed, shadowed, taps);
    }

    private void Draw(Batch b, Matrix4x4[] transforms, int count, int taps)
    {
        if (count == 0)
            return;
        var mat = b.material;
        var p = Program(taps, mat.gridSpacing > 0f);
        // The colour travels in raylib's albedo map, which raylib sends as the diffuse colour with
        // the draw; SetMaterial sends the rest.
        p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(mat.color);
        p.SetMaterial(mat);
        fixed (Matrix4x4* m = transforms)
            Raylib.DrawMeshInstanced(Gpu(b.mesh), p.Material, m, count);
        DrawCalls++;
    }

    /// <summary>
    /// Returns the matrix from world to light clip space, and redraws the depth map only if that
    /// matrix or a caster has changed. Collect and EnsureShadowTarget must have run before it.
    /// </summary>
    private Matrix4x4 ShadowPass(Vector3 eye, Quaternion rot, Vector3 sunDir)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        // A camera looking straight up or down has no horizontal direction to normalise, so Z is
        // used.
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // a camera near the ground looks at shadows up close: a tighter map is sharper by the same factor. Steps of
        // 5 m, so a rising or sinking camera does not make the edges crawl.
        var wanted = Math.Clamp(MathF.Max(0f, eye.Y) * 2.5f + 8f, 12f, MathF.Max(12f, ShadowDistance));
        // At a height of 10 the wish is 33 and the extent 35; at ground level 8 is raised to 12
        // and then rounded up to 15. The outer minimum stops the rounding from exceeding
        // ShadowDistance.
        var extent = MathF.Min(ShadowDistance, MathF.Ceiling(wanted / 5f) * 5f);
        // The map reaches one extent to each side, so moving it forward by 0.55 puts most of it
        // ahead of the camera and leaves 0.45 behind.
        var centre = new Vector3(eye.X, 0, eye.Z) + flat * (extent * 0.55f);
        var lightRot = VectorMathLook(sunDir);
        // snap the centre to shadow-map texels so edges do not crawl while flying
        var texel = extent * 2f / _shadowSize;
        // Rounding happens in the light's own axes, where texels are aligned. X and Y are the
        // map's directions; depth has no texels and stays as it is.
        var inLight = Vector3.Transform(centre, Quaternion.Inverse(lightRot));
        inLight = new Vector3(MathF.Round(inLight.X / texel) * texel, MathF.Round(inLight.Y / texel) * texel, inLight.Z);
        centre = Vector3.Transform(inLight, lightRot);
        // Stands 150 back along the light, so the centre falls about midway between the near plane
        // at 1 and the far plane at 300.
        var lightEye = centre - sunDir * 150f;
        var view = CameraMath.ViewMatrix(lightEye, lightRot);
        var proj = CameraMath.Orthographic(extent, extent, 1f, 300f);
        var vp = view * proj;

        // Slightly more than the square root of 2, the distance from the centre of a square to its
        // corner when half its side is 1.
        var reach = extent * 1.5f;
        var unchanged = _shadowValid && vp == _shadowVP;
        // The mask is rebuilt every frame, even if the depth map is kept, since DrawBatch tests
        // this frame's visible instances against it.
        _mask.Begin(centre, reach, sunDir);
        // Goes through all batches, not just the active ones: one whose casters have left must
        // report that change too.
        foreach (var b in _batches.Values)
        {
            // Unlit materials cast no shadow.
            if (b.CasterCount == 0 || b.material.unlit)
                b.ClearCasters();
            else
                b.GatherCasters(centre, reach, _mask);
            unchanged &= !b.CastersChanged();
        }
        // the map only changes when the light's frame or a caster does: sleeping props and a still camera cost nothing
        if (unchanged)
            return vp;
        _shadowVP = vp;
        _shadowValid = true;
        ShadowMapRendered = true;

        Raylib.BeginTextureMode(_shadowTarget);
        // The target has no colour buffer; the call is needed because it clears the depth too.
        Raylib.ClearBackground(RColor.White);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        foreach (var b in _batches.Values)
        {
            var n = b.ScratchCount;
            // Must also run for an empty batch. Otherwise its old count would remain and it would
            // look changed in every later frame.
            b.KeepCasters();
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

    /// <summary>
    /// The up vector must not be parallel to the direction, so within about 18 degrees of vertical
    /// Z takes the place of Y.
    /// </summary>
    private static Quaternion VectorMathLook(Vector3 dir) => Knockabout.Engine.Core.VectorMath.LookRotation(dir,
        MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);

    /// <summary>
    /// The sky gradient as a screen quad on the far plane, drawn after the opaque scene so that only
    /// the pixels nothing covers are filled.
    /// </summary>
    private static void DrawSky(RenderSettings s, Camera camera, Matrix4x4 proj, Matrix4x4 view)
    {
        var fwd = camera.transform.forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // A point far ahead at the camera's own height lies practically on the horizon, so its
        // screen height tells where the gradient meets.
        var sp = camera.WorldToScreenPoint(camera.transform.position + flat * 1000f);
        // screen fractions, y up: the horizon and the top of its glow
        var h = Math.Clamp(sp.Y / Math.Max(1, camera.pixelHeight), -1f, 2f);
        // With the horizon at 0.5 the glow ends at 1.3, above the screen. The top band would then
        // run from 1 to 1.6 and Band leaves it out.
        var glowTop = h + 0.8f;
        static float Ndc(float f) => f * 2f - 1f;
        // Raylib queues vertices and applies the matrices when it flushes, so whatever is queued
        // has to go out before they change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Band(1f, Ndc(glowTop), s.skyTopColor, s.skyTopColor);
        Band(Ndc(glowTop), Ndc(h), s.skyTopColor, s.skyHorizonColor);
        Band(Ndc(h), -1f, s.skyHorizonColor, s.skyBottomColor);
        Rlgl.End();
        // Flushes the sky while the identity matrices and the culling state still apply; then both
        // are restored for the passes that follow.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
    }

    private static void Band(float top, float bottom, Color topColor, Color bottomColor)
    {
        // Skips bands that are empty or upside down, as happens when the horizon or its glow is
        // off the screen.
        if (top <= bottom)
            return;
        var t = Rgba(topColor);
        var b = Rgba(bottomColor);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        // With identity matrices a z of 1 is the far plane, so the depth test rejects the sky
        // wherever something nearer was drawn.
        Rlgl.Vertex3f(-1f, top, 1f);
        Rlgl.Color4ub(b.R, b.G, b.B, 255);
        Rlgl.Vertex3f(-1f, bottom, 1f);
        Rlgl.Vertex3f(1f, bottom, 1f);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(1f, top, 1f);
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
                // Nearly invisible particles are skipped, which saves a whole cube each.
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
        // A ribbon may turn either side to the camera, so both must be drawn.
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
                // Perpendicular to the segment and to the line of sight, so the flat ribbon faces
                // the eye.
                var side = Vector3.Cross(b - a, eye - a);
                // The product vanishes when two points coincide or the segment points at the eye;
                // normalising it would then divide by almost nothing.
                if (side.LengthSquared() < 1e-10f)
                    continue;
                side = Vector3.Normalize(side);
                // Half the width, because the ribbon extends to both sides: from 0.4 down to 0, an
                // age fraction of 0.5 gives 0.1 each way. Neighbouring segments compute the same
                // width at their shared point.
                var wa = float.Lerp(trail.startWidth, trail.endWidth, ta) * 0.5f;
                var wb = float.Lerp(trail.startWidth, trail.endWidth, tb) * 0.5f;
                // One colour per segment, taken at the mean age of its two ends.
                var c = Rgba(Color.Lerp(trail.startColor, trail.endColor, (ta + tb) * 0.5f));
                Raylib.DrawTriangle3D(a - side * wa, b - side * wb, b + side * wb, c);
                Raylib.DrawTriangle3D(a - side * wa, b + side * wb, a + side * wa, c);
            }
        }
        // The queued triangles have to be flushed before culling comes back on, or those facing
        // away would be lost.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Needs the graphics context to be alive still, since everything released here lives on the
    /// GPU.
    /// </summary>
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
    }

    /// <summary>All visible instances of one mesh in one material, plus its shadow casters.</summary>
    private sealed class Batch(Mesh mesh, Material material)
    {
        public readonly Mesh mesh = mesh;
        public readonly Material material = material;
        /// <summary>
        /// Shares its index and its growth with _rects and _isCaster; the first Count entries are
        /// valid.
        /// </summary>
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public float MaxRadius;
        private Vector4[] _rects = new Vector4[16];
        private bool[] _isCaster = new bool[16];
        public Matrix4x4[] Shadowed = [];
        public Matrix4x4[] Plain = [];
        /// <summary>
        /// The frame's casters, sharing their index with _casterSpheres and _casterBounds, on
        /// screen or not.
        /// </summary>
        private Matrix4x4[] _casters = new Matrix4x4[16];
        private Vector4[] _casterSpheres = new Vector4[16];
        private Bounds[] _casterBounds = new Bounds[16];
        /// <summary>
        /// The casters near enough to matter for this frame's map, whereas _drawn holds those that
        /// are in the map now.
        /// </summary>
        public Matrix4x4[] CasterScratch = new Matrix4x4[16];
        public int ScratchCount;
        private Matrix4x4[] _drawn = new Matrix4x4[16];
        private int _drawnCount;
        public int CasterCount;

        /// <summary>
        /// Leaves _drawn and its count alone, because they describe the shadow map and not the
        /// frame. The arrays keep their size for reuse.
        /// </summary>
        public void Clear()
        {
            Count = 0;
            CasterCount = 0;
            MaxRadius = 0f;
        }

        public void Add(Matrix4x4 m, float radius, Bounds bounds, bool caster)
        {
            if (Count == Transforms.Length)
            {
                Array.Resize(ref Transforms, Count * 2);
                Array.Resize(ref _rects, Count * 2);
                Array.Resize(ref _isCaster, Count * 2);
            }
            var c = bounds.center;
            var e = bounds.extents;
            // Packed as min X, min Z, max X, max Z, the order in which MayBeShadowed unpacks it.
            _rects[Count] = new Vector4(c.X - e.X, c.Z - e.Z, c.X + e.X, c.Z + e.Z);
            _isCaster[Count] = caster;
            Transforms[Count++] = m;
            MaxRadius = MathF.Max(MaxRadius, radius);
        }

        public void AddCaster(Matrix4x4 m, Bounds bounds, float radius)
        {
            if (CasterCount == _casters.Length)
            {
                Array.Resize(ref _casters, CasterCount * 2);
                Array.Resize(ref _casterSpheres, CasterCount * 2);
                Array.Resize(ref _casterBounds, CasterCount * 2);
            }
            _casterSpheres[CasterCount] = new Vector4(bounds.center, radius);
            _casterBounds[CasterCount] = bounds;
            _casters[CasterCount++] = m;
        }

        /// <summary>Splits the visible instances into those a shadow may fall on and the rest; returns how many may.</summary>
        public int Partition(ShadowMask mask)
        {
            // Both arrays get the full capacity, since all instances may land on one side. Old
            // contents are rewritten below and need no copying.
            if (Shadowed.Length < Count)
            {
                Shadowed = new Matrix4x4[Transforms.Length];
                Plain = new Matrix4x4[Transforms.Length];
            }
            int s = 0, p = 0;
            for (var i = 0; i < Count; i++)
            {
                if (mask.MayBeShadowed(_rects[i], _isCaster[i]))
                    Shadowed[s++] = Transforms[i];
                else
                    Plain[p++] = Transforms[i];
            }
            // Plain holds the other Count - s instances.
            return s;
        }

        /// <summary>
        /// With nothing gathered, CastersChanged compares zero with what was last drawn, so losing
        /// all casters counts as a change.
        /// </summary>
        public void ClearCasters() => ScratchCount = 0;

        public void GatherCasters(Vector3 centre, float reach, ShadowMask mask)
        {
            if (CasterScratch.Length < CasterCount)
                CasterScratch = new Matrix4x4[_casters.Length];
            var n = 0;
            for (var i = 0; i < CasterCount; i++)
            {
                var s = _casterSpheres[i];
                // Measured on the ground, ignoring height, because a high caster can still throw
                // its shadow into the area.
                var d = new Vector2(s.X - centre.X, s.Z - centre.Z).Length();
                // With a reach of 52.5, a caster 60 away with radius 5 is left out, as its near
                // side is at 55; one with radius 10 stays in.
                if (d - s.W > reach)
                    continue;
                CasterScratch[n++] = _casters[i];
                mask.Stamp(_casterBounds[i]);
            }
            ScratchCount = n;
        }

        /// <summary>Whether the casters gathered now differ from those last drawn into the shadow map.</summary>
        public bool CastersChanged() => ScratchCount != _drawnCount
            || !MemoryMarshal.AsBytes(CasterScratch.AsSpan(0, ScratchCount)).SequenceEqual(MemoryMarshal.AsBytes(_drawn.AsSpan(0, _drawnCount)));

        public void KeepCasters()
        {
            if (_drawn.Length < ScratchCount)
                _drawn = new Matrix4x4[CasterScratch.Length];
            // A copy is needed because the scratch array is refilled next frame. The comparison
            // goes byte by byte in sequence, so casters in a different order also count as
            // changed.
            CasterScratch.AsSpan(0, ScratchCount).CopyTo(_drawn);
            _drawnCount = ScratchCount;
        }
    }

    /// <summary>
    /// A coarse grid on the ground counting, per cell, the casters whose shadow can reach it: each
    /// caster's box swept along the sun down to below the ground. Conservative, so no shadow is lost.
    /// </summary>
    private sealed class ShadowMask
    {
        private const float Cell = 2f, Floor = -1f;
        /// <summary>
        /// Counts, not flags, so that a caster can discount the mark it left itself.
        /// </summary>
        private int[] _cells = [];
        private int _n;
        private float _x0, _z0;
        private bool _all;
        /// <summary>
        /// How far a shadow moves sideways in X and Z for each unit it falls.
        /// </summary>
        private Vector2 _shift;

        public void Begin(Vector3 centre, float reach, Vector3 sunDir)
        {
            // A reach of 52.5 makes 105 / 2, rounded up to 53 cells a side. The array is kept when
            // large enough, and just the part in use is cleared.
            _n = (int)MathF.Ceiling(2f * reach / Cell);
            if (_cells.Length < _n * _n)
                _cells = new int[_n * _n];
            else
                Array.Clear(_cells, 0, _n * _n);
            _x0 = centre.X - reach;
            _z0 = centre.Z - reach;
            // a low sun throws shadows too far for the grid to bound: then everything may be shadowed
            _all = -sunDir.Y < 0.2f;
            // A sun direction in the ratio (0.3, -1, 0.4) shifts a shadow 0.3 in X and 0.4 in Z
            // per unit of drop. The minimum prevents a division by zero when the sun is level with
            // the horizon.
            _shift = new Vector2(sunDir.X, sunDir.Z) / MathF.Max(-sunDir.Y, 1e-3f);
        }

        public void Stamp(in Bounds b)
        {
            var c = b.center;
            var e = b.extents;
            // From the top of the box down to Floor: a top at 3 gives a drop of 4. A box wholly
            // below that level marks nothing, and with _all set the grid is not consulted.
            var drop = c.Y + e.Y - Floor;
            if (drop <= 0f || _all)
                return;
            var s = _shift * drop;
            // Extends the footprint only towards the side the shadow falls on: a box from -0.5 to
            // 0.5 with a shift of 1.2 covers -0.5 to 1.7. Its own footprint stays included.
            Fill(c.X - e.X + MathF.Min(0f, s.X), c.Z - e.Z + MathF.Min(0f, s.Y), c.X + e.X + MathF.Max(0f, s.X), c.Z + e.Z + MathF.Max(0f, s.Y), true, 0);
        }

        /// <summary>Whether a shadow other than its own can fall on an instance with this ground rectangle.</summary>
        public bool MayBeShadowed(Vector4 rect, bool caster) => _all || Fill(rect.X, rect.Y, rect.Z, rect.W, false, caster ? 1 : 0);

        /// <summary>
        /// Either adds one to each cell the rectangle touches, or reports whether one of them
        /// exceeds the limit. A caster asks with limit 1, so its own mark does not count but a
        /// second caster's does.
        /// </summary>
        private bool Fill(float minX, float minZ, float maxX, float maxZ, bool stamp, int limit)
        {
            var x0 = Math.Max(0, (int)MathF.Floor((minX - _x0) / Cell));
            var z0 = Math.Max(0, (int)MathF.Floor((minZ - _z0) / Cell));
            // Rounding down matters below zero: a rectangle ending at -0.5 cells gives -1 and an
            // empty loop, where a plain cast would give 0 and touch the first cell. Whatever lies
            // wholly outside the grid touches nothing.
            var x1 = Math.Min(_n - 1, (int)MathF.Floor((maxX - _x0) / Cell));
            var z1 = Math.Min(_n - 1, (int)MathF.Floor((maxZ - _z0) / Cell));
            for (var z = z0; z <= z1; z++)
            {
                var row = z * _n;
                for (var x = x0; x <= x1; x++)
                {
                    if (stamp)
                        _cells[row + x]++;
                    else if (_cells[row + x] > limit)
                        return true;
                }
            }
            return false;
        }
    }

    /// <summary>What every lit program gets once per frame.</summary>
    private readonly record struct FrameUniforms(Vector3 SunDir, Vector3 SunColor, Vector3 AmbientSky, Vector3 AmbientGround,
        Vector3 FogColor, Vector4 FogPlane, Matrix4x4 LightVP, float ShadowStrength, float ShadowTexel);

    /// <summary>One compiled variant of the lit shader and its uniform locations.</summary>
    private sealed class LitProgram : IDisposable
    {
        public RMaterial Material;
        public int Frame = -1;
        private Shader _shader;
        /// <summary>
        /// A location is -1 when the variant does not use that uniform, which is why the setters
        /// test for it.
        /// </summary>
        private readonly int _sunDir, _sunColor, _ambSky, _ambGround, _fogColor, _fogPlane, _lightVP, _shadowMap, _shadowStrength, _shadowTexel;
        private readonly int _gridSpacing, _gridColor, _gridLine;
        private Material? _last;
        /// <summary>
        /// Kept because SetMaterial mixes the frame's light with each material's emission.
        /// </summary>
        private FrameUniforms _u;

        public LitProgram(int taps, bool grid)
        {
            var (vs, fs) = Shaders.Lit(taps, grid);
            _shader = Raylib.LoadShaderFromMemory(vs, fs);
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(_shader, "mvp");
            _shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = Raylib.GetShaderLocation(_shader, "colDiffuse");
            int Loc(string name) => Raylib.GetShaderLocation(_shader, name);
            _sunDir = Loc("sunDirection");
            _sunColor = Loc("sunColor");
            _ambSky = Loc("ambientSky");
            _ambGround = Loc("ambientGround");
            _fogColor = Loc("fogColor");
            _fogPlane = Loc("fogPlane");
            _lightVP = Loc("lightVP");
            _shadowMap = Loc("shadowMap");
            _shadowStrength = Loc("shadowStrength");
            _shadowTexel = Loc("shadowTexel");
            _gridSpacing = Loc("gridSpacing");
            _gridColor = Loc("gridColor");
            _gridLine = Loc("gridLine");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = _shader;
        }

        /// <summary>
        /// Sends what is the same for all materials in a frame. The sun and ambient colours depend
        /// on the material too and wait for SetMaterial.
        /// </summary>
        public void Apply(in FrameUniforms u)
        {
            _u = u;
            Set(_sunDir, u.SunDir);
            Set(_fogColor, u.FogColor);
            if (_fogPlane >= 0)
                Raylib.SetShaderValue(_shader, _fogPlane, u.FogPlane, ShaderUniformDataType.Vec4);
            if (_lightVP >= 0)
                Raylib.SetShaderValueMatrix(_shader, _lightVP, u.LightVP);
            if (_shadowStrength >= 0)
                Raylib.SetShaderValue(_shader, _shadowStrength, u.ShadowStrength, ShaderUniformDataType.Float);
            if (_shadowTexel >= 0)
                Raylib.SetShaderValue(_shader, _shadowTexel, u.ShadowTexel, ShaderUniformDataType.Float);
            if (_shadowMap >= 0)
            {
                // Rlgl sets a uniform on the program currently in use, so this one has to be
                // enabled first; Raylib.SetShaderValue does that by itself.
                Rlgl.EnableShader(_shader.Id);
                var slot = ShadowSlot;
                Rlgl.SetUniform(_shadowMap, &slot, (int)ShaderUniformDataType.Int, 1);
            }
            // Forces the next SetMaterial to send everything again, as the light it was mixed with
            // may have changed.
            _last = null;
        }

        /// <summary>Per-material uniforms, sent only when the material differs from the last one drawn.</summary>
        public void SetMaterial(Material m)
        {
            if (ReferenceEquals(m, _last))
                return;
            _last = m;
            // Present in the grid variant, which Draw picks for a spacing above zero, so the
            // division below is valid: a spacing of 2 gives 0.01.
            if (_gridSpacing >= 0)
            {
                Raylib.SetShaderValue(_shader, _gridSpacing, m.gridSpacing, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(_shader, _gridColor, m.gridColor.ToVector4(), ShaderUniformDataType.Vec4);
                // the line's half width in cells: 2 cm
                Raylib.SetShaderValue(_shader, _gridLine, 0.02f / m.gridSpacing, ShaderUniformDataType.Float);
            }
            // emission and unlit fold into the light colours, so the shader has no branch for them
            var e = new Vector3(m.emission);
            // Full ambient light and no sun leave an unlit surface at its plain colour whichever
            // way it faces. Emission raises both ambient colours equally.
            Set(_ambSky, m.unlit ? Vector3.One : _u.AmbientSky + e);
            Set(_ambGround, m.unlit ? Vector3.One : _u.AmbientGround + e);
            Set(_sunColor, m.unlit ? Vector3.Zero : _u.SunColor);
        }

        private void Set(int loc, Vector3 v)
        {
            if (loc >= 0)
                Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
        }

        public void Dispose() => Raylib.UnloadShader(_shader);
    }

    /// <summary>The six planes of a view-projection (row vectors), for sphere tests.</summary>
    private readonly struct Frustum
    {
        /// <summary>
        /// Each plane stores its normal in X, Y and Z, pointing inwards, and its offset in W.
        /// </summary>
        private readonly Vector4 _l, _r, _b, _t, _n, _f;

        public Frustum(Matrix4x4 m)
        {
            // With row vectors each clip coordinate is the point's dot product with one column.
            // Inside means -w <= x <= w, so the sum and the difference of two columns give a pair
            // of opposite planes.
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

        /// <summary>
        /// Scaled to a unit normal so that D gives a true distance, which can be compared with a
        /// radius.
        /// </summary>
        private static Vector4 Norm(Vector4 p) => p / new Vector3(p.X, p.Y, p.Z).Length();

        private static float D(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

        /// <summary>
        /// Rejects a sphere only if it lies wholly beyond one plane: a centre 2 outside with radius
        /// 3 still passes. Near the frustum's corners this can let through something unseen, which
        /// costs a draw but loses nothing visible.
        /// </summary>
        public bool Intersects(Vector3 c, float r) =>
            D(_l, c) >= -r && D(_r, c) >= -r && D(_b, c) >= -r && D(_t, c) >= -r && D(_n, c) >= -r && D(_f, c) >= -r;
    }
}

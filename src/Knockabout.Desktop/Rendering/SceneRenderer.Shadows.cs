using System.Numerics;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Knockabout.Desktop.Rendering;

// The shadow pass: the sun's depth map around the view, kept while nothing it sees moves.
internal sealed unsafe partial class SceneRenderer
{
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
        // a new map holds nothing yet: it is drawn before it is sampled
        _shadowValid = false;
        // the programs are compiled for filtered or plain taps: a new map may differ
        foreach (var p in _programs.Values)
            p.Dispose();
        _programs.Clear();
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
        _filtered = DepthCompare.Enable(t.Depth.Id);
        HalfRateShadows = DepthCompare.IsSoftware();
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

    /// <summary>
    /// Whether a caster's shadow can fall anywhere in view: the caster's sphere swept along the sun down below the
    /// ground, against the view a little widened, as the map is sampled for a frame or two after it is drawn.
    /// </summary>
    internal readonly struct ShadowView(Frustum frustum, Vector3 eye, Vector3 sunDir)
    {
        private readonly bool _all = -sunDir.Y < 0.2f;

        public bool MaySee(Vector4 sphere)
        {
            if (_all)
                return true;
            var c = new Vector3(sphere.X, sphere.Y, sphere.Z);
            var half = MathF.Max(0f, c.Y - ShadowFloor) / -sunDir.Y * 0.5f;
            var mid = c + sunDir * half;
            var margin = 1f + 0.15f * Vector3.Distance(mid, eye);
            return frustum.Intersects(mid, sphere.W + half + margin);
        }
    }

    // the lowest a shadow is followed: the ground's top is at 0
    private const float ShadowFloor = -1f;

    // a camera near the ground looks at shadows up close: a tighter map is sharper by the same factor. Steps of
    // 4 m, so a rising or sinking camera does not make the edges crawl.
    private float ShadowExtent(Vector3 eye)
    {
        var wanted = Math.Clamp(MathF.Max(0f, eye.Y) * 2.2f + 6f, 8f, MathF.Max(8f, ShadowDistance));
        return MathF.Min(ShadowDistance, MathF.Ceiling(wanted / 4f) * 4f);
    }

    private Matrix4x4 ShadowPass(Vector3 eye, Quaternion rot, Vector3 sunDir)
    {
        // the cheap path: on a software rasteriser a map that must be redrawn every frame (a fight) is redrawn every
        // other frame; the kept one is sampled with the light frame it was drawn with, so it stays in place
        if (HalfRateShadows && _shadowValid && (_frame & 1) == 1)
            return _shadowVP;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var extent = ShadowExtent(eye);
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

        // casters just outside the map still throw shadows into it; farther out they are only vertices to pay for
        var reach = extent * 1.15f + 2f;
        var unchanged = _shadowValid && vp == _shadowVP;
        _mask.Begin(centre, reach, sunDir);
        var sees = new ShadowView(_frustum, eye, sunDir);
        foreach (var b in _batches.Values)
        {
            if (b.CasterCount == 0 || b.material.unlit)
                b.ClearCasters();
            else
                b.GatherCasters(centre, reach, texel, _mask, sees);
            unchanged &= !b.CastersChanged();
        }
        // the map only changes when the light's frame or a caster does: sleeping props and a still camera cost nothing
        if (unchanged)
            return vp;
        _shadowVP = vp;
        _shadowValid = true;
        ShadowMapRendered = true;

        Raylib.BeginTextureMode(_shadowTarget);
        Raylib.ClearBackground(RColor.White);
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
        // depth has no colour: every caster of one mesh goes in one draw, whatever its material
        foreach (var g in _depthGroups.Values)
            g.Count = 0;
        foreach (var b in _batches.Values)
        {
            var n = b.ScratchCount;
            b.KeepCasters();
            if (n == 0)
                continue;
            if (!_depthGroups.TryGetValue(b.mesh.Id, out var group))
                _depthGroups[b.mesh.Id] = group = new DepthGroup(b.mesh);
            group.Add(b.CasterScratch, n);
        }
        foreach (var g in _depthGroups.Values)
        {
            if (g.Count == 0)
                continue;
            fixed (Matrix4x4* p = g.Transforms)
                Raylib.DrawMeshInstanced(Gpu(g.Mesh), _depthMaterial, p, g.Count);
            DrawCalls++;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return vp;
    }

    private void BindShadowMap()
    {
        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(_shadowTarget.Depth.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    // Mesa's software rasteriser finishes all the work queued so far the first time in a frame that a draw samples the
    // comparing depth map, and waits for it. One draw that covers no pixel, before anything else is queued, makes that
    // wait an empty one instead of a stall on the screen's clear in the middle of the scene (0.7 ms idle, 3 ms loaded).
    private void PrimeShadowSampler()
    {
        if (!_filtered)
            return;
        BindShadowMap();
        var p = Program(1, 0, false);
        // the program's uniforms are sent again with this frame's values when the scene uses it
        p.Frame = -1;
        var nothing = default(Matrix4x4);
        Raylib.DrawMeshInstanced(Gpu(ContactSquare), p.Material, &nothing, 1);
    }

    private readonly Dictionary<int, DepthGroup> _depthGroups = new();

    /// <summary>The shadow casters of one mesh across all its materials.</summary>
    private sealed class DepthGroup(Knockabout.Engine.Rendering.Mesh mesh)
    {
        public readonly Knockabout.Engine.Rendering.Mesh Mesh = mesh;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(Matrix4x4[] from, int n)
        {
            if (Count + n > Transforms.Length)
                Array.Resize(ref Transforms, Math.Max(Transforms.Length * 2, Count + n));
            Array.Copy(from, 0, Transforms, Count, n);
            Count += n;
        }
    }

    private static Quaternion VectorMathLook(Vector3 dir) => Knockabout.Engine.Core.VectorMath.LookRotation(dir,
        MathF.Abs(dir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY);
}

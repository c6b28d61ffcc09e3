using System.Numerics;
using System.Runtime.InteropServices;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Rendering;
using Raylib_cs;

namespace Knockabout.Desktop.Rendering;

/// <summary>
/// Draws template icons into an off-screen render texture and reads them back: each triangle lit on the
/// CPU by a fixed key light, seen from the front, a little above and to the side.
/// </summary>
/// <remarks>
/// The icons the first scene asks for wait until the first frame is on screen (<see cref="DrawWaiting"/>):
/// drawing and reading back each one cost about 2 ms of start-up, and the first frame (a menu) shows none of
/// them. Until then each keeps the plain tile it was given. The scene is built off the window's thread, and the
/// game may step on a worker beside the drawing, so an icon asked for anywhere but on the window's thread, or
/// before the first frame, waits for the window to draw it after the frame.
/// </remarks>
internal sealed class IconRenderer(EngineLog log) : IIconRenderer
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.4f, 0.9f, 0.6f));

    private readonly List<(IconPart[] Parts, Bounds Bounds, Knockabout.Engine.Rendering.Texture2D Target)> _waiting = [];
    private int _windowThread = -1;

    public bool TryRender(IReadOnlyList<IconPart> parts, Bounds bounds, Knockabout.Engine.Rendering.Texture2D target)
    {
        if (Environment.CurrentManagedThreadId == Volatile.Read(ref _windowThread))
            return Draw(parts, bounds, target);
        lock (_waiting)
            _waiting.Add(([.. parts], bounds, target));
        return false;
    }

    /// <summary>
    /// On the window's thread, with the game not stepping: draws the icons that waited over their tiles; from the
    /// first call on, icons asked for on this thread are drawn at once.
    /// </summary>
    public void DrawWaiting()
    {
        Volatile.Write(ref _windowThread, Environment.CurrentManagedThreadId);
        (IconPart[] Parts, Bounds Bounds, Knockabout.Engine.Rendering.Texture2D Target)[] waiting;
        lock (_waiting)
        {
            if (_waiting.Count == 0)
                return;
            waiting = [.. _waiting];
            _waiting.Clear();
        }
        foreach (var (parts, bounds, target) in waiting)
        {
            try
            {
                if (Draw(parts, bounds, target))
                    target.Apply();
            }
            catch (Exception ex)
            {
                // the tile stays, as it would had the icon failed when asked for
                log.Exception(ex, "An icon could not be drawn");
            }
        }
    }

    private static unsafe bool Draw(IReadOnlyList<IconPart> parts, Bounds bounds, Knockabout.Engine.Rendering.Texture2D target)
    {
        if (!Raylib.IsWindowReady())
            return false;
        var rt = Raylib.LoadRenderTexture(target.width, target.height);
        if (rt.Id == 0)
            return false;
        try
        {
            const float fov = 30f;
            var radius = Math.Max(0.05f, bounds.extents.Length());
            var rotation = Euler.ToQuaternion(24f, 205f, 0f);
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var eye = bounds.center - forward * (radius / MathF.Sin(fov * 0.5f * MathF.PI / 180f) * 1.02f);
            var view = CameraMath.ViewMatrix(eye, rotation);
            var proj = CameraMath.Perspective(fov, 1f, 0.05f, radius * 10f + 10f);

            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableDepthTest();
            // opaque first, so the see-through parts blend over them
            foreach (var pass in new[] { false, true })
                foreach (var part in parts)
                    if (part.Material.transparent == pass)
                        DrawPart(part);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(rt.Texture);
            try
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var bytes = target.width * target.height * 4;
                if (image.Width != target.width || image.Height != target.height)
                    return false;
                Marshal.Copy((nint)image.Data, target.pixels, 0, bytes);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            return true;
        }
        finally
        {
            Raylib.UnloadRenderTexture(rt);
        }
    }

    private static void DrawPart(IconPart part)
    {
        var mesh = part.Mesh;
        var c = part.Material.color;
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        var m = part.Placement;
        for (var i = 0; i < t.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            for (var k = 0; k < 3; k++)
            {
                var p = Vector3.Transform(v[t[i + k]], m);
                var normal = Vector3.Normalize(Vector3.TransformNormal(n[t[i + k]], m));
                var shade = 0.5f + 0.55f * MathF.Max(0f, Vector3.Dot(normal, Light));
                Rlgl.Color4ub(Byte(c.r * shade), Byte(c.g * shade), Byte(c.b * shade), Byte(c.a));
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);

}

using System.Numerics;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using Camera = Knockabout.Engine.Rendering.Camera;
using Color = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.Rendering;

// The sky gradient behind whatever the scene left uncovered.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The sky gradient as a screen quad on the far plane, drawn after the opaque scene so that only
    /// the pixels nothing covers are filled.
    /// </summary>
    private static void DrawSky(RenderSettings s, Camera camera, Vector3 eye, Quaternion rot, Matrix4x4 proj, Matrix4x4 view)
    {
        // the view the scene was read with, which may be a step behind the camera while the game steps beside
        var fwd = Vector3.Transform(Knockabout.Engine.Core.VectorMath.Forward, rot);
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var sp = CameraMath.WorldToScreen(eye + flat * 1000f, eye, rot, camera.fieldOfView, camera.pixelWidth, camera.pixelHeight);
        // screen fractions, y up: the horizon and the top of its glow
        var h = Math.Clamp(sp.Y / Math.Max(1, camera.pixelHeight), -1f, 2f);
        var glowTop = h + 0.8f;
        static float Ndc(float f) => f * 2f - 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Band(1f, Ndc(glowTop), s.skyTopColor, s.skyTopColor);
        Band(Ndc(glowTop), Ndc(h), s.skyTopColor, s.skyHorizonColor);
        Band(Ndc(h), -1f, s.skyHorizonColor, s.skyBottomColor);
        Rlgl.End();
        if (s.clouds > 0)
            DrawClouds(s, view * proj);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
    }

    // Clouds: a few clusters of soft puffs at fixed directions, drifting slowly round the sky. They are points at
    // infinity projected on the CPU and laid on the far plane beside the sky, so they never get closer, never
    // fog, and only fill what the scene left uncovered. A few hundred triangles in all.
    private const int PuffSides = 12;

    private readonly record struct Puff(int Cloud, float Azimuth, float Elevation, float Radius, float Shade);

    private static Puff[] _puffs = [];
    private static int _puffClouds = -1;

    private static void MakeClouds(int clouds)
    {
        // fixed, so the sky is the same on every start and in every screenshot
        var rng = new Random(1234);
        var list = new List<Puff>();
        for (var c = 0; c < clouds; c++)
        {
            var az = (c + (float)rng.NextDouble() * 0.7f) / clouds * MathF.Tau;
            var el = float.Lerp(5f, 26f, MathF.Pow((float)rng.NextDouble(), 1.4f)) * MathF.PI / 180f;
            // higher clouds look smaller; wide and flat, a flat-bottomed row of puffs with smaller ones on top
            var size = float.Lerp(0.05f, 0.085f, (float)rng.NextDouble()) * (1.1f - el);
            var n = 4 + rng.Next(4);
            for (var i = 0; i < n; i++)
            {
                var along = (i - (n - 1) / 2f) / n * 2.4f;
                var r = size * float.Lerp(0.55f, 1f, 1f - MathF.Abs(along) / 1.4f) * float.Lerp(0.8f, 1.1f, (float)rng.NextDouble());
                var up = (float)rng.NextDouble() * size * 0.35f + r * 0.3f;
                list.Add(new Puff(c, az + along * size, el + up, r, 0.9f + 0.1f * (float)rng.NextDouble()));
            }
            // a top puff or two
            list.Add(new Puff(c, az + ((float)rng.NextDouble() - 0.5f) * size, el + size * 0.9f, size * 0.7f, 1f));
        }
        _puffs = list.ToArray();
        _puffClouds = clouds;
    }

    private static void DrawClouds(RenderSettings s, Matrix4x4 viewProj)
    {
        if (_puffClouds != s.clouds)
            MakeClouds(s.clouds);
        var drift = (float)(Knockabout.Engine.Diagnostics.WallClock.Seconds * 0.0012 % Math.Tau);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var p in _puffs)
        {
            var az = p.Azimuth + drift;
            var centre = Direction(az, p.Elevation);
            var right = new Vector3(MathF.Cos(az), 0f, -MathF.Sin(az));
            var up = Vector3.Cross(centre, right);
            if (!Project(centre, viewProj, out var c))
                continue;
            // fade into the haze near the horizon
            var alpha = Math.Clamp((p.Elevation - 0.03f) / 0.12f, 0f, 1f) * 0.9f;
            var shade = (byte)(255 * p.Shade);
            var prev = Vector2.Zero;
            var ok = false;
            for (var k = 0; k <= PuffSides; k++)
            {
                var a = k * MathF.Tau / PuffSides;
                // wider than tall, and flattened underneath
                var dy = MathF.Sin(a) * (MathF.Sin(a) < 0f ? 0.45f : 0.75f);
                var dir = centre + (right * MathF.Cos(a) * 1.25f + up * dy) * p.Radius;
                var fine = Project(dir, viewProj, out var rim);
                if (k > 0 && ok && fine)
                {
                    Rlgl.Color4ub(shade, shade, (byte)Math.Min(255, shade + 6), (byte)(255 * alpha));
                    Rlgl.Vertex3f(c.X, c.Y, 1f);
                    Rlgl.Color4ub(shade, shade, (byte)Math.Min(255, shade + 6), 0);
                    Rlgl.Vertex3f(prev.X, prev.Y, 1f);
                    Rlgl.Vertex3f(rim.X, rim.Y, 1f);
                }
                prev = rim;
                ok = fine;
            }
        }
        Rlgl.End();
    }

    private static Vector3 Direction(float azimuth, float elevation) =>
        new(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));

    // a direction (a point at infinity) to the screen, false when it is behind the eye
    private static bool Project(Vector3 dir, Matrix4x4 viewProj, out Vector2 ndc)
    {
        var clip = Vector4.Transform(new Vector4(dir, 0f), viewProj);
        ndc = clip.W > 1e-4f ? new Vector2(clip.X, clip.Y) / clip.W : Vector2.Zero;
        return clip.W > 1e-4f;
    }

    private static void Band(float top, float bottom, Color topColor, Color bottomColor)
    {
        if (top <= bottom)
            return;
        var t = Rgba(topColor);
        var b = Rgba(bottomColor);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(-1f, top, 1f);
        Rlgl.Color4ub(b.R, b.G, b.B, 255);
        Rlgl.Vertex3f(-1f, bottom, 1f);
        Rlgl.Vertex3f(1f, bottom, 1f);
        Rlgl.Color4ub(t.R, t.G, t.B, 255);
        Rlgl.Vertex3f(1f, top, 1f);
    }
}

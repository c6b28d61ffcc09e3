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
    private static void DrawSky(RenderSettings s, Camera camera, Matrix4x4 proj, Matrix4x4 view)
    {
        var fwd = camera.transform.forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var sp = camera.WorldToScreenPoint(camera.transform.position + flat * 1000f);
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(ToRaylib(proj));
        Rlgl.SetMatrixModelView(ToRaylib(view));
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

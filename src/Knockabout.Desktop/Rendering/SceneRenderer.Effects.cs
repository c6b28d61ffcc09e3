using System.Numerics;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using Color = Knockabout.Engine.Rendering.Color;

namespace Knockabout.Desktop.Rendering;

// Particles and trails, drawn after the transparent batches. Indexed loops: a foreach over the world's read-only
// lists boxes an enumerator every frame.
internal sealed unsafe partial class SceneRenderer
{
    private static void DrawParticles(RenderWorld world)
    {
        var systems = world.ParticleSystems;
        for (var k = 0; k < systems.Count; k++)
        {
            var ps = systems[k];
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
        var trails = world.Trails;
        for (var k = 0; k < trails.Count; k++)
        {
            var trail = trails[k];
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
}

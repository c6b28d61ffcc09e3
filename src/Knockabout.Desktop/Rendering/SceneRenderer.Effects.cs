using System.Numerics;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using Color = Knockabout.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Knockabout.Desktop.Rendering;

// Particles and trails, drawn after the transparent batches. Indexed loops: a foreach over the world's read-only
// lists boxes an enumerator every frame.
internal sealed unsafe partial class SceneRenderer
{
    // A soft blob is a hexagon round the particle whose pixels fade from its colour in the middle to clear at the
    // particle's radius: four triangles and eight corners where a fan of ten was thirty, so a blast's thousands of
    // puffs cost a fraction of the vertex work and of the calls into the batch.
    private static readonly Vector2[] Hexagon = Enumerable.Range(0, 6)
        .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 6f), MathF.Sin(i * MathF.Tau / 6f)) / MathF.Cos(MathF.PI / 6f)).ToArray();

    private Shader _softShader;
    private bool _softReady;

    private bool EnsureSoft()
    {
        if (!_softReady)
        {
            _softReady = true;
            _softShader = Raylib.LoadShaderFromMemory(Shaders.SoftVertex, Shaders.SoftFragment);
        }
        return _softShader.Id != 0;
    }

    // Solid cubes first, as before, writing depth; then the soft see-through ones, which must not hide each
    // other, without depth writes; then the ones that add light.
    private void DrawParticles(RenderWorld world, Vector3 eye, Quaternion view)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0)
            return;
        for (var k = 0; k < systems.Count; k++)
            if (systems[k] is { additive: false, renderMode: ParticleRenderMode.Cube })
                DrawCubes(systems[k]);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = Vector3.Transform(Vector3.UnitX, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        var soft = EnsureSoft();
        for (var k = 0; k < systems.Count; k++)
            if (systems[k] is { additive: false } ps && ps.renderMode != ParticleRenderMode.Cube)
                DrawSoft(ps, eye, right, up, soft);
        Raylib.BeginBlendMode(BlendMode.Additive);
        for (var k = 0; k < systems.Count; k++)
            if (systems[k] is { additive: true } ps)
            {
                if (ps.renderMode == ParticleRenderMode.Cube)
                    DrawCubes(ps);
                else
                    DrawSoft(ps, eye, right, up, soft);
            }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawCubes(ParticleSystem ps)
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

    private void DrawSoft(ParticleSystem ps, Vector3 eye, Vector3 right, Vector3 up, bool soft)
    {
        var list = ps.particles;
        var streak = ps.renderMode == ParticleRenderMode.Streak;
        if (!streak && soft)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginShaderMode(_softShader);
        }
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            var c = ps.ColorAt(p.NormalizedAge);
            if (c.a <= 0.01f)
                continue;
            var centre = Rgba(c);
            if (streak)
                Streak(p, ps.streakLength, eye, centre, Rgba(c.WithAlpha(0f)));
            else
                Blob(p.position, p.size * 0.5f, right, up, centre);
        }
        if (!streak && soft)
            Raylib.EndShaderMode();
    }

    // a disc facing the camera, its colour at the centre fading to clear at its radius: two quads making a hexagon
    private static void Blob(Vector3 at, float radius, Vector3 right, Vector3 up, RColor centre)
    {
        Rlgl.CheckRenderBatchLimit(8);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(centre.R, centre.G, centre.B, centre.A);
        Corner(at, radius, right, up, 0);
        Corner(at, radius, right, up, 1);
        Corner(at, radius, right, up, 2);
        Corner(at, radius, right, up, 3);
        Corner(at, radius, right, up, 0);
        Corner(at, radius, right, up, 3);
        Corner(at, radius, right, up, 4);
        Corner(at, radius, right, up, 5);
        Rlgl.End();
    }

    private static void Corner(Vector3 at, float radius, Vector3 right, Vector3 up, int k)
    {
        var h = Hexagon[k];
        var v = at + (right * h.X + up * h.Y) * radius;
        Rlgl.TexCoord2f(h.X, h.Y);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    // a thin strip from the particle back along its path, bright at the head
    private static void Streak(in Particle p, float seconds, Vector3 eye, RColor head, RColor tail)
    {
        var back = p.position - p.velocity * seconds;
        var side = Vector3.Cross(p.position - back, eye - p.position);
        if (side.LengthSquared() < 1e-10f)
            return;
        side = Vector3.Normalize(side) * (p.size * 0.5f);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(p.position - side, head);
        Vertex(p.position + side, head);
        Vertex(back, tail);
        Rlgl.End();
    }

    private static void Vertex(Vector3 v, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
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

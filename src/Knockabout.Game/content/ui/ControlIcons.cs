using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// The gameplay buttons' icons, painted in code as white anti-aliased shapes (the image tints them):
/// fight, dance, pause, play, jump, punch, shoot, the aiming cross, leave, and the solid discs behind the character's dance toggle.
/// </summary>
public static class ControlIcons
{
    public const int Size = 128;

    // a shape is a signed distance in icon units (the icon spans −1..1, y up); negative is inside
    private delegate float Shape(float x, float y);

    public static Texture2D Fight() => Paint(Union(
        Segment(-0.62f, -0.62f, 0.5f, 0.5f, 0.11f), Segment(0.62f, -0.62f, -0.5f, 0.5f, 0.11f),
        Segment(-0.62f, -0.2f, -0.2f, -0.62f, 0.08f), Segment(0.62f, -0.2f, 0.2f, -0.62f, 0.08f),
        Circle(-0.7f, -0.7f, 0.14f), Circle(0.7f, -0.7f, 0.14f)));

    public static Texture2D Dance() => Paint(Union(
        Ellipse(-0.42f, -0.5f, 0.24f, 0.18f), Ellipse(0.38f, -0.36f, 0.24f, 0.18f),
        Segment(-0.2f, -0.46f, -0.2f, 0.5f, 0.07f), Segment(0.6f, -0.32f, 0.6f, 0.64f, 0.07f),
        Segment(-0.2f, 0.5f, 0.6f, 0.64f, 0.13f)));

    public static Texture2D Pause() => Paint(Union(Segment(-0.3f, -0.5f, -0.3f, 0.5f, 0.15f), Segment(0.3f, -0.5f, 0.3f, 0.5f, 0.15f)));

    public static Texture2D Jump() => Paint(Union(
        Triangle(0f, 0.78f, -0.56f, 0.12f, 0.56f, 0.12f), Segment(0f, 0.2f, 0f, -0.4f, 0.17f),
        Segment(-0.6f, -0.72f, 0.6f, -0.72f, 0.07f)));

    /// <summary>An eye: the almond of two arcs and its pupil.</summary>
    public static Texture2D Watch()
    {
        Shape lens = (x, y) => MathF.Max(Circle(0f, -0.62f, 1.02f)(x, y), Circle(0f, 0.62f, 1.02f)(x, y));
        return Paint(Union((x, y) => MathF.Abs(lens(x, y)) - 0.07f, Circle(0f, 0f, 0.24f)));
    }

    public static Texture2D Punch() => Paint(Star(8, 0.82f, 0.42f));

    /// <summary>A gun sight: a ring, four ticks and a dot.</summary>
    public static Texture2D Shoot()
    {
        var circle = Circle(0f, 0f, 0.5f);
        return Paint(Union((x, y) => MathF.Abs(circle(x, y)) - 0.07f, Circle(0f, 0f, 0.1f),
            Segment(0f, 0.34f, 0f, 0.86f, 0.07f), Segment(0f, -0.34f, 0f, -0.86f, 0.07f),
            Segment(0.34f, 0f, 0.86f, 0f, 0.07f), Segment(-0.34f, 0f, -0.86f, 0f, 0.07f)));
    }

    /// <summary>
    /// The aiming cross: four ticks round a gap and a dot, white in a dark rim so it reads on the sky and on the lawn alike
    /// (drawn as it is, not tinted).
    /// </summary>
    public static Texture2D Crosshair()
    {
        var cross = Union(Circle(0f, 0f, 0.1f),
            Segment(0f, 0.32f, 0f, 0.82f, 0.075f), Segment(0f, -0.32f, 0f, -0.82f, 0.075f),
            Segment(0.32f, 0f, 0.82f, 0f, 0.075f), Segment(-0.32f, 0f, -0.82f, 0f, 0.075f));
        var t = new Texture2D(Size, Size);
        var pixel = 2f / Size;
        for (var py = 0; py < Size; py++)
            for (var px = 0; px < Size; px++)
            {
                var d = cross((px + 0.5f) * pixel - 1f, (py + 0.5f) * pixel - 1f);
                var fill = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                var rim = Math.Clamp(0.5f - (d - 0.07f) / pixel, 0f, 1f) * 0.6f;
                var alpha = fill + rim * (1f - fill);
                var light = alpha > 0f ? fill / alpha : 0f;
                t.SetPixel(px, py, new Color(light, light, light, alpha));
            }
        t.Apply();
        return t;
    }

    public static Texture2D Exit() => Paint(Union(Segment(-0.48f, -0.48f, 0.48f, 0.48f, 0.13f), Segment(-0.48f, 0.48f, 0.48f, -0.48f, 0.13f)));

    public static Texture2D Disc(Color color) => Paint(Circle(0f, 0f, 0.96f), color);

    /// <summary>Play: a triangle pointing right, shown on the pause button while the game is paused.</summary>
    public static Texture2D Play() => Paint(Triangle(-0.4f, 0.56f, -0.4f, -0.56f, 0.6f, 0f));

    /// <summary>A white button face: lit from above, with a darker rim, so a tint reads as a raised disc.</summary>
    public static Texture2D Face()
    {
        var t = new Texture2D(Size, Size);
        var pixel = 2f / Size;
        var disc = Circle(0f, 0f, 0.96f);
        for (var py = 0; py < Size; py++)
            for (var px = 0; px < Size; px++)
            {
                var x = (px + 0.5f) * pixel - 1f;
                var y = (py + 0.5f) * pixel - 1f;
                var d = disc(x, y);
                var coverage = Math.Clamp(0.5f - d / pixel, 0f, 1f);
                var light = 0.86f + 0.14f * (y + 1f) / 2f;
                if (d > -0.08f)
                    light *= 0.8f;
                t.SetPixel(px, py, new Color(light, light, light, coverage));
            }
        t.Apply();
        return t;
    }

    private static Texture2D Paint(Shape shape) => Paint(shape, Color.white);

    private static Texture2D Paint(Shape shape, Color color)
    {
        var t = new Texture2D(Size, Size);
        var pixel = 2f / Size;
        for (var py = 0; py < Size; py++)
            for (var px = 0; px < Size; px++)
            {
                var x = (px + 0.5f) * pixel - 1f;
                var y = (py + 0.5f) * pixel - 1f;
                var coverage = Math.Clamp(0.5f - shape(x, y) / pixel, 0f, 1f);
                t.SetPixel(px, py, color.WithAlpha(color.a * coverage));
            }
        t.Apply();
        return t;
    }

    private static Shape Union(params Shape[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes)
            d = MathF.Min(d, s(x, y));
        return d;
    };

    private static Shape Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    // close enough to a true distance for the small, round note heads
    private static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        var nx = (x - cx) / rx;
        var ny = (y - cy) / ry;
        return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * MathF.Min(rx, ry);
    };

    private static Shape Segment(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float dx = bx - ax, dy = by - ay, px = x - ax, py = y - ay;
        var h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        var ex = px - dx * h;
        var ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    };

    private static Shape Triangle(float ax, float ay, float bx, float by, float cx, float cy) => (x, y) =>
    {
        static float Edge(float x0, float y0, float x1, float y1, float x, float y)
        {
            float dx = x1 - x0, dy = y1 - y0;
            var len = MathF.Sqrt(dx * dx + dy * dy);
            return ((x - x0) * dy - (y - y0) * dx) / len;
        }
        var e0 = Edge(ax, ay, bx, by, x, y);
        var e1 = Edge(bx, by, cx, cy, x, y);
        var e2 = Edge(cx, cy, ax, ay, x, y);
        // inside points lie on the same side of every edge as the opposite vertex
        var s = Edge(ax, ay, bx, by, cx, cy) > 0f ? 1f : -1f;
        return MathF.Max(MathF.Max(-s * e0, -s * e1), -s * e2);
    };

    private static Shape Star(int points, float outer, float inner) => (x, y) =>
    {
        var r = MathF.Sqrt(x * x + y * y);
        var a = MathF.Atan2(y, x) + MathF.PI / 2f;
        var sector = MathF.Tau / points;
        var f = MathF.Abs(((a % sector) + sector) % sector / sector - 0.5f) * 2f;
        var edge = inner + (outer - inner) * f * f;
        return (r - edge) * 0.8f;
    };
}

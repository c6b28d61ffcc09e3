using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.UI;

/// <summary>
/// Simple white glyphs for the gameplay buttons, drawn from distance functions (tinted by the image colour),
/// and the settings' on/off switch.
/// </summary>
public static class UiSprites
{
    private const int Size = 96;

    public static Texture2D ArrowLeft() => Paint((x, y) => Triangle(x, y, new(0.62f, 0.22f), new(0.62f, 0.78f), new(0.3f, 0.5f)));

    public static Texture2D ArrowRight() => Paint((x, y) => Triangle(x, y, new(0.38f, 0.22f), new(0.38f, 0.78f), new(0.7f, 0.5f)));

    public static Texture2D ArrowUp() => Paint((x, y) => Triangle(x, y, new(0.22f, 0.36f), new(0.78f, 0.36f), new(0.5f, 0.7f)));

    public static Texture2D ArrowDown() => Paint((x, y) => Triangle(x, y, new(0.22f, 0.64f), new(0.78f, 0.64f), new(0.5f, 0.3f)));

    /// <summary>A waste bin: remove mode is off, a press turns it on.</summary>
    public static Texture2D Bin() => Paint((x, y) =>
        Box(x, y, 0.5f, 0.42f, 0.2f, 0.26f) && !(Box(x, y, 0.5f, 0.42f, 0.14f, 0.2f) && !Bar(x, 0.5f) && !Bar(x, 0.4f) && !Bar(x, 0.6f))
        || Box(x, y, 0.5f, 0.74f, 0.27f, 0.035f) || Box(x, y, 0.5f, 0.79f, 0.08f, 0.03f));

    /// <summary>A cross: a press closes whatever is open.</summary>
    public static Texture2D Cross() => Paint((x, y) =>
        MathF.Abs((x - 0.5f) - (y - 0.5f)) < 0.07f && Ring(x, y) < 0.3f || MathF.Abs((x - 0.5f) + (y - 0.5f)) < 0.07f && Ring(x, y) < 0.3f);

    /// <summary>An arrow up and away: throw.</summary>
    public static Texture2D Throw() => Paint((x, y) =>
        Triangle(x, y, new(0.78f, 0.78f), new(0.42f, 0.74f), new(0.74f, 0.42f)) || MathF.Abs((x - 0.5f) - (y - 0.5f)) < 0.06f && x > 0.24f && x < 0.66f && y > 0.24f && y < 0.66f);

    /// <summary>An arrow down onto a line: let go.</summary>
    public static Texture2D Drop() => Paint((x, y) =>
        Triangle(x, y, new(0.28f, 0.48f), new(0.72f, 0.48f), new(0.5f, 0.24f)) || Box(x, y, 0.5f, 0.64f, 0.07f, 0.17f) || Box(x, y, 0.5f, 0.14f, 0.3f, 0.035f));

    /// <summary>The tab glyphs, in tab order: a crate, a person, a bat, a paw, a car.</summary>
    public static Texture2D[] Tabs() =>
    [
        Paint((x, y) => Box(x, y, 0.5f, 0.5f, 0.3f, 0.3f) && !(Box(x, y, 0.5f, 0.5f, 0.22f, 0.22f) && MathF.Abs((x - 0.5f) - (y - 0.5f)) > 0.06f)),
        Paint((x, y) => Circle(x, y, 0.5f, 0.72f, 0.12f) || Box(x, y, 0.5f, 0.36f, 0.18f, 0.2f) && !(y < 0.32f && MathF.Abs(x - 0.5f) < 0.04f)),
        Paint((x, y) => MathF.Abs((x - 0.5f) - (y - 0.5f)) < 0.03f + 0.07f * Math.Clamp((x + y - 0.4f) / 1.1f, 0f, 1f) && x > 0.2f && x < 0.8f && y > 0.2f && y < 0.8f),
        Paint((x, y) => Circle(x, y, 0.5f, 0.38f, 0.16f) || Circle(x, y, 0.3f, 0.6f, 0.07f) || Circle(x, y, 0.43f, 0.7f, 0.07f) || Circle(x, y, 0.57f, 0.7f, 0.07f) || Circle(x, y, 0.7f, 0.6f, 0.07f)),
        Paint((x, y) => Box(x, y, 0.5f, 0.45f, 0.34f, 0.1f) || Box(x, y, 0.48f, 0.6f, 0.18f, 0.08f) || Circle(x, y, 0.3f, 0.33f, 0.08f) || Circle(x, y, 0.7f, 0.33f, 0.08f)),
    ];

    /// <summary>An on/off switch: a rounded track with its knob at the left (off) or right (on).</summary>
    /// <summary>A thin ring: the pad's cursor and the frame round the widget it picked.</summary>
    public static Texture2D Ring() => Paint((x, y) =>
    {
        var d = MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f));
        return d is > 0.4f and < 0.5f || d < 0.06f;
    });

    public static Texture2D Switch(bool on)
    {
        const int w = 132, h = 66;
        var t = new Texture2D(w, h);
        var track = on ? Palette.SwitchOn : Palette.SwitchOff;
        var knob = Color.white;
        var r = h / 2f;
        var knobX = on ? w - r : r;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var cx = Math.Clamp(px, r, w - r);
                var dTrack = r - MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r));
                var dKnob = r - 6f - MathF.Sqrt((px - knobX) * (px - knobX) + (py - r) * (py - r));
                var c = track.WithAlpha(Math.Clamp(dTrack + 0.5f, 0f, 1f));
                var k = Math.Clamp(dKnob + 0.5f, 0f, 1f);
                if (k > 0f)
                    c = new Color(float.Lerp(c.r, knob.r, k), float.Lerp(c.g, knob.g, k), float.Lerp(c.b, knob.b, k), MathF.Max(c.a, k));
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    private static bool Bar(float x, float at) => MathF.Abs(x - at) < 0.025f;

    private static float Ring(float x, float y) => MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y - 0.5f) * (y - 0.5f));

    private static bool Box(float x, float y, float cx, float cy, float hx, float hy) => MathF.Abs(x - cx) <= hx && MathF.Abs(y - cy) <= hy;

    private static bool Circle(float x, float y, float cx, float cy, float r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    private static bool Triangle(float x, float y, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, float x, float y) => (q.X - p.X) * (y - p.Y) - (q.Y - p.Y) * (x - p.X);
        var d1 = Side(a, b, x, y);
        var d2 = Side(b, c, x, y);
        var d3 = Side(c, a, x, y);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    // four samples a pixel keep the edges smooth
    private static Texture2D Paint(Func<float, float, bool> inside)
    {
        var t = new Texture2D(Size, Size);
        for (var py = 0; py < Size; py++)
            for (var px = 0; px < Size; px++)
            {
                var hits = 0;
                for (var s = 0; s < 4; s++)
                    if (inside((px + 0.25f + 0.5f * (s & 1)) / Size, (py + 0.25f + 0.5f * (s >> 1)) / Size))
                        hits++;
                t.SetPixel(px, py, new Color(1, 1, 1, hits / 4f));
            }
        t.Apply();
        return t;
    }
}

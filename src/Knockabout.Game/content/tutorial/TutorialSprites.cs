/*
 * Paints two textures in code from signed distances, which are negative inside a shape and
 * positive outside it. Hand and Ring each pass a colour function to Paint, which samples it over a
 * square whose axes both run from 0 to 1. Each call paints a new texture; nothing is cached here.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Tutorial;

/// <summary>The tutorials' pictures, painted at start-up: the pointing hand and the ring its press spreads.</summary>
public static class TutorialSprites
{
    private const int Size = 128;

    /// <summary>Where the fingertip is, as a fraction of the picture (the hand's pivot).</summary>
    public static readonly Vector2 Fingertip = new(0.40f, 0.985f);

    private static readonly Color Skin = Color.FromHex("#FFD7B0");
    private static readonly Color Sleeve = Color.FromHex("#3C8DFF");
    private static readonly Color Line = Color.FromHex("#22262F");

    /// <summary>A cartoon hand pointing up with its index finger, outlined dark so it reads on grass, sky and panels alike.</summary>
    public static Texture2D Hand() => Paint(HandAt);

    public static Texture2D Ring() => Paint((x, y) =>
    {
        // A band 0.05 to each side of radius 0.42, so it runs from 0.37 to 0.47 and stays inside
        // the picture's half width of 0.5.
        var d = MathF.Abs(Length(x - 0.5f, y - 0.5f) - 0.42f) - 0.05f;
        return d < 0f ? Color.white : Clear;
    });

    private static readonly Color Clear = new(0, 0, 0, 0);

    private static Color HandAt(float x, float y)
    {
        // The capsule's upper end plus its radius, 0.91 + 0.075 = 0.985, is the tip that Fingertip
        // names, so the two must change together.
        var finger = Capsule(x, y, 0.40f, 0.56f, 0.40f, 0.91f, 0.075f);
        var palm = RoundBox(x, y, 0.52f, 0.39f, 0.19f, 0.16f, 0.08f);
        var knuckles = MathF.Min(Circle(x, y, 0.53f, 0.53f, 0.07f), MathF.Min(Circle(x, y, 0.64f, 0.51f, 0.07f), Circle(x, y, 0.73f, 0.46f, 0.065f)));
        var thumb = Capsule(x, y, 0.36f, 0.36f, 0.22f, 0.50f, 0.06f);
        var hand = MathF.Min(MathF.Min(finger, palm), MathF.Min(knuckles, thumb));
        var sleeve = RoundBox(x, y, 0.53f, 0.13f, 0.17f, 0.09f, 0.03f);
        const float line = 0.028f;
        if (hand < 0f)
            // the creases between the folded fingers
            return (MathF.Abs(x - 0.585f) < 0.008f || MathF.Abs(x - 0.685f) < 0.008f) && y > 0.46f && y < 0.56f ? Line : Skin;
        if (sleeve < 0f)
            return sleeve > -line * 0.8f ? Line : Sleeve;
        // The palm ends at height 0.23 and the sleeve at 0.22, so the strip between them falls
        // through to here and is drawn as a dark cuff line.
        return MathF.Min(hand, sleeve) < line ? Line : Clear;
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static float Circle(float x, float y, float cx, float cy, float r) => Length(x - cx, y - cy) - r;

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        // Picks the nearest point of the segment, clamped to its ends; the two ends must differ,
        // or this divides by zero.
        var h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Length(px - dx * h, py - dy * h) - r;
    }

    private static float RoundBox(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        // hx and hy include the rounded corner, so the box is 2 * hx wide whatever r is.
        var qx = MathF.Abs(x - cx) - hx + r;
        var qy = MathF.Abs(y - cy) - hy + r;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    // four samples a pixel keep the edges smooth
    private static Texture2D Paint(Func<float, float, Color> colourAt)
    {
        var t = new Texture2D(Size, Size);
        for (var py = 0; py < Size; py++)
            for (var px = 0; px < Size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var s = 0; s < 4; s++)
                {
                    var c = colourAt((px + 0.25f + 0.5f * (s & 1)) / Size, (py + 0.25f + 0.5f * (s >> 1)) / Size);
                    r += c.r * c.a;
                    g += c.g * c.a;
                    b += c.b * c.a;
                    a += c.a;
                }
                // The sums are weighted by alpha, so one white sample with three clear ones gives
                // white at alpha 0.25 and not grey. A zero sum skips the division.
                t.SetPixel(px, py, a > 0f ? new Color(r / a, g / a, b / a, a / 4f) : Clear);
            }
        t.Apply();
        return t;
    }
}

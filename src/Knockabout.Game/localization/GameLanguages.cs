/*
 * Builds the language config and paints a flag texture for each entry, pixel by pixel.
 * CreateConfig passes hex colours to helpers for horizontal bands, three equal columns or two
 * unequal ones; the banded helper can also lay a cross over its background.
 */
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Settings;

namespace Brindleworks;

/// <summary>The languages the game offers, with small flags drawn in code.</summary>
public static class GameLanguages
{
    /// <summary>
    /// These constants are positions in the languages array below. The chosen position is what gets
    /// stored, and the variants in Translations follow the same order, so reordering the array
    /// would change the meaning of saved choices and texts.
    /// </summary>
    public const int English = 0;
    public const int Russian = 1;

    /// <summary>A config over <paramref name="store"/> with the six languages; English is the default.</summary>
    public static LanguageSystemConfig CreateConfig(SettingsStore? store) => new()
    {
        store = store,
        currentIndex = English,
        languages =
        [
            new("en", "English", Flag([("#012169", 1f)], cross: true)),
            new("ru", "Русский", Horizontal("#FFFFFF", "#0039A6", "#D52B1E")),
            new("de", "Deutsch", Horizontal("#000000", "#DD0000", "#FFCE00")),
            new("fr", "Français", Vertical("#0055A4", "#FFFFFF", "#EF4135")),
            new("es", "Español", Flag([("#AA151B", 0.25f), ("#F1BF00", 0.5f), ("#AA151B", 0.25f)])),
            new("pt", "Português", Vertical2("#006600", 0.4f, "#FF0000")),
        ],
    };

    private const int W = 48, H = 32;

    private static Texture2D Horizontal(string top, string middle, string bottom) =>
        Flag([(top, 1f / 3), (middle, 1f / 3), (bottom, 1f / 3)]);

    // bands from the top, each a share of the height
    private static Texture2D Flag((string Hex, float Share)[] bands, bool cross = false)
    {
        var t = new Texture2D(W, H);
        // Filling starts at the top edge and moves down, as higher rows are nearer the top.
        var y = H;
        foreach (var (hex, share) in bands)
        {
            var rows = (int)MathF.Round(share * H);
            var c = Color.FromHex(hex);
            // Rounded bands can add up to more than the height: three thirds of 32 give 11 rows
            // each, 33 in all. The last band then starts below row 10 and would reach row -1, so
            // the clamp leaves it 10 rows.
            for (var r = Math.Max(0, y - rows); r < y; r++)
                for (var x = 0; x < W; x++)
                    t.SetPixel(x, r, c);
            y -= rows;
        }
        if (cross)
        {
            // a simple saltire and cross, enough to read as the flag at this size
            var white = Color.white;
            var red = Color.FromHex("#C8102E");
            for (var x = 0; x < W; x++)
                for (var r = 0; r < H; r++)
                {
                    // Distance in rows, measured straight up or down, from each diagonal; at x =
                    // 24 the rising one is at row 16 and the falling one at row 15.
                    var d1 = MathF.Abs(r - x * (H / (float)W));
                    var d2 = MathF.Abs(r - (H - 1 - x * (H / (float)W)));
                    if (d1 < 3f || d2 < 3f)
                        t.SetPixel(x, r, d1 < 1.2f || d2 < 1.2f ? red : white);
                    // The half-pixel shift centres the cross between columns 23 and 24, both 0.5
                    // away. Below 5 makes the upright 10 columns wide, of which the inner 6 are
                    // red; drawn after the diagonals, it covers them where they meet.
                    var cx = Math.Abs(x - W / 2 + 0.5f);
                    var cy = Math.Abs(r - H / 2 + 0.5f);
                    if (cx < 5f || cy < 5f)
                        t.SetPixel(x, r, cx < 3f || cy < 3f ? red : white);
                }
        }
        t.Apply();
        return t;
    }

    private static Texture2D Vertical(string left, string middle, string right)
    {
        var t = new Texture2D(W, H);
        for (var x = 0; x < W; x++)
        {
            // 48 divides evenly, so the columns are 0-15, 16-31 and 32-47.
            var c = Color.FromHex(x < W / 3 ? left : x < 2 * W / 3 ? middle : right);
            for (var r = 0; r < H; r++)
                t.SetPixel(x, r, c);
        }
        t.Apply();
        return t;
    }

    private static Texture2D Vertical2(string left, float share, string right)
    {
        var t = new Texture2D(W, H);
        for (var x = 0; x < W; x++)
        {
            // A share of 0.4 puts the edge at 19.2, so columns 0-19 take the left colour and the
            // other 28 the right.
            var c = Color.FromHex(x < W * share ? left : right);
            for (var r = 0; r < H; r++)
                t.SetPixel(x, r, c);
        }
        t.Apply();
        return t;
    }
}

/*
 * Holds a colour as four floats and makes it from bytes, hex text, a blend or a scale. Nothing
 * here clamps the components, so values outside 0..1 pass through.
 */
using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>A colour with components in 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static Color white => new(1, 1, 1);
    public static Color black => new(0, 0, 0);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0);
    public static Color green => new(0, 1, 0);
    public static Color blue => new(0, 0, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f);
    public static Color yellow => new(1, 0.92f, 0.016f);

    /// <summary>From 0..255 components, as designers write them.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Text shorter than six digits throws in Substring and a non-hex digit in Convert;
        // "#FF8000" has no alpha digits, so it gets 255.
        var s = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(s.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// Scales brightness and leaves alpha alone; a factor above 1 can push components past 1.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public Vector4 ToVector4() => new(r, g, b, a);
}

/*
 * Immutable geometry for widget layout and hit tests, usable in canvas units or screen pixels
 * since it stores no unit.
 */
using System.Numerics;

namespace Knockabout.Engine.UI;

/// <summary>A rectangle from its bottom-left corner, y up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 min => new(x, y);

    public Vector2 max => new(x + width, y + height);

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    public Vector2 size => new(width, height);

    public float xMin => x;

    public float yMin => y;

    public float xMax => x + width;

    public float yMax => y + height;

    /// <summary>
    /// Edges count as inside, so two touching rectangles both contain a point on their border.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    /// <summary>
    /// Scales the position too, about the origin.
    /// </summary>
    public Rect Scaled(float k) => new(x * k, y * k, width * k, height * k);

    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

namespace Knockabout.Engine.Rendering;

/// <summary>How a surface looks: a colour, lit or not, and whether it is see-through.</summary>
public sealed class Material
{
    public Material(Color color) => this.color = color;

    public Material() : this(Color.white)
    {
    }

    public Color color { get; set; }

    /// <summary>Drawn with its colour only, no light or shadow (sky decorations, markers).</summary>
    public bool unlit { get; set; }

    /// <summary>Extra light added regardless of the sun (glowing things).</summary>
    public float emission { get; set; }

    public bool transparent => color.a < 0.999f;

    /// <summary>A grid of lines drawn on the surface every this many metres (0 = none): the ground.</summary>
    public float gridSpacing { get; set; }

    public Color gridColor { get; set; } = new(0, 0, 0, 0.15f);

    public Material Clone() => new(color) { unlit = unlit, emission = emission, gridSpacing = gridSpacing, gridColor = gridColor };
}

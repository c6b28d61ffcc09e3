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

    /// <summary>Mown stripes this many metres wide, alternately lighter and darker (0 = none): the lawn.</summary>
    public float stripeWidth { get; set; }

    /// <summary>How strongly the colour drifts in broad patches over the surface, 0..1 (grass is never one green).</summary>
    public float colorVariation { get; set; }

    /// <summary>Whether the surface is ground: drawn with its grid, stripes and patches, and without the rim light.</summary>
    public bool isGround => gridSpacing > 0f || stripeWidth > 0f || colorVariation > 0f;

    /// <summary>How much of the surface has dissolved away, 0..1: a corpse or a removed thing going, without see-through sorting.</summary>
    public float dissolve { get; set; }

    private Material?[]? _dissolved;

    /// <summary>This material dissolved by <paramref name="amount"/>, in eight steps; the clones are kept, so renderers share them.</summary>
    public Material Dissolved(float amount)
    {
        var step = (int)MathF.Round(Math.Clamp(amount, 0f, 1f) * 8f);
        if (step == 0)
            return this;
        _dissolved ??= new Material?[9];
        return _dissolved[step] ??= Clone(step / 8f);
    }

    private Material Clone(float dissolved)
    {
        var m = Clone();
        m.dissolve = dissolved;
        return m;
    }

    public Material Clone() => new(color)
    {
        unlit = unlit, emission = emission, gridSpacing = gridSpacing, gridColor = gridColor, stripeWidth = stripeWidth, colorVariation = colorVariation,
    };
}

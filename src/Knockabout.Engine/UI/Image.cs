using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>A filled rounded rectangle, or a texture when one is set.</summary>
public sealed class Image : Graphic
{
    public Texture2D? sprite { get; set; }

    /// <summary>Corner radius in reference units.</summary>
    public float cornerRadius { get; set; } = 16f;

    /// <summary>0..1 of the width drawn from the left (progress bars).</summary>
    public float fillAmount { get; set; } = 1f;

    /// <summary>Drawn as an ellipse (round buttons, joystick parts).</summary>
    public bool round { get; set; }
}

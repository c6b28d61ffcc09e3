using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>A line or a few lines of text in the bundled font, sized in reference units.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        color = new Color(0.12f, 0.12f, 0.14f);
        raycastTarget = false;
    }

    public string text { get; set; } = "";

    public float fontSize { get; set; } = 40f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Shrinks the font to fit the rectangle instead of overflowing it.</summary>
    public bool bestFit { get; set; } = true;
}

using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>Shows a texture as it is (a video frame, a picture).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);
}

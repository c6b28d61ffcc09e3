namespace Knockabout.Engine.Rendering;

/// <summary>
/// Draws a picture of a template into a texture, off screen. The window supplies one; without it
/// (headless) <see cref="TemplateIcons"/> paints a plain tile.
/// </summary>
public interface IIconRenderer
{
    /// <summary>Fills <paramref name="target"/> with the parts, seen from the front and a little above; false if it could not.</summary>
    bool TryRender(IReadOnlyList<IconPart> parts, Bounds bounds, Texture2D target);
}

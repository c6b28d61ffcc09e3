using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Pictures of templates for menus, rendered once when asked for. The window sets <see cref="Renderer"/>
/// before the first scene loads; headless, every icon is a tile in the template's main colour.
/// </summary>
public sealed class TemplateIcons : RuntimeSystem
{
    public IIconRenderer? Renderer { get; set; }

    /// <summary>The visible meshes of a template (inactive children skipped), relative to its root.</summary>
    public static List<IconPart> PartsOf(GameObject template)
    {
        var parts = new List<IconPart>();
        Matrix4x4.Invert(template.transform.localToWorldMatrix, out var toRoot);
        Collect(template, toRoot, parts);
        return parts;
    }

    /// <summary>The box around the parts, in root space.</summary>
    public static Bounds BoundsOf(IReadOnlyList<IconPart> parts)
    {
        if (parts.Count == 0)
            return new Bounds(Vector3.Zero, Vector3.One);
        var b = parts[0].Mesh.bounds.Transformed(parts[0].Placement);
        for (var i = 1; i < parts.Count; i++)
            b.Encapsulate(parts[i].Mesh.bounds.Transformed(parts[i].Placement));
        return b;
    }

    /// <summary>A square picture of the template, <paramref name="size"/> pixels on a side.</summary>
    public Texture2D Render(GameObject template, int size = 128)
    {
        var texture = new Texture2D(size, size);
        var parts = PartsOf(template);
        var done = false;
        if (Renderer is not null && parts.Count > 0)
        {
            try
            {
                done = Renderer.TryRender(parts, BoundsOf(parts), texture);
            }
            catch (Exception ex)
            {
                Runtime.Log.Exception(ex, $"The icon of '{template.name}' could not be drawn");
            }
        }
        if (!done)
            Tile(texture, parts.Count > 0 ? MainColour(parts) : Color.gray);
        texture.Apply();
        return texture;
    }

    private static void Collect(GameObject go, Matrix4x4 toRoot, List<IconPart> parts)
    {
        if (!go.activeSelf)
            return;
        if (go.GetComponent<MeshRenderer>() is { mesh: { } mesh } r && r.enabled)
            parts.Add(new IconPart(mesh, r.material, go.transform.localToWorldMatrix * toRoot));
        foreach (var child in go.transform.children)
            Collect(child.gameObject, toRoot, parts);
    }

    // the colour covering the most triangles stands for the whole object
    private static Color MainColour(List<IconPart> parts)
    {
        var best = parts[0];
        foreach (var p in parts)
            if (p.Mesh.triangleCount > best.Mesh.triangleCount)
                best = p;
        return best.Material.color.WithAlpha(1f);
    }

    private static void Tile(Texture2D t, Color c)
    {
        // a rounded-looking tile: a darker rim around the colour, transparent corners
        var rim = c * 0.7f;
        var n = t.width;
        var r = n / 6;
        for (var y = 0; y < t.height; y++)
            for (var x = 0; x < n; x++)
            {
                var dx = Math.Max(Math.Max(r - x, x - (n - 1 - r)), 0);
                var dy = Math.Max(Math.Max(r - y, y - (t.height - 1 - r)), 0);
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r)
                    t.SetPixel(x, y, Color.clear);
                else
                    t.SetPixel(x, y, d > r - n / 24f || x < n / 24 || y < n / 24 || x >= n - n / 24 || y >= t.height - n / 24 ? rim : c);
            }
    }
}

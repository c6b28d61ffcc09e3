using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>Lays its children out in rows, in their order, top-left first (the catalogue's entries).</summary>
public sealed class EntryGrid : Behaviour
{
    public Vector2 _cellSize = new(150, 170);
    public Vector2 _spacing = new(14, 14);
    public int _columns = 3;
    public Vector2 _padding = new(14, 14);

    protected override void LateUpdate()
    {
        var slot = 0;
        foreach (var child in transform.children)
        {
            var go = child.gameObject;
            if (!go.activeSelf || !go.IsAlive || go.GetComponent<RectTransform>() is not { } rt)
                continue;
            var col = slot % Math.Max(1, _columns);
            var row = slot / Math.Max(1, _columns);
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(_padding.X + col * (_cellSize.X + _spacing.X), -_padding.Y - row * (_cellSize.Y + _spacing.Y)), _cellSize);
            slot++;
        }
    }
}

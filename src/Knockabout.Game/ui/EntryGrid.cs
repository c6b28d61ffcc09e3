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
        // cells shrink, keeping their shape, when the columns do not fit the width (a narrowed catalogue)
        var columns = Math.Max(1, _columns);
        var cell = _cellSize;
        if (gameObject.GetComponent<RectTransform>() is { } own)
        {
            var fit = (own.rect.width - 2 * _padding.X - (columns - 1) * _spacing.X) / columns;
            if (fit > 0f && fit < cell.X)
                cell *= fit / cell.X;
        }
        var slot = 0;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var go = t.GetChild(i).gameObject;
            if (!go.activeSelf || !go.IsAlive || go.GetComponent<RectTransform>() is not { } rt)
                continue;
            var col = slot % columns;
            var row = slot / columns;
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(_padding.X + col * (cell.X + _spacing.X), -_padding.Y - row * (cell.Y + _spacing.Y)), cell);
            slot++;
        }
    }
}

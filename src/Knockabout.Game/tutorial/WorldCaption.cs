using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Tutorial;

/// <summary>
/// A line of text kept on screen just above a thing in the world while that thing is shown: a fixed
/// marker, or else the first object hint that is showing.
/// </summary>
public sealed class WorldCaption : Behaviour
{
    public Transform? _target;
    public RectTransform? _label;
    public Camera? _camera;

    /// <summary>Canvas units between the thing and the text.</summary>
    public float _lift = 150f;

    /// <summary>Canvas units at the top of the screen left to the title and the lesson's line.</summary>
    public const float TopClear = 260f;

    private EducationObjectArrow? _arrow;

    protected override void LateUpdate()
    {
        if (_label is null)
            return;
        var target = _target ?? ShownHint();
        var screen = target is { gameObject.activeInHierarchy: true } && _camera is not null ? _camera.WorldToScreenPoint(target.position) : default;
        var visible = target is { gameObject.activeInHierarchy: true } && screen.Z > 0f;
        _label.gameObject.SetActive(visible);
        if (!visible)
            return;
        var scale = _label.canvas?.scaleFactor is > 0f and var s ? s : 1f;
        var point = new Vector2(screen.X, screen.Y) / scale;
        var at = point + new Vector2(0f, _lift);
        // kept on screen and under the lesson's title and line of text: with no room above the thing, it goes below it
        if (_label.canvas?.CanvasRect is { } area)
        {
            var half = _label.sizeDelta.X / 2f;
            at.X = Math.Clamp(at.X, half, MathF.Max(half, area.width - half));
            var top = area.height - TopClear - _label.sizeDelta.Y;
            if (at.Y > top)
                at.Y = point.Y - _lift * 0.5f - _label.sizeDelta.Y;
            at.Y = Math.Clamp(at.Y, 0f, MathF.Max(0f, top));
        }
        _label.anchoredPosition = at;
    }

    private Transform? ShownHint()
    {
        if (_arrow is null || _arrow.IsDestroyed)
            _arrow = FindObjectOfType<EducationObjectArrow>();
        return _arrow is { IsShown: true } ? _arrow._canvas!.transform : null;
    }
}

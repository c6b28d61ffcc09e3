using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.UI;

/// <summary>
/// The root of a widget tree, laid out in a 1920×1080 reference space that is scaled to the window
/// (blending between matching the width and the height, as phones in both aspect ratios need).
/// </summary>
public sealed class Canvas : Behaviour
{
    private UISystem? _system;

    public Vector2 referenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Reference units that must fit on screen whatever the interface size (zero: no limit).</summary>
    public Vector2 fitWithin { get; set; }

    /// <summary>Higher canvases draw on top and get pointers first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per reference unit.</summary>
    public float scaleFactor
    {
        get
        {
            var w = Math.Max(1, Input.ScreenWidth) / referenceResolution.X;
            var h = Math.Max(1, Input.ScreenHeight) / referenceResolution.Y;
            var user = _system is { } ui ? Math.Clamp(ui.InterfaceScale, 0.5f, 2f) : 1f;
            var k = user * MathF.Exp(float.Lerp(MathF.Log(w), MathF.Log(h), Math.Clamp(matchWidthOrHeight, 0f, 1f)));
            // a panel that must stay whole on screen gives up some of the interface size rather than its edges
            if (fitWithin is { X: > 0f, Y: > 0f } fit)
                k = MathF.Min(k, MathF.Min(Math.Max(1, Input.ScreenWidth) / fit.X, Math.Max(1, Input.ScreenHeight) / fit.Y));
            return k;
        }
    }

    /// <summary>The canvas's own rectangle in its units: the screen divided by the scale.</summary>
    public Rect CanvasRect
    {
        get
        {
            var k = scaleFactor;
            return new Rect(0, 0, Input.ScreenWidth / k, Input.ScreenHeight / k);
        }
    }

    protected override void OnCopied() => _system = null;

    protected override void OnEnable()
    {
        _system = Runtime.GetSystem<UISystem>();
        _system.Add(this);
    }

    protected override void OnDisable() => _system?.Remove(this);
}

using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>Something drawn on a canvas; with <see cref="raycastTarget"/> it also catches pointers.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;

    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Whether a pointer at this screen point lands on it (drop-down lists reach outside their rectangle).</summary>
    public virtual bool HitTest(Vector2 screen) => rectTransform.ContainsScreenPoint(screen);

    /// <summary>Drawn colour with the groups' alpha applied.</summary>
    public Color EffectiveColor => color.WithAlpha(color.a * CanvasGroup.Effective(gameObject).Alpha);
}

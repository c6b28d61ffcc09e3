using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tweening;

/// <summary>Starts position tweens. The owner's routines step them; a disabled or destroyed owner stops them.</summary>
public static class Tweens
{
    /// <summary>A tween of any float from its current value to <paramref name="to"/>.</summary>
    public static Tween To(Behaviour owner, Func<float> getter, Action<float> setter, float to, float duration, Ease ease = Easing.Default)
    {
        var tween = new Tween(getter, setter, to, duration, ease);
        tween.Start(owner);
        return tween;
    }

    /// <summary>Slides a widget horizontally (its anchored x); y stays.</summary>
    public static Tween MoveX(Behaviour owner, RectTransform target, float x, float duration, Ease ease = Easing.Default) =>
        To(owner, () => target.anchoredPosition.X, v => target.anchoredPosition = target.anchoredPosition with { X = v }, x, duration, ease);

    /// <summary>Moves an object along world x; y and z stay.</summary>
    public static Tween MoveX(Behaviour owner, Transform target, float x, float duration, Ease ease = Easing.Default) =>
        To(owner, () => target.position.X, v => target.position = target.position with { X = v }, x, duration, ease);

    /// <summary>Moves an object along world y; x and z stay.</summary>
    public static Tween MoveY(Behaviour owner, Transform target, float y, float duration, Ease ease = Easing.Default) =>
        To(owner, () => target.position.Y, v => target.position = target.position with { Y = v }, y, duration, ease);
}

using Knockabout.Engine.Input;

namespace Knockabout.Engine.UI;

/// <summary>Clicks when a pointer that went down on it comes up on it.</summary>
public sealed class Button : Selectable
{
    public UIEvent onClick { get; private set; } = new();

    protected override void OnCopied() => onClick = new UIEvent();

    protected override void OnPointerDown(PointerEventData eventData) => isPressed = IsInteractable();

    protected override void OnPointerUp(PointerEventData eventData)
    {
        var was = isPressed;
        isPressed = false;
        var rt = gameObject.GetComponent<RectTransform>();
        if (was && IsInteractable() && (rt is null || rt.ContainsScreenPoint(eventData.position)))
            onClick.Invoke();
    }

    /// <summary>Clicks from code (keyboard shortcuts, tests).</summary>
    public void Press()
    {
        if (IsInteractable())
            onClick.Invoke();
    }
}

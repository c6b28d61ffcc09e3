using Knockabout.Engine.Core;

namespace Knockabout.Engine.UI;

/// <summary>A widget one can press; not interactable (itself or through a group) it ignores pointers.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable { get; set; } = true;

    public bool isPressed { get; protected set; }

    public bool IsInteractable() => interactable && CanvasGroup.Effective(gameObject).Interactable;
}

using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>Show and hide a group together: opacity and interactable flag; touch blocking is left alone.</summary>
public static class VisibilityGroup
{
    public static void Show(CanvasGroup? group)
    {
        if (group is null)
            return;
        group.alpha = 1f;
        group.interactable = true;
    }

    public static void Hide(CanvasGroup? group)
    {
        if (group is null)
            return;
        group.alpha = 0f;
        group.interactable = false;
    }
}

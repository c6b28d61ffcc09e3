using Knockabout.Engine.Core;

namespace Knockabout.Engine.UI;

/// <summary>
/// Opacity, interactivity and pointer blocking for a widget and everything under it. Nested groups
/// multiply their alpha and AND their flags, unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha { get; set; } = 1f;

    public bool interactable { get; set; } = true;

    /// <summary>Off: widgets below neither get nor stop pointers.</summary>
    public bool blocksRaycasts { get; set; } = true;

    public bool ignoreParentGroups { get; set; }

    /// <summary>Alpha, interactable and blocking as they apply to <paramref name="go"/>.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(GameObject go)
    {
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled)
                continue;
            alpha *= g.alpha;
            interactable &= g.interactable;
            blocks &= g.blocksRaycasts;
            if (g.ignoreParentGroups)
                break;
        }
        return (alpha, interactable, blocks);
    }
}

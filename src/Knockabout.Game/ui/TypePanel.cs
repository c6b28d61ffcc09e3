/*
 * Shows or hides a tab page through its canvas group without touching the object's active state,
 * so entries filled on waking stay in place between switches.
 */
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>One catalogue tab page; it fills its entries as soon as it exists.</summary>
public sealed class TypePanel : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public ButtonsSpawner? _spawner;

    public ShopTypes Type { get; set; }

    public ButtonsSpawner? Spawner => _spawner;

    protected override void Awake() => _spawner?.FillContainer();

    public void EnablePanel() => Set(true);

    public void DisablePanel() => Set(false);

    private void Set(bool on)
    {
        if (_canvasGroup is null)
            return;
        // Opacity alone would leave a hidden page open to touches, so all three change together.
        _canvasGroup.alpha = on ? 1f : 0f;
        _canvasGroup.interactable = on;
        _canvasGroup.blocksRaycasts = on;
    }
}

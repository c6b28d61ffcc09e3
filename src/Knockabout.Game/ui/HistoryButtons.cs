using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The undo, redo and clear buttons at the top of the sandbox: faded while there is nothing to undo or redo,
/// and the clear button asks first, in a panel that clears or cancels.
/// </summary>
public sealed class HistoryButtons : Behaviour
{
    public SceneHistory? _history;
    public CanvasGroup? _undo;
    public CanvasGroup? _redo;
    public GameObject? _confirm;

    public bool IsAsking => _confirm is { activeSelf: true };

    protected override void OnEnable()
    {
        if (_history is not null)
            _history.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_history is not null)
            _history.Changed -= Refresh;
    }

    public void Undo() => _history?.Undo();

    public void Redo() => _history?.Redo();

    public void AskToClear() => _confirm?.SetActive(true);

    public void ConfirmClear()
    {
        _confirm?.SetActive(false);
        _history?.ClearScene();
    }

    public void Cancel() => _confirm?.SetActive(false);

    private void Refresh()
    {
        Fade(_undo, _history is { UndoCount: > 0 });
        Fade(_redo, _history is { RedoCount: > 0 });
    }

    private static void Fade(CanvasGroup? group, bool live)
    {
        if (group is null)
            return;
        group.alpha = live ? 1f : 0.45f;
        group.interactable = live;
    }
}

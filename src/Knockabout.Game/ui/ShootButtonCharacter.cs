using Analytics;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// The fire control of the direct-control panel: pressed and released it tells its listeners (the rifle and
/// the character's aiming). Shown only while the controlled character holds a rifle; on the desktop the
/// right mouse button holds it down too.
/// </summary>
public sealed class ShootButtonCharacter : Behaviour
{
    public CanvasGroup? _canvasGroup;
    public GameMode? _gameMode;

    private bool _heldByMouse;

    public event Action? OnDown;

    public event Action? OnUp;

    public void Activate() => VisibilityGroup.Show(_canvasGroup);

    public void Deactivate() => VisibilityGroup.Hide(_canvasGroup);

    private bool Shown => CanvasGroup.Effective(gameObject).Interactable;

    protected override void OnPointerDown(PointerEventData eventData)
    {
        // hidden, it still stands where it was: a touch there is not a shot
        if (Shown)
            Press();
    }

    protected override void OnPointerUp(PointerEventData eventData) => Release();

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(1) && Shown && !_heldByMouse)
        {
            _heldByMouse = true;
            Press();
        }
        else if (_heldByMouse && !Input.GetMouseButton(1))
        {
            _heldByMouse = false;
            Release();
        }
    }

    private void Press()
    {
        OnDown?.Invoke();
        GameAnalytics.gameAnalytics?.LogEvent("tap_shoot");
        _gameMode ??= FindObjectOfType<GameMode>();
        if (_gameMode?.StateGameCharacters == GameMode.StateCharacters.Monster)
            GameAnalytics.gameAnalytics?.LogEvent("tap_beat_shoot");
    }

    private void Release() => OnUp?.Invoke();
}

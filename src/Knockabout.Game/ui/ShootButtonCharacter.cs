using Analytics;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Input;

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

    private bool _heldByControl;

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

    // the player's shoot control (the right mouse button, a pad's right trigger) holds it too; a pad pulled
    // out mid-shot lets go with it
    protected override void Update()
    {
        var shoot = Runtime.GetSystem<PlayerControls>().Action("Character", "Shoot");
        if (shoot.WasPressedThisFrame() && Shown && !_heldByControl)
        {
            _heldByControl = true;
            Press();
        }
        else if (_heldByControl && !shoot.IsPressed())
        {
            _heldByControl = false;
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

using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>
/// A small cross at the screen's centre while the controlled character aims its rifle: the rifle is turned onto the
/// point the view's centre shows, so this is where the shots go. Hidden the rest of the time; it never takes a touch.
/// </summary>
public sealed class AimReticle : Behaviour
{
    public GameplayPanel? _panel;
    public CanvasGroup? _canvasGroup;

    private Character? _character;
    private CharacterShooting? _shooting;
    private bool _shown = true;

    public bool Shown => _shown;

    protected override void Start() => Apply(false);

    protected override void Update()
    {
        var character = _panel?._currentCharacter;
        if (character != _character)
        {
            _character = character;
            _shooting = character?.GetComponent<CharacterShooting>();
        }
        Apply(character is { IsPlaying: true } && _shooting is { IsAiming: true, _currentWeapon: not null });
    }

    private void Apply(bool shown)
    {
        if (shown == _shown)
            return;
        _shown = shown;
        if (shown)
            VisibilityGroup.Show(_canvasGroup);
        else
            VisibilityGroup.Hide(_canvasGroup);
        if (_canvasGroup is not null)
        {
            _canvasGroup.interactable = false;
            _canvasGroup.blocksRaycasts = false;
        }
    }
}

using Knockabout.Game.Core;

namespace Knockabout.Game.Characters;

/// <summary>Follows the group dance for one character and clears its steering when the dance ends.</summary>
public sealed class DanceMover : Behaviour
{
    public ThirdPersonUserControl? _thirdPersonUserControl;
    public bool _isDance;
    public GameMode? _gameMode;

    // made once: a new delegate on every leave was garbage at each character's removal
    private Action? _onChangeState;

    protected override void OnEnable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState += _onChangeState ??= CheckState;
    }

    protected override void OnDisable()
    {
        if (_gameMode is not null)
            _gameMode.ChangeState -= _onChangeState;
    }

    public void Initialize(GameMode? gameMode) => _gameMode = gameMode;

    public void CheckState()
    {
        var state = _gameMode?.StateGameCharacters;
        if (state == GameMode.StateCharacters.Peace && _isDance)
            StopDance();
        if (state == GameMode.StateCharacters.Dance)
            _isDance = true;
    }

    public void PlayDance() => _isDance = true;

    public void StopDance()
    {
        _isDance = false;
        _thirdPersonUserControl?.SetDirection(Vector3.Zero);
    }
}

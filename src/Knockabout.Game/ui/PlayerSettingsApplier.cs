using Knockabout.Game.Input;

namespace Knockabout.Game.UI;

/// <summary>Keeps the game's side of the stored settings applied: from the first frame, and as they change.</summary>
public sealed class PlayerSettingsApplier : Behaviour
{
    public FreeCameraMouseTracker? _mouseTracker;

    protected override void Awake()
    {
        PlayerSettings.Check(SettingsStore, Log);
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        PlayerSettings.ApplyToGame(Runtime);
        if (_mouseTracker is not null)
            _mouseTracker._invertY = PlayerSettings.InvertY.IsOn(SettingsStore);
    }
}

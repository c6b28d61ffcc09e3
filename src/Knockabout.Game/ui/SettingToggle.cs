using VibratorUtil;

namespace Knockabout.Game.UI;

/// <summary>An on/off switch bound to a stored setting.</summary>
public sealed class SettingToggle : DoubleButton
{
    public PlayerSetting? _setting;

    /// <summary>Told the new state after it is stored, for a setting that takes effect at once.</summary>
    public Action<bool>? _changed;

    protected override void Start()
    {
        if (_setting is not null)
            IsOnState = _setting.IsOn(SettingsStore);
        base.Start();
    }

    public override void OnClick()
    {
        _setting?.Write(SettingsStore, isOnState ? 1 : 0);
        _changed?.Invoke(isOnState);
    }
}

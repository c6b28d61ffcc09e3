using VibratorUtil;

namespace Knockabout.Game.UI;

/// <summary>An on/off switch bound to a stored setting.</summary>
public sealed class SettingToggle : DoubleButton
{
    public PlayerSetting? _setting;

    protected override void Start()
    {
        if (_setting is not null)
            IsOnState = _setting.IsOn(SettingsStore);
        base.Start();
    }

    public override void OnClick() => _setting?.Write(SettingsStore, isOnState ? 1 : 0);
}

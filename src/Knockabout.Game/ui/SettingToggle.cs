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

    // the same setting can have a switch on two pages (invert Y on the settings and on the Controls page)
    protected override void Update()
    {
        if (_setting is not null && _setting.IsOn(SettingsStore) != isOnState)
            IsOnState = _setting.IsOn(SettingsStore);
    }

    public override void OnClick() => _setting?.Write(SettingsStore, isOnState ? 1 : 0);
}

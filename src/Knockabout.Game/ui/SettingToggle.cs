using VibratorUtil;

namespace Knockabout.Game.UI;

/// <summary>An on/off switch bound to a stored setting.</summary>
public sealed class SettingToggle : DoubleButton
{
    public PlayerSetting? _setting;

    protected override void Start()
    {
        if (_setting is not null)
            IsOnState = _setting.IsOn(Settings);
        base.Start();
    }

    public override void OnClick() => _setting?.Write(Settings, isOnState ? 1 : 0);
}

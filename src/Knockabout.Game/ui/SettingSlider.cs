using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>A slider bound to a stored setting, with a label showing the value.</summary>
public sealed class SettingSlider : Behaviour
{
    public Slider? _slider;
    public Text? _valueText;
    public PlayerSetting? _setting;
    public string _format = "{0}%";

    protected override void OnEnable()
    {
        if (_slider is null || _setting is null)
            return;
        _slider.minValue = _setting.Min;
        _slider.maxValue = _setting.Max;
        _slider.wholeNumbers = true;
        _slider.SetValueWithoutNotify(_setting.Read(Settings));
        _slider.onValueChanged.AddListener(Changed);
        Show();
    }

    protected override void OnDisable() => _slider?.onValueChanged.RemoveListener(Changed);

    private void Changed(float value)
    {
        _setting?.Write(Settings, (int)MathF.Round(value));
        Show();
    }

    private void Show()
    {
        if (_valueText is not null && _slider is not null)
            _valueText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _format, (int)_slider.value);
    }
}

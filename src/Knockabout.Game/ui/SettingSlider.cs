using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>A slider bound to a stored setting, with a label showing the value.</summary>
public sealed class SettingSlider : Behaviour
{
    public Slider? _slider;
    public Text? _valueText;
    public PlayerSetting? _setting;
    public string _format = "{0}%";

    /// <summary>
    /// Stores a dragged value only when the slider is let go; the label follows the drag meanwhile.
    /// For the interface size, which would rescale the slider under the finger.
    /// </summary>
    public bool _applyOnRelease;

    protected override void OnEnable()
    {
        if (_slider is null || _setting is null)
            return;
        _slider.minValue = _setting.Min;
        _slider.maxValue = _setting.Max;
        _slider.wholeNumbers = true;
        _slider.SetValueWithoutNotify(_setting.Read(SettingsStore));
        _slider.onValueChanged.AddListener(Changed);
        _slider.onRelease.AddListener(Commit);
        Show();
    }

    protected override void OnDisable()
    {
        if (_slider is null)
            return;
        _slider.onValueChanged.RemoveListener(Changed);
        _slider.onRelease.RemoveListener(Commit);
        // a panel closed mid-drag keeps what the player chose
        Commit();
    }

    private void Changed(float value)
    {
        if (!(_applyOnRelease && _slider is { isDragging: true }))
            _setting?.Write(SettingsStore, (int)MathF.Round(value));
        Show();
    }

    private void Commit()
    {
        if (_setting is null || _slider is null)
            return;
        var value = (int)MathF.Round(_slider.value);
        if (_setting.Read(SettingsStore) != value)
            _setting.Write(SettingsStore, value);
    }

    private void Show()
    {
        if (_valueText is not null && _slider is not null)
            _valueText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _format, (int)_slider.value);
    }
}

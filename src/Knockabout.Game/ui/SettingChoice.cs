using Brindleworks;
using Knockabout.Engine.UI;

namespace Knockabout.Game.UI;

/// <summary>A button that steps through the named values of a stored setting (shadow quality), in the current language.</summary>
public sealed class SettingChoice : Behaviour
{
    public Button? _button;
    public LanguageText? _label;
    public PlayerSetting? _setting;

    /// <summary>Translation ids of the values from the setting's minimum up.</summary>
    public string[] _choices = [];

    protected override void Start()
    {
        _button?.onClick.AddListener(Next);
        Show();
    }

    protected override void OnDestroy() => _button?.onClick.RemoveListener(Next);

    public void Next()
    {
        if (_setting is null)
            return;
        var v = _setting.Read(SettingsStore) + 1;
        _setting.Write(SettingsStore, v > _setting.Max ? _setting.Min : v);
        Show();
    }

    private void Show()
    {
        if (_setting is null || _label is null || _choices.Length == 0)
            return;
        var i = Math.Clamp(_setting.Read(SettingsStore) - _setting.Min, 0, _choices.Length - 1);
        _label.names = Translations.Names(_choices[i]);
        var language = LanguageSystem.Instance?.LanguageSystemConfig?.CurrentIndex ?? 0;
        _label.OnSelectionLanguage(language, null);
    }
}

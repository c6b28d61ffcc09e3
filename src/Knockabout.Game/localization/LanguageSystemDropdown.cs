/*
 * Links the drop-down widget to the language config. Once LanguageSystem has set the config and
 * called CreateListDropdown, a pick in the list goes to CurrentIndex, whose setter stores it and
 * notifies the localized elements.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;

namespace Brindleworks;

/// <summary>The language drop-down: lists the languages with their flags and sets the chosen one.</summary>
public sealed class LanguageSystemDropdown : Behaviour
{
    public Dropdown? selectLanguageDropdown;

    public LanguageSystemConfig? LanguageSystemConfig { get; set; }

    protected override void OnEnable() => selectLanguageDropdown?.onValueChanged.AddListener(OnClickSelectLanguageDropdown);

    protected override void OnDisable() => selectLanguageDropdown?.onValueChanged.RemoveListener(OnClickSelectLanguageDropdown);

    public void CreateListDropdown()
    {
        if (LanguageSystemConfig is not { } config || selectLanguageDropdown is not { } list)
            return;
        list.ClearOptions();
        // Options follow the array order, so an option's position is its language index.
        foreach (var language in config.Languages)
            list.options.Add(new OptionData(language.name, language.sprite));
        // Set silently so the listener does not run; the next call applies the index once, whether
        // or not this component is enabled.
        list.SetValueWithoutNotify(config.CurrentIndex);
        OnClickSelectLanguageDropdown(config.CurrentIndex);
    }

    public void OnClickSelectLanguageDropdown(int index)
    {
        if (LanguageSystemConfig is { } config)
            config.CurrentIndex = index;
    }
}

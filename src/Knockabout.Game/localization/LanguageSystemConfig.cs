using Knockabout.Engine.Rendering;
using Knockabout.Engine.Settings;

namespace Brindleworks;

/// <summary>
/// The offered languages and the chosen one. The choice is stored under <see cref="LANGUAGE_CURRENT_INDEX"/>
/// and saved at once on every write; the first read stores the default when nothing is stored yet.
/// </summary>
public sealed class LanguageSystemConfig
{
    public const string LANGUAGE_CURRENT_INDEX = "LANGUAGE_CURRENT_INDEX";

    public int currentIndex;
    public Language[] languages = [];

    /// <summary>The store the choice lives in; without one the choice lasts only this run.</summary>
    public SettingsStore? store;

    /// <summary>One offered language: a short code, the name shown in the list and its flag.</summary>
    public sealed record Language(string abbreviation, string name, Texture2D? sprite);

    public event Action<int, Language?>? OnSelectionLanguageEvent;

    public int CurrentIndex
    {
        get
        {
            if (store is null)
                return currentIndex;
            if (store.HasKey(LANGUAGE_CURRENT_INDEX))
                currentIndex = store.GetInt(LANGUAGE_CURRENT_INDEX);
            else
            {
                store.SetInt(LANGUAGE_CURRENT_INDEX, currentIndex);
                store.Save();
            }
            return currentIndex;
        }
        set
        {
            currentIndex = value;
            if (store is not null)
            {
                store.SetInt(LANGUAGE_CURRENT_INDEX, value);
                store.Save();
            }
            if (CurrentLanguage is { } language)
                OnSelectionLanguageEvent?.Invoke(currentIndex, language);
        }
    }

    public Language? CurrentLanguage
    {
        get
        {
            var i = CurrentIndex;
            return i >= 0 && i < languages.Length ? languages[i] : null;
        }
    }

    public Language[] Languages => languages;

    public Language GetLanguage(int index) => languages[index];
}

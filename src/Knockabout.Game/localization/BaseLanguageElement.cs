/*
 * Ties a widget to the language choice for its whole life: Start applies the current index,
 * subscribes to later changes and lists the transform, and OnDestroy undoes both registrations.
 * Subclasses supply OnSelectionLanguage to swap their content.
 */
using Knockabout.Engine.Core;

namespace Brindleworks;

/// <summary>A localized element: on its first frame it follows the scene's language system.</summary>
public abstract class BaseLanguageElement : Behaviour
{
    private LanguageSystemConfig? _subscribed;
    private LanguageSystemSearchElement? _listedIn;

    public abstract void OnSelectionLanguage(int index, LanguageSystemConfig.Language? language);

    /// <summary>
    /// An override must find its widget before calling this, because OnSelectionLanguage runs from
    /// here at once.
    /// </summary>
    protected override void Start()
    {
        if (LanguageSystem.Instance is not { } system)
            return;
        if (system.LanguageSystemConfig is { } config)
        {
            config.OnSelectionLanguageEvent += OnSelectionLanguage;
            _subscribed = config;
            // The event reports only later choices, so the present one is applied by hand; the
            // language argument is null here and implementations must accept that.
            OnSelectionLanguage(config.CurrentIndex, null);
        }
        if (system.LanguageSystemSearchElement is { } search)
        {
            search.languageTransform.Add(transform);
            _listedIn = search;
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
            _subscribed.OnSelectionLanguageEvent -= OnSelectionLanguage;
        _listedIn?.languageTransform.Remove(transform);
        _subscribed = null;
        _listedIn = null;
    }
}

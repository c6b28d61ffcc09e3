/*
 * Gives localized elements one place to find the language config and search list, through
 * Instance. Awake publishes this object, and Start passes the config to the drop-down and has it
 * fill its list.
 */
using Knockabout.Engine.Core;

namespace Brindleworks;

/// <summary>The scene's language system: owns the language list and hands it to the drop-down.</summary>
public sealed class LanguageSystem : Behaviour
{
    private static LanguageSystem? _instance;

    public LanguageSystemDropdown? languageSystemDropdown;
    public LanguageSystemSearchElement? languageSystemSearchElement;
    public LanguageSystemConfig? languageSystemConfig;

    static LanguageSystem() => StaticState.Register(static () => _instance = null);

    /// <summary>The scene's language system; the last one created wins.</summary>
    public static LanguageSystem? Instance => _instance is { IsDestroyed: false } live ? live : null;

    public LanguageSystemConfig? LanguageSystemConfig => languageSystemConfig;

    public LanguageSystemSearchElement? LanguageSystemSearchElement => languageSystemSearchElement;

    /// <summary>
    /// Set in Awake because BaseLanguageElement reads Instance in its Start.
    /// </summary>
    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        if (languageSystemDropdown is null || languageSystemConfig is null)
            return;
        // The config must go in first: CreateListDropdown returns without doing anything when it
        // has none.
        languageSystemDropdown.LanguageSystemConfig = languageSystemConfig;
        languageSystemDropdown.CreateListDropdown();
    }

    protected override void OnDestroy()
    {
        // A newer system may have taken the place already, and destroying this one must not clear
        // it.
        if (_instance == this)
            _instance = null;
    }
}

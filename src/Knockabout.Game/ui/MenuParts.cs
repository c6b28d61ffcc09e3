using Brindleworks;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using VibratorUtil;

namespace Knockabout.Game.UI;

/// <summary>What the menu builder hands back (tests and the desktop reach the menus through it).</summary>
public sealed record MenuParts(
    StartMenu StartMenu,
    StartMenuSwitcher Switcher,
    PrivacePolicePanel Privacy,
    Settings Settings,
    HelpPanel Help,
    PrivacyPolicyView Policy,
    CanvasGroup MenuGroup,
    GameObject MainMenuCanvas,
    GameObject FirstPage,
    GameObject DefaultPage,
    CanvasGroup GameplayPanel,
    VirtualCamera StartMenuCamera,
    BackgroundSound Music,
    LanguageSystem Languages,
    VibraHands Vibration,
    IReadOnlyDictionary<string, Button> Buttons)
{
    public ControlsPanel? Controls { get; init; }

    public Knockabout.Game.Input.PadCursor? PadCursor { get; init; }

    public Knockabout.Game.Input.CouchMode? Couch { get; init; }

    /// <summary>The menus of the running scene, or null in a scene without them.</summary>
    public static MenuParts? Of(Runtime runtime) => runtime.FindObjectOfType<MenuPartsHolder>()?.Parts;

    /// <summary>
    /// Past the consent panel and the start menu, straight into play, for scripts and tests. A script
    /// skips the consent for this run only, storing nothing; with <paramref name="acceptConsent"/> it is
    /// accepted, as a returning player's stored consent is.
    /// </summary>
    public void SkipToPlay(bool acceptConsent = false)
    {
        if (acceptConsent)
            Privacy.Accept();
        else
            Privacy.SkipForThisRun();
        StartMenu.StartGame();
    }
}

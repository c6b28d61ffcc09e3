using Brindleworks;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Audio;
using Knockabout.Game.UI;
using VibratorUtil;

namespace Knockabout.Game.Content;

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
    IReadOnlyDictionary<string, Button> Buttons);

namespace Knockabout.Game.UI;

/// <summary>Chooses the menu page on the first frame, and skips the menu once when the tutorials asked to.</summary>
public sealed class StartMenuSwitcher : Behaviour
{
    public const string IsSkipMenuKey = "isSkipMenu";

    public GameObject? _firstMenu;
    public GameObject? _defaultMenu;
    public StartMenu? _startMenu;

    protected override void Start()
    {
        var education = SettingsStore.GetInt(StartMenu.IsEducationKey) != 0;
        _firstMenu?.SetActive(!education);
        _defaultMenu?.SetActive(education);
        if (SettingsStore.GetInt(IsSkipMenuKey) == 1)
        {
            _startMenu?.StartGame();
            SettingsStore.SetInt(IsSkipMenuKey, 0);
            SettingsStore.Save();
        }
    }
}

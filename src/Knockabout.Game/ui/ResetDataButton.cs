namespace Knockabout.Game.UI;

/// <summary>Puts the menu back as on a first launch: the first page again, no skipped menu.</summary>
public sealed class ResetDataButton : Behaviour
{
    public void ResetData()
    {
        SettingsStore.SetInt(StartMenuSwitcher.IsSkipMenuKey, 0);
        SettingsStore.SetInt(StartMenu.IsEducationKey, 0);
        SettingsStore.Save();
    }
}

/*
 * Opens the help in three game modes and compares its title and the visibility of its video clip
 * with what each mode should show.
 */
using Knockabout.Engine.Video;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.UI;

public class HelpPanelTests
{
    // Fault: the help for direct control played the free-flight clip; no shipped clip shows control.
    [Theory]
    [InlineData(GameMode.State.MainScreen, "help.menu.title", true)]
    [InlineData(GameMode.State.FreeCamera, "help.sandbox.title", true)]
    [InlineData(GameMode.State.CharacterMovement, "help.control.title", false)]
    public void The_help_shows_the_controls_of_the_mode_and_the_flying_clip_only_where_it_fits(GameMode.State state, string title, bool clip)
    {
        using var f = new MenuFixture().Launch();
        f.Menus.Privacy.Accept();
        f.Menus.StartMenu._gameMode!.SetState(state);
        f.Menus.Help.Open();
        f.Host.RunFrame();
        // The expected title is looked up by its key, so rewording the translation does not break
        // the test.
        Assert.Equal(Brindleworks.Translations.Names(title)[0], f.Menus.Help._title!.textMeshPro!.text);
        // Inactive objects are searched too, because under direct control the player's object is
        // hidden and would otherwise not be found.
        var player = f.Menus.Help.GetComponentInChildren<VideoPlayer>(includeInactive: true)!;
        Assert.Equal(clip, player.gameObject.activeInHierarchy);
    }
}

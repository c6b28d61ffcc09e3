/*
 * Covers the start menu across real launches: consent, the choice of first or default page, play
 * and Escape, quitting, the tutorial control and the camera sliders. Launches within one test
 * share a settings folder, so what one run stores the next one reads. For that the earlier fixture
 * is disposed before the following one starts, which is why many tests nest their runs in using
 * blocks. Buttons are pressed by id and results read from the menu objects, the game mode, the
 * analytics counts or the settings file.
 */
using Knockabout.Engine.Input;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

public sealed class StartMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives every
    /// test an empty folder and a true first launch.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "knockabout-menu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, as it would be if nothing had been
        // written.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The optional callback receives the runtime, letting a test register extra scenes for that
    /// launch.
    /// </summary>
    private MenuFixture Launch(Action<Runtime>? scenes = null) => new MenuFixture(_folder, scenes).Launch();

    [Fact]
    public void First_launch_asks_for_consent_then_shows_the_first_page_and_later_launches_skip_the_panel()
    {
        using (var f = Launch())
        {
            var m = f.Menus;
            Assert.True(m.Privacy.IsShown);
            Assert.False(m.MainMenuCanvas.activeSelf);
            Assert.Equal(GameMode.State.MainScreen, m.StartMenu._gameMode!.StateGame);
            Assert.Equal(0, f.Host.AnalyticsCount("tap_accept"));

            f.Menus.Buttons["consent.accept"].Press();
            f.Host.RunFrame();
            Assert.False(m.Privacy.IsShown);
            Assert.True(m.MainMenuCanvas.activeSelf);
            Assert.True(m.FirstPage.activeSelf);
            Assert.False(m.DefaultPage.activeSelf);
            Assert.Equal(1, f.Host.AnalyticsCount("tap_accept"));
        }
        using (var again = Launch())
        {
            Assert.False(again.Menus.Privacy.IsShown);
            Assert.True(again.Menus.MainMenuCanvas.activeSelf);
            Assert.Equal(1, again.Host.AnalyticsCount("tap_accept"));
        }
    }

    // the demos went past the panel by accepting, so a fresh settings file said "PrivacePolicy" = 1
    [Fact]
    public void A_demo_gets_past_the_consent_for_its_own_run_without_storing_or_logging_a_consent()
    {
        // Built by hand because Launch() would start the menu at once, and the skip has to be in
        // place before that.
        using (var demo = new MenuFixture(_folder))
        {
            // before the first frame, as the desktop's demos do
            demo.Menus.Privacy.SkipForThisRun();
            demo.Launch();
            Assert.False(demo.Menus.Privacy.IsShown);
            Assert.True(demo.Menus.MainMenuCanvas.activeSelf);
            demo.Menus.StartMenu.StartGame();
            demo.Host.RunSeconds(0.5f);
            Assert.Equal(GameMode.State.FreeCamera, demo.Menus.StartMenu._gameMode!.StateGame);
            Assert.Equal(0, demo.Host.AnalyticsCount("tap_accept"));
            // Saving explicitly puts the run's settings on disk, so the next check reads what a
            // later launch would read and not just the values in memory.
            Assert.True(demo.Host.Runtime.Settings.Save());
            Assert.DoesNotContain(PrivacePolicePanel.PrivacePolicyKey, File.ReadAllText(demo.Host.Runtime.Settings.FilePath));
        }
        // The same folder asks for consent again, which shows the skip lived in the demo's memory
        // alone.
        using var next = Launch();
        Assert.True(next.Menus.Privacy.IsShown);
        Assert.False(next.Menus.MainMenuCanvas.activeSelf);
    }

    [Fact]
    public void The_tutorial_flag_picks_the_default_page_until_reset_and_the_skip_flag_is_used_once()
    {
        using (var f = Launch())
        {
            // Both flags are planted by one run and saved, so the following launch meets them as
            // stored values.
            f.Host.Runtime.Settings.SetInt(StartMenu.IsEducationKey, 1);
            f.Host.Runtime.Settings.SetInt(StartMenuSwitcher.IsSkipMenuKey, 1);
            f.Host.Runtime.Settings.Save();
        }
        using (var skipped = Launch())
        {
            Assert.True(skipped.Menus.DefaultPage.activeSelf);
            Assert.False(skipped.Menus.FirstPage.activeSelf);
            // The skip flag goes straight to the free camera, without a press on play.
            Assert.Equal(GameMode.State.FreeCamera, skipped.Menus.StartMenu._gameMode!.StateGame);
            Assert.Equal(1, skipped.Host.AnalyticsCount("tap_go_to_sandbox"));
        }
        using (var next = Launch())
        {
            // Nothing set the skip flag again, so landing on the main screen shows the previous
            // launch used it up. The tutorial flag is still there and keeps the default page.
            Assert.Equal(GameMode.State.MainScreen, next.Menus.StartMenu._gameMode!.StateGame);
            Assert.True(next.Menus.DefaultPage.activeSelf);
            // The effect is checked in a fresh launch, so the reset has to reach the stored
            // settings.
            next.Menus.Buttons["settings.reset"].Press();
        }
        using var reset = Launch();
        Assert.True(reset.Menus.FirstPage.activeSelf);
        Assert.False(reset.Menus.DefaultPage.activeSelf);
    }

    [Fact]
    public void Play_fades_the_menu_out_and_hands_the_view_to_the_free_camera_and_escape_or_the_menu_button_bring_it_back()
    {
        using var f = Launch();
        var m = f.Menus;
        m.Privacy.Accept();
        // The camera with the higher Priority holds the view, so comparing the two tells whether
        // the menu or the free camera is showing.
        Assert.True(m.StartMenuCamera.Priority > m.StartMenu._freeCamera!.Priority);

        m.Buttons["menu.play"].Press();
        // The menu stops taking clicks at once although its fade still has to run, so a second
        // press during the fade cannot reach it.
        Assert.False(m.MenuGroup.blocksRaycasts);
        Assert.Equal(1f, m.GameplayPanel.alpha);
        Assert.True(m.StartMenu._freeCamera.Priority > m.StartMenuCamera.Priority);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(0f, m.MenuGroup.alpha);

        f.Host.PressKey(Key.Escape);
        Assert.Equal(GameMode.State.MainScreen, m.StartMenu._gameMode!.StateGame);
        Assert.Equal(0f, m.GameplayPanel.alpha);
        Assert.False(m.GameplayPanel.blocksRaycasts);
        f.Host.RunFrame();
        // Escape works as a toggle: it brought the main screen up from the free camera, and here
        // it goes back.
        f.Host.PressKey(Key.Escape);
        Assert.Equal(GameMode.State.FreeCamera, m.StartMenu._gameMode.StateGame);

        m.Buttons["game.menu"].Press();
        Assert.Equal(GameMode.State.MainScreen, m.StartMenu._gameMode.StateGame);
        // The menu was reached twice, once by Escape and once by the button, and both log the same
        // event; the Escape that left the menu adds none.
        Assert.Equal(2, f.Host.AnalyticsCount("tap_menu"));
    }

    [Fact]
    public void Escape_leaves_a_character_under_direct_control_alone()
    {
        using var f = Launch();
        f.Menus.Privacy.Accept();
        f.Menus.StartMenu.StartGame();
        // The mode is set directly, without a character, because the mode alone decides what
        // Escape does here.
        f.Menus.StartMenu._gameMode!.SetState(GameMode.State.CharacterMovement);
        f.Host.PressKey(Key.Escape);
        Assert.Equal(GameMode.State.CharacterMovement, f.Menus.StartMenu._gameMode.StateGame);
    }

    [Fact]
    public void Quitting_saves_the_settings_asks_to_quit_and_logs_tap_exit_after_the_request()
    {
        using var f = Launch();
        f.Menus.Privacy.Accept();
        var requestedBeforeEvent = false;
        // Runs at the moment of the quit request and notes whether the event was still unlogged.
        // The variable starts false, so the test also fails if quitting is never raised.
        f.Host.Runtime.Application.quitting += () => requestedBeforeEvent = f.Host.AnalyticsCount("tap_exit") == 0;
        // Changed in memory without a save; finding it in the file afterwards proves that quitting
        // wrote the settings.
        f.Host.Runtime.Settings.SetInt("desktop_music_volume", 30);
        f.Menus.Buttons["menu.quit"].Press();
        Assert.True(f.Host.Runtime.Application.QuitRequested);
        Assert.True(requestedBeforeEvent);
        Assert.Equal(1, f.Host.AnalyticsCount("tap_exit"));
        // The Replace makes compact and spaced JSON look alike: ":30" becomes ": 30", while text
        // already holding ": 30" is left unchanged.
        Assert.Contains("\"desktop_music_volume\": 30", File.ReadAllText(f.Host.Runtime.Settings.FilePath).Replace(":30", ": 30"));
    }

    [Fact]
    public void The_tutorial_control_is_hidden_without_a_tutorial_scene_and_opens_it_once_one_exists()
    {
        using (var without = Launch())
        {
            Assert.False(without.Menus.Buttons["menu.tutorial"].gameObject.activeSelf);
            // Called directly because the hidden button cannot be relied on to block it: without
            // the scene the tutorial flag must stay unset.
            without.Menus.StartMenu.OpenEducation();
            Assert.Equal(0, without.Host.Runtime.Settings.GetInt(StartMenu.IsEducationKey));
        }
        using var with = Launch(r => r.SceneManager.Register(StartMenu.TutorialMenuIndex, "Tutorials", _ => { }));
        with.Menus.Privacy.Accept();
        Assert.True(with.Menus.Buttons["menu.tutorial"].gameObject.activeSelf);
        with.Menus.Buttons["menu.tutorial"].Press();
        // The scene change shows after a frame, so the build index is read only then.
        with.Host.RunFrame();
        Assert.Equal(StartMenu.TutorialMenuIndex, with.Host.Scene.buildIndex);
        Assert.Equal(1, with.Host.Runtime.Settings.GetInt(StartMenu.IsEducationKey));
    }

    [Fact]
    public void The_camera_sliders_write_back_every_frame_while_open_and_are_never_stored()
    {
        using var f = Launch();
        var settings = f.Menus.Settings;
        f.Menus.Buttons["menu.settings"].Press();
        Assert.True(settings.gameObject.activeSelf);
        // Opening the panel loads the slider from the camera's present speed, so the first
        // write-back changes nothing.
        Assert.Equal(settings._cameraMovement!.Speed, settings._speedCameraMovement!.value);

        settings._speedCameraMovement.value = 30f;
        settings._speedMouseTracker!.value = 0.6f;
        f.Host.RunFrame();
        Assert.Equal(30f, settings._cameraMovement.Speed);
        Assert.Equal(0.6f, settings._mouseTracker!.Sencetivity);
        // something else changing the speed is overwritten by the open panel on the next frame
        settings._cameraMovement.SetSpeed(5f);
        f.Host.RunFrame();
        Assert.Equal(30f, settings._cameraMovement.Speed);

        f.Menus.Buttons["settings.close"].Press();
        Assert.False(settings.gameObject.activeSelf);
        // The same outside change as before, but with the panel closed nothing writes the slider's
        // 30 back and the 5 survives.
        settings._cameraMovement.SetSpeed(5f);
        f.Host.RunFrame();
        Assert.Equal(5f, settings._cameraMovement.Speed);
        Assert.DoesNotContain(f.Host.Runtime.Settings.Values.Values, v => v == 30);
    }

    [Fact]
    public void The_privacy_link_opens_the_policy_page_shipped_with_the_game()
    {
        using var f = Launch();
        f.Menus.Buttons["consent.policy"].Press();
        var address = Assert.Single(f.Opened.Addresses);
        // The address lies under the game's own data folder, so the page can be opened without a
        // network.
        Assert.StartsWith(f.Host.Runtime.Application.dataPath, address);
        Assert.EndsWith("privacy-policy.html", address);
    }
}

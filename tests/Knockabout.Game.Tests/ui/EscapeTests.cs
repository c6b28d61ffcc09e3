/*
 * Checks that one press of Escape does one thing, depending on what is open at that moment. Panels
 * close from the top down, and only with none left does the key leave direct control or the start
 * menu. The consent is the exception: Escape does not dismiss it.
 */
using Knockabout.Engine.Input;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Tests.UI;

public class EscapeTests
{
    /// <summary>
    /// Each call is one key press followed by the one frame that handles it, so the state can be
    /// checked between presses.
    /// </summary>
    private static void Escape(Knockabout.Engine.Hosting.GameHost host)
    {
        host.PressKey(Key.Escape);
        host.RunFrame();
    }

    // Fault: Escape on the F1 help also ended direct control and logged "tap_exit_control".
    [Fact]
    public void Escape_over_direct_control_closes_the_help_first_and_only_the_next_one_hands_back_the_free_camera()
    {
        using var w = new ControlWorld();
        var help = w.Host.Runtime.FindObjectOfType<MenuPartsHolder>()!.Parts!.Help;
        var c = w.Spawn(Type.Gopnik, new Vector3(0f, 0f, -18f));
        w.Host.RunSeconds(1.2f);
        w.TakeOver(c);
        w.Host.PressKey(Key.F1);
        w.Host.RunFrame();
        Assert.True(help.IsOpen);
        // The count is taken as a baseline, so the later checks measure only what the two presses
        // add: nothing for the first, one for the second.
        var exits = w.Host.AnalyticsCount("tap_exit_control");

        Escape(w.Host);
        Assert.False(help.IsOpen);
        Assert.Equal(GameMode.State.CharacterMovement, w.Mode.StateGame);
        Assert.Same(c, w.Panel._currentCharacter);
        Assert.Equal(exits, w.Host.AnalyticsCount("tap_exit_control"));

        Escape(w.Host);
        Assert.Equal(GameMode.State.FreeCamera, w.Mode.StateGame);
        Assert.Null(w.Panel._currentCharacter);
        Assert.Equal(exits + 1, w.Host.AnalyticsCount("tap_exit_control"));
    }

    [Fact]
    public void On_the_menu_each_escape_closes_one_panel_from_the_top_and_the_last_one_enters_the_sandbox()
    {
        using var f = new MenuFixture().Launch();
        var m = f.Menus;
        m.Privacy.Accept();
        m.Buttons["menu.settings"].Press();
        m.Buttons["settings.policy"].Press();
        f.Host.PressKey(Key.F1);
        f.Host.RunFrame();
        Assert.True(m.Help.IsOpen);

        Escape(f.Host);
        // The help lies above the policy and the policy above the settings, so the first press
        // closes the help alone and leaves the other two open.
        Assert.Equal((false, true, true), (m.Help.IsOpen, m.Policy.IsOpen, m.Settings.gameObject.activeSelf));
        Escape(f.Host);
        Assert.Equal((false, true), (m.Policy.IsOpen, m.Settings.gameObject.activeSelf));
        Escape(f.Host);
        Assert.False(m.Settings.gameObject.activeSelf);
        // Closing the last panel still leaves the start menu up; it takes a fourth press, with
        // nothing open, to enter the free camera.
        Assert.Equal(GameMode.State.MainScreen, m.StartMenu._gameMode!.StateGame);
        Escape(f.Host);
        Assert.Equal(GameMode.State.FreeCamera, m.StartMenu._gameMode.StateGame);
    }

    [Fact]
    public void Escape_over_the_consent_closes_the_policy_and_leaves_the_consent_waiting()
    {
        using var f = new MenuFixture().Launch();
        var m = f.Menus;
        // The consent is left unaccepted and the policy is opened from it. The first press closes
        // the policy; the second changes nothing, as consent and main screen both remain.
        m.Buttons["consent.policy"].Press();
        Escape(f.Host);
        Assert.False(m.Policy.IsOpen);
        Escape(f.Host);
        Assert.True(m.Privacy.IsShown);
        Assert.Equal(GameMode.State.MainScreen, m.StartMenu._gameMode!.StateGame);
        Assert.Equal(0, f.Host.AnalyticsCount("tap_exit_control"));
    }
}

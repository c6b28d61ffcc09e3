using Knockabout.Engine.UI;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.UI;

public class ControlLayoutTests
{
    // Fault: under direct control the catalogue covered the joystick and the remove button sat under the exit button.
    [Fact]
    public void The_free_camera_tools_hide_during_direct_control_and_come_back_as_they_were()
    {
        using var f = new SandboxFixture(1280, 720);
        var groups = new[] { f.Shop.gameObject, f.Parts.Props!.RemoveMode.gameObject, f.Parts.Props.CloseCraft.gameObject }
            .Select(g => g.GetComponent<CanvasGroup>()!).ToArray();
        var before = groups.Select(g => g.alpha).ToArray();
        f.Parts.GameMode.SetState(GameMode.State.CharacterMovement);
        f.Host.RunFrame();
        Assert.All(groups, g => Assert.Equal((0f, false), (g.alpha, g.blocksRaycasts)));
        f.Parts.GameMode.SetState(GameMode.State.FreeCamera);
        f.Host.RunFrame();
        Assert.Equal(before, groups.Select(g => g.alpha).ToArray());
        Assert.All(groups, g => Assert.True(g.blocksRaycasts));
    }

    // Fault: with nothing to close, a faint ghost of the close-craft cross showed under the bin.
    [Fact]
    public void The_close_craft_button_shows_only_while_a_catalogue_choice_waits_for_a_tap()
    {
        using var f = new SandboxFixture(1280, 720);
        var close = f.Parts.Props!.CloseCraft;
        float Shown() => CanvasGroup.Effective(close.gameObject).Alpha;
        Assert.Equal(0f, Shown());
        f.Tap(SandboxFixture.Centre(f.Entry(Type.Box)));
        Assert.Equal(GameMode.State.Craft, f.Parts.GameMode.StateGame);
        Assert.Equal(1f, Shown());
        f.Tap(SandboxFixture.Centre(close));
        Assert.Equal(GameMode.State.FreeCamera, f.Parts.GameMode.StateGame);
        Assert.Equal(0f, Shown());
    }
}

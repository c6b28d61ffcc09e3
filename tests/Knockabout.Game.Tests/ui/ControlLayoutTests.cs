using Knockabout.Engine.UI;
using Knockabout.Game.Core;
using Knockabout.Game.Tests.Props;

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
}

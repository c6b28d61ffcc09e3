/*
 * Spawns eight dancers of two kinds, switches the mode to Dance and checks that they share one
 * animator state while their style parameter differs.
 */
using Knockabout.Engine.Animation;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Characters;

public sealed class DanceStyleTests
{
    // a group dance had every dancer in one clip at one phase: lockstep
    [Fact]
    public void A_group_dances_in_several_styles_and_the_dance_state_is_still_the_one_everyone_enters()
    {
        using var w = new CharacterWorld();
        var dancers = Enumerable.Range(0, 8).Select(i => w.Spawn(i % 2 == 0 ? Type.Gopnik : Type.Bum, new Vector3(i * 1.7f - 6f, 0f, i % 3))).ToList();
        w.Host.RunSeconds(5f);
        w.Fixture.Mode.SetState(GameMode.StateCharacters.Dance);
        w.Host.RunSeconds(2f);
        Assert.All(dancers, d => Assert.True(d._animator!.GetCurrentAnimatorStateInfo(0).IsName("Dance"), $"{d._animator.GetBool(HumanoidClips.IsDance)} {d._animator.GetCurrentAnimatorStateInfo(0).name}"));
        var styles = dancers.Select(d => d._animator!.GetFloat(HumanoidClips.DanceStyle)).ToList();
        // Styles are numbered from zero, so the highest allowed is the count less one.
        Assert.All(styles, s => Assert.InRange(s, 0f, HumanoidClips.DanceStyles - 1));
        // Dancers may share a style, so three different ones among the eight are enough to rule
        // out lockstep.
        Assert.True(styles.Distinct().Count() >= 3, string.Join(", ", styles));
    }
}

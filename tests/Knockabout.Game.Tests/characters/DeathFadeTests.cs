/*
 * Kills a character through its head and follows the corpse through the last part of its
 * three-second stay.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Tests.Characters;

public sealed class DeathFadeTests
{
    [Fact]
    public void A_corpse_dissolves_over_the_end_of_its_stay_and_is_removed_when_it_always_was()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Gopnik, Vector3.Zero);
        w.Host.RunFrames(2);
        CharacterWorld.Part(c, HumanoidBone.Head).DestroyObject(301f);
        w.Host.RunFrame();
        Assert.True(c._health!.IsDead);
        // The maximum over all renderers, so zero means that no part has begun to dissolve.
        float Dissolved() => c.GetComponentsInChildren<MeshRenderer>().Max(r => r.material!.dissolve);

        w.Host.RunSeconds(3f - Knockabout.Game.Core.FadeAway.Seconds - 0.1f);
        Assert.Equal(0f, Dissolved());
        // From 0.1 s before the fade to about 0.4 s into it.
        w.Host.RunSeconds(0.5f);
        Assert.InRange(Dissolved(), 0.3f, 0.9f);
        Assert.True(c.gameObject.IsAlive);
        w.Host.RunSeconds(0.45f);
        Assert.False(c.gameObject.IsAlive);
    }
}

using Knockabout.Game.Characters;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;

namespace Knockabout.Game.Tests.characters;

public class CharacterTests
{
    private static (CharacterWorld World, Character Character) Standing(Type kind = Type.Gopnik)
    {
        var w = new CharacterWorld();
        w.Host.FrameDelta = 0.04f;
        var c = w.Spawn(kind, Vector3.Zero);
        w.Host.RunSeconds(1.2f);
        return (w, c);
    }

    [Fact]
    public void Dragging_goes_limp_after_a_tenth_of_a_second_and_only_a_tap_restarts_the_clock()
    {
        var (w, c) = Standing();
        using var _ = w;
        Assert.Equal(RagdollState.Alive, c._ragdoll!.state);
        c.Drag();
        w.Host.RunFrame();
        c.Drag();
        Assert.Equal(RagdollState.Alive, c._ragdoll.state);
        w.Host.RunFrame();
        c.Drag();
        Assert.Equal(RagdollState.Dead, c._ragdoll.state);
        Assert.Equal(CharacterWorld.Part(c, HumanoidBone.Head)._defaulDestroyTrachold / 2f, CharacterWorld.Part(c, HumanoidBone.Head)._destroyTreshold);

        c.Relese();
        Assert.Equal(RagdollState.Alive, c._ragdoll.state);
        c.Drag();
        Assert.Equal(RagdollState.Dead, c._ragdoll.state);

        c.Relese();
        c.Select(true);
        c.Drag();
        Assert.Equal(RagdollState.Alive, c._ragdoll.state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Letting_go_revives_after_2_2_seconds_unless_dead(bool dies)
    {
        var (w, c) = Standing();
        using var _ = w;
        var part = CharacterWorld.Part(c, HumanoidBone.ForeArmR);
        for (var i = 0; i < 4; i++)
        {
            c.Drag();
            w.Host.RunFrame();
        }
        part.Select(false);
        if (dies)
            c._health!.TakeDamage(1000f);
        w.Host.RunSeconds(2.1f);
        Assert.Equal(RagdollState.Dead, c._ragdoll!.state);
        w.Host.RunSeconds(0.2f);
        Assert.Equal(dies ? RagdollState.Dead : RagdollState.Alive, c._ragdoll.state);
        Assert.Equal(dies ? part._defaulDestroyTrachold / 2f : part._defaulDestroyTrachold, part._destroyTreshold);
    }

    [Fact]
    public void A_spawned_character_stands_up_and_turns_kinematic_with_nothing_near()
    {
        using var w = new CharacterWorld();
        var c = w.Spawn(Type.Borodach, new Vector3(0f, 0.05f, 0f));
        w.Host.RunSeconds(9f);
        var r = c._ragdoll!;
        Assert.Equal(RagdollState.Alive, r.state);
        Assert.Equal(BalanceState.Balanced, r.balance!.balanceState);
        Assert.Equal(RagdollMode.Kinematic, r.mode);
        var head = r.muscles[(int)HumanoidBone.Head].rigidbody.position.Y;
        Assert.InRange(head, 1.5f, 1.9f);
    }
}

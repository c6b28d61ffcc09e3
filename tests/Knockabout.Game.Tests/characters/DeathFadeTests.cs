using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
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
        float Dissolved() => c.GetComponentsInChildren<MeshRenderer>().Max(r => r.material!.dissolve);

        w.Host.RunSeconds(3f - Knockabout.Game.Core.FadeAway.Seconds - 0.1f);
        Assert.Equal(0f, Dissolved());
        w.Host.RunSeconds(0.5f);
        Assert.InRange(Dissolved(), 0.3f, 0.9f);
        Assert.True(c.gameObject.IsAlive);
        w.Host.RunSeconds(0.45f);
        Assert.False(c.gameObject.IsAlive);
    }
}

public sealed class DeathGarbageTests
{
    // a corpse's stay (going limp, the fade, the sounds) made garbage frame after frame until it was removed: the fade
    // was added seconds after the death by a routine of its own and gathered its renderers into lists that grew
    [Fact]
    public void After_its_death_frame_a_corpse_allocates_nothing_until_it_is_removed()
    {
        using var w = new CharacterWorld();
        var physics = w.Host.Runtime.GetSystem<PhysicsWorld>();
        var other = w.Spawn(Type.Rabbit, new Vector3(3f, 0f, 0f));
        // the first death fills what deaths share (the effect pools, the dissolved materials); the second is measured
        long worst = 0;
        for (var round = 0; round < 2; round++)
        {
            var c = w.Spawn(Type.Gopnik, Vector3.Zero);
            w.Host.RunSeconds(2f);
            c._health!.TakeDamage(1e6f);
            w.Host.RunFrames(2);
            Assert.True(c._health.IsDead);
            worst = 0;
            for (var frames = 0; c.gameObject.IsAlive && frames < 600; frames++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var solver = physics.SolverAllocatedBytes;
                w.Host.RunFrame();
                // the removal frame itself is the one-off at the end; Jitter's contact pools may reach a new high as
                // the body slumps, which is its step's and not the corpse's
                if (c.gameObject.IsAlive)
                    worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before - (physics.SolverAllocatedBytes - solver));
            }
            Assert.False(c.gameObject.IsAlive);
        }
        Assert.True(other.gameObject.IsAlive);
        Assert.Equal(0, worst);
    }
}

using Knockabout.Engine.Physics;

namespace Knockabout.Game.Tests.Characters;

/// <summary>What a character's life in play allocates once the one-offs are made: its first frames, its blows, its corpse.</summary>
public sealed class CharacterGarbageTests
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


    // a new character made garbage over its first frames of play (its searches' filters, lists filled at first use):
    // what a copy of a template needs is made when it is made
    [Fact]
    public void A_new_character_allocates_nothing_in_its_first_frames_after_the_one_it_was_made_in()
    {
        using var w = new CharacterWorld();
        var physics = w.Host.Runtime.GetSystem<PhysicsWorld>();
        // the first of its kind fills what the kind shares; the second is measured
        w.Spawn(Type.Gopnik, new Vector3(-2f, 0f, 0f));
        w.Host.RunSeconds(2f);
        w.Spawn(Type.Gopnik, new Vector3(2f, 0f, 0f));
        w.Host.RunFrame();
        long worst = 0;
        for (var frame = 1; frame <= 60; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var solver = physics.SolverAllocatedBytes;
            w.Host.RunFrame();
            // Jitter's contact pools may reach a new high as the newcomer lands, which is its step's
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before - (physics.SolverAllocatedBytes - solver));
        }
        Assert.Equal(0, worst);
    }


    // every blow of a brawl's first seconds made a fresh copy of the hit effect (a copied tree and its particle list)
    // until the pool of finished ones had filled: copies are made ready when the character is
    [Fact]
    public void The_first_blows_on_a_new_character_find_their_hit_effects_ready()
    {
        using var w = new CharacterWorld();
        // blows on another kind first, so what every effect shares (the drawn list, the systems) has its room
        var first = w.Spawn(Type.Gopnik, new Vector3(-3f, 0f, 0f));
        w.Host.RunSeconds(1f);
        long Blows(Knockabout.Game.Characters.Character c)
        {
            long worst = 0;
            for (var blow = 0; blow < 8; blow++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                c._health!.TakeDamage(5f);
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
                w.Host.RunFrames(3);
            }
            return worst;
        }
        Blows(first);
        w.Host.RunSeconds(2f);
        var c = w.Spawn(Type.Bum, new Vector3(3f, 0f, 0f));
        w.Host.RunSeconds(1f);
        Assert.Equal(0, Blows(c));
    }
}

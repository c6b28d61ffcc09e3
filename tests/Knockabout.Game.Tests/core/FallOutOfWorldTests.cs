/*
 * Checks that objects which drop far below the world are destroyed and give their place in the
 * registry back. Spawn asks the container for room and registers the copy, Drop moves chosen
 * bodies down, and a few frames then give the game time to react. The character test fills the
 * registry to its limit first, so a further spawn shows whether a place was freed. The prop test
 * does the same with a limit of one.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Tests.Props;

namespace Knockabout.Game.Tests.Core;

public sealed class FallOutOfWorldTests : IDisposable
{
    /// <summary>
    /// Chooses which bodies are dropped: all rigidbodies under the character, the ragdoll's
    /// muscles, or just the muscles of an arm that was torn off first. The last case must leave the
    /// character registered.
    /// </summary>
    public enum Fall
    {
        Everything,
        RagdollOnly,
        TornLimb,
    }

    private readonly SandboxFixture _f = new(1280, 720);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns null when the container refuses the kind; that check comes before Instantiate, so a
    /// refusal leaves no stray object behind.
    /// </summary>
    private GameObject? Spawn(Type kind, Vector3 at)
    {
        var template = _f.Entry(kind)._creatableObjects[0];
        if (!_f.Container.CheckCountObjects(template))
            return null;
        var go = _f.Host.Runtime.Instantiate(template.gameObject, at, Quaternion.Identity);
        _f.Container.Add(go.GetComponent<CreatbleObject>()!);
        return go;
    }

    private static void Drop(IEnumerable<Rigidbody> bodies)
    {
        // The list is copied first, so moving bodies cannot disturb a lazy query that is still
        // being walked.
        foreach (var b in bodies.ToList())
        {
            b.position += new Vector3(0f, -400f, 0f);
            b.velocity = new Vector3(0f, -5f, 0f);
        }
    }

    // a character whose bodies had all fallen out of the world stayed registered: 5/5 with nothing on screen
    [Theory]
    [InlineData(Type.Gopnik, Fall.Everything, true)]
    [InlineData(Type.Borodach, Fall.RagdollOnly, true)]
    [InlineData(Type.Gopnik, Fall.TornLimb, false)]
    public void A_character_that_fell_out_of_the_world_leaves_the_registry_and_frees_its_place(Type kind, Fall fall, bool removed)
    {
        var characters = new List<GameObject>();
        // Ten tries are meant to exceed the limit; refused ones return null and are skipped, and
        // the assert below confirms that the registry is exactly full.
        for (var i = 0; i < 10; i++)
            if (Spawn(kind, new Vector3(-6f + 3f * i, 0.2f, 4f)) is { } go)
                characters.Add(go);
        var limit = _f.Container.Limit(kind);
        Assert.Equal(limit, characters.Count);
        _f.Host.RunFrames(30);

        var victim = characters[0];
        var character = victim.GetComponent<Character>()!;
        var mover = victim.GetComponent<CharacterBootstrap>()!.FightMover!;
        var ragdoll = victim.GetComponentInChildren<RagdollController>()!;
        switch (fall)
        {
            case Fall.Everything:
                Drop(victim.GetComponentsInChildren<Rigidbody>());
                break;
            case Fall.RagdollOnly:
                Drop(ragdoll.muscles.Select(m => m.rigidbody));
                break;
            case Fall.TornLimb:
                Assert.True(ragdoll.DisconnectMuscleRecursive((int)HumanoidBone.UpperArmR));
                // Picks the bodies by their connection state, so the disconnect above has to come
                // first; otherwise this query would find no torn limb to drop.
                Drop(ragdoll.muscles.Where(m => !m.isConnected).Select(m => m.rigidbody));
                break;
        }
        _f.Host.RunFrames(5);

        Assert.Equal(removed, victim.IsDestroyed);
        Assert.Equal(removed ? limit - 1 : limit, _f.Container.CurrentCount(kind));
        Assert.Equal(!removed, _f.Container._players.Contains(character));
        Assert.Equal(!removed, _f.Container._fighters.Contains(mover));
        // With a place freed this spawn succeeds, and with the registry still full it returns
        // null. It runs after the count is checked because a success raises the count again.
        Assert.Equal(removed, Spawn(kind, new Vector3(0f, 0.2f, 8f)) is not null);
        Assert.Equal(0, _f.Host.Log.Count("Exception"));
    }

    // the same for a prop: falling out of the world must free its place in the catalogue
    [Fact]
    public void A_prop_that_fell_out_of_the_world_leaves_the_registry_and_frees_its_place()
    {
        // One pane now fills the kind, so the refused second pane proves the limit holds and the
        // last spawn proves the place came back.
        _f.Container._maxGlass = 1;
        var pane = Spawn(Type.Glass, new Vector3(0f, 1f, 4f))!;
        Assert.Null(Spawn(Type.Glass, new Vector3(3f, 1f, 4f)));
        _f.Host.RunFrames(10);

        Drop(pane.GetComponentsInChildren<Rigidbody>());
        _f.Host.RunFrames(5);

        Assert.True(pane.IsDestroyed);
        Assert.Equal(0, _f.Container.CurrentCount(Type.Glass));
        Assert.NotNull(Spawn(Type.Glass, new Vector3(3f, 1f, 4f)));
    }
}

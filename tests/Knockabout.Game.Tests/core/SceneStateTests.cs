/*
 * Saves a running scene through `World.Files`, loads it again and compares the two, either as
 * `SceneSnapshot` data or by letting both play on. The first test builds one crowded scene,
 * freezes it, and compares a snapshot from before the save with one from after the load. The
 * second lights a grenade and runs `Play` once on the saved scene and once on the loaded one, so
 * equal outcomes show that nothing that drives the simulation was lost. The third writes a version
 * 1 file by hand and checks what is filled in for data it does not carry.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;
using Knockabout.Game.Props;
using Knockabout.Game.UI;
using World = Knockabout.Game.Tests.Core.SceneFilesTests.World;

namespace Knockabout.Game.Tests.Core;

/// <summary>What a saved scene carries besides poses: health, torn limbs, weapons in hands, lit fuses, wheels, the mode.</summary>
public class SceneStateTests
{
    private static Character CharacterOf(GameObject go) => go.GetComponent<Character>()!;

    /// <summary>
    /// Finds the muscle by using the bone's enum value as its index, then breaks the
    /// `CharacterPart` on that muscle's rigidbody, so the limb comes off through the part itself
    /// and not by editing the ragdoll.
    /// </summary>
    private static void Tear(GameObject character, HumanoidBone bone) =>
        CharacterOf(character)._ragdoll!.muscles[(int)bone].rigidbody.GetComponent<CharacterPart>()!.DestroyObject(1e4f);

    /// <summary>
    /// Lists the indexes of disconnected muscles in muscle order, so two results can be compared
    /// directly as sequences.
    /// </summary>
    private static int[] Torn(GameObject character) =>
        CharacterOf(character)._ragdoll!.muscles.Where(m => !m.isConnected).Select(m => m.index).ToArray();

    /// <summary>
    /// The order of the damage matters: the rabbit's long wait comes first, because a fuse lit or a
    /// character killed before it would run on through those seconds and miss the state the
    /// snapshot is meant to catch.
    /// </summary>
    [Fact]
    public void A_scene_of_every_kind_comes_back_the_same_scene_torn_limbs_health_held_weapons_fuses_wheels_and_mode_included()
    {
        using var w = new World();
        var runtime = w.F.Host.Runtime;
        var gopnik = w.Spawn(Type.Gopnik, new Vector3(4f, 0.1f, 8f));
        var borodach = w.Spawn(Type.Borodach, new Vector3(-4f, 0.1f, 8f));
        var bum = w.Spawn(Type.Bum, new Vector3(8f, 0.1f, 12f));
        var rabbit = w.Spawn(Type.Rabbit, new Vector3(-8f, 0.1f, 14f));
        // A second gopnik, so that one can lose a forearm while the other dies. The assertions
        // below tell them apart by `DeadFor` and by the loose limb.
        var dying = w.Spawn(Type.Gopnik, new Vector3(12f, 0.1f, 8f));
        var bat = w.Spawn(Type.Bat, new Vector3(8f, 0.3f, 16f));
        var grenade = w.Spawn(Type.Granata, new Vector3(2f, 0.3f, 4f));
        var glass = w.Spawn(Type.Glass, new Vector3(-2f, 0.6f, 4f));
        var monster = w.Spawn(Type.Monster, new Vector3(0f, 0.1f, 18f));
        w.Spawn(Type.Box, new Vector3(-6f, 0.5f, 4f));
        w.Spawn(Type.Brick, new Vector3(6f, 0.3f, 4f));
        w.Spawn(Type.Dog, new Vector3(-4f, 0.3f, 12f));
        w.Spawn(Type.Taxi, new Vector3(0f, 0.6f, 24f));
        w.F.Host.RunSeconds(1f);
        // the rabbit loses its head and is gone a few seconds later: its head lies on, nobody's
        Tear(rabbit, HumanoidBone.Head);
        w.F.Host.RunSeconds(CharacterOf(rabbit)._health!._destroyDelay + 0.3f);
        Assert.False(rabbit.IsAlive);
        Tear(gopnik, HumanoidBone.ForeArmL);
        Assert.True(CharacterOf(bum)._weapon!.Hold(bat.GetComponent<HandWeapon>()!));
        CharacterOf(borodach)._health!.TakeDamage(25f);
        CharacterOf(dying)._health!.TakeDamage(1000f);
        monster.GetComponent<MonsterHealth>()!.TakeDamage(30f);
        glass.GetComponent<Cube>()!.DestroyObject(1e3f);
        // Lit for 2.5 s and then run for 0.3 s, the fuse has about 2.2 s left at the snapshot,
        // inside the 1.5 to 2.5 window asserted below.
        grenade.GetComponent<Granata>()!.StartExplode(2.5f);
        runtime.FindObjectOfType<DanceButton>()!.DancePlay();
        w.F.Host.RunSeconds(0.3f);
        // With time paused, fuses, poses and `DeadFor` stand still, so the snapshot and the file
        // describe the same moment. Without it the exact comparisons below could not hold.
        runtime.Time.paused = true;
        w.F.Host.RunFrame();

        var before = SceneSnapshot.Take(runtime);
        // the scene holds what it should, or the comparison below proves little
        Assert.Contains(before.Looses, l => l is { What: SceneSnapshot.LooseKind.Limb, Owner: >= 0, Index: (int)HumanoidBone.ForeArmL, Bodies.Count: 2 });
        // The rabbit itself is gone, so its head has a negative `Owner` and has to carry the kind
        // on its own.
        Assert.Contains(before.Looses, l => l is { What: SceneSnapshot.LooseKind.Limb, Owner: < 0, Kind: Type.Rabbit, Index: (int)HumanoidBone.Head });
        Assert.Contains(before.Looses, l => l.What == SceneSnapshot.LooseKind.Piece);
        // `Holds` is an index into the same `Things` list, negative when nothing is held, so it
        // only has meaning together with the order of that list.
        Assert.Contains(before.Things, t => t.Kind == Type.Bum && t.Holds >= 0 && before.Things[t.Holds].Kind == Type.Bat);
        Assert.Contains(before.Things, t => t.Kind == Type.Granata && t.Fuse is > 1.5f and < 2.5f);
        Assert.Contains(before.Things, t => t.Kind == Type.Taxi && t.Wheels is not null);
        Assert.Contains(before.Things, t => t is { Kind: Type.Gopnik, DeadFor: > 0f, Ragdoll.State: RagdollState.Dead });
        Assert.Contains(before.Things, t => t.Kind == Type.Monster && t.Health < monster.GetComponent<MonsterHealth>()!._maxHealth);
        // The shattered pane and the vanished rabbit must not be saved as whole things. Only their
        // loose remains are left in the snapshot.
        Assert.DoesNotContain(before.Things, t => t.Kind is Type.Glass or Type.Rabbit);
        Assert.Equal(GameMode.StateCharacters.Dance, before.Mode);
        var counts = w.Counts;
        Assert.True(w.Files.Save());
        // The write is waited for before the scene is cleared and loaded, so that `Load` reads a
        // finished file.
        Assert.True(w.Files.WaitForSave());

        // Emptying the scene first means that whatever the second snapshot finds came from the
        // file and is not left over from before.
        w.History.ClearScene();
        w.F.Host.RunFrame();
        Assert.True(w.Files.Load());
        w.F.Host.RunFrames(3);

        var after = SceneSnapshot.Take(runtime);
        Assert.Equal(counts, w.Counts);
        Assert.Equal(before.Counters, after.Counters);
        Assert.Equal(before.Mode, after.Mode);
        // These fields must match exactly and in list order, which also keeps the `Holds` indexes
        // comparable. Fuses, wheels and bodies are checked one by one in the loop, where fuses and
        // positions get a tolerance.
        var state = (SceneSnapshot.Thing t) => (t.Kind, t.Template, t.Holds, t.Health, t.DeadFor, t.Ragdoll);
        Assert.Equal(before.Things.Select(state), after.Things.Select(state));
        for (var i = 0; i < before.Things.Count; i++)
        {
            var (a, b) = (before.Things[i], after.Things[i]);
            // Presence is compared first because the next line turns a missing fuse into 0, which
            // would otherwise equal a fuse that has just run out.
            Assert.Equal(a.Fuse.HasValue, b.Fuse.HasValue);
            Assert.Equal(a.Fuse ?? 0f, b.Fuse ?? 0f, 3);
            Assert.Equal(a.Wheels?.SteerAngle, b.Wheels?.SteerAngle);
            Assert.Equal(a.Wheels?.Travel, b.Wheels?.Travel);
            Same(a.Kind.ToString(), a.Bodies, b.Bodies);
        }
        // Loose parts need not come back in the same order, so both lists are sorted by kind of
        // part, owner and index. The sort is stable, so entries equal in all three keep their
        // snapshot order.
        var looses = (SceneSnapshot s) => s.Looses.OrderBy(l => l.What).ThenBy(l => l.Owner).ThenBy(l => l.Index).ToList();
        var (was, now) = (looses(before), looses(after));
        Assert.Equal(was.Select(l => (l.What, l.Kind, l.Index, l.Owner)), now.Select(l => (l.What, l.Kind, l.Index, l.Owner)));
        for (var i = 0; i < was.Count; i++)
            Same($"{was[i].What} {was[i].Index}", was[i].Bodies, now[i].Bodies);
        // and the live objects agree: the weapon is in the hand, the dance goes on
        var holder = runtime.FindObjectsOfType<Character>().Single(c => c.GetComponent<CreatbleObject>()!.TypeObject == Type.Bum);
        Assert.True(holder._weapon!.HasWeapon);
        Assert.Same(holder, holder._weapon._currentWeapon!.Owner);
        Assert.True(runtime.FindObjectOfType<DanceButton>()!._isDance);
    }

    /// <summary>
    /// Compares two body lists pairwise. The count comes first, so a missing or extra body fails
    /// there and the indexing below stays in range. Positions may differ by less than 0.001 and
    /// `Strength` must be equal; rotations and velocities are not compared.
    /// </summary>
    private static void Same(string what, IReadOnlyList<SceneSnapshot.Body> a, IReadOnlyList<SceneSnapshot.Body> b)
    {
        Assert.Equal(a.Count, b.Count);
        for (var i = 0; i < a.Count; i++)
        {
            Assert.True(Vector3.Distance(a[i].Position, b[i].Position) < 1e-3f, $"{what} body {i} was at {a[i].Position}, came back at {b[i].Position}");
            Assert.Equal(a[i].Strength, b[i].Strength);
        }
    }

    /// <summary>
    /// `ExplodedAfter` stays NaN if the grenade never went off. The arrays would be compared by
    /// reference in the record's own equality, so the test compares field by field.
    /// </summary>
    private sealed record Outcome(float ExplodedAfter, int[] Near, int[] Far, bool NearDead);

    // the grenade's moment, what it tore off whom, from the moment the scene stood as saved
    private static Outcome Play(World w, GameObject grenade, GameObject near, GameObject far)
    {
        var time = w.F.Host.Runtime.Time;
        var start = time.time;
        var exploded = float.NaN;
        // 90 frames are 1.5 s at 60 frames a second. With about 0.5 s of fuse left the blast comes
        // near frame 30, which leaves about a second for its effects before the limbs are read.
        for (var i = 0; i < 90; i++)
        {
            w.F.Host.RunFrame();
            // NaN doubles as the "not yet" mark, so only the first frame without the grenade is
            // timed.
            if (float.IsNaN(exploded) && !grenade.IsAlive)
                exploded = time.time - start;
        }
        return new Outcome(exploded, Torn(near), Torn(far), CharacterOf(near).IsDead);
    }

    [Fact]
    public void A_loaded_scene_plays_on_as_the_saved_one_does_the_grenade_goes_off_at_the_same_moment_and_tears_the_same_limbs()
    {
        using var w = new World();
        var runtime = w.F.Host.Runtime;
        var near = w.Spawn(Type.Gopnik, new Vector3(1.5f, 0.1f, 8f));
        var far = w.Spawn(Type.Borodach, new Vector3(-9f, 0.1f, 8f));
        var grenade = w.Spawn(Type.Granata, new Vector3(0f, 0.3f, 8f));
        w.F.Host.RunSeconds(1f);
        // A fuse of 0.6 s, of which 0.1 s burns before the save, leaves 0.5 s, the middle of the
        // range asserted for `ExplodedAfter`.
        grenade.GetComponent<Granata>()!.StartExplode(0.6f);
        w.F.Host.RunSeconds(0.1f);
        Assert.True(w.Files.Save());
        Assert.True(w.Files.WaitForSave());
        var saved = Play(w, grenade, near, far);
        Assert.InRange(saved.ExplodedAfter, 0.45f, 0.55f);
        // One victim must lose limbs and the other none. If both arrays were empty, comparing them
        // after the load would prove nothing.
        Assert.NotEmpty(saved.Near);
        Assert.Empty(saved.Far);

        Assert.True(w.Files.Load());
        w.F.Host.RunFrame();
        // The load creates new objects, so the old references cannot be used. Destroyed ones are
        // left out, and `Single` fails unless exactly one live object of the kind remains.
        GameObject Of(Type kind) => runtime.FindObjectsOfType<CreatbleObject>().Single(c => c.TypeObject == kind && c.gameObject.IsAlive).gameObject;
        var loaded = Play(w, Of(Type.Granata), Of(Type.Gopnik), Of(Type.Borodach));

        // Three decimals are much finer than one frame of about 0.017 s, so both grenades have to
        // go off on the same frame.
        Assert.Equal(saved.ExplodedAfter, loaded.ExplodedAfter, 3);
        Assert.Equal(saved.Near, loaded.Near);
        Assert.Equal(saved.Far, loaded.Far);
        Assert.Equal(saved.NearDead, loaded.NearDead);
    }

    /// <summary>
    /// Version 1 here has no health, limb, fuse or mode data, and the gopnik's body list is empty.
    /// The character must therefore stand at its saved position with full health and every muscle
    /// connected.
    /// </summary>
    [Fact]
    public void A_file_of_the_first_format_still_loads_as_before()
    {
        using var w = new World();
        const string box = """{"kind":"Box","template":"Crate","position":[-2,0.5,6],"rotation":[0,0,0,1],"bodies":[{"position":[-2,0.5,6],"rotation":[0,0,0,1],"velocity":[0,0,0],"angularVelocity":[0,0,0],"asleep":false}]}""";
        const string gopnik = """{"kind":"Gopnik","template":"Gopnik","position":[4,0.1,8],"rotation":[0,0,0,1],"bodies":[]}""";
        // No save has run in this world, so the folder is created by hand before the file is
        // written into it.
        Directory.CreateDirectory(w.Files._folder);
        // With two dollar signs only double braces interpolate, so the single braces of the JSON
        // stay literal.
        File.WriteAllBytes(w.Files.QuickSavePath, SceneFilesTests.Zip($$"""{"format":"knockabout-scene","version":1,"objects":[{{box}},{{gopnik}}]}"""));

        Assert.True(w.Files.Load());
        w.F.Host.RunFrames(2);

        Assert.Equal([(Type.Gopnik, new Vector3(4f, 0.1f, 8f)), (Type.Box, new Vector3(-2f, 0.5f, 6f))],
            w.Scene());
        Assert.Equal(1, w.F.Container.CurrentCount(Type.Gopnik));
        var character = Assert.Single(w.F.Container.Players);
        Assert.Equal(character._health!._maxHealth, character._health.CurrentHealth);
        Assert.DoesNotContain(character._ragdoll!.muscles, m => !m.isConnected);
    }
}

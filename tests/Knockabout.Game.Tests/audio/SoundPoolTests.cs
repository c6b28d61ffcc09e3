/*
 * Checks the character sound pools, which play a clip drawn from their list when an animation
 * event or a contact calls for it. Pool types are found by reflection in the game assembly, so a
 * new CharacterSound subclass is tested as soon as it exists, provided it follows the naming that
 * Operation expects. Rig puts one pool and an AudioSource on an object, and Playing reads the
 * names of the sounding clips. The voice, with its random silence, and the body thuds, driven by
 * real physics contacts, have tests of their own.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Game.Audio;

namespace Knockabout.Game.Tests.Audio;

public class SoundPoolTests
{
    // a second long, so a clip is still playing when the frame that started it ends
    private static readonly AudioClip[] Clips = [new("a", new float[44_100]), new("b", new float[44_100]), new("c", new float[44_100])];

    /// <summary>Every pool of the game except the voice, which speaks only on some draws.</summary>
    public static TheoryData<string> Pools()
    {
        // Types travel as names, which the test runner can show and serialise for each case; the
        // test looks the type up again. Ordering by name keeps the list of cases stable.
        var data = new TheoryData<string>();
        foreach (var t in typeof(CharacterSound).Assembly.GetTypes()
                     .Where(t => t.IsSubclassOf(typeof(CharacterSound)) && !t.IsAbstract && t != typeof(CharacterVoiceSound))
                     .OrderBy(t => t.Name))
            data.Add(t.Name);
        return data;
    }

    /// <summary>
    /// The operation animation events call a pool by: "PlaySound" and the pool's number for the numbered
    /// pools, else the one parameterless operation the pool adds.
    /// </summary>
    private static MethodInfo Operation(System.Type pool)
    {
        // Takes the digits at the end of the type name: a pool whose name ends in 12 must declare
        // PlaySound12.
        var number = Regex.Match(pool.Name, @"\d+$");
        var declared = pool.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.GetParameters().Length == 0 && m.ReturnType == typeof(void)).ToArray();
        // Single fails on no match as well as on several, so a pool that breaks the naming rule
        // shows up here and not as a silent pass.
        if (number.Success)
            return Assert.Single(declared, m => m.Name == "PlaySound" + number.Value);
        return Assert.Single(declared);
    }

    private static (GameFixture, CharacterSound) Rig(System.Type poolType, string name, bool filled)
    {
        CharacterSound pool = null!;
        var g = new GameFixture((s, _) =>
        {
            var go = s.CreateObject(name);
            go.AddComponent<AudioSource>();
            // The pool type is known only at run time, so the instance is created by reflection
            // and handed to the overload that takes a finished component.
            pool = go.AddComponent((CharacterSound)Activator.CreateInstance(poolType)!);
            if (filled)
                pool._sounds.AddRange(Clips);
        });
        return (g, pool);
    }

    private static string[] Playing(GameFixture g) => g.Host.Runtime.GetSystem<AudioSystem>().PlayingVoices.Select(v => v.Clip.name).ToArray();

    [Theory]
    [MemberData(nameof(Pools))]
    public void A_pool_operation_plays_one_clip_of_its_pool_and_an_empty_pool_says_so_in_russian(string poolName)
    {
        var poolType = typeof(CharacterSound).Assembly.GetTypes().Single(t => t.Name == poolName);
        var operation = Operation(poolType);

        var (g, pool) = Rig(poolType, "Legs", filled: true);
        using (g)
        {
            operation.Invoke(pool, null);
            Assert.Contains(Assert.Single(Playing(g)), Clips.Select(c => c.name));
        }
        (g, pool) = Rig(poolType, "Legs", filled: false);
        using (g)
        {
            operation.Invoke(pool, null);
            Assert.Empty(Playing(g));
            Assert.True(g.Host.Log.Contains("Вы забыли добавить звуки в пулл для Legs"));
        }
    }

    [Fact]
    public void The_voice_speaks_on_draws_5_to_9_of_1_to_9_and_stays_silent_on_1_to_4()
    {
        var (g, voice) = Rig(typeof(CharacterVoiceSound), "Mouth", filled: true);
        using var _ = g;
        var spoke = new SortedDictionary<int, bool>();
        // a seed whose first draw is each of 1..9 in turn: the voice makes that draw first
        for (var seed = 0; spoke.Count < 9 && seed < 10_000; seed++)
        {
            // The upper bound is exclusive, so this draws 1 to 9. It predicts the voice's draw
            // only while RandomSource and the runtime's generator give the same sequence for a
            // seed, and while the voice draws nothing before it.
            var draw = new RandomSource(seed).Range(1, 10);
            if (spoke.ContainsKey(draw))
                continue;
            // No frame runs between seeds, so voices started earlier are still listed. Speaking
            // shows as a longer list, not as a non-empty one.
            var before = Playing(g).Length;
            g.Host.Runtime.Random.InitState(seed);
            ((CharacterVoiceSound)voice).PlayVoice();
            spoke[draw] = Playing(g).Length > before;
        }
        // The sorted dictionary yields draws in ascending order, matching the range: 4 pairs with
        // false, 5 with true. A draw no seed produced would be missing and fail the comparison
        // too.
        Assert.Equal(Enumerable.Range(1, 9).Select(d => (d, d >= 5)), spoke.Select(p => (p.Key, p.Value)));
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(2f)]
    public void A_body_part_thuds_on_a_contact_however_soft_and_with_no_clips_stays_silent_without_a_word(float dropHeight)
    {
        CharacterBodySound thud = null!, mute = null!;
        using var g = new GameFixture((s, _) =>
        {
            // the audio system joins before the first contact, as the sandbox makes it join
            s.runtime.GetSystem<AudioSystem>();
            // The floor is 1 thick and centred at -0.5, so its top lies at height 0.
            var floor = s.CreateObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
            CharacterBodySound Limb(string name, float x)
            {
                var go = s.CreateObject(name);
                // The limb's box is 0.4 high, so a centre at 0.2 + dropHeight leaves its underside
                // exactly dropHeight above the floor. The 0.01 case gives a barely moving contact,
                // which must still be heard.
                go.transform.position = new Vector3(x, 0.2f + dropHeight, 0f);
                go.AddComponent<BoxCollider>().size = new Vector3(0.4f);
                go.AddComponent<Rigidbody>();
                go.AddComponent<AudioSource>();
                return go.AddComponent<CharacterBodySound>();
            }
            thud = Limb("Forearm", -2f);
            thud._clips.AddRange(Clips);
            // The limbs fall on opposite sides of x = 0, so the sign of a voice's position tells
            // which one made it. This one gets no clips.
            mute = Limb("Shin", 2f);
        });
        var audio = g.Host.Runtime.GetSystem<AudioSystem>();
        var heard = new List<(AudioClip Clip, Vector3 Position, float Volume)>();
        // Voices are collected after each frame because a thud may have ended by the last one. One
        // thud is listed in several frames, so the list proves that something was heard and where,
        // not how often.
        for (var frame = 0; frame < 120; frame++)
        {
            g.Host.RunFrame();
            heard.AddRange(audio.PlayingVoices);
        }
        Assert.NotEmpty(heard);
        // only the limb with clips was heard, where it lies
        Assert.All(heard, v => Assert.Contains(v.Clip, Clips));
        Assert.All(heard, v => Assert.True(v.Position.X < 0f, $"a thud at {v.Position}"));
        Assert.DoesNotContain(g.Host.Log.Entries, e => e.Level == Knockabout.Engine.Diagnostics.LogLevel.Error);
    }
}

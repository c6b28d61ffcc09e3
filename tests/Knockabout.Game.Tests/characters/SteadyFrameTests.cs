using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Chars = Knockabout.Game.Core.GameMode.StateCharacters;

namespace Knockabout.Game.Tests.Characters;

public class SteadyFrameTests
{
    private static async Task AssertNoGarbage(SandboxFixture f, int frames)
    {
        // the music arrives from the workers whenever it is rendered: a one-time hand-over, not a frame's garbage
        foreach (var feeder in f.Host.Runtime.FindObjectsOfType<Knockabout.Game.Audio.MusicFeeder>())
            if (feeder._library is { } library)
                await library.PrepareAllAsync();
        foreach (var track in f.Host.Runtime.FindObjectsOfType<Knockabout.Game.Audio.DanceTrack>())
            if (track._library is { } library)
                await library.PrepareAllAsync();
        f.Host.RunFrames(2);
        var allocating = new List<string>();
        var physics = f.Host.Runtime.GetSystem<Knockabout.Engine.Physics.PhysicsWorld>();
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var solver = physics.SolverAllocatedBytes;
            f.Host.RunFrame();
            // the solver's pools reaching a new high (it varies from run to run) are the library's to keep
            if (GC.GetAllocatedBytesForCurrentThread() - before - (physics.SolverAllocatedBytes - solver) is var bytes and > 0)
                allocating.Add($"frame {i}: {bytes} bytes");
        }
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }

    // a brawl allocated kilobytes every frame (a file append per blow, a hit effect copied per blow, closures made on
    // every query, boxed child enumerators), so collections landed in play
    [Theory]
    [InlineData(Chars.Fight)]
    [InlineData(Chars.Dance)]
    public async Task A_steady_brawl_or_dance_in_the_sandbox_allocates_nothing_per_frame(Chars state)
    {
        using var f = new SandboxFixture(1280, 720);
        var templates = f.Host.Runtime.FindObjectOfType<CharacterHotkeys>()!._templates;
        for (var i = 0; i < 8; i++)
        {
            var go = f.Host.Runtime.Instantiate(templates[i % templates.Count].gameObject, new Vector3(i % 4 * 0.9f, 0.02f, i / 4 * 0.9f), Quaternion.Identity);
            f.Container.Add(go.GetComponent<CreatbleObject>()!);
            // fighters that cannot die: the scene stays the same brawl
            go.GetComponent<CharacterHealth>()!._maxHealth = 1e9f;
        }
        f.Host.RunFrames(60);
        f.Parts.GameMode.SetState(state);
        // long enough for every pool and list of the brawl to reach its size (hit effects, voices, contacts)
        f.Host.RunSeconds(20f);
        await AssertNoGarbage(f, 120);
    }

    // outings starting and ending, paths planned and re-planned, props laid over the grid: none of it may make garbage
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Monsters_and_animals_walking_about_the_sandbox_allocate_nothing_per_frame(bool brawl)
    {
        using var f = new SandboxFixture(1280, 720);
        var runtime = f.Host.Runtime;
        var sounds = runtime.GetSystem<Knockabout.Game.Audio.GameSounds>();
        var animals = Knockabout.Game.Content.Animals.AnimalTemplates.Build(sounds);
        var movers = new List<Knockabout.Game.Animals.AnimalMover>();
        for (var i = 0; i < 12; i++)
        {
            var kind = Knockabout.Game.Content.Animals.AnimalTemplates.Kinds[i % 4];
            var go = runtime.Instantiate(animals[kind], new Vector3((i % 4 - 1.5f) * 6f, 0.6f, -12f - i / 4 * 6f), Quaternion.Identity);
            f.Container.Add(go.GetComponent<CreatbleObject>()!);
            var mover = go.GetComponent<Knockabout.Game.Animals.AnimalMover>()!;
            // short rests, so outings start and end all through the measured frames
            mover._delayBeforeAgentActivate = 0.5f;
            mover._minPauseTime = 0.5f;
            mover._maxPauseTime = 1.5f;
            movers.Add(mover);
        }
        var monsterTemplate = Knockabout.Game.Content.Monsters.MonsterTemplate.Build(sounds);
        var monsters = new List<Knockabout.Engine.Navigation.NavMeshAgent>();
        for (var m = 0; m < 3; m++)
        {
            var go = runtime.Instantiate(monsterTemplate, new Vector3((m - 1) * 12f, 0.2f, 4f), Quaternion.Identity);
            foreach (var idle in go.GetComponentsInChildren<Knockabout.Game.Monsters.IdleState>())
            {
                idle._minPauseTime = 0.5f;
                idle._maxPauseTime = 1f;
            }
            monsters.Add(go.GetComponent<Knockabout.Engine.Navigation.NavMeshAgent>()!);
        }
        if (brawl)
        {
            // immortal fighters among them: the brawl stays the same brawl
            var templates = f.Host.Runtime.FindObjectOfType<CharacterHotkeys>()!._templates;
            for (var i = 0; i < 8; i++)
            {
                var go = f.Host.Runtime.Instantiate(templates[i % templates.Count].gameObject, new Vector3(i % 4 * 0.9f, 0.02f, i / 4 * 0.9f - 12f), Quaternion.Identity);
                f.Container.Add(go.GetComponent<CreatbleObject>()!);
                go.GetComponent<CharacterHealth>()!._maxHealth = 1e9f;
            }
            f.Host.RunFrames(60);
            f.Parts.GameMode.SetState(Chars.Fight);
        }
        f.Host.RunSeconds(20f);
        Assert.True(movers.Count(m => m.IsWalking) >= 2, "the animals do not walk");
        Assert.True(monsters.Count(a => a.isActiveAndEnabled && a.hasPath) >= 2, "the monsters do not walk");
        await AssertNoGarbage(f, 300);
    }
}

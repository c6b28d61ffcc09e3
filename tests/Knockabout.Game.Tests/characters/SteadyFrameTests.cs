using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Chars = Knockabout.Game.Core.GameMode.StateCharacters;

namespace Knockabout.Game.Tests.Characters;

public class SteadyFrameTests
{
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
        // the music arrives from the workers whenever it is rendered: a one-time hand-over, not a frame's garbage
        foreach (var feeder in f.Host.Runtime.FindObjectsOfType<Knockabout.Game.Audio.MusicFeeder>())
            if (feeder._library is { } library)
                await library.PrepareAllAsync();
        foreach (var track in f.Host.Runtime.FindObjectsOfType<Knockabout.Game.Audio.DanceTrack>())
            if (track._library is { } library)
                await library.PrepareAllAsync();
        f.Host.RunFrames(2);
        var allocating = new List<string>();
        for (var i = 0; i < 120; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.RunFrame();
            if (GC.GetAllocatedBytesForCurrentThread() - before is var bytes and > 0)
                allocating.Add($"frame {i}: {bytes} bytes");
        }
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }
}

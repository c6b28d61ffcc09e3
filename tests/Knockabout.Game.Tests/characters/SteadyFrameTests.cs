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
    public void A_steady_brawl_or_dance_in_the_sandbox_allocates_nothing_per_frame(Chars state)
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
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

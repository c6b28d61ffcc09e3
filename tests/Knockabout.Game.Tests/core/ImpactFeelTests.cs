/*
 * Checks the feedback for a blow: dust puffs, camera shake and a short slowdown of the clock. Blow
 * is called directly with a place, a speed and a severe flag, and the tests then count particle
 * systems, read the shake amount or pass frame times through Stretch. The scene is built empty, so
 * the puffs found come from the blows.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Core;

public sealed class ImpactFeelTests : IDisposable
{
    private readonly GameHost _host = new();

    public ImpactFeelTests() => _host.BuildScene(_ => { });

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(5f, false, true, 0, false)]
    [InlineData(9f, false, true, 1, false)]
    [InlineData(9f, true, true, 1, true)]
    [InlineData(9f, true, false, 1, false)]
    public void A_blow_raises_dust_when_heavy_and_shakes_only_when_it_tears_and_shake_is_on(float speed, bool severe, bool shakeOn,
        int puffs, bool shakes)
    {
        _host.Runtime.GetSystem<CameraBrain>().ShakeEnabled = shakeOn;
        _host.Runtime.GetSystem<ImpactFeel>().Blow(new Vector3(0, 1, 0), speed, severe);
        Assert.Equal(puffs, _host.Runtime.FindObjectsOfType<ParticleSystem>().Count(p => p.gameObject.name.StartsWith("HitPuff")));
        Assert.Equal(shakes, _host.Runtime.GetSystem<CameraBrain>().ShakeAmount > 0f);
    }

    // a blast strikes every part of every body in reach at once: a puff for each was thousands of copies, drawn as
    // one cloud, and a collection pause in the middle of the blasts
    [Fact]
    public void Blows_at_one_spot_at_once_raise_one_puff_and_a_spot_apart_or_a_moment_later_raises_its_own()
    {
        var feel = _host.Runtime.GetSystem<ImpactFeel>();
        int Puffs() => _host.Runtime.FindObjectsOfType<ParticleSystem>().Count(p => p.gameObject.name.StartsWith("HitPuff"));
        // The fifteen blows span 0.28 along x (14 times 0.02) and must share one puff; the severe
        // one in the middle must not add another.
        for (var i = 0; i < 15; i++)
            feel.Blow(new Vector3(0.02f * i, 1f, 0f), 30f, severe: i == 7);
        Assert.Equal(1, Puffs());
        feel.Blow(new Vector3(2f, 1f, 0f), 30f, severe: false);
        Assert.Equal(2, Puffs());
        _host.RunSeconds(ImpactFeel.PuffMergeSeconds + 0.05f);
        // Counted again after the wait because earlier puffs may have ended by now, so the check
        // is on the increase and not on a fixed total.
        var before = Puffs();
        feel.Blow(new Vector3(0f, 1f, 0f), 30f, severe: false);
        Assert.Equal(before + 1, Puffs());
    }

    [Fact]
    public void A_tearing_blow_slows_the_window_clock_for_a_few_frames_and_a_second_one_at_once_does_not_add_to_it()
    {
        var feel = _host.Runtime.GetSystem<ImpactFeel>();
        // Without a blow the frame time must come back unchanged, which gives the loop below its
        // measure for a slowed frame.
        Assert.Equal(1f / 60f, feel.Stretch(1f / 60f));
        feel.Blow(Vector3.Zero, 20f, severe: true);
        var slowed = 0;
        for (var i = 0; i < 30; i++)
        {
            if (feel.Stretch(1f / 60f) < 1f / 60f)
                slowed++;
            // The second blow lands after three slowed frames. If it restarted the slowdown the
            // total would be 8, so 5 shows that the first one simply runs out.
            if (i == 2)
                feel.Blow(Vector3.Zero, 20f, severe: true);
        }
        Assert.Equal(5, slowed);
    }
}

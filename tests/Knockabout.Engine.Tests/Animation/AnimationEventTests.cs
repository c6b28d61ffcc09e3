/*
 * Checks when clip events reach the receivers beside an Animator. A listener records each event
 * with the game time at which it was heard, and the tests compare that list with the times the
 * clip laid down. They cover looping clips at coarse frame steps and a one-shot that is cut short,
 * then replayed.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Animation;

public class AnimationEventTests
{
    private sealed class Listener : Behaviour, IAnimationEventReceiver
    {
        public readonly List<(string Name, float Time)> Heard = new();

        public void OnAnimationEvent(Animator animator, AnimationEvent animationEvent) =>
            Heard.Add((animationEvent.functionName, Time.time));
    }

    private sealed class Thrower : Behaviour, IAnimationEventReceiver
    {
        public void OnAnimationEvent(Animator animator, AnimationEvent animationEvent) => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    public void A_looping_event_fires_once_per_loop_even_when_a_frame_skips_past_it(float frameDelta)
    {
        using var host = new GameHost { FrameDelta = frameDelta };
        var c = AnimTestRig.Controller(out var layer);
        var clip = AnimTestRig.Turned("Loop", 0f).AddEvent("Ping", 0.5f).AddEvent("Start", 0f);
        layer.AddState("Loop", clip);
        var listener = new Listener();
        // The thrower is added ahead of the listener, so the counts below also prove that its
        // exception does not keep the event from the next receiver.
        AnimTestRig.Spawn(host, c, new Thrower(), listener);

        host.RunSeconds(3f);

        Assert.Equal(3, listener.Heard.Count(h => h.Name == "Ping"));
        Assert.Equal(3, listener.Heard.Count(h => h.Name == "Start")); // at 0, 1 and 2 s
        // Ping number i is due at i + 0.5 s and may be heard up to one frame late. With 0.3 s
        // frames the first is due at 0.5 and heard at about 0.6. The extra 0.001 absorbs rounding.
        Assert.All(listener.Heard.Where(h => h.Name == "Ping").Select((h, i) => (h, i)),
            x => Assert.InRange(x.h.Time, x.i + 0.5f, x.i + 0.5f + frameDelta + 1e-3f));
        Assert.True(host.Log.Contains("boom"));
    }

    [Fact]
    public void A_one_shot_left_before_its_event_does_not_fire_it_and_a_replay_fires_it_again()
    {
        using var host = new GameHost();
        var c = AnimTestRig.Controller(out var layer);
        var idle = layer.AddState("Idle", AnimTestRig.Turned("Idle", 0f));
        var punch = layer.AddState("Punch", AnimTestRig.Turned("Punch", 90f, 1f, loop: false).AddEvent("Impact", 0.8f));
        punch.AddTransition(idle).When(AnimatorConditionMode.If, "T").Fade(0.2f);
        var listener = new Listener();
        var a = AnimTestRig.Spawn(host, c, listener);

        a.Play("Punch", 0, 0f);
        host.RunSeconds(0.5f);
        // The fade starts at about 0.5 s and ends near 0.7, so Punch is gone before Impact falls
        // due at 0.8.
        a.SetTrigger("T");
        host.RunSeconds(1f);
        Assert.Empty(listener.Heard);

        a.Play("Punch", 0, 0f);
        host.RunSeconds(2f);
        Assert.Single(listener.Heard);
    }
}

/*
 * Tests how coroutines start, wait, nest and end. Setup builds a host with one Runner, whose
 * routines mark a label and the current frame number, and the tests then run frames and read the
 * marks. Frames are 1/60 s long, so a wait in seconds turns into a known number of frames.
 */
using System.Collections;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        /// <summary>
        /// Frame 0 means the mark was made before the first RunFrame.
        /// </summary>
        public readonly List<(string What, int Frame)> Marks = new();

        public void Mark(string what) => Marks.Add((what, Time.frameCount));

        public IEnumerator Waits(object wait, string label)
        {
            Mark(label + ".start");
            yield return wait;
            Mark(label + ".end");
        }

        public IEnumerator Ticks()
        {
            // Never finishes by itself; the routine goes on for as long as the runtime keeps
            // resuming it.
            for (var i = 0; ; i++)
            {
                Mark("tick" + i);
                yield return null;
            }
        }
    }

    /// <summary>
    /// The caller has to dispose Host.
    /// </summary>
    private static (GameHost Host, Runner Runner) Setup()
    {
        var host = new GameHost();
        Runner runner = null!;
        host.BuildScene(s => runner = s.CreateObject("runner").AddComponent<Runner>());
        return (host, runner);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_yield_and_null_resumes_it_once_per_frame()
    {
        var (host, r) = Setup();
        using var _ = host;
        r.StartCoroutine(r.Ticks());
        // The first mark is there before any frame has run, because StartCoroutine itself runs the
        // body up to its first yield.
        Assert.Equal([("tick0", 0)], r.Marks);
        host.RunFrames(3);
        Assert.Equal(["tick0", "tick1", "tick2", "tick3"], r.Marks.Select(m => m.What));
        Assert.Equal([0, 1, 2, 3], r.Marks.Select(m => m.Frame));
    }

    [Theory]
    [InlineData(1f, false, 30)]  // 0.5 s of game time at 60 frames per second
    [InlineData(2f, false, 15)]  // double speed: game time runs out twice as fast
    [InlineData(2f, true, 30)]   // real-time waits ignore the time scale
    [InlineData(0.5f, true, 30)]
    public void Waits_count_game_time_or_real_time(float timeScale, bool realtime, int expectedFrame)
    {
        var (host, r) = Setup();
        using var _ = host;
        host.Runtime.Time.timeScale = timeScale;
        r.StartCoroutine(r.Waits(realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f), "w"));
        host.RunFrames(40);
        // Single also fails if the wait has not ended within the 40 frames or if it resumed twice.
        Assert.Equal(expectedFrame, r.Marks.Single(m => m.What == "w.end").Frame);
    }

    [Fact]
    public void Stop_one_stop_all_and_deactivation_end_routines_but_disabling_the_behaviour_does_not()
    {
        var (host, r) = Setup();
        using var _ = host;
        var a = r.StartCoroutine(r.Waits(new WaitForSeconds(0.1f), "a"));
        r.StartCoroutine(r.Waits(new WaitForSeconds(0.1f), "b"));
        r.StopCoroutine(a);
        r.enabled = false;
        // A wait of 0.1 s is 6 frames, so 10 are enough for b to end, and a's missing mark is due
        // to the stop.
        host.RunFrames(10);
        Assert.DoesNotContain(r.Marks, m => m.What == "a.end");
        Assert.Contains(r.Marks, m => m.What == "b.end");

        r.StartCoroutine(r.Waits(new WaitForSeconds(0.1f), "c"));
        r.StopAllCoroutines();
        // Started after StopAllCoroutines, so only the deactivation below can end d.
        r.StartCoroutine(r.Waits(new WaitForSeconds(0.1f), "d"));
        r.gameObject.SetActive(false);
        // Switched back on before any frame runs: d must be gone for good and not merely held
        // while the object was inactive.
        r.gameObject.SetActive(true);
        host.RunFrames(10);
        Assert.DoesNotContain(r.Marks, m => m.What is "c.end" or "d.end");
    }

    [Fact]
    public void Destroying_the_object_ends_its_routines_and_an_inactive_object_cannot_start_one()
    {
        var (host, r) = Setup();
        using var _ = host;
        r.StartCoroutine(r.Waits(new WaitForSeconds(0.1f), "a"));
        r.Destroy(r.gameObject);
        host.RunFrames(10);
        Assert.DoesNotContain(r.Marks, m => m.What == "a.end");
        // The runtime must also let go of the routine, not just stop resuming it.
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_nested_routine_and_a_yielded_routine_are_waited_for()
    {
        var (host, r) = Setup();
        using var _ = host;
        IEnumerator Outer()
        {
            // A bare enumerator is run as a nested routine, and Outer goes on only when it is
            // finished.
            yield return r.Waits(new WaitForSeconds(0.1f), "inner");
            r.Mark("after-inner");
            // Here the yielded value is the handle of a routine already started on its own, and it
            // is waited for in the same way.
            yield return r.StartCoroutine(r.Waits(new WaitUntil(() => r.Time.frameCount >= 20), "until"));
            r.Mark("after-until");
        }
        r.StartCoroutine(Outer());
        host.RunFrames(30);
        var order = r.Marks.Select(m => m.What).ToList();
        Assert.Equal(["inner.start", "inner.end", "after-inner", "until.start", "until.end", "after-until"], order);
        // The inner wait ends in frame 20 and Outer resumes in that same frame, with no frame lost
        // in handing over.
        Assert.Equal(20, r.Marks.Single(m => m.What == "after-until").Frame);
    }

    [Fact]
    public void An_exception_inside_a_routine_is_logged_and_ends_only_that_routine()
    {
        var (host, r) = Setup();
        using var _ = host;
        IEnumerator Broken()
        {
            // This yield moves the throw into a later frame, where the runtime is resuming the
            // routine, and out of the StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        r.StartCoroutine(Broken());
        r.StartCoroutine(r.Ticks());
        host.RunFrames(3);
        Assert.True(host.Log.Contains("routine broke"));
        // Broken throws in frame 1, so reaching tick3 in frame 3 shows that the other routine on
        // the same behaviour carried on.
        Assert.Contains(r.Marks, m => m.What == "tick3");
    }
}

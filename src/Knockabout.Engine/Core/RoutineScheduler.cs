/*
 * Keeps the started routines in one list and drives each through Advance, which runs it until it
 * yields something to wait for. Start runs the first stretch at once; after that ResumeAll checks
 * ordinary waits and ResumeFixed checks fixed-step waits. Stopping only sets IsDone, and finished
 * entries stay in the list until ResumeAll sweeps them out.
 */
using System.Collections;

namespace Knockabout.Engine.Core;

/// <summary>Runs timed routines on the main thread, once per frame after Update.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Lets a timed wait end on the frame whose summed time falls a hair short through rounding.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _running = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    internal Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!owner.gameObject.activeInHierarchy)
        {
            _runtime.Log.Warning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive.");
            return null;
        }
        var co = new Coroutine(owner, routine);
        // Listed before its first stretch runs, so a StopAll made from inside that stretch finds
        // it. The routine may already be done when Start returns.
        _running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Waiters are not resumed here; they notice the flag at the next ResumeAll.
    /// </summary>
    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (co.Owner == owner)
                co.IsDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var co in _running)
            if (!co.IsDone && co.Owner.gameObject == go)
                co.IsDone = true;
    }

    internal void StopEverything()
    {
        // The flags matter beyond the list: callers may hold a Coroutine, and Advance checks
        // IsDone after each step.
        foreach (var co in _running)
            co.IsDone = true;
        _running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void ResumeAll()
    {
        // Routines started during the loop land past this count, having already run their first
        // stretch in Start.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && IsReady(co))
                Advance(co);
        }
        // Removal waits until the loop is over so that indexes do not shift under it.
        _running.RemoveAll(static c => c.IsDone);
    }

    /// <summary>Routines waiting for a fixed step resume right after it.</summary>
    internal void ResumeFixed(int fixedStep)
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            // A routine that yielded during step 7 resumes at step 8, not again in step 7.
            if (!co.IsDone && co.Wait is WaitForFixedUpdate && fixedStep > co.YieldFixedStep)
                Advance(co);
        }
    }

    // A routine that waits for another one goes on in the same frame the other one ends.
    private void ResumeWaitersOf(Coroutine finished)
    {
        // Advancing a waiter may finish it too, which calls back here, so a whole chain of waiters
        // can unwind in one frame.
        for (var i = 0; i < _running.Count; i++)
        {
            var waiter = _running[i];
            if (!waiter.IsDone && ReferenceEquals(waiter.Wait, finished))
                Advance(waiter);
        }
    }

    private bool IsReady(Coroutine co)
    {
        var time = _runtime.Time;
        switch (co.Wait)
        {
            case null:
                // Also keeps a routine already resumed this frame as a waiter from running twice.
                return time.frameCount > co.YieldFrame;
            case WaitForSeconds:
                return time.TimePrecise >= co.ResumeAt - TimeEpsilon;
            case WaitForSecondsRealtime:
                return time.UnscaledTimePrecise >= co.ResumeAt - TimeEpsilon;
            case Coroutine other:
                // Catches routines that were stopped, that threw, or that had ended before they
                // were yielded.
                return other.IsDone;
            case CustomYieldInstruction custom:
                return !custom.keepWaiting;
            case WaitForFixedUpdate:
                // Only ResumeFixed may resume these.
                return false;
            default:
                // An unrecognized yielded value waits one frame, like null.
                return time.frameCount > co.YieldFrame;
        }
    }

    private void Advance(Coroutine co)
    {
        while (true)
        {
            var top = co.Top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _runtime.Log.Exception(ex, $"Exception in a routine of {co.Owner.GetType().Name} on '{co.Owner.name}'");
                // An exception ends the whole routine, including any outer routines that were
                // waiting on the nested one.
                co.IsDone = true;
                return;
            }
            // The step may have stopped its own routine; whatever it yielded is then dropped.
            if (co.IsDone)
                return;
            if (!moved)
            {
                // When a nested routine ends, the one that yielded it continues in the same frame.
                if (!co.Pop())
                {
                    co.IsDone = true;
                    ResumeWaitersOf(co);
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                co.Push(nested);
                continue;
            }
            co.Wait = yielded;
            co.YieldFrame = _runtime.Time.frameCount;
            co.YieldFixedStep = _runtime.FixedStepCount;
            // Deadlines are fixed at the yield: 0.5 seconds yielded at time 10 gives 10.5. Other
            // waits do not use ResumeAt.
            co.ResumeAt = yielded switch
            {
                WaitForSeconds w => _runtime.Time.TimePrecise + w.Seconds,
                WaitForSecondsRealtime r => _runtime.Time.UnscaledTimePrecise + r.Seconds,
                _ => 0,
            };
            // A condition that is already met costs no frame.
            if (yielded is CustomYieldInstruction c && !c.keepWaiting)
                continue;
            return;
        }
    }
}

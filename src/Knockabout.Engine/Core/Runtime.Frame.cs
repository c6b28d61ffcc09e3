namespace Knockabout.Engine.Core;

// The frame: fixed steps, starts, updates, systems and the end of frame, each guarded.
public sealed partial class Runtime
{
    /// <summary>Runs one whole frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Frame(float unscaledDelta)
    {
        StepFrame(unscaledDelta);
        FinishFrame();
    }

    /// <summary>
    /// The frame up to its drawing (phases 2 to 8): the game's own work, touching nothing of the window's, so the
    /// window may step it on another thread while it sends the frame before to the screen.
    /// </summary>
    public void StepFrame(float unscaledDelta)
    {
        Input.Latch();
        Time.BeginFrame(unscaledDelta);

        // 2. fixed steps
        RunPendingStarts();
        var fixedDt = Time.fixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= fixedDt - 1e-7 && fixedDt > 0f)
        {
            Time.FixedAccumulator -= fixedDt;
            if (++steps > MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
                break;
            }
            Time.EnterFixedStep();
            FixedStepCount++;
            RunList<FixedUpdateCaller>(_fixedUpdates);
            for (var si = 0; si < _systems.Count; si++)
                Guard(_systems[si], static (sys, dt) => sys.FixedStep(dt), fixedDt);
            Routines.ResumeFixed(FixedStepCount);
            Time.LeaveFixedStep();
            RunPendingStarts();
        }

        // 3. pointer events
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], static (sys, _) => sys.PointerPhase(), 0f);

        // 4. Start, then Update
        RunPendingStarts();
        RunList<UpdateCaller>(_updates);

        // 5. routines
        Routines.ResumeAll();

        // 6. animation
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], static (sys, dt) => sys.AnimationPhase(dt), Time.deltaTime);

        // 7. LateUpdate
        RunList<LateUpdateCaller>(_lateUpdates);

        // 8. cameras, 9. rendering
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], static (sys, dt) => sys.CameraPhase(dt), Time.deltaTime);
    }

    /// <summary>The frame's drawing (phase 9) and its end: what <see cref="StepFrame"/> leaves.</summary>
    public void FinishFrame()
    {
        for (var si = 0; si < _systems.Count; si++)
            Guard(_systems[si], static (sys, _) => sys.RenderPhase(), 0f);

        EndOfFrame();
    }

    private void Guard(RuntimeSystem system, Action<RuntimeSystem, float> call, float dt)
    {
        try
        {
            call(system, dt);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Exception in {system.GetType().Name}");
        }
    }

    // A struct per callback lets the JIT make each loop a direct call, with no switch per behaviour.
    private interface ICaller
    {
        static abstract Callback Kind { get; }

        static abstract void Call(Behaviour b);
    }

    private struct UpdateCaller : ICaller
    {
        public static Callback Kind => Callback.Update;

        public static void Call(Behaviour b) => b.CallUpdate();
    }

    private struct FixedUpdateCaller : ICaller
    {
        public static Callback Kind => Callback.FixedUpdate;

        public static void Call(Behaviour b) => b.CallFixedUpdate();
    }

    private struct LateUpdateCaller : ICaller
    {
        public static Callback Kind => Callback.LateUpdate;

        public static void Call(Behaviour b) => b.CallLateUpdate();
    }

    private void RunList<TCaller>(BehaviourList list) where TCaller : struct, ICaller
    {
        var count = list.Count;
        var next = 0;
        while (next < count)
        {
            // the guard sits outside the hot loop so the loop itself stays lean
            try
            {
                next = RunRange<TCaller>(list, next, count);
            }
            catch (Exception ex)
            {
                var failed = list[_runningIndex];
                if (failed is not null)
                    LogCallbackException(ex, failed, TCaller.Kind);
                next = _runningIndex + 1;
            }
        }
        CompactLists();
    }

    private int _runningIndex;

    private int RunRange<TCaller>(BehaviourList list, int start, int count) where TCaller : struct, ICaller
    {
        for (var i = start; i < count; i++)
        {
            var b = list[i];
            if (b is null)
                continue;
            _runningIndex = i;
            TCaller.Call(b);
        }
        return count;
    }

    private void CompactLists()
    {
        _updates.Compact(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
        _fixedUpdates.Compact(static b => b.FixedUpdateSlot, static (b, s) => b.FixedUpdateSlot = s);
        _lateUpdates.Compact(static b => b.LateUpdateSlot, static (b, s) => b.LateUpdateSlot = s);
    }

    private void RunPendingStarts()
    {
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startBatch)
            {
                b.StartPending = false;
                if (b.IsStarted || !b.IsRuntimeEnabled)
                    continue;
                b.IsStarted = true;
                Invoke(b, Callback.Start);
                if (b.IsRuntimeEnabled)
                    RegisterCallbacks(b);
            }
        }
        // a started batch kept here would keep its behaviours alive after they are destroyed
        _startBatch.Clear();
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Time.TimePrecise;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
                if (_delayedDestroys[i].Due <= now + 1e-6)
                {
                    Destroy(_delayedDestroys[i].Target);
                    _delayedDestroys.RemoveAt(i);
                }
        }
        ProcessDestroys();
        SceneManager.ProcessPendingLoad();
    }
}

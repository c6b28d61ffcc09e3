/*
 * Runs one animation step from Evaluate. Each layer in turn moves its playback times, may take a
 * transition and evaluates its pose into its own Output; Compose then stacks the outputs into
 * _final, which feeds root motion and bones. Events are gathered in _pendingEvents during
 * evaluation and fired last, so receivers see the transform already moved. The layers share the
 * parameters in _values, so a trigger used up by one layer is gone for those after it.
 */
using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Animation;

// Evaluation: advance the layers, take transitions, blend the pose, root motion, bones and events.
public sealed partial class Animator
{
    /// <summary>One animation step: state machines, pose, root motion, bones, events. The frame calls it in phase 6.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!EnsureBound())
            return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
            deltaTime = 0f;
        // A negative speed ends up as 0, so it freezes playback instead of running it backwards.
        var dt = deltaTime * _speed;
        if (dt < 0f)
            dt = 0f;
        _pendingEvents.Clear();

        for (var i = 0; i < _layers.Length; i++)
        {
            var lr = _layers[i];
            Advance(lr, dt);
            CheckTransitions(lr);
            EvaluateLayer(lr);
        }
        Compose();

        var final = _final!;
        // Checked before anything reaches the transforms, so one bad frame does not spread NaN to
        // the bones.
        if (!final.IsFinite())
        {
            Report("nanpose", $"Animator on '{ObjectName}': a clip gave a NaN pose; the last good pose is kept.");
            final.CopyFrom(_lastGood!);
        }
        else
            _lastGood!.CopyFrom(final);

        ApplyRootMotion(final, dt, deltaTime);
        if (writeToBones)
            WriteBones(final);
        DispatchEvents();
    }

    /// <summary>
    /// Both sides of a fade keep moving. When it ends, Next becomes Current before CheckTransitions
    /// runs, so the new state's own transitions can be taken in the same step.
    /// </summary>
    private void Advance(LayerRuntime lr, float dt)
    {
        AdvancePlayback(ref lr.Current, dt);
        if (!lr.InTransition)
            return;
        AdvancePlayback(ref lr.Next, dt);
        lr.FadeElapsed += dt;
        if (lr.FadeElapsed >= lr.FadeDuration)
        {
            lr.Current = lr.Next;
            lr.InTransition = false;
            lr.UseSnapshot = false;
        }
    }

    private void AdvancePlayback(ref Playback pb, float dt)
    {
        if (pb.State is null)
            return;
        // A state without a motion counts as one second long, so exit times still work on it. The
        // floor avoids dividing by zero below.
        var length = pb.State.motion?.GetLength(this) ?? 1f;
        if (!float.IsFinite(length) || length < 1e-3f)
            length = 1e-3f;
        var step = dt * StateSpeed(pb.State);
        // On the first advance after entry the previous time is moved back a little. Entering at 0
        // gives -0.00001, so an event at exactly 0 passes the test previous < time and fires.
        pb.PreviousTime = pb.JustEntered ? pb.Time - EventEpsilon : pb.Time;
        pb.PreviousSeconds = pb.JustEntered ? pb.Seconds - EventEpsilon * length : pb.Seconds;
        pb.JustEntered = false;
        pb.Seconds += step;
        pb.Time += step / length;
        pb.Length = length;
    }

    private float StateSpeed(AnimatorState state)
    {
        // An unknown speed parameter leaves the state's own speed in force. A negative or
        // non-finite product stops the state.
        var s = state.speed;
        if (state.speedParameter is { } p)
        {
            var i = _bound!.IndexOfParameter(p);
            if (i >= 0)
                s *= _values[i];
        }
        return float.IsFinite(s) ? MathF.Max(s, 0f) : 0f;
    }

    private static Playback Enter(AnimatorState? state, float normalizedTime)
    {
        var length = 1f;
        if (state?.motion is AnimationClip clip)
            length = clip.length;
        return new Playback
        {
            State = state,
            Time = normalizedTime,
            PreviousTime = normalizedTime,
            Seconds = normalizedTime * length,
            PreviousSeconds = normalizedTime * length,
            Length = length,
            JustEntered = true,
        };
    }

    /// <summary>
    /// Takes at most one transition per layer and step, the first in list order that passes.
    /// Any-state transitions come first and can interrupt a fade; the state's own wait until it is
    /// over.
    /// </summary>
    private void CheckTransitions(LayerRuntime lr)
    {
        var layer = lr.Layer;
        var any = layer.anyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // During a fade ActiveState is the destination, so an any-state transition whose
            // condition stays true does not restart the fade it began.
            if (!t.canTransitionToSelf && t.destinationState == lr.ActiveState)
                continue;
            if (!t.hasExitTime && t.conditions.Count == 0)
                continue;
            if (t.hasExitTime && !ExitReached(t, lr.InTransition ? lr.Next : lr.Current))
                continue;
            if (!ConditionsHold(t))
                continue;
            Take(lr, t);
            return;
        }
        if (lr.InTransition || lr.Current.State is null)
            return;
        var own = lr.Current.State.transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!t.hasExitTime && t.conditions.Count == 0)
            {
                Report("notest:" + lr.Current.State.name, $"A transition from '{lr.Current.State.name}' has neither conditions nor an exit time; it is never taken.");
                continue;
            }
            if (t.hasExitTime && !ExitReached(t, lr.Current))
                continue;
            if (!ConditionsHold(t))
                continue;
            Take(lr, t);
            return;
        }
    }

    /// <summary>
    /// Without looping this stays true once the time has passed. In a loop with exit time 0.75,
    /// going from 1.7 to 1.8 gives floor(1.05) &gt; floor(0.95) and passes, but 1.8 to 1.9 does
    /// not. Conditions that fail on that one step wait for the next cycle.
    /// </summary>
    private static bool ExitReached(AnimatorStateTransition t, in Playback pb)
    {
        var e = t.exitTime;
        var looping = pb.State?.motion?.isLooping ?? false;
        if (!looping)
            return pb.Time >= e;
        // a loop reaches its exit time once per cycle
        return MathF.Floor(pb.Time - e) > MathF.Floor(pb.PreviousTime - e);
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        var conditions = t.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var index = _bound!.IndexOfParameter(c.parameter);
            if (index < 0)
            {
                Report("param:" + c.parameter, $"A transition of '{_bound.name}' tests the unknown parameter '{c.parameter}'; it is never taken.");
                return false;
            }
            var v = _values[index];
            // Ints, bools and triggers are stored as floats too, hence the tests against 0 and the
            // tolerance for equality.
            var holds = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => MathF.Abs(v - c.threshold) < 1e-4f,
                AnimatorConditionMode.NotEqual => MathF.Abs(v - c.threshold) >= 1e-4f,
                _ => false,
            };
            if (!holds)
                return false;
        }
        return true;
    }

    private void Take(LayerRuntime lr, AnimatorStateTransition t)
    {
        // Triggers are used up here, after the whole transition has passed, so a failed attempt
        // leaves them set.
        var conditions = t.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var index = _bound!.IndexOfParameter(conditions[i].parameter);
            if (index >= 0 && _bound.parameters[index].type == AnimatorControllerParameterType.Trigger)
                _values[index] = 0f;
        }
        BeginCrossFade(lr, t.destinationState, t.duration, t.offset);
    }

    private static void BeginCrossFade(LayerRuntime lr, AnimatorState destination, float duration, float offset)
    {
        // A cut needs no fade. Handling it here also keeps FadeDuration above 0 while InTransition
        // is true, which the division in EvaluateLayer relies on.
        if (duration <= 0f)
        {
            lr.Current = Enter(destination, offset);
            lr.InTransition = false;
            lr.UseSnapshot = false;
            return;
        }
        if (lr.InTransition)
        {
            // interrupted mid-fade: freeze what is showing and fade from that
            lr.Snapshot.CopyFrom(lr.Output);
            // Coverage is frozen with the pose because the interrupted blend may be only partly
            // covered. Both are copied since EvaluateLayer overwrites the output.
            lr.SnapshotCoverage = lr.OutputCoverage;
            lr.UseSnapshot = true;
        }
        else
            lr.UseSnapshot = false;
        lr.Next = Enter(destination, offset);
        lr.InTransition = true;
        lr.FadeElapsed = 0f;
        lr.FadeDuration = duration;
    }

    /// <summary>
    /// Coverage tells how much of the layer has a motion behind it: 0 for a state without one, 1
    /// for a state with one, and possibly a value between during a fade.
    /// </summary>
    private void EvaluateLayer(LayerRuntime lr)
    {
        if (!lr.InTransition)
        {
            lr.OutputCoverage = EvaluateState(ref lr.Current, lr.Output, collectEvents: true);
            return;
        }
        var w = Math.Clamp(lr.FadeElapsed / lr.FadeDuration, 0f, 1f);
        AnimatedPose source;
        float sourceCoverage;
        if (lr.UseSnapshot)
        {
            source = lr.Snapshot;
            sourceCoverage = lr.SnapshotCoverage;
        }
        else
        {
            // a state being left no longer fires its events
            sourceCoverage = EvaluateState(ref lr.Current, lr.PoseA, collectEvents: false);
            source = lr.PoseA;
        }
        var destinationCoverage = EvaluateState(ref lr.Next, lr.PoseB, collectEvents: true);
        // A side without a motion has only an identity pose, so it is left out of the blend and
        // the coverage does the fading. From a clip to an empty state, 0.1 s into a 0.25 s fade, w
        // is 0.4: the clip's pose stays, with coverage 1 + (0 - 1) * 0.4 = 0.6.
        if (sourceCoverage <= 0f)
            lr.Output.CopyFrom(lr.PoseB);
        else if (destinationCoverage <= 0f)
            lr.Output.CopyFrom(source);
        else
            lr.Output.Blend(source, lr.PoseB, w);
        lr.OutputCoverage = sourceCoverage + (destinationCoverage - sourceCoverage) * w;
    }

    private float EvaluateState(ref Playback pb, AnimatedPose output, bool collectEvents)
    {
        var motion = pb.State?.motion;
        if (motion is null)
        {
            output.SetIdentity();
            return 0f;
        }
        var time = new MotionTime(pb.Time, pb.PreviousTime, pb.Seconds, pb.PreviousSeconds, pb.Length);
        var dominant = default(DominantClip);
        output.BeginAccumulate();
        motion.Accumulate(this, time, output, 1f, ref dominant);
        output.EndAccumulate();
        var stateSpeed = StateSpeed(pb.State!);
        // The state's speed scales the root velocity here and the animator's speed enters through
        // dt in ApplyRootMotion, so each counts once.
        output.RootVelocity *= stateSpeed;
        output.RootYawVelocity *= stateSpeed;
        if (collectEvents && dominant.Clip is { } clip && dominant.Time > dominant.PreviousTime)
            CollectEvents(clip, dominant.PreviousTime, dominant.Time);
        return 1f;
    }

    private void CollectEvents(AnimationClip clip, float previous, float now)
    {
        // Without looping, an event at 0.5 fires on a step from 0.4 to 0.5 and not again from 0.5
        // to 0.6. In a loop, an event at 0.25 fires from 0.9 to 1.3, as floor(1.05) > floor(0.65).
        var events = clip.events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            bool fires;
            if (clip.isLooping)
                // once per loop crossed, and at most once per frame however far the frame skipped
                fires = MathF.Floor(now - e.time) > MathF.Floor(previous - e.time);
            else
                fires = previous < e.time && e.time <= now;
            if (fires)
                _pendingEvents.Add(e);
        }
    }

    private void Compose()
    {
        var final = _final!;
        // The base layer is copied whole, without its weight, coverage or mask. Higher layers
        // change only bone rotations and positions, so they add nothing to the root motion.
        final.CopyFrom(_layers[0].Output);
        for (var l = 1; l < _layers.Length; l++)
        {
            var lr = _layers[l];
            var w = lr.Weight * lr.OutputCoverage;
            if (w <= 0f)
                continue;
            var mask = lr.Layer.boneMask;
            var src = lr.Output;
            var n = final.BoneCount;
            for (var b = 0; b < n; b++)
            {
                // Bones beyond the end of a short mask are left alone. Weight 0.5, coverage 0.6
                // and mask 0.5 give 0.15.
                var wb = mask is null ? w : b < mask.Length ? w * mask[b] : 0f;
                if (wb <= 0f)
                    continue;
                final.LocalRotations[b] = wb >= 1f ? src.LocalRotations[b] : Quaternion.Slerp(final.LocalRotations[b], src.LocalRotations[b], wb);
                final.LocalPositions[b] = Vector3.Lerp(final.LocalPositions[b], src.LocalPositions[b], wb);
            }
        }
    }

    private void ApplyRootMotion(AnimatedPose final, float dt, float frameDelta)
    {
        var rotation = transform.rotation;
        var d = Vector3.Transform(final.RootVelocity * dt, rotation);
        var yaw = final.RootYawVelocity * dt;
        if (!d.IsFinite() || !float.IsFinite(yaw))
        {
            d = Vector3.Zero;
            yaw = 0f;
        }
        deltaPosition = d;
        deltaRotation = yaw == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
        // Divides by the unscaled frame time, so playback speed shows in the result: 3 m/s at
        // speed 2 over 0.02 s moves 0.12 m and gives 6 m/s.
        velocity = frameDelta > 0f ? d / frameDelta : Vector3.Zero;

        ScanComponents();
        // The handler can read the deltas set above. A live one replaces the built-in movement
        // whatever applyRootMotion says, even if it throws.
        if (_moveHandler is not null && IsLive(_moveHandler))
        {
            try
            {
                _moveHandler.OnAnimatorMove(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Exception in {_moveHandler.GetType().Name}.OnAnimatorMove on '{ObjectName}'");
            }
            return;
        }
        if (!applyRootMotion)
            return;
        if (d != Vector3.Zero)
            transform.position += d;
        // Multiplying on the left turns about world up, however the object is tilted.
        if (yaw != 0f)
            transform.rotation = deltaRotation * rotation;
    }

    private void WriteBones(AnimatedPose final)
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone is null || bone.gameObject.IsDestroyed)
                continue;
            // Poses hold offsets from the rest pose captured at binding, so an identity pose puts
            // the bone back at rest.
            bone.SetLocalPositionAndRotation(_restPositions[i] + final.LocalPositions[i], _restRotations[i] * final.LocalRotations[i]);
        }
    }

    private void DispatchEvents()
    {
        if (_pendingEvents.Count == 0)
            return;
        ScanComponents();
        for (var e = 0; e < _pendingEvents.Count; e++)
        {
            var evt = _pendingEvents[e];
            for (var r = 0; r < _receivers.Count; r++)
            {
                var receiver = _receivers[r];
                // Tested before each call, because an earlier receiver may have destroyed or
                // disabled this one.
                if (!IsLive(receiver))
                    continue;
                try
                {
                    receiver.OnAnimationEvent(this, evt);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"Exception in {receiver.GetType().Name}.OnAnimationEvent({evt.functionName}) on '{ObjectName}'");
                }
            }
        }
        _pendingEvents.Clear();
    }

    private void ScanComponents()
    {
        // The component count decides when to scan again, and its initial -1 forces the first
        // scan. The first move handler found is kept.
        var components = gameObject.components;
        if (components.Count == _scannedComponents)
            return;
        _scannedComponents = components.Count;
        _receivers.Clear();
        _moveHandler = null;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IAnimationEventReceiver r)
                _receivers.Add(r);
            if (_moveHandler is null && c is IAnimatorMoveHandler h)
                _moveHandler = h;
        }
    }

    private static bool IsLive(object receiver) => receiver switch
    {
        Behaviour b => !b.IsDestroyed && b.isActiveAndEnabled,
        Component c => !c.IsDestroyed,
        _ => true,
    };
}

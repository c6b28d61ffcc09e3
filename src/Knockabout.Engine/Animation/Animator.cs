using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below this object. The animation phase of every
/// frame advances the state machines, evaluates the pose into <see cref="pose"/>, hands the root motion to an
/// <see cref="IAnimatorMoveHandler"/> on this object (or moves the transform when <see cref="applyRootMotion"/>
/// is on and nobody handles it), writes the bones and then fires the clips' events to the
/// <see cref="IAnimationEventReceiver"/>s of this object. Bad names and NaNs are logged once and ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    private const float EventEpsilon = 1e-5f;

    private AnimatorController? _controller;
    private float _speed = 1f;

    /// <summary>Move the transform by the root motion when no move handler takes it.</summary>
    public bool applyRootMotion;

    /// <summary>Write the evaluated pose to the bone transforms (off when something else, a ragdoll, places them).</summary>
    public bool writeToBones = true;

    // Per-instance playback; cleared on copy and rebuilt on first use.
    private AnimatorController? _bound;
    private float[] _values = [];
    private float[] _velocities = [];
    private Transform?[] _bones = [];
    private Vector3[] _restPositions = [];
    private Quaternion[] _restRotations = [];
    private LayerRuntime[] _layers = [];
    private AnimatedPose? _final;
    private AnimatedPose? _lastGood;
    private AnimatedPose? _scratch;
    private List<AnimationEvent> _pendingEvents = new(8);
    private List<IAnimationEventReceiver> _receivers = new(4);
    private IAnimatorMoveHandler? _moveHandler;
    private int _scannedComponents = -1;
    private HashSet<string> _reported = new(StringComparer.Ordinal);

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
                return;
            _controller = value;
            _bound = null;
        }
    }

    /// <summary>Playback speed of every layer (root motion scales with it).</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value))
            {
                Report("speed", $"Animator on '{ObjectName}': speed {value} ignored.");
                return;
            }
            _speed = value;
        }
    }

    /// <summary>Root displacement of the last evaluation, in world space.</summary>
    public Vector3 deltaPosition { get; private set; }

    /// <summary>Root turn of the last evaluation, about world up.</summary>
    public Quaternion deltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root velocity of the last evaluation, world space, metres per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The evaluated pose (bone order of the controller), or null before the first evaluation.</summary>
    public AnimatedPose? pose => _final;

    public bool hasBoundController => _bound is not null;

    public int layerCount => EnsureBound() ? _layers.Length : 0;

    /// <summary>The bone transforms in the controller's order (null where the object has no such child).</summary>
    public IReadOnlyList<Transform?> bones
    {
        get
        {
            EnsureBound();
            return _bones;
        }
    }

    /// <summary>The animated local rotation of a bone (rest rotation applied), whether or not it was written to the bone.</summary>
    public Quaternion GetBoneLocalRotation(int boneIndex) =>
        EnsureBound() && _final is not null && (uint)boneIndex < (uint)_bones.Length
            ? _restRotations[boneIndex] * _final.LocalRotations[boneIndex]
            : Quaternion.Identity;

    public Vector3 GetBoneLocalPosition(int boneIndex) =>
        EnsureBound() && _final is not null && (uint)boneIndex < (uint)_bones.Length
            ? _restPositions[boneIndex] + _final.LocalPositions[boneIndex]
            : Vector3.Zero;

    internal AnimatedPose SampleScratch => _scratch!;

    private string ObjectName => gameObject?.name ?? "(detached)";

    // ------------------------------------------------------------------ lifecycle

    protected override void OnCopied()
    {
        _bound = null;
        _values = [];
        _velocities = [];
        _bones = [];
        _restPositions = [];
        _restRotations = [];
        _layers = [];
        _final = _lastGood = _scratch = null;
        _pendingEvents = new List<AnimationEvent>(8);
        _receivers = new List<IAnimationEventReceiver>(4);
        _moveHandler = null;
        _scannedComponents = -1;
        _reported = new HashSet<string>(StringComparer.Ordinal);
        deltaPosition = Vector3.Zero;
        deltaRotation = Quaternion.Identity;
    }

    protected override void Awake() => EnsureBound();

    protected override void OnEnable() => Runtime.GetSystem<AnimatorSystem>().Register(this);

    protected override void OnDisable() => Runtime.GetSystem<AnimatorSystem>().Unregister(this);

    /// <summary>Finds the bones again and restarts every layer in its default state (parameters reset too).</summary>
    public void Rebind()
    {
        _bound = null;
        EnsureBound();
    }

    private bool EnsureBound()
    {
        if (_bound is not null && ReferenceEquals(_bound, _controller))
            return true;
        var c = _controller;
        if (c is null || gameObject is null)
            return false;
        _bound = c;

        var n = c.parameters.Count;
        _values = new float[n];
        _velocities = new float[n];
        for (var i = 0; i < n; i++)
            _values[i] = c.parameters[i].defaultValue;

        var boneCount = c.boneNames.Count;
        _bones = new Transform?[boneCount];
        _restPositions = new Vector3[boneCount];
        _restRotations = new Quaternion[boneCount];
        for (var i = 0; i < boneCount; i++)
        {
            var bone = FindDescendant(transform, c.boneNames[i]);
            _bones[i] = bone;
            _restPositions[i] = bone?.localPosition ?? Vector3.Zero;
            _restRotations[i] = bone?.localRotation ?? Quaternion.Identity;
            if (bone is null)
                Report("bone:" + c.boneNames[i], $"Animator on '{ObjectName}': no bone '{c.boneNames[i]}' for controller '{c.name}'.");
        }

        _layers = new LayerRuntime[c.layers.Count];
        for (var i = 0; i < _layers.Length; i++)
        {
            var layer = c.layers[i];
            var lr = new LayerRuntime(layer, boneCount);
            lr.Current = Enter(layer.defaultState, 0f);
            _layers[i] = lr;
        }
        _final = new AnimatedPose(boneCount);
        _lastGood = new AnimatedPose(boneCount);
        _scratch = new AnimatedPose(boneCount);
        return true;
    }

    private static Transform? FindDescendant(Transform parent, string boneName)
    {
        var children = parent.children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject.name == boneName)
                return children[i];
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindDescendant(children[i], boneName);
            if (found is not null)
                return found;
        }
        return null;
    }

    // ------------------------------------------------------------------ parameters

    public bool HasParameter(string parameterName) => EnsureBound() && _bound!.IndexOfParameter(parameterName) >= 0;

    public void SetFloat(string parameterName, float value)
    {
        var i = Lookup(parameterName, numeric: true);
        if (i < 0)
            return;
        if (!float.IsFinite(value))
        {
            Report("nan:" + parameterName, $"Animator on '{ObjectName}': {value} for '{parameterName}' ignored.");
            return;
        }
        _values[i] = value;
        _velocities[i] = 0f;
    }

    /// <summary>Moves the float toward <paramref name="value"/>, critically damped over about <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string parameterName, float value, float dampTime, float deltaTime)
    {
        var i = Lookup(parameterName, numeric: true);
        if (i < 0)
            return;
        if (!float.IsFinite(value) || !float.IsFinite(dampTime) || !float.IsFinite(deltaTime))
        {
            Report("nan:" + parameterName, $"Animator on '{ObjectName}': a NaN or infinite value for '{parameterName}' ignored.");
            return;
        }
        if (dampTime <= 0f)
        {
            _values[i] = value;
            _velocities[i] = 0f;
            return;
        }
        if (deltaTime <= 0f)
            return;
        var v = _velocities[i];
        _values[i] = Mathf.SmoothDamp(_values[i], value, ref v, dampTime, deltaTime);
        _velocities[i] = v;
    }

    public float GetFloat(string parameterName)
    {
        var i = Lookup(parameterName, numeric: true);
        return i < 0 ? 0f : _values[i];
    }

    public void SetInteger(string parameterName, int value)
    {
        var i = Lookup(parameterName, numeric: true);
        if (i >= 0)
            _values[i] = value;
    }

    public int GetInteger(string parameterName)
    {
        var i = Lookup(parameterName, numeric: true);
        return i < 0 ? 0 : (int)MathF.Round(_values[i]);
    }

    public void SetBool(string parameterName, bool value)
    {
        var i = Lookup(parameterName, numeric: false);
        if (i >= 0)
            _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string parameterName)
    {
        var i = Lookup(parameterName, numeric: false);
        return i >= 0 && _values[i] != 0f;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string parameterName) => SetBool(parameterName, true);

    public void ResetTrigger(string parameterName) => SetBool(parameterName, false);

    private int Lookup(string parameterName, bool numeric)
    {
        if (!EnsureBound())
        {
            Report("nocontroller", $"Animator on '{ObjectName}' has no controller; parameter '{parameterName}' ignored.");
            return -1;
        }
        var i = _bound!.IndexOfParameter(parameterName);
        if (i < 0)
        {
            Report("param:" + parameterName, $"Animator on '{ObjectName}': controller '{_bound.name}' has no parameter '{parameterName}'.");
            return -1;
        }
        var type = _bound.parameters[i].type;
        var isNumeric = type is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;
        if (isNumeric != numeric)
        {
            Report("type:" + parameterName, $"Animator on '{ObjectName}': parameter '{parameterName}' is a {type}.");
            return -1;
        }
        return i;
    }

    internal float ReadBlendParameter(string parameterName)
    {
        var i = _bound!.IndexOfParameter(parameterName);
        if (i >= 0)
            return _values[i];
        Report("param:" + parameterName, $"Animator on '{ObjectName}': controller '{_bound.name}' has no parameter '{parameterName}'.");
        return 0f;
    }

    private void Report(string key, string message)
    {
        if (!_reported.Add(key))
            return;
        var log = gameObject?.runtime?.Log;
        log?.Write(LogLevel.Warning, message);
    }

    // ------------------------------------------------------------------ states

    /// <summary>Jumps to a state at once. Without a time, a state that is already playing keeps going.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var lr, out var state))
            return;
        if (float.IsNegativeInfinity(normalizedTime) && lr.ActiveState == state)
            return;
        lr.Current = Enter(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        lr.InTransition = false;
        lr.UseSnapshot = false;
    }

    /// <summary>Cross-fades to a state over a duration given as a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var lr, out _))
            return;
        var length = lr.Current.State is null ? 1f : lr.Current.Length;
        CrossFadeInFixedTime(stateName, normalizedTransitionDuration * length, layer, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1,
        float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!FindState(stateName, layer, out var lr, out var state))
            return;
        if (float.IsNegativeInfinity(normalizedTimeOffset) && lr.ActiveState == state)
            return;
        var duration = float.IsFinite(fixedTransitionDuration) ? MathF.Max(0f, fixedTransitionDuration) : 0f;
        BeginCrossFade(lr, state, duration, float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset : 0f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        TryLayer(layerIndex, out var lr) ? Info(lr.Current) : default;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        TryLayer(layerIndex, out var lr) && lr.InTransition ? Info(lr.Next) : default;

    public bool IsInTransition(int layerIndex) => TryLayer(layerIndex, out var lr) && lr.InTransition;

    public float GetLayerWeight(int layerIndex) => TryLayer(layerIndex, out var lr) ? lr.Weight : 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (TryLayer(layerIndex, out var lr) && float.IsFinite(weight))
            lr.Weight = Math.Clamp(weight, 0f, 1f);
    }

    public int GetLayerIndex(string layerName)
    {
        if (!EnsureBound())
            return -1;
        for (var i = 0; i < _layers.Length; i++)
            if (_layers[i].Layer.name == layerName)
                return i;
        return -1;
    }

    private bool TryLayer(int index, out LayerRuntime lr)
    {
        if (EnsureBound() && (uint)index < (uint)_layers.Length)
        {
            lr = _layers[index];
            return true;
        }
        lr = null!;
        return false;
    }

    private bool FindState(string stateName, int layer, out LayerRuntime lr, out AnimatorState state)
    {
        lr = null!;
        state = null!;
        if (!EnsureBound())
        {
            Report("nocontroller", $"Animator on '{ObjectName}' has no controller; state '{stateName}' ignored.");
            return false;
        }
        for (var i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            var s = _layers[i].Layer.FindState(stateName);
            if (s is not null)
            {
                lr = _layers[i];
                state = s;
                return true;
            }
        }
        Report("state:" + stateName + ":" + layer, $"Animator on '{ObjectName}': no state '{stateName}' in layer {layer} of '{_bound!.name}'.");
        return false;
    }

    private static AnimatorStateInfo Info(in Playback pb)
    {
        if (pb.State is null)
            return default;
        var looping = pb.State.motion?.isLooping ?? false;
        var loops = (int)MathF.Floor(MathF.Max(pb.Time, 0f));
        var nt = looping ? pb.Time - MathF.Floor(pb.Time) : Math.Clamp(pb.Time, 0f, 1f);
        return new AnimatorStateInfo(pb.State, nt, pb.Length, pb.State.speed, loops);
    }

    // ------------------------------------------------------------------ evaluation

    /// <summary>One animation step: state machines, pose, root motion, bones, events. The frame calls it in phase 6.</summary>
    public void Evaluate(float deltaTime)
    {
        if (!EnsureBound())
            return;
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
            deltaTime = 0f;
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
        var length = pb.State.motion?.GetLength(this) ?? 1f;
        if (!float.IsFinite(length) || length < 1e-3f)
            length = 1e-3f;
        var step = dt * StateSpeed(pb.State);
        pb.PreviousTime = pb.JustEntered ? pb.Time - EventEpsilon : pb.Time;
        pb.PreviousSeconds = pb.JustEntered ? pb.Seconds - EventEpsilon * length : pb.Seconds;
        pb.JustEntered = false;
        pb.Seconds += step;
        pb.Time += step / length;
        pb.Length = length;
    }

    private float StateSpeed(AnimatorState state)
    {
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

    private void CheckTransitions(LayerRuntime lr)
    {
        var layer = lr.Layer;
        var any = layer.anyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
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
        output.RootVelocity *= stateSpeed;
        output.RootYawVelocity *= stateSpeed;
        if (collectEvents && dominant.Clip is { } clip && dominant.Time > dominant.PreviousTime)
            CollectEvents(clip, dominant.PreviousTime, dominant.Time);
        return 1f;
    }

    private void CollectEvents(AnimationClip clip, float previous, float now)
    {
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
        velocity = frameDelta > 0f ? d / frameDelta : Vector3.Zero;

        ScanComponents();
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

    // ------------------------------------------------------------------ per-layer playback

    private struct Playback
    {
        public AnimatorState? State;
        public float Time;
        public float PreviousTime;
        public float Seconds;
        public float PreviousSeconds;
        public float Length;
        public bool JustEntered;
    }

    private sealed class LayerRuntime
    {
        public LayerRuntime(AnimatorControllerLayer layer, int boneCount)
        {
            Layer = layer;
            Weight = Math.Clamp(layer.defaultWeight, 0f, 1f);
            PoseA = new AnimatedPose(boneCount);
            PoseB = new AnimatedPose(boneCount);
            Output = new AnimatedPose(boneCount);
            Snapshot = new AnimatedPose(boneCount);
        }

        public readonly AnimatorControllerLayer Layer;
        public float Weight;
        public Playback Current;
        public Playback Next;
        public bool InTransition;
        public float FadeElapsed;
        public float FadeDuration;
        public bool UseSnapshot;
        public float SnapshotCoverage;
        public float OutputCoverage;
        public readonly AnimatedPose PoseA;
        public readonly AnimatedPose PoseB;
        public readonly AnimatedPose Output;
        public readonly AnimatedPose Snapshot;

        public AnimatorState? ActiveState => InTransition ? Next.State : Current.State;
    }
}

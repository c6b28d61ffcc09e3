using System.Collections;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tweening;

/// <summary>
/// One running value tween, stepped once a frame by a routine of its owner (so it stops with the owner).
/// Game time, so a paused game pauses it, unless <see cref="SetUpdate"/> puts it on real time.
/// </summary>
public sealed class Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private Coroutine? _routine;
    private Behaviour? _owner;

    internal Tween(Func<float> getter, Action<float> setter, float to, float duration, Ease ease)
    {
        _getter = getter;
        _setter = setter;
        To = to;
        Duration = Math.Max(0f, duration);
        Ease = ease;
    }

    public float From { get; private set; }

    public float To { get; }

    public float Duration { get; }

    public Ease Ease { get; }

    public float Elapsed { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>True when it steps in real time: an interface tween runs on while the game is paused or slowed.</summary>
    public bool IsIndependentUpdate { get; private set; }

    public Tween SetUpdate(bool isIndependentUpdate)
    {
        IsIndependentUpdate = isIndependentUpdate;
        return this;
    }

    /// <summary>Called once when the tween reaches its end value (not when killed).</summary>
    public event Action? Completed;

    /// <summary>Stops where it is; the value stays as it was last set.</summary>
    public void Kill()
    {
        if (!IsActive)
            return;
        IsKilled = true;
        if (_owner is { IsDestroyed: false } && _routine is not null)
            _owner.StopCoroutine(_routine);
    }

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        Kill();
        IsKilled = false;
        Finish();
    }

    /// <summary>Advances by <paramref name="dt"/> seconds; true while still running.</summary>
    public bool Step(float dt)
    {
        if (!IsActive)
            return false;
        Elapsed += Math.Max(0f, dt);
        if (Elapsed >= Duration)
        {
            Finish();
            return false;
        }
        _setter(From + (To - From) * Easing.Evaluate(Ease, Elapsed / Duration));
        return true;
    }

    internal void Start(Behaviour owner)
    {
        _owner = owner;
        From = _getter();
        if (Duration <= 0f)
        {
            Finish();
            return;
        }
        _routine = owner.StartCoroutine(Run(owner));
    }

    private void Finish()
    {
        _setter(To);
        Elapsed = Duration;
        IsComplete = true;
        Completed?.Invoke();
    }

    private IEnumerator Run(Behaviour owner)
    {
        while (true)
        {
            yield return null;
            if (!Step(IsIndependentUpdate ? owner.Time.unscaledDeltaTime : owner.Time.deltaTime))
                yield break;
        }
    }
}

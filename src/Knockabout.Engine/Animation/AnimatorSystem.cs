using Knockabout.Engine.Core;

namespace Knockabout.Engine.Animation;

/// <summary>Evaluates every enabled animator in the animation phase of the frame, in the order they were enabled.</summary>
public sealed class AnimatorSystem : RuntimeSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _frame = [];
    private int _frameCount;
    private bool _dirty;

    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        if (_animators.Contains(animator))
            return;
        _animators.Add(animator);
        _dirty = true;
    }

    internal void Unregister(Animator animator)
    {
        if (_animators.Remove(animator))
            _dirty = true;
    }

    protected internal override void AnimationPhase(float dt)
    {
        if (_dirty)
        {
            // a snapshot, so events that enable or disable animators do not upset this pass
            if (_frame.Length < _animators.Count)
                _frame = new Animator[Math.Max(_animators.Count, _frame.Length * 2)];
            _animators.CopyTo(_frame);
            Array.Clear(_frame, _animators.Count, _frame.Length - _animators.Count);
            _frameCount = _animators.Count;
            _dirty = false;
        }
        for (var i = 0; i < _frameCount; i++)
        {
            var a = _frame[i];
            if (!a.isActiveAndEnabled)
                continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception ex)
            {
                Runtime.Log.Exception(ex, $"Exception in Animator on '{a.gameObject?.name}'");
            }
        }
    }
}

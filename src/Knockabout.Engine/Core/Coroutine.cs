using System.Collections;

namespace Knockabout.Engine.Core;

/// <summary>A running timed routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    // the routine itself, and the routines it yielded to, innermost last (made only when one yields another:
    // most never do, and every routine started in a brawl had paid for an empty stack)
    private IEnumerator? _root;
    private Stack<IEnumerator>? _nested;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        _root = routine;
    }

    /// <summary>The routine running now: the innermost one yielded to, else the routine itself (null once all have ended).</summary>
    internal IEnumerator? Top => _nested is { Count: > 0 } n ? n.Peek() : _root;

    internal void Push(IEnumerator nested) => (_nested ??= new Stack<IEnumerator>()).Push(nested);

    /// <summary>Drops the routine on top, which has ended; false when none is left.</summary>
    internal bool Pop()
    {
        if (_nested is { Count: > 0 } n)
            n.Pop();
        else
            _root = null;
        return _root is not null;
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }

    internal object? Wait;
    internal double ResumeAt;
    internal int YieldFrame;
    internal int YieldFixedStep;
}

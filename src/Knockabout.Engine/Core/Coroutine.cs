using System.Collections;

namespace Knockabout.Engine.Core;

/// <summary>A running timed routine; yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; internal set; }

    internal object? Wait;
    internal double ResumeAt;
    internal int YieldFrame;
    internal int YieldFixedStep;
}

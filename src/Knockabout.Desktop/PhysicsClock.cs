using Knockabout.Engine.Core;
using Knockabout.Engine.Diagnostics;

namespace Knockabout.Desktop;

/// <summary>
/// Times the physics step for the overlay without reaching into it: one system runs first in every
/// fixed step and another last, and the time between them is summed per frame.
/// </summary>
internal sealed class PhysicsClock
{
    private double _start;
    private double _sum;

    public double LastFrameSeconds { get; private set; }

    public void Attach(Runtime runtime)
    {
        runtime.AddSystem(new Begin(this));
        runtime.AddSystem(new End(this));
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        LastFrameSeconds = _sum;
        _sum = 0;
    }

    private sealed class Begin(PhysicsClock clock) : RuntimeSystem
    {
        public override int Order => int.MinValue;

        protected override void FixedStep(float dt) => clock._start = WallClock.Seconds;
    }

    private sealed class End(PhysicsClock clock) : RuntimeSystem
    {
        public override int Order => int.MaxValue;

        protected override void FixedStep(float dt) => clock._sum += WallClock.Seconds - clock._start;
    }
}

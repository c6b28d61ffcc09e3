using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>The ragdolls of a runtime; installs the self-collision rule in its physics world once.</summary>
public sealed class RagdollSystem : RuntimeSystem
{
    private readonly List<RagdollController> _ragdolls = new();

    public IReadOnlyList<RagdollController> Ragdolls => _ragdolls;

    protected override void OnAttached() => Runtime.GetSystem<PhysicsWorld>().AddCollisionRule(new RagdollCollisionRule());

    internal void Add(RagdollController r)
    {
        if (!_ragdolls.Contains(r))
            _ragdolls.Add(r);
    }

    internal void Remove(RagdollController r) => _ragdolls.Remove(r);
}

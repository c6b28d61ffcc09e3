/*
 * Keeps the ragdolls added to it in order of arrival and without duplicates; Ragdolls is a live,
 * read-only view of that same list.
 */
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>The ragdolls of a runtime.</summary>
public sealed class RagdollSystem : RuntimeSystem
{
    private readonly List<RagdollController> _ragdolls = new();

    public IReadOnlyList<RagdollController> Ragdolls => _ragdolls;

    internal void Add(RagdollController r)
    {
        if (!_ragdolls.Contains(r))
            _ragdolls.Add(r);
    }

    internal void Remove(RagdollController r) => _ragdolls.Remove(r);
}

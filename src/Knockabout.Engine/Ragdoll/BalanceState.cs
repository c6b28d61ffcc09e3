using Knockabout.Engine.Core;
namespace Knockabout.Engine.Ragdoll;

public enum BalanceState
{
    /// <summary>On its feet, pinned to the animation.</summary>
    Balanced,

    /// <summary>Fallen or limp: no pins, weak muscles.</summary>
    Unbalanced,

    /// <summary>Getting up behind a get-up animation, pins and muscles ramping up.</summary>
    GettingUp,
}

using Knockabout.Engine.Core;
namespace Knockabout.Engine.Ragdoll;

/// <summary>How strong the muscles are: Alive follows the animation, Dead hangs limp.</summary>
public enum RagdollState
{
    Alive = 0,
    Dead = 1,
    Frozen = 2,
}

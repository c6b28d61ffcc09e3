using Knockabout.Engine.Core;
namespace Knockabout.Engine.Ragdoll;

/// <summary>Active: the bodies are simulated. Kinematic: they follow the animation without simulation.</summary>
public enum RagdollMode
{
    Active = 0,
    Kinematic = 1,
    Disabled = 2,
}

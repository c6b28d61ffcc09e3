using Knockabout.Engine.Core;
namespace Knockabout.Engine.Ragdoll;

/// <summary>Sever: the joint goes and the limb falls off. Explode: the same, with the limb thrown outward.</summary>
public enum MuscleDisconnectMode
{
    Sever = 0,
    Explode = 1,
}

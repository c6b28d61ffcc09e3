namespace Knockabout.Engine.Animation;

/// <summary>The 15 bones of a humanoid, parents before children (the ragdoll has one body per bone).</summary>
public enum HumanoidBone
{
    Hips,
    Spine,
    Head,
    UpperArmL,
    ForeArmL,
    HandL,
    UpperArmR,
    ForeArmR,
    HandR,
    UpperLegL,
    LowerLegL,
    FootL,
    UpperLegR,
    LowerLegR,
    FootR,
}

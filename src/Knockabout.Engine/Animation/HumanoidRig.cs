using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Animation;

/// <summary>
/// The humanoid skeleton shared by the animation and ragdoll layers: bone names, hierarchy and rest offsets
/// for a given height and build. The root sits between the feet on the ground; bones rest with identity
/// rotation, limbs hanging straight down (+Y up, +Z forward, +X right; ".L" is on -X).
/// </summary>
public sealed class HumanoidRig
{
    public const int BoneCount = 15;

    private static readonly string[] Names =
    [
        "Hips", "Spine", "Head",
        "UpperArm.L", "ForeArm.L", "Hand.L",
        "UpperArm.R", "ForeArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L",
        "UpperLeg.R", "LowerLeg.R", "Foot.R",
    ];

    private static readonly int[] ParentIndices = [-1, 0, 1, 1, 3, 4, 1, 6, 7, 0, 9, 10, 0, 12, 13];

    private readonly Vector3[] _restOffsets = new Vector3[BoneCount];

    /// <param name="height">Standing height in metres (top of the head).</param>
    /// <param name="width">Build: 1 is average, above 1 broader shoulders and hips.</param>
    public HumanoidRig(float height = 1.8f, float width = 1f)
    {
        this.height = float.IsFinite(height) ? Math.Clamp(height, 0.5f, 3f) : 1.8f;
        this.width = float.IsFinite(width) ? Math.Clamp(width, 0.6f, 1.6f) : 1f;
        var s = this.height / 1.8f;
        var w = this.width;
        ThighLength = 0.41f * s;
        ShinLength = 0.39f * s;
        AnkleHeight = 0.08f * s;
        FootLength = 0.24f * s;
        UpperArmLength = 0.29f * s;
        ForeArmLength = 0.26f * s;
        HandLength = 0.09f * s;
        HeadHeight = 0.3f * s;
        var hipJoint = new Vector3(0.095f * s * w, -0.07f * s, 0f);
        var shoulder = new Vector3(0.19f * s * w, 0.24f * s, 0f);
        HipHeight = AnkleHeight + ShinLength + ThighLength - hipJoint.Y;

        Set(HumanoidBone.Hips, new Vector3(0f, HipHeight, 0f));
        Set(HumanoidBone.Spine, new Vector3(0f, 0.25f * s, 0f));
        Set(HumanoidBone.Head, new Vector3(0f, 0.30f * s, 0f));
        Set(HumanoidBone.UpperArmL, shoulder with { X = -shoulder.X });
        Set(HumanoidBone.UpperArmR, shoulder);
        Set(HumanoidBone.ForeArmL, new Vector3(0f, -UpperArmLength, 0f));
        Set(HumanoidBone.ForeArmR, new Vector3(0f, -UpperArmLength, 0f));
        Set(HumanoidBone.HandL, new Vector3(0f, -ForeArmLength, 0f));
        Set(HumanoidBone.HandR, new Vector3(0f, -ForeArmLength, 0f));
        Set(HumanoidBone.UpperLegL, hipJoint with { X = -hipJoint.X });
        Set(HumanoidBone.UpperLegR, hipJoint);
        Set(HumanoidBone.LowerLegL, new Vector3(0f, -ThighLength, 0f));
        Set(HumanoidBone.LowerLegR, new Vector3(0f, -ThighLength, 0f));
        Set(HumanoidBone.FootL, new Vector3(0f, -ShinLength, 0f));
        Set(HumanoidBone.FootR, new Vector3(0f, -ShinLength, 0f));
    }

    public static IReadOnlyList<string> BoneNames => Names;

    public float height { get; }

    public float width { get; }

    /// <summary>Rest height of the pelvis bone above the ground.</summary>
    public float HipHeight { get; }

    public float ThighLength { get; }

    public float ShinLength { get; }

    /// <summary>Hip joint to ankle with the leg straight.</summary>
    public float LegLength => ThighLength + ShinLength;

    /// <summary>Rest height of the ankle (the foot bone) above the ground.</summary>
    public float AnkleHeight { get; }

    /// <summary>Ankle to toe tip, along +Z.</summary>
    public float FootLength { get; }

    public float UpperArmLength { get; }

    public float ForeArmLength { get; }

    public float HandLength { get; }

    /// <summary>Neck to the top of the head.</summary>
    public float HeadHeight { get; }

    public static string NameOf(HumanoidBone bone) => Names[(int)bone];

    /// <summary>The parent bone, or -1 for the hips (whose parent is the character root).</summary>
    public static int ParentOf(HumanoidBone bone) => ParentIndices[(int)bone];

    /// <summary>Rest position of a bone in its parent's space (the hips: in the root's space).</summary>
    public Vector3 RestOffset(HumanoidBone bone) => _restOffsets[(int)bone];

    /// <summary>Creates the 15 bone objects under <paramref name="root"/> at their rest pose (works on templates too).</summary>
    public Transform[] BuildBones(Transform root)
    {
        var result = new Transform[BoneCount];
        for (var i = 0; i < BoneCount; i++)
        {
            var parent = ParentIndices[i] < 0 ? root : result[ParentIndices[i]];
            var bone = parent.gameObject.CreateChild(Names[i], _restOffsets[i]);
            result[i] = bone.transform;
        }
        return result;
    }

    /// <summary>Finds the bones under <paramref name="root"/> by name (null where one is missing).</summary>
    public static Transform?[] FindBones(Transform root)
    {
        var result = new Transform?[BoneCount];
        for (var i = 0; i < BoneCount; i++)
            result[i] = FindDescendant(root, Names[i]);
        return result;
    }

    /// <summary>
    /// Forward kinematics of a pose in the root's space: each bone's position and rotation, for tools,
    /// tests and the ragdoll's targets.
    /// </summary>
    public void ComputeRootSpace(AnimatedPose pose, Span<Vector3> positions, Span<Quaternion> rotations)
    {
        for (var i = 0; i < BoneCount; i++)
        {
            var local = _restOffsets[i] + pose.LocalPositions[i];
            var p = ParentIndices[i];
            if (p < 0)
            {
                positions[i] = local;
                rotations[i] = pose.LocalRotations[i];
            }
            else
            {
                positions[i] = positions[p] + Vector3.Transform(local, rotations[p]);
                rotations[i] = rotations[p] * pose.LocalRotations[i];
            }
        }
    }

    private void Set(HumanoidBone bone, Vector3 offset) => _restOffsets[(int)bone] = offset;

    private static Transform? FindDescendant(Transform parent, string boneName)
    {
        foreach (var c in parent.children)
            if (c.gameObject.name == boneName)
                return c;
        foreach (var c in parent.children)
            if (FindDescendant(c, boneName) is { } found)
                return found;
        return null;
    }
}

using System.Numerics;

namespace Knockabout.Engine.Animation;

/// <summary>
/// One evaluated pose of a skeleton: per bone a local rotation relative to the bone's rest rotation and a
/// local position offset from its rest position, plus the root motion of that instant (character space).
/// For the humanoid rig the rest rotations are identity, so <see cref="LocalRotations"/> are the local rotations.
/// </summary>
public sealed class AnimatedPose
{
    private float _accumulatedWeight;

    public AnimatedPose(int boneCount)
    {
        LocalRotations = new Quaternion[boneCount];
        LocalPositions = new Vector3[boneCount];
        SetIdentity();
    }

    public int BoneCount => LocalRotations.Length;

    public Quaternion[] LocalRotations { get; }

    /// <summary>Offsets from the rest position, in the parent's space.</summary>
    public Vector3[] LocalPositions { get; }

    /// <summary>Root velocity in metres per second, in the character's own frame (+Z forward).</summary>
    public Vector3 RootVelocity { get; set; }

    /// <summary>Root turn rate about the vertical axis, degrees per second (positive turns right).</summary>
    public float RootYawVelocity { get; set; }

    public void SetIdentity()
    {
        Array.Fill(LocalRotations, Quaternion.Identity);
        Array.Clear(LocalPositions);
        RootVelocity = Vector3.Zero;
        RootYawVelocity = 0f;
    }

    public void CopyFrom(AnimatedPose other)
    {
        other.LocalRotations.AsSpan().CopyTo(LocalRotations);
        other.LocalPositions.AsSpan().CopyTo(LocalPositions);
        RootVelocity = other.RootVelocity;
        RootYawVelocity = other.RootYawVelocity;
    }

    /// <summary>Writes the slerp of <paramref name="a"/> toward <paramref name="b"/> by <paramref name="t"/> into this pose.</summary>
    public void Blend(AnimatedPose a, AnimatedPose b, float t)
    {
        var n = LocalRotations.Length;
        for (var i = 0; i < n; i++)
        {
            LocalRotations[i] = Quaternion.Slerp(a.LocalRotations[i], b.LocalRotations[i], t);
            LocalPositions[i] = Vector3.Lerp(a.LocalPositions[i], b.LocalPositions[i], t);
        }
        RootVelocity = Vector3.Lerp(a.RootVelocity, b.RootVelocity, t);
        RootYawVelocity = a.RootYawVelocity + (b.RootYawVelocity - a.RootYawVelocity) * t;
    }

    /// <summary>True when no rotation, offset or root value is NaN or infinite.</summary>
    public bool IsFinite()
    {
        for (var i = 0; i < LocalRotations.Length; i++)
        {
            var q = LocalRotations[i];
            var p = LocalPositions[i];
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) ||
                !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                return false;
        }
        return float.IsFinite(RootVelocity.X) && float.IsFinite(RootVelocity.Y) && float.IsFinite(RootVelocity.Z) &&
               float.IsFinite(RootYawVelocity);
    }

    // Blend trees add weighted samples and normalise once at the end (nlerp), which is cheap and stable for
    // poses that are close to each other.
    internal void BeginAccumulate()
    {
        Array.Clear(LocalRotations);
        Array.Clear(LocalPositions);
        RootVelocity = Vector3.Zero;
        RootYawVelocity = 0f;
        _accumulatedWeight = 0f;
    }

    internal void Accumulate(AnimatedPose sample, float weight, float rootScale)
    {
        var n = LocalRotations.Length;
        for (var i = 0; i < n; i++)
        {
            var q = sample.LocalRotations[i];
            var acc = LocalRotations[i];
            if (Quaternion.Dot(acc, q) < 0f)
                q = -q;
            LocalRotations[i] = acc + q * weight;
            LocalPositions[i] += sample.LocalPositions[i] * weight;
        }
        RootVelocity += sample.RootVelocity * (weight * rootScale);
        RootYawVelocity += sample.RootYawVelocity * (weight * rootScale);
        _accumulatedWeight += weight;
    }

    internal void EndAccumulate()
    {
        var n = LocalRotations.Length;
        if (_accumulatedWeight <= 1e-6f)
        {
            SetIdentity();
            return;
        }
        var inv = 1f / _accumulatedWeight;
        for (var i = 0; i < n; i++)
        {
            var q = LocalRotations[i];
            var len = q.Length();
            LocalRotations[i] = len > 1e-6f ? q * (1f / len) : Quaternion.Identity;
            LocalPositions[i] *= inv;
        }
        RootVelocity *= inv;
        RootYawVelocity *= inv;
    }
}

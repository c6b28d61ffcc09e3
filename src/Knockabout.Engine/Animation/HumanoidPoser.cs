using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Animation;

/// <summary>Pose-writing helpers for procedural humanoid clips: Euler rotations and a two-bone leg solver.</summary>
internal sealed class HumanoidPoser
{
    public HumanoidPoser(HumanoidRig rig) => Rig = rig;

    public HumanoidRig Rig { get; }

    /// <summary>Rest height of the hip joints above the ground.</summary>
    public float HipJointHeight => Rig.HipHeight + Rig.RestOffset(HumanoidBone.UpperLegL).Y;

    public static void Rot(AnimatedPose p, HumanoidBone bone, float x, float y = 0f, float z = 0f) =>
        p.LocalRotations[(int)bone] = Euler.ToQuaternion(x, y, z);

    public static void Offset(AnimatedPose p, HumanoidBone bone, Vector3 offset) =>
        p.LocalPositions[(int)bone] = offset;

    /// <summary>Mirrored pair: left gets (x, y, z), right gets (x, -y, -z), so outward is the same sign on both.</summary>
    public static void Pair(AnimatedPose p, HumanoidBone left, HumanoidBone right, float x, float y, float z)
    {
        Rot(p, left, x, y, z);
        Rot(p, right, x, -y, -z);
    }

    /// <summary>
    /// Places a leg so its ankle reaches <paramref name="ankle"/> (root space) with the knee forward, and the
    /// foot at a world pitch (degrees, positive = toes down). Needs the hips already posed.
    /// </summary>
    public void Leg(AnimatedPose p, bool left, Vector3 ankle, float footPitch, float footYaw = 0f)
    {
        var thighBone = left ? HumanoidBone.UpperLegL : HumanoidBone.UpperLegR;
        var hipsRot = p.LocalRotations[(int)HumanoidBone.Hips];
        var hipsPos = Rig.RestOffset(HumanoidBone.Hips) + p.LocalPositions[(int)HumanoidBone.Hips];
        var joint = hipsPos + Vector3.Transform(Rig.RestOffset(thighBone), hipsRot);
        var d = ankle - joint;
        var t = Rig.ThighLength;
        var s = Rig.ShinLength;
        var len = d.Length();
        var max = (t + s) * 0.9995f;
        var min = MathF.Abs(t - s) + 0.02f;
        if (len < 1e-5f)
            d = new Vector3(0f, -min, 0f);
        len = Math.Clamp(len, min, max);
        var dir = Vector3.Normalize(d);

        var roll = MathF.Asin(Math.Clamp(dir.X, -1f, 1f));
        var pitch = MathF.Atan2(-dir.Z, -dir.Y);
        var hipAngle = MathF.Acos(Math.Clamp((t * t + len * len - s * s) / (2f * t * len), -1f, 1f));
        var knee = MathF.PI - MathF.Acos(Math.Clamp((t * t + s * s - len * len) / (2f * t * s), -1f, 1f));

        var thighWorld = Euler.ToQuaternion((pitch - hipAngle) * Mathf.Rad2Deg, 0f, roll * Mathf.Rad2Deg);
        var kneeLocal = Quaternion.CreateFromAxisAngle(Vector3.UnitX, knee);
        var footWorld = Euler.ToQuaternion(footPitch, footYaw, 0f);
        var shinWorld = thighWorld * kneeLocal;
        p.LocalRotations[(int)thighBone] = Quaternion.Normalize(Quaternion.Inverse(hipsRot) * thighWorld);
        p.LocalRotations[(int)thighBone + 1] = kneeLocal;
        p.LocalRotations[(int)thighBone + 2] = Quaternion.Normalize(Quaternion.Inverse(shinWorld) * footWorld);
    }

    /// <summary>Where a foot stands at rest, in root space (x: 0 for the left foot is its own hip line).</summary>
    public Vector3 FootRest(bool left, float widthScale = 1f)
    {
        var x = Rig.RestOffset(HumanoidBone.UpperLegR).X * widthScale;
        return new Vector3(left ? -x : x, Rig.AnkleHeight, 0f);
    }

    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    public static float Smooth(float edge0, float edge1, float x) => Smooth((x - edge0) / (edge1 - edge0));

    /// <summary>0 → 1 over the first <paramref name="attack"/> and back to 0 over the last <paramref name="release"/> of a one-shot.</summary>
    public static float Envelope(float t, float attack, float release) =>
        MathF.Min(Smooth(t / attack), Smooth((1f - t) / release));

    public static float Frac(float x) => x - MathF.Floor(x);
}

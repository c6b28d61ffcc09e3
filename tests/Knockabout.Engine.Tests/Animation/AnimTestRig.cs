/*
 * Builds a minimal animated scene for the animation tests: a controller with one parameter of each
 * tested type, and an object whose single child is named to match the controller's bone list. The
 * caller adds states to the returned layer before spawning. Clips write only the yaw of bone 0, so
 * reading that yaw back identifies the clip or the mix showing.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Core;
using Knockabout.Engine.Hosting;

namespace Knockabout.Engine.Tests.Animation;

/// <summary>A one-bone controller whose clips turn the bone about Y by a fixed angle, so the pose tells which clip shows.</summary>
internal static class AnimTestRig
{
    public static AnimationClip Turned(string name, float degrees, float length = 1f, bool loop = true) =>
        new(name, length, loop, (_, pose) => pose.LocalRotations[0] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f));

    public static AnimatorController Controller(out AnimatorControllerLayer layer)
    {
        var c = new AnimatorController("Test", ["Bone"]);
        c.AddParameter("F", AnimatorControllerParameterType.Float)
            .AddParameter("B", AnimatorControllerParameterType.Bool)
            .AddParameter("T", AnimatorControllerParameterType.Trigger);
        layer = c.AddLayer("Base");
        return c;
    }

    public static Animator Spawn(GameHost host, AnimatorController controller, params Behaviour[] extra)
    {
        Animator animator = null!;
        host.BuildScene(s =>
        {
            var go = s.CreateObject("Thing");
            go.CreateChild("Bone");
            // Extras are attached first, in argument order, so event receivers are already on the
            // object when the Animator arrives.
            foreach (var b in extra)
                go.AddComponent(b);
            animator = go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        });
        return animator;
    }

    /// <summary>Yaw of the bone in degrees.</summary>
    public static float BoneAngle(Animator a)
    {
        var q = a.bones[0]!.localRotation;
        // Turning +Z about Y by t gives (sin t, 0, cos t), so Atan2(X, Z) returns t: a 90 degree
        // turn gives (1, 0, 0) and reads 90.
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}

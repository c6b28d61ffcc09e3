/*
 * Turns a rig and its posed bones into a jointed physics body in one call to Build. That call
 * makes the bodies and their colliders, then joins each to its parent, adds the two pins, and last
 * hands everything to the controller and the balance. ShapeOf and Limits give the geometry and
 * joint ranges per bone, while CarriedMoment reads masses and positions back from the finished
 * bodies. The mass table, the bodies, the centres and the controller's lists all share the
 * HumanoidBone number as index, with the pelvis at 0.
 */
using Knockabout.Engine.Core;
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Ragdoll;

/// <summary>
/// Builds the 15-body ragdoll of a <see cref="HumanoidRig"/> (works on templates): one body per bone at
/// the middle of its segment, hinges at elbows, knees and ankles, ball joints elsewhere, a pin on the
/// pelvis and a rotation pin on the chest, muscle strengths from the weight each joint carries.
/// </summary>
public static class HumanoidRagdoll
{
    /// <summary>Masses in kilograms for an average build; scaled by the rig's size.</summary>
    private static readonly float[] Masses = [11f, 22f, 5f, 2.2f, 1.4f, 0.6f, 2.2f, 1.4f, 0.6f, 8f, 3.5f, 1.2f, 8f, 3.5f, 1.2f];

    /// <summary>Muscle strength as a multiple of the gravity torque the joint carries.</summary>
    public const float StrengthFactor = 10f;

    /// <summary>
    /// Creates the muscle bodies under <paramref name="parent"/> (flat, so each is a body of its own) and the
    /// controller and balance on <paramref name="controllerObject"/>, following <paramref name="bones"/>.
    /// </summary>
    public static RagdollController Build(HumanoidRig rig, Transform[] bones, Transform parent, GameObject controllerObject, int layer,
        float massScale = 1f)
    {
        // Size relative to a height of 1.8: lengths scale with s, masses and pin limits with its
        // cube, so a height of 0.9 gives s = 0.5 and an eighth of the mass.
        var s = rig.height / 1.8f;
        var w = rig.width;
        var bodies = new Rigidbody[HumanoidRig.BoneCount];
        var centres = new Vector3[HumanoidRig.BoneCount];
        for (var i = 0; i < HumanoidRig.BoneCount; i++)
        {
            var bone = (HumanoidBone)i;
            // The collider comes back as a delegate because its object doesn't exist yet; the
            // centre is in the bone's own space.
            var (shape, centre) = ShapeOf(rig, bone, s, w);
            centres[i] = centre;
            var go = parent.gameObject.CreateChild(HumanoidRig.NameOf(bone));
            go.layer = layer;
            go.transform.SetPositionAndRotation(bones[i].TransformPoint(centre), bones[i].rotation);
            var rb = go.AddComponent<Rigidbody>();
            // Only 30% of the mass follows the width: w = 2 gives a factor of 1.3, not 2. The
            // setter refuses zero or negative values, so a massScale of 0 would leave every body
            // at its default mass of 1.
            rb.mass = Masses[i] * massScale * s * s * s * (0.7f + 0.3f * w);
            rb.angularDrag = 0.5f;
            shape(go);
            go.AddComponent<MuscleCollisionRelay>();
            bodies[i] = rb;
        }

        // A second pass, so that every parent body exists whatever the bone order; the pelvis has
        // no joint and is skipped.
        for (var i = 1; i < HumanoidRig.BoneCount; i++)
        {
            var bone = (HumanoidBone)i;
            var parentIndex = HumanoidRig.ParentOf(bone);
            var j = bodies[i].gameObject.AddComponent<RagdollJoint>();
            // The body sits at the segment's middle with the bone's rotation, so the negated
            // centre leads back to the bone's origin. An upper arm centred at -L/2 gets its anchor
            // at +L/2, the shoulder.
            j.anchor = -centres[i];
            Limits(bone, j);
            j.connectedBody = bodies[parentIndex];
        }

        var pin = bodies[0].gameObject.AddComponent<PinJoint>();
        // At s = 1, w = 1 and massScale 1 the table adds up to 71.8 kg, about 704 N of weight, so
        // this limit is roughly three times what the body weighs.
        pin.maximumForce = 2200f * massScale * s * s * s;
        pin.maximumTorque = 500f * massScale * s * s * s;
        // the soft leg drives leave most of the body's weight on this pin: at the default give it sagged 4 cm
        pin.softness = 0.0004f;
        var chestPin = bodies[1].gameObject.AddComponent<PinJoint>();
        chestPin.pinRotation = true;
        // With no force allowed, this pin can only turn the chest; its place comes from the joint
        // to the pelvis.
        chestPin.maximumForce = 0f;
        chestPin.maximumTorque = 300f * massScale * s * s * s;

        var controller = controllerObject.AddComponent<RagdollController>();
        controller.muscleBodies = new List<Rigidbody>(bodies);
        controller.muscleTargets = new List<Transform>(bones);
        controller.muscleParents = new int[HumanoidRig.BoneCount];
        controller.muscleTorques = new float[HumanoidRig.BoneCount];
        for (var i = 0; i < HumanoidRig.BoneCount; i++)
        {
            controller.muscleParents[i] = HumanoidRig.ParentOf((HumanoidBone)i);
            // Needs the masses and poses set above. A lone 0.6 kg body at a lever of 0.05 gives 10
            // × 9.81 × 0.03, about 2.9; the root has no joint to drive and gets 0.
            controller.muscleTorques[i] = i == 0 ? 0f : StrengthFactor * 9.81f * CarriedMoment(rig, bones, bodies, i);
        }
        controller.rootPin = pin;
        controller.extraPins.Add(chestPin);
        var balance = controllerObject.AddComponent<RagdollBalance>();
        balance.ragdoll = controller;
        controller.balance = balance;
        return controller;
    }

    /// <summary>Σ mass × distance from the joint over the limb below it, at the rest pose (the worst lever).</summary>
    private static float CarriedMoment(HumanoidRig rig, Transform[] bones, Rigidbody[] bodies, int index)
    {
        _ = rig;
        var joint = bones[index].position;
        var sum = 0f;
        var stack = new Stack<int>();
        stack.Push(index);
        while (stack.Count > 0)
        {
            var k = stack.Pop();
            // Straight-line distance in the pose the bones had when Build ran. The floor of 0.05
            // keeps a body centred almost on its joint from leaving the muscle with next to no
            // strength.
            sum += bodies[k].mass * MathF.Max(0.05f, Vector3.Distance(bodies[k].transform.position, joint));
            // The rig only gives parent links, so children are found by scanning all bones.
            for (var c = 0; c < HumanoidRig.BoneCount; c++)
                if (HumanoidRig.ParentOf((HumanoidBone)c) == k)
                    stack.Push(c);
        }
        return sum;
    }

    /// <summary>
    /// Limbs hang along the bone's negative Y, while pelvis, chest and head rise along positive Y;
    /// a centre with the wrong sign would also misplace the joint anchor.
    /// </summary>
    private static (Action<GameObject> Shape, Vector3 Centre) ShapeOf(HumanoidRig rig, HumanoidBone bone, float s, float w)
    {
        Action<GameObject> Capsule(float r, float length) => go => go.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = r;
            c.height = length;
            c.direction = 1;
        });
        Action<GameObject> Box(Vector3 size) => go => go.AddComponent<BoxCollider>(c => c.size = size);
        switch (bone)
        {
            case HumanoidBone.Hips:
                return (Box(new Vector3(0.3f * w, 0.2f, 0.2f) * s), new Vector3(0f, 0.02f * s, 0f));
            case HumanoidBone.Spine:
                return (Box(new Vector3(0.36f * w * s, 0.3f * s, 0.21f * s)), new Vector3(0f, 0.14f * s, 0f));
            case HumanoidBone.Head:
                return (go => go.AddComponent<SphereCollider>(c => c.radius = 0.12f * s), new Vector3(0f, 0.15f * s, 0.01f * s));
            case HumanoidBone.UpperArmL or HumanoidBone.UpperArmR:
                return (Capsule(0.055f * s * w, rig.UpperArmLength), new Vector3(0f, -rig.UpperArmLength / 2f, 0f));
            case HumanoidBone.ForeArmL or HumanoidBone.ForeArmR:
                return (Capsule(0.048f * s * w, rig.ForeArmLength), new Vector3(0f, -rig.ForeArmLength / 2f, 0f));
            case HumanoidBone.HandL or HumanoidBone.HandR:
                return (Box(new Vector3(0.07f, rig.HandLength, 0.05f) * s), new Vector3(0f, -rig.HandLength / 2f, 0f));
            case HumanoidBone.UpperLegL or HumanoidBone.UpperLegR:
                return (Capsule(0.08f * s * w, rig.ThighLength), new Vector3(0f, -rig.ThighLength / 2f, 0f));
            case HumanoidBone.LowerLegL or HumanoidBone.LowerLegR:
                return (Capsule(0.06f * s * w, rig.ShinLength), new Vector3(0f, -rig.ShinLength / 2f, 0f));
            default:
                // Takes the remaining bones, the feet. The box reaches from 0.2 of the foot's
                // length behind the ankle to 0.8 in front: -0.05 to 0.2 for a length of 0.25.
                return (Box(new Vector3(0.1f * s * w, rig.AnkleHeight, rig.FootLength)),
                    new Vector3(0f, -rig.AnkleHeight / 2f, rig.FootLength * 0.3f));
        }
    }

    private static void Limits(HumanoidBone bone, RagdollJoint j)
    {
        switch (bone)
        {
            case HumanoidBone.Spine:
                (j.swingLimit, j.twistMin, j.twistMax) = (35f, -30f, 30f);
                break;
            case HumanoidBone.Head:
                (j.swingLimit, j.twistMin, j.twistMax) = (45f, -60f, 60f);
                break;
            case HumanoidBone.UpperArmL or HumanoidBone.UpperArmR:
                (j.swingLimit, j.twistMin, j.twistMax) = (150f, -70f, 70f);
                break;
            case HumanoidBone.ForeArmL or HumanoidBone.ForeArmR:
                // Elbow and knee turn about the same axis, so their ranges have opposite signs to
                // fold opposite ways; each leaves 5 of play past zero.
                j.hingeAxis = Vector3.UnitX;
                (j.hingeMin, j.hingeMax) = (-150f, 5f);
                break;
            case HumanoidBone.HandL or HumanoidBone.HandR:
                (j.swingLimit, j.twistMin, j.twistMax) = (60f, -40f, 40f);
                break;
            case HumanoidBone.UpperLegL or HumanoidBone.UpperLegR:
                (j.swingLimit, j.twistMin, j.twistMax) = (110f, -35f, 35f);
                break;
            case HumanoidBone.LowerLegL or HumanoidBone.LowerLegR:
                j.hingeAxis = Vector3.UnitX;
                (j.hingeMin, j.hingeMax) = (-5f, 150f);
                break;
            default:
                j.hingeAxis = Vector3.UnitX;
                (j.hingeMin, j.hingeMax) = (-45f, 45f);
                break;
        }
    }
}

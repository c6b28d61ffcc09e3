/*
 * Holds the per-faction figures and builds the visible body from them. CharacterTemplates.Build
 * takes a look from For, feeds its height and width to the HumanoidRig and its mass, health and
 * damage to the ragdoll, health and fight controller, so changing a figure here alters play as
 * well as appearance. It then calls Dress for each muscle body, which picks shapes by bone and
 * passes arms, legs and head to Limb and Head. The meshes become children of the body, so a second
 * Dress on the same body would add a second set.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.Content.Characters;

/// <summary>
/// A faction's build and clothes: the Gopnik in a blue tracksuit and flat cap, the bearded Borodach broad in
/// a red checked shirt, the Rabbit slight in a grey suit with long ears, the Bum in a brown coat and beanie.
/// </summary>
public sealed record CharacterLook(
    float Height, float Width, float MassScale, float Health, float Damage,
    Color Skin, Color Top, Color Bottom, Color Shoes, Color Accent, string Headwear)
{
    /// <summary>
    /// Arguments are positional, in the record's order. The last arm serves the Bum and also any
    /// kind not named above, so a new Type gets the Bum's look without an error.
    /// </summary>
    public static CharacterLook For(Type kind) => kind switch
    {
        Type.Gopnik => new(1.78f, 0.95f, 1f, 100f, 10f, Color.FromHex("#E8BE9C"), Color.FromHex("#2B4CC4"), Color.FromHex("#243A99"),
            Color.FromHex("#F2F2F2"), Color.FromHex("#2E2E33"), "cap"),
        Type.Borodach => new(1.86f, 1.22f, 1.15f, 130f, 14f, Color.FromHex("#D9A57F"), Color.FromHex("#B8312F"), Color.FromHex("#3B4F7A"),
            Color.FromHex("#5A3A22"), Color.FromHex("#6B4222"), "beard"),
        Type.Rabbit => new(1.68f, 0.88f, 0.9f, 90f, 8f, Color.FromHex("#F0D2B8"), Color.FromHex("#C9CBD1"), Color.FromHex("#A9ACB4"),
            Color.FromHex("#E8E8EC"), Color.FromHex("#F4A7B9"), "ears"),
        _ => new(1.72f, 1.02f, 1f, 100f, 10f, Color.FromHex("#C99A78"), Color.FromHex("#6E5336"), Color.FromHex("#4A4A3E"),
            Color.FromHex("#2E261F"), Color.FromHex("#7C8C4A"), "beanie"),
    };

    /// <summary>Puts the low-poly meshes of one body part on its muscle body (they move with it).</summary>
    public static void Dress(GameObject body, HumanoidBone bone, HumanoidRig rig, CharacterLook look)
    {
        // Sizes below are written for a 1.8 tall figure and scaled by height: a Borodach has s =
        // 1.86 / 1.8 = 1.033, so his pelvis is 0.3 * 1.22 * 1.033 = 0.378 wide.
        var s = rig.height / 1.8f;
        var w = rig.width;
        var collider = body.GetComponent<Knockabout.Engine.Physics.Collider>();
        switch (bone)
        {
            case HumanoidBone.Hips:
                Part(body, "Pelvis", MeshFactory.UnitCube, look.Bottom, Vector3.Zero, new Vector3(0.3f * w, 0.2f, 0.2f) * s);
                break;
            case HumanoidBone.Spine:
                Part(body, "Torso", MeshFactory.UnitCube, look.Top, Vector3.Zero, new Vector3(0.36f * w * s, 0.3f * s, 0.21f * s));
                // Headwear also selects the torso trim. "ears" matches no branch, which leaves the
                // Rabbit a plain torso.
                if (look.Headwear == "cap")
                {
                    // tracksuit stripes down the front
                    Part(body, "StripeL", MeshFactory.UnitCube, look.Shoes, new Vector3(-0.07f * w * s, 0f, 0.106f * s), new Vector3(0.02f, 0.28f, 0.005f) * s);
                    // The torso's front face lies at 0.21 / 2 = 0.105, so a stripe centred at
                    // 0.106 stands just proud of it instead of being hidden inside.
                    Part(body, "StripeR", MeshFactory.UnitCube, look.Shoes, new Vector3(0.07f * w * s, 0f, 0.106f * s), new Vector3(0.02f, 0.28f, 0.005f) * s);
                }
                else if (look.Headwear == "beanie")
                    Part(body, "Scarf", MeshFactory.UnitCube, look.Accent, new Vector3(0f, 0.15f * s, 0f), new Vector3(0.24f * w, 0.06f, 0.2f) * s);
                else if (look.Headwear == "beard")
                    Part(body, "Belt", MeshFactory.UnitCube, look.Shoes, new Vector3(0f, -0.14f * s, 0f), new Vector3(0.37f * w, 0.04f, 0.22f) * s);
                break;
            case HumanoidBone.Head:
                Head(body, look, s);
                break;
            case HumanoidBone.UpperArmL or HumanoidBone.UpperArmR or HumanoidBone.ForeArmL or HumanoidBone.ForeArmR:
                Limb(body, collider, look.Top);
                break;
            case HumanoidBone.HandL or HumanoidBone.HandR:
                // HandLength already comes from the rig at full size; dividing by s cancels the
                // scaling that follows, so the mesh keeps exactly that length.
                Part(body, "Hand", MeshFactory.UnitCube, look.Skin, Vector3.Zero, new Vector3(0.07f, rig.HandLength / s, 0.05f) * s);
                break;
            case HumanoidBone.UpperLegL or HumanoidBone.UpperLegR or HumanoidBone.LowerLegL or HumanoidBone.LowerLegR:
                Limb(body, collider, look.Bottom);
                break;
            // The feet land here, as would any bone not listed above. Ankle height and foot length
            // are the rig's own measures and take no s.
            default:
                Part(body, "Shoe", MeshFactory.UnitCube, look.Shoes, Vector3.Zero, new Vector3(0.1f * s * w, rig.AnkleHeight, rig.FootLength));
                break;
        }
    }

    private static void Limb(GameObject body, Knockabout.Engine.Physics.Collider? collider, Color color)
    {
        // Without a capsule collider there is nothing to measure, and the limb gets no mesh.
        if (collider is not Knockabout.Engine.Physics.CapsuleCollider c)
            return;
        var go = body.CreateChild("Limb");
        go.AddComponent<MeshRenderer>(r =>
        {
            // Built to the collider's own radius and height, so what is seen matches what collides
            // and no scale is needed.
            r.mesh = MeshFactory.Capsule(c.radius, c.height, 6, 2);
            r.material = new Material(color);
        });
    }

    private static void Head(GameObject body, CharacterLook look, float s)
    {
        var r = 0.12f * s;
        Part(body, "Face", MeshFactory.UnitSphere, look.Skin, Vector3.Zero, new Vector3(r * 2f));
        var eye = Color.FromHex("#1C1C22");
        // Set at 0.105 inside a head of radius 0.12, the eye is mostly sunk in and only its front
        // shows.
        Part(body, "EyeL", MeshFactory.UnitCube, eye, new Vector3(-0.042f, 0.02f, 0.105f) * s, new Vector3(0.025f, 0.03f, 0.02f) * s);
        Part(body, "EyeR", MeshFactory.UnitCube, eye, new Vector3(0.042f, 0.02f, 0.105f) * s, new Vector3(0.025f, 0.03f, 0.02f) * s);
        switch (look.Headwear)
        {
            case "cap":
                Part(body, "Cap", MeshFactory.UnitCylinder, look.Accent, new Vector3(0f, 0.085f, 0f) * s, new Vector3(0.25f, 0.07f, 0.25f) * s);
                Part(body, "Brim", MeshFactory.UnitCube, look.Accent, new Vector3(0f, 0.07f, 0.13f) * s, new Vector3(0.2f, 0.02f, 0.1f) * s);
                break;
            case "beard":
                // The half turn about X puts the cone upside down, so the beard narrows towards
                // the chest.
                Part(body, "Beard", MeshFactory.UnitCone, look.Accent, new Vector3(0f, -0.1f, 0.07f) * s, new Vector3(0.2f, 0.2f, 0.14f) * s, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
                Part(body, "Hair", MeshFactory.UnitSphere, look.Accent, new Vector3(0f, 0.05f, -0.02f) * s, new Vector3(0.245f, 0.2f, 0.245f) * s);
                break;
            case "ears":
                Part(body, "EarL", MeshFactory.UnitCapsule, look.Top, new Vector3(-0.05f, 0.2f, -0.01f) * s, new Vector3(0.05f, 0.1f, 0.03f) * s);
                Part(body, "EarR", MeshFactory.UnitCapsule, look.Top, new Vector3(0.05f, 0.2f, -0.01f) * s, new Vector3(0.05f, 0.1f, 0.03f) * s);
                // Placed 0.014 further forward than the ear, so the accent colour shows only from
                // the front.
                Part(body, "InnerL", MeshFactory.UnitCapsule, look.Accent, new Vector3(-0.05f, 0.2f, 0.004f) * s, new Vector3(0.03f, 0.08f, 0.01f) * s);
                Part(body, "InnerR", MeshFactory.UnitCapsule, look.Accent, new Vector3(0.05f, 0.2f, 0.004f) * s, new Vector3(0.03f, 0.08f, 0.01f) * s);
                break;
            // Unlike the torso trim, which needs an exact "beanie", this catches every other
            // string.
            default:
                Part(body, "Beanie", MeshFactory.UnitSphere, look.Accent, new Vector3(0f, 0.06f, -0.01f) * s, new Vector3(0.25f, 0.2f, 0.25f) * s);
                Part(body, "Stubble", MeshFactory.UnitCube, look.Bottom, new Vector3(0f, -0.07f, 0.07f) * s, new Vector3(0.14f, 0.06f, 0.08f) * s);
                break;
        }
    }

    private static void Part(GameObject body, string name, Mesh mesh, Color color, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = body.CreateChild(name, position);
        if (rotation is { } q)
            go.transform.localRotation = q;
        // The scale goes on the child alone, leaving the muscle body and its collider at their own
        // size.
        go.transform.localScale = scale;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = new Material(color);
        });
    }
}

using Knockabout.Game.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Props;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.Props.PropMeshes;

namespace Knockabout.Game.Content.Weapons;

/// <summary>
/// The hand weapons: a baseball bat, a glass bottle, a kitchen knife and the rifle. Each lies along its own +Z, held at
/// the −Z end (the grip sits in the hand's slot with the business end pointing along the fist), and weighs
/// less than three hands so that an arm can swing it.
/// </summary>
public static class HandWeaponTemplates
{
    /// <summary>The weapon tab's kinds, in order.</summary>
    public static IReadOnlyList<Type> Kinds { get; } = [Type.Bat, Type.Bottle, Type.Knife, Type.AK];

    /// <summary>What a blow with each adds to the holder's fist.</summary>
    public const float BatDamage = 15f, BottleDamage = 10f, KnifeDamage = 20f;

    public static IEnumerable<SoundId> Sounds()
    {
        foreach (var m in new[] { ImpactMaterial.Wood, ImpactMaterial.Glass, ImpactMaterial.Metal })
            foreach (var g in Enum.GetValues<ImpactGrade>())
                yield return SoundBank.Impact(m, g);
        yield return SoundId.Whoosh;
    }

    public static Dictionary<Type, GameObject> Build(GameSounds sounds)
    {
        sounds.Prepare(RifleTemplate.Sounds());
        return new Dictionary<Type, GameObject>
        {
            [Type.Bat] = Bat(sounds),
            [Type.Bottle] = Bottle(sounds),
            [Type.Knife] = Knife(sounds),
            [Type.AK] = RifleTemplate.Build(sounds),
        };
    }

    /// <summary>The weapon tab's entries.</summary>
    public static IEnumerable<ConfigureButton> Entries(CatalogueContext context)
    {
        var templates = Build(context.Scene.runtime.GetSystem<GameSounds>());
        foreach (var kind in Kinds)
            yield return context.Entry(kind, templates[kind]);
    }

    private static GameObject Bat(GameSounds s)
    {
        var t = Weapon(Type.Bat, "Bat", 1.0f, ImpactMaterial.Wood, s, BatDamage, grip: -0.36f, radius: 0.45f);
        Collider(t, new Vector3(0.04f, 0.04f, 0.4f), -0.22f);
        Collider(t, new Vector3(0.072f, 0.072f, 0.44f), 0.2f);
        PropTemplates.Look(t, "Wood", Combine("bat-wood",
        [
            Rod(0.022f, -0.12f, 0f),
            Rod(0.029f, 0f, 0.1f),
            Rod(0.036f, 0.1f, 0.42f),
        ]), "#C8A06A");
        PropTemplates.Look(t, "Tape", Combine("bat-tape", [Rod(0.026f, -0.42f, -0.4f), Rod(0.019f, -0.4f, -0.12f)]), "#2E2A28");
        return t;
    }

    private static GameObject Bottle(GameSounds s)
    {
        var t = Weapon(Type.Bottle, "Bottle", 0.5f, ImpactMaterial.Glass, s, BottleDamage, grip: -0.11f, radius: 0.35f);
        Collider(t, new Vector3(0.03f, 0.03f, 0.1f), -0.1f);
        Collider(t, new Vector3(0.08f, 0.08f, 0.2f), 0.05f);
        var glass = new Material(Color.FromHex("#2E8B57").WithAlpha(0.8f));
        PropTemplates.Look(t, "Glass", Combine("bottle-glass",
        [
            Rod(0.017f, -0.155f, -0.143f),
            Rod(0.014f, -0.15f, -0.08f),
            (MeshFactory.Cone(0.04f, 0.05f, 10), Matrix4x4.CreateRotationX(-MathF.PI / 2) * At(0, 0, -0.075f)),
            Rod(0.04f, -0.05f, 0.15f),
        ]), glass);
        PropTemplates.Look(t, "Label", Combine("bottle-label", [Rod(0.0405f, 0.02f, 0.1f)]), "#F1E6C8");
        return t;
    }

    private static GameObject Knife(GameSounds s)
    {
        var t = Weapon(Type.Knife, "Knife", 0.3f, ImpactMaterial.Metal, s, KnifeDamage, grip: -0.085f, radius: 0.3f);
        Collider(t, new Vector3(0.03f, 0.045f, 0.27f), 0f);
        PropTemplates.Look(t, "Handle", Combine("knife-handle", [Box(0.022f, 0.03f, 0.11f, 0, 0, -0.085f), Box(0.03f, 0.045f, 0.01f, 0, 0, -0.028f)]),
            "#3A2A20");
        PropTemplates.Look(t, "Blade", Combine("knife-blade", [Box(0.004f, 0.03f, 0.12f, 0, 0.002f, 0.035f), Box(0.004f, 0.018f, 0.03f, 0, 0.008f, 0.11f)]),
            new Material(Color.FromHex("#C9D1D9")) { emission = 0.1f });
        return t;
    }

    // ------------------------------------------------------------ shared parts

    /// <summary>A weapon's root: the prop shell with its hand-weapon behaviour, its damage and where the hand grips it.</summary>
    internal static GameObject Weapon(Type kind, string name, float mass, ImpactMaterial material, GameSounds s, float damage, float grip, float radius)
    {
        var t = PropTemplates.Shell<HandWeapon>(kind, name, mass, material, s, radius);
        t.GetComponent<HandWeapon>()!.Damage = damage;
        t.AddComponent<RagdollProp>(p => p.gripPosition = new Vector3(0f, 0f, grip));
        return t;
    }

    internal static void Collider(GameObject t, Vector3 size, float z, float y = 0f) => t.AddComponent<BoxCollider>(c =>
    {
        c.size = size;
        c.center = new Vector3(0f, y, z);
    });

    /// <summary>A round section along Z from <paramref name="z0"/> to <paramref name="z1"/>.</summary>
    internal static (Mesh, Matrix4x4) Rod(float radius, float z0, float z1, float y = 0f) =>
        (MeshFactory.Cylinder(radius, z1 - z0, 10), Matrix4x4.CreateRotationX(MathF.PI / 2) * At(0, y, (z0 + z1) / 2));
}

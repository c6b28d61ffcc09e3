using Knockabout.Game.Audio;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Props;
using static Knockabout.Game.Content.Props.PropMeshes;

namespace Knockabout.Game.Content.Weapons;

/// <summary>
/// The rifle: a hand weapon that also fires. Its pool of bullets is made from the bullet template when a rifle
/// is spawned; a bullet is a swept projectile with a thin tracer. The rifle carries its muzzle flash and the
/// puffs and sounds of its bullets' hits.
/// </summary>
public static class RifleTemplate
{
    public const float ButtDamage = 8f;

    /// <summary>Seconds between shots while the trigger is held.</summary>
    public const float FireInterval = 0.1f;

    /// <summary>Muzzle speed, m/s, and the bullet's mass, kg: the launch force is one fixed step's worth of both.</summary>
    public const float MuzzleSpeed = 150f, BulletMass = 0.05f;

    public const float BulletLifetime = 2f, BulletDamage = 25f;

    /// <summary>
    /// How the hand holds the rifle, by its pistol grip: measured on the aiming pose, so that with the body turned 20°
    /// right of the camera (as it is while aiming) the barrel points along the camera and stands upright. With the arm
    /// hanging the rifle is carried muzzle down.
    /// </summary>
    public static readonly Quaternion Grip = Quaternion.Normalize(new Quaternion(-0.67587f, 0.03563f, 0.08786f, 0.73090f));

    public static IEnumerable<SoundId> Sounds() => [SoundId.RifleShot, SoundId.BulletImpact, .. HandWeaponTemplates.Sounds()];

    public static GameObject Build(GameSounds s)
    {
        var t = HandWeaponTemplates.Weapon(Type.AK, "AK", 1.6f, ImpactMaterial.Metal, s, ButtDamage, grip: 0f, radius: 0.5f);
        // spawned lying on its side: dropped level it lands on its pistol grip and balances there, standing up
        t.transform.rotation = Euler.ToQuaternion(0f, 0f, 90f);
        var prop = t.GetComponent<RagdollProp>()!;
        prop.gripPosition = new Vector3(0f, -0.07f, -0.1f);
        prop.gripRotation = Grip;
        HandWeaponTemplates.Collider(t, new Vector3(0.06f, 0.1f, 0.88f), 0f);
        HandWeaponTemplates.Collider(t, new Vector3(0.04f, 0.16f, 0.08f), 0.02f, -0.1f);

        var steel = new Material(Color.FromHex("#34383D"));
        PropTemplates.Look(t, "Steel", Combine("ak-steel",
        [
            Box(0.05f, 0.08f, 0.3f, 0f, 0.01f, -0.05f),
            HandWeaponTemplates.Rod(0.012f, 0.1f, 0.44f, 0.02f),
            HandWeaponTemplates.Rod(0.008f, 0.12f, 0.3f, 0.045f),
            Box(0.012f, 0.04f, 0.015f, 0f, 0.05f, 0.4f),
            (MeshFactory.Box(new Vector3(0.035f, 0.16f, 0.06f)), Matrix4x4.CreateRotationX(0.35f) * At(0f, -0.1f, 0.03f)),
        ]), steel);
        PropTemplates.Look(t, "Wood", Combine("ak-wood",
        [
            Box(0.05f, 0.06f, 0.16f, 0f, 0.015f, 0.17f),
            (MeshFactory.Box(new Vector3(0.035f, 0.11f, 0.045f)), Matrix4x4.CreateRotationX(-0.3f) * At(0f, -0.07f, -0.12f)),
            (MeshFactory.Box(new Vector3(0.045f, 0.09f, 0.26f)), Matrix4x4.CreateRotationX(0.12f) * At(0f, -0.02f, -0.33f)),
        ]), "#9B5A2E");

        var muzzle = GameObject.CreateTemplate("ShootPoint", t.transform);
        muzzle.transform.localPosition = new Vector3(0f, 0.02f, 0.45f);
        // the flash blows out along the barrel (a particle system sprays along its own +Y)
        var flashGo = GameObject.CreateTemplate("MuzzleFlash", muzzle.transform);
        flashGo.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var flash = flashGo.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.emissionRate = 0f;
            p.startLifetime = 0.06f;
            p.startSpeed = 3f;
            p.startSize = 0.09f;
            p.endSizeFactor = 2.4f;
            p.spreadAngle = 18f;
            p.startColor = new Color(1f, 0.93f, 0.55f, 1f);
            p.endColor = new Color(1f, 0.45f, 0.1f, 0f);
            p.maxParticles = 64;
        });

        var impacts = t.AddComponent<BulletImpacts>(b =>
        {
            b._dust = Puff(t, "ImpactDust", 0.55f, 1.4f, 0.07f, 3f, 50f, new Color(0.72f, 0.64f, 0.52f, 0.85f), 0.2f);
            b._sparks = Puff(t, "ImpactSparks", 0.22f, 5f, 0.035f, 0.4f, 65f, new Color(1f, 0.88f, 0.4f, 1f), 1.2f);
            b._softClips.Add(s.Clip(SoundId.BulletImpact, 0));
            b._hardClips.Add(s.Clip(SoundId.BulletImpact, 1));
            b._hardClips.Add(s.Clip(SoundId.BulletImpact, 2));
        });

        t.AddComponent<AutomatKalash>(w =>
        {
            w._bullet = BulletTemplate();
            w._delay = FireInterval;
            w._shootPoint = muzzle.transform;
            w._handWeapon = t.GetComponent<HandWeapon>();
            w._shootSounds.AddRange(s.Variants(SoundId.RifleShot));
            w._audioSource = t.GetComponent<AudioSource>();
            w._muzzleFlash = flash;
            w._impacts = impacts;
        });
        return t;
    }

    /// <summary>A bullet: inactive until fired, a swept projectile with a glowing slug and a thin tracer behind it.</summary>
    public static Bullet BulletTemplate()
    {
        var t = GameObject.CreateTemplate("Bullet");
        var body = t.AddComponent<Projectile>(p => p.mass = BulletMass);
        var trail = t.AddComponent<TrailRenderer>(r =>
        {
            r.time = 0.05f;
            r.startWidth = 0.028f;
            r.endWidth = 0.004f;
            r.minVertexDistance = 0.05f;
            r.startColor = new Color(1f, 0.92f, 0.6f, 0.95f);
            r.endColor = new Color(1f, 0.8f, 0.4f, 0f);
        });
        t.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshFactory.Box(new Vector3(0.018f, 0.018f, 0.09f));
            r.material = new Material(Color.FromHex("#FFE08A")) { unlit = true };
            r.castShadows = false;
        });
        var bullet = t.AddComponent<Bullet>(b =>
        {
            b._rigidbody = body;
            b._trail = trail;
            b._lifeTime = BulletLifetime;
            b._speed = MuzzleSpeed * BulletMass * 60f;
            b.Damage = BulletDamage;
        });
        // the pool's copies start free
        t.SetActive(false);
        return bullet;
    }

    private static ParticleSystem Puff(GameObject parent, string name, float lifetime, float speed, float size, float grow, float spread, Color color,
        float gravity)
    {
        var go = GameObject.CreateTemplate(name, parent.transform);
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.emissionRate = 0f;
            p.startLifetime = lifetime;
            p.startSpeed = speed;
            p.startSize = size;
            p.endSizeFactor = grow;
            p.spreadAngle = spread;
            p.startColor = color;
            p.endColor = color.WithAlpha(0f);
            p.gravityModifier = gravity;
            p.maxParticles = 256;
        });
    }
}

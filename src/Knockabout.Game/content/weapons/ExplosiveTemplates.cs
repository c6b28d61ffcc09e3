/*
 * Builds the templates for the grenade and the fuel barrel, together with the blast, scorch and
 * dust objects they refer to. Entries prepares the sounds and calls Build, which makes one scorch
 * template and gives it to both explosives. Each explosive is a prop shell with a Granata
 * component, a collider and painted meshes; Arm then copies its numbers and its own Blast template
 * onto the Granata. Blast scales one recipe of particles, light, sound and shake by a size factor,
 * so the two explosions differ mainly in that number and in their clips.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Props;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.Props.PropMeshes;

namespace Knockabout.Game.Content.Weapons;

/// <summary>
/// The explosives of the weapons tab: a hand grenade and a red fuel barrel, their blasts (flash, fireball,
/// smoke, sparks, debris, boom, shake, rumble, scorch) and the dust puff the barrel kicks up where it lands.
/// </summary>
public static class ExplosiveTemplates
{
    /// <summary>The grenade: thrown hard it goes off where it lands; a drop or a knock lights its fuse.</summary>
    public const float GrenadeRadius = 4.5f, GrenadeForce = 7000f, GrenadeDelay = 3f, GrenadeImpact = 8f,
        GrenadeFuseSpeed = 6f, GrenadeBlastSpeed = 14f;

    /// <summary>The barrel: heavier, a wider blast and a short fuse, so a row of them goes off in turn.</summary>
    public const float BarrelRadius = 5f, BarrelForce = 10000f, BarrelDelay = 1f, BarrelImpact = 10f,
        BarrelFuseSpeed = 9f, BarrelBlastSpeed = 15f;

    /// <summary>
    /// The two finished templates; their blasts hang on them through Granata and need no separate
    /// handle.
    /// </summary>
    public sealed record Kit(GameObject Grenade, GameObject Barrel);

    /// <summary>Every sound the explosives use, to render them up front.</summary>
    public static IEnumerable<SoundId> Sounds() =>
    [
        SoundId.ImpactMetalLight, SoundId.ImpactMetalMiddle, SoundId.ImpactMetalHard,
        SoundId.GrenadeExplosion, SoundId.BarrelExplosion, SoundId.Whoosh,
    ];

    /// <summary>The weapons tab's explosive entries; their icons are pictures of the templates.</summary>
    public static IEnumerable<ConfigureButton> Entries(CatalogueContext context)
    {
        // Runs only once the result is enumerated, and each new enumeration builds a new set of
        // templates.
        var sounds = context.Scene.runtime.GetSystem<GameSounds>();
        // Comes before Build, because Build asks for the explosion clips while it puts the blasts
        // together.
        sounds.Prepare(Sounds());
        var kit = Build(sounds);
        yield return context.Entry(Type.Granata, kit.Grenade);
        yield return context.Entry(Type.RedBarrel, kit.Barrel);
    }

    public static Kit Build(GameSounds sounds)
    {
        // One scorch serves both blasts, so the burnt patch has the same size under a grenade and
        // a barrel, although the barrel's blast is 1.35 times as large.
        var scorch = ScorchTemplate();
        return new Kit(Grenade(sounds, scorch), Barrel(sounds, scorch));
    }

    // ------------------------------------------------------------ the explosives

    private static GameObject Grenade(GameSounds s, GameObject scorch)
    {
        // The collider is a plain sphere of this radius. The drawn body is stretched to 1.12 of it
        // in height, so its top at 0.123 and the fuse above it lie outside the collider.
        const float r = 0.11f;
        var t = PropTemplates.Shell<Granata>(Type.Granata, "Granata", 0.6f, ImpactMaterial.Metal, s, radius: 0.6f);
        t.AddComponent<SphereCollider>(c =>
        {
            c.radius = r;
            c.friction = 0.7f;
        });
        t.GetComponent<Rigidbody>()!.angularDrag = 1.5f;
        // The Blast argument is evaluated here, so the explosion template is built along with the
        // grenade and not when it goes off.
        Arm(t.GetComponent<Granata>()!, GrenadeRadius, GrenadeForce, GrenadeDelay, GrenadeImpact, GrenadeFuseSpeed, GrenadeBlastSpeed,
            Blast("GrenadeBlast", 1f, s.Variants(SoundId.GrenadeExplosion), scorch));

        // a ribbed olive body, the fuse on top, the lever down its side and the pull ring
        var body = Matrix4x4.CreateScale(1f, 1.12f, 1f);
        PropTemplates.Look(t, "Body", Combine("grenade-body", [(MeshFactory.Sphere(r, 10, 7), body)]), "#5E6E30");
        var ribs = new List<(Mesh, Matrix4x4)>();
        foreach (var y in new[] { -0.045f, 0f, 0.045f })
        {
            // Radius of the stretched body at height y, plus 4 mm so that the rib stands out. The
            // 1.25 is about 1.12 squared, which undoes the stretch. At y = 0.045 it gives 0.102 +
            // 0.004 = 0.106, and at the middle 0.114.
            var w = MathF.Sqrt(r * r - y * y / 1.25f) + 0.004f;
            ribs.Add((MeshFactory.Cylinder(w, 0.012f, 10), At(0, y, 0)));
        }
        // Each plate passes right through the body and shows at both ends, so three plates 60
        // degrees apart make six upright ribs. A depth of 2r + 0.008 lets each end stand out by 4
        // mm.
        for (var k = 0; k < 3; k++)
            ribs.Add((MeshFactory.Box(new Vector3(0.014f, 0.2f, 2 * r + 0.008f)), Matrix4x4.CreateRotationY(k * MathF.PI / 3f)));
        PropTemplates.Look(t, "Ribs", Combine("grenade-ribs", ribs), "#3F4C1E");
        // The fuse's cylinder starts 1 cm below the top of the body, so no gap shows on the curved
        // surface. The long thin box is the lever, tilted by 0.28 radians, about 16 degrees,
        // before it is moved to the side.
        PropTemplates.Look(t, "Fuse", Combine("grenade-fuse",
        [
            (MeshFactory.Cylinder(0.032f, 0.05f, 8), At(0, r * 1.12f + 0.015f, 0)),
            (MeshFactory.Box(new Vector3(0.03f, 0.02f, 0.05f)), At(0, r * 1.12f + 0.04f, 0.01f)),
            (MeshFactory.Box(new Vector3(0.026f, 0.15f, 0.014f)), Matrix4x4.CreateRotationX(-0.28f) * At(0, r * 0.62f, r + 0.02f)),
        ]), "#9A9A94");
        // A thin disc turned on edge, so its flat faces look along X beside the fuse.
        PropTemplates.Look(t, "Ring", Combine("grenade-ring",
        [
            (MeshFactory.Cylinder(0.028f, 0.007f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(0.045f, r * 1.12f + 0.035f, 0)),
        ]), "#D0CFC6");
        return t;
    }

    private static GameObject Barrel(GameSounds s, GameObject scorch)
    {
        const float r = 0.32f, h = 0.95f;
        // The barrel runs on the same Granata component as the grenade, only with other numbers;
        // RedBarrel is added beside it.
        var t = PropTemplates.Shell<Granata>(Type.RedBarrel, "RedBarrel", 25f, ImpactMaterial.Metal, s, radius: 0.8f);
        t.AddComponent<RedBarrel>();
        // The hull has 12 sides and the drawn drum 14. Their corners lie on the same radius, so
        // the two shapes differ only slightly along the flats.
        t.AddComponent<MeshCollider>(m => m.vertices = PrismHull(r, h, 12));
        Arm(t.GetComponent<Granata>()!, BarrelRadius, BarrelForce, BarrelDelay, BarrelImpact, BarrelFuseSpeed, BarrelBlastSpeed,
            Blast("BarrelBlast", 1.35f, s.Variants(SoundId.BarrelExplosion), scorch));
        t.AddComponent<ParticleEjector>(e => e._dust = DustPuff());

        PropTemplates.Look(t, "Drum", MeshFactory.Cylinder(r, h, 14), "#C62828");
        var hoops = new List<(Mesh, Matrix4x4)>();
        foreach (var y in new[] { -0.22f, 0.22f })
            hoops.Add((MeshFactory.Cylinder(r + 0.014f, 0.045f, 14), At(0, y, 0)));
        // The end hoops are 0.03 high and centred 0.015 inside the ends, which puts their outer
        // edges flush with the drum.
        foreach (var y in new[] { -h / 2 + 0.015f, h / 2 - 0.015f })
            hoops.Add((MeshFactory.Cylinder(r + 0.01f, 0.03f, 14), At(0, y, 0)));
        PropTemplates.Look(t, "Hoops", Combine("barrel-hoops", hoops), "#8E1B1B");
        // The lid reaches 1 cm above the drum's top at 0.475 and the small off-centre cap 3 cm
        // above it, so neither is hidden inside the drum.
        PropTemplates.Look(t, "Lid", Combine("barrel-lid",
        [
            (MeshFactory.Cylinder(r - 0.03f, 0.012f, 14), At(0, h / 2 + 0.004f, 0)),
            (MeshFactory.Cylinder(0.045f, 0.03f, 8), At(0.17f, h / 2 + 0.015f, 0)),
        ]), "#3B3B3B");
        // a hazard diamond front and back, a black flame on each
        var diamond = Matrix4x4.CreateRotationZ(MathF.PI / 4f);
        var labels = new List<(Mesh, Matrix4x4)>();
        var flames = new List<(Mesh, Matrix4x4)>();
        foreach (var z in new[] { r + 0.005f, -r - 0.005f })
        {
            // The square is turned to a diamond about its own centre and only then moved to the
            // drum's face. Its corners reach 0.141 from the centre, from -0.121 to 0.161 in
            // height, which fits between the hoops at plus and minus 0.22.
            labels.Add((MeshFactory.Box(new Vector3(0.2f, 0.2f, 0.012f)), diamond * At(0, 0.02f, z)));
            // Both flame boxes are 0.016 thick against the label's 0.012, so they stand 2 mm in
            // front of it and are not buried in it.
            flames.Add((MeshFactory.Box(new Vector3(0.05f, 0.1f, 0.016f)), At(0, 0.02f, z)));
            flames.Add((MeshFactory.Box(new Vector3(0.1f, 0.025f, 0.016f)), At(0, -0.04f, z)));
        }
        PropTemplates.Look(t, "Label", Combine("barrel-label", labels), "#F6C915");
        PropTemplates.Look(t, "Flame", Combine("barrel-flame", flames), "#1E1E1E");
        return t;
    }

    /// <summary>
    /// Copies the tuning values onto the Granata. Six floats in a row are easy to swap without a
    /// compiler error: the fuse speed goes to _destructTrashold and the blast speed to
    /// _explodeTrashhold.
    /// </summary>
    private static void Arm(Granata g, float radius, float force, float delay, float impact, float fuseSpeed, float blastSpeed, GameObject blast)
    {
        g._radius = radius;
        g._force = force;
        g._delay = delay;
        g._impactForce = impact;
        g._destructTrashold = fuseSpeed;
        g._explodeTrashhold = blastSpeed;
        g._particleSystem = blast;
    }

    /// <summary>
    /// Corner points of an upright prism centred on the origin, as bottom and top pairs. With 12
    /// sides there are 24 points 30 degrees apart, the first pair at (0.32, -0.475, 0) and (0.32,
    /// 0.475, 0). The last side does not repeat the first point, and a solid shape needs at least
    /// three sides.
    /// </summary>
    private static Vector3[] PrismHull(float radius, float height, int sides)
    {
        var points = new Vector3[sides * 2];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            points[2 * i] = new Vector3(MathF.Cos(a) * radius, -height / 2, MathF.Sin(a) * radius);
            points[2 * i + 1] = new Vector3(MathF.Cos(a) * radius, height / 2, MathF.Sin(a) * radius);
        }
        return points;
    }

    // ------------------------------------------------------------ the blast

    /// <summary>
    /// A blast of the given size: a white flash and a light that dies in a third of a second, a fireball that
    /// swells, rises and darkens, smoke that climbs and spreads for a few seconds, sparks and clods flung out,
    /// the boom, and the shake, rumble and scorch of <see cref="ExplosionEffect"/>.
    /// </summary>
    private static GameObject Blast(string name, float size, List<AudioClip> booms, GameObject scorch)
    {
        // Size scales speeds, spreads, light range and most particle sizes. Burst counts, particle
        // lifetimes and the size of sparks and debris stay the same for both explosives.
        var t = GameObject.CreateTemplate(name);
        // Does not play by itself: the clips go to the ExplotionSound beside it, not to the
        // source.
        t.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.minDistance = 10f;
            a.maxDistance = 220f;
        });
        t.AddComponent<ExplotionSound>(e => e._clips = booms);

        // Zero speed keeps both blobs at the centre, so the flash is a glow that grows by the end
        // factor and fades out.
        Particles(t, "Flash", p =>
        {
            p.burstCount = 2;
            p.startLifetime = 0.16f;
            p.startSpeed = 0f;
            p.startSize = 5.5f * size;
            p.endSizeFactor = 1.6f;
            p.startColor = new Color(1f, 0.97f, 0.85f, 1f);
            p.endColor = new Color(1f, 0.7f, 0.3f, 0f);
            p.renderMode = ParticleRenderMode.Blob;
            p.additive = true;
        });
        // Fast at the start but under strong drag, so the ball swells quickly and then hangs,
        // while the negative gravity lifts it.
        Particles(t, "Fireball", p =>
        {
            p.burstCount = 30;
            p.startLifetime = 0.9f;
            p.startSpeed = 9f * size;
            p.drag = 4f;
            p.gravityModifier = -0.4f;
            p.spreadAngle = 180f;
            p.shapeRadius = 0.4f * size;
            p.startSize = 2.1f * size;
            p.sizeVariation = 0.45f;
            p.endSizeFactor = 2.1f;
            p.startColor = new Color(1f, 0.82f, 0.42f, 1f);
            p.endColor = new Color(0.85f, 0.18f, 0.02f, 0f);
            p.renderMode = ParticleRenderMode.Blob;
            p.additive = true;
        });
        // Replaces the zero rate and the short duration set by Particles: 18 a second for 0.45
        // seconds adds about 8 puffs to the burst of 16, well under the limit of 120.
        Particles(t, "Smoke", p =>
        {
            p.burstCount = 16;
            p.emissionRate = 18f;
            p.duration = 0.45f;
            p.startLifetime = 3.6f;
            p.startSpeed = 3.2f * size;
            p.drag = 1.3f;
            p.gravityModifier = -0.13f;
            p.spreadAngle = 180f;
            p.shapeRadius = 0.6f * size;
            p.startSize = 1.7f * size;
            p.sizeVariation = 0.35f;
            p.endSizeFactor = 3.2f;
            p.fadeIn = 0.12f;
            p.startColor = new Color(0.14f, 0.13f, 0.12f, 0.78f);
            p.endColor = new Color(0.5f, 0.49f, 0.47f, 0f);
            p.renderMode = ParticleRenderMode.Blob;
        });
        Particles(t, "Sparks", p =>
        {
            p.burstCount = 40;
            p.startLifetime = 0.9f;
            p.startSpeed = 17f * size;
            p.drag = 0.7f;
            p.gravityModifier = 1f;
            p.spreadAngle = 110f;
            p.startSize = 0.06f;
            p.endSizeFactor = 0.6f;
            p.streakLength = 0.045f;
            p.startColor = new Color(1f, 0.9f, 0.55f, 1f);
            p.endColor = new Color(1f, 0.35f, 0.05f, 0f);
            p.renderMode = ParticleRenderMode.Streak;
            p.additive = true;
        });
        // The end colour keeps full opacity, so clods do not fade out like the other particles but
        // vanish when their 1.7 seconds are over.
        Particles(t, "Debris", p =>
        {
            p.burstCount = 14;
            p.startLifetime = 1.7f;
            p.startSpeed = 9f * size;
            p.drag = 0.3f;
            p.gravityModifier = 1.2f;
            p.spreadAngle = 70f;
            p.startSize = 0.11f;
            p.sizeVariation = 0.6f;
            p.endSizeFactor = 1f;
            p.startColor = new Color(0.22f, 0.18f, 0.14f, 1f);
            p.endColor = new Color(0.28f, 0.24f, 0.2f, 1f);
        });

        var light = t.CreateChild("FlashLight", new Vector3(0f, 0.6f, 0f)).AddComponent<Light>(l =>
        {
            l.type = LightType.Point;
            l.color = new Color(1f, 0.72f, 0.38f);
            // Dark as built; ExplosionEffect receives the light together with the peak of 3.2 and
            // the time of 0.35 to drive it with.
            l.intensity = 0f;
            l.range = 13f * size;
            l.shadows = false;
        });
        t.AddComponent<ExplosionEffect>(e =>
        {
            e._flash = light;
            e._flashIntensity = 3.2f;
            e._flashTime = 0.35f;
            // Capped at full strength: the grenade gets 0.8, while the barrel's 0.8 * 1.35 = 1.08
            // is cut to 1.
            e._shakeStrength = MathF.Min(1f, 0.8f * size);
            e._shakeRadius = 45f * size;
            e._shakeTime = 0.6f + 0.2f * size;
            e._rumbleTime = 0.45f * size;
            e._scorch = scorch;
            // Has to outlast the slowest particles: a smoke puff born at 0.45 seconds lives 3.6
            // more, until 4.05. Raise this if the smoke is made to last longer.
            e._lifetime = 4.5f;
        });
        return t;
    }

    /// <summary>
    /// The common values for a single burst are set first and setup runs last, so a caller can
    /// override them, as Smoke does. Without a burstCount or a rate of its own, a system would give
    /// off nothing.
    /// </summary>
    private static void Particles(GameObject parent, string name, Action<ParticleSystem> setup) =>
        parent.CreateChild(name).AddComponent<ParticleSystem>(p =>
        {
            p.loop = false;
            p.duration = 0.05f;
            p.emissionRate = 0f;
            p.maxParticles = 120;
            setup(p);
        });

    private static GameObject ScorchTemplate()
    {
        var t = GameObject.CreateTemplate("Scorch");
        // Patch fills this component's lists, so it must exist before the first patch is made.
        var scorch = t.AddComponent<Scorch>();
        // a dark burnt middle in a wider, fainter ring of soot
        Patch(t, scorch, "Burn", Splat("scorch-burn", 1.1f, 11, 1), new Color(0.07f, 0.06f, 0.05f, 0.82f), new Vector3(0f, ExplosionEffect.ScorchStep / 2f, 0f));
        // Lies at height zero, half a ScorchStep under the burn, so the two flat meshes do not
        // share a plane and flicker where they overlap.
        Patch(t, scorch, "Soot", Splat("scorch-soot", 2f, 16, 2), new Color(0.13f, 0.11f, 0.09f, 0.45f), Vector3.Zero);
        return t;
    }

    // a flat, ragged blot: a fan whose rim reaches in and out, the same every time
    private static Mesh Splat(string name, float radius, int points, int seed)
    {
        // The shape depends on the seed and on the order of the draws, angle first and then radius
        // for each point; another draw in between would change the blots.
        var rng = new RandomSource(seed);
        var rim = new Vector3[points];
        for (var i = 0; i < points; i++)
        {
            // The jitter must not let neighbours change places. With 16 points the step is 0.393
            // and two neighbours can close in by 0.3 at most, so the order holds; from 21 points
            // on, the rim could fold over itself.
            var a = i * MathF.Tau / points + rng.Range(-0.15f, 0.15f);
            var r = radius * rng.Range(0.68f, 1.12f);
            rim[i] = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
        }
        var corners = new List<Vector3>();
        for (var i = 0; i < points; i++)
        {
            // wound to face up
            corners.Add(Vector3.Zero);
            // The remainder joins the last triangle to the first rim point, closing the fan.
            // Swapping this corner with the next would turn the face downwards.
            corners.Add(rim[(i + 1) % points]);
            corners.Add(rim[i]);
        }
        return MeshFactory.FromTriangles(name, corners);
    }

    private static void Patch(GameObject parent, Scorch scorch, string name, Mesh mesh, Color colour, Vector3 at)
    {
        const int steps = 8;
        // Eight looks from full to faint: for the burn, opacity goes from 0.82 down to 0.82 / 8,
        // about 0.10. The last one is still faintly visible.
        var fades = new Material[steps];
        for (var i = 0; i < steps; i++)
            fades[i] = new Material(colour.WithAlpha(colour.a * (1f - i / (float)steps)));
        var renderer = parent.CreateChild(name, at).AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = fades[0];
            r.castShadows = false;
        });
        // The renderer and its fades go in at the same index of two lists, so they must be added
        // together and in the same order.
        scorch._renderers.Add(renderer);
        scorch._fades.Add(fades);
    }

    /// <summary>The puff where a barrel lands: a few soft dusty clouds that spread and settle, then end themselves.</summary>
    public static GameObject DustPuff()
    {
        // A new template on each call. Its single burst of 10 stays under the limit of 16, and the
        // Destroy action removes the object once the system stops, so nothing else has to clean up
        // a puff.
        var t = GameObject.CreateTemplate("Dust");
        t.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false;
            p.duration = 0.05f;
            p.emissionRate = 0f;
            p.burstCount = 10;
            p.startLifetime = 1.1f;
            p.startSpeed = 1.8f;
            p.drag = 2.5f;
            p.gravityModifier = -0.04f;
            p.spreadAngle = 85f;
            p.shapeRadius = 0.25f;
            p.startSize = 0.6f;
            p.sizeVariation = 0.3f;
            p.endSizeFactor = 2.6f;
            p.fadeIn = 0.08f;
            p.startColor = new Color(0.56f, 0.49f, 0.38f, 0.75f);
            p.endColor = new Color(0.66f, 0.61f, 0.52f, 0f);
            p.renderMode = ParticleRenderMode.Blob;
            p.maxParticles = 16;
            p.stopAction = ParticleStopAction.Destroy;
        });
        return t;
    }
}

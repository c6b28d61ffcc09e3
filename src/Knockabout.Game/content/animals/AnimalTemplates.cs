/*
 * Assembles the four animal templates that the catalogue offers. Entries builds the set and lists
 * it in the order of Kinds; Build prepares the sounds, then calls Animal once per kind with its
 * body builder, animator controller and call pool number. Animal creates the body first, because
 * the returned Shape sizes the collider, capsule, agent, ground point and camera, and then wires
 * the behaviours to each other. Shape is life-size: values placed under the scaled root are mostly
 * left as they are, while those meant as world distances are multiplied by the scale by hand.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Animals;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Content.Animals;

/// <summary>
/// The four animals: a chicken, a dog, a pig and a raccoon. Each is one rigid body with its collision box on the
/// root, a low-poly body its animator moves, its own call, a follow camera that is off until the player takes it
/// over, and the righting, wandering and controlled-movement behaviours.
/// </summary>
public static class AnimalTemplates
{
    /// <summary>The layer animals live on: off the ground mask, so their own ground check never finds themselves.</summary>
    public const int AnimalLayer = 10;

    /// <summary>The animals tab's kinds, in order.</summary>
    public static IReadOnlyList<Type> Kinds { get; } = [Type.Chicken, Type.Dog, Type.Pig, Type.Raccon];

    // Scale: the bodies are built life-size and shown a little larger, so that they read across the lawn beside the characters
    private sealed record Trait(string Name, float Mass, float Scale, float Speed, float Jump, float Walk, SoundId Call, Color Puff);

    /// <summary>
    /// A kind needs an entry here, in Kinds and in Build; the dictionary lookups throw if a listed
    /// kind is missing from Traits or from the built set.
    /// </summary>
    private static readonly Dictionary<Type, Trait> Traits = new()
    {
        [Type.Chicken] = new("Chicken", 2f, 1.3f, 4.5f, 1.2f, 1.6f, SoundId.ChickenCluck, Color.FromHex("#FFFFFF")),
        [Type.Dog] = new("Dog", 14f, 1.15f, 7f, 1.0f, 2.2f, SoundId.DogBark, Color.FromHex("#B89A72")),
        [Type.Pig] = new("Pig", 30f, 1.15f, 4f, 0.6f, 1.2f, SoundId.PigOink, Color.FromHex("#B89A72")),
        [Type.Raccon] = new("Raccoon", 7f, 1.25f, 6f, 0.9f, 2.0f, SoundId.RaccoonChitter, Color.FromHex("#9A9AA0")),
    };

    /// <summary>
    /// Lists what Animal later fetches: the flesh impacts, the whoosh and the calls. A sound newly
    /// used in Animal belongs here as well, so that Build prepares it.
    /// </summary>
    public static IEnumerable<SoundId> Sounds()
    {
        foreach (var g in Enum.GetValues<ImpactGrade>())
            yield return SoundBank.Impact(ImpactMaterial.Flesh, g);
        yield return SoundId.Whoosh;
        foreach (var k in Traits.Values)
            yield return k.Call;
    }

    public static Dictionary<Type, GameObject> Build(GameSounds sounds)
    {
        // Comes before any Animal call, since those fetch the clips.
        sounds.Prepare(Sounds());
        // One kit for the whole set, so equal colours share a material across the animals.
        var bodies = new AnimalBodies();
        // The pool number is given twice per animal and both must agree: the clip raises the event
        // for that pool and the component added for it holds the calls. The dog's idle raises
        // "PlaySound2", matched by AnimalPull_2.
        return new Dictionary<Type, GameObject>
        {
            [Type.Chicken] = Animal(Type.Chicken, sounds, bodies.Chicken, AnimalClips.Chicken(1), 1),
            [Type.Dog] = Animal(Type.Dog, sounds, bodies.Dog, AnimalClips.Dog(2), 2),
            [Type.Pig] = Animal(Type.Pig, sounds, bodies.Pig, AnimalClips.Pig(3), 3),
            [Type.Raccon] = Animal(Type.Raccon, sounds, bodies.Raccoon, AnimalClips.Raccoon(4), 4),
        };
    }

    /// <summary>The animals tab's entries.</summary>
    public static IEnumerable<ConfigureButton> Entries(CatalogueContext context)
    {
        // As an iterator, this runs only when the result is enumerated, and enumerating it again
        // builds a fresh set of templates.
        var templates = Build(context.Scene.runtime.GetSystem<GameSounds>());
        foreach (var kind in Kinds)
            yield return context.Entry(kind, templates[kind]);
    }

    private static GameObject Animal(Type type, GameSounds s, Func<GameObject, AnimalBodies.Shape> body, AnimatorController controller, int pool)
    {
        var kind = Traits[type];
        var t = GameObject.CreateTemplate(kind.Name);
        t.layer = AnimalLayer;
        t.AddComponent<CreatbleObject>()._type = type;
        t.AddComponent<DestroySpeaker>();
        var rb = t.AddComponent<Rigidbody>(r =>
        {
            r.mass = kind.Mass;
            r.angularDrag = 0.5f;
        });
        // Fills the root with bones and meshes and returns the measurements used from here on, so
        // it has to come before the collider and the rest.
        var shape = body(t);
        var k = kind.Scale;
        t.transform.localScale = new Vector3(k);
        t.AddComponent<BoxCollider>(c =>
        {
            // Left life-size, because the root's scale enlarges it: the chicken's 0.56 becomes
            // 0.728 tall.
            c.size = shape.Size;
            c.friction = 0.8f;
        });
        // the walking capsule, on only while the player steers the animal
        t.AddComponent<CharacterController>(c =>
        {
            // Taken from the narrower side, and at 0.45 just under half, so the capsule stays
            // inside the box's width: 0.18 for the chicken's 0.4.
            c.radius = MathF.Min(shape.Size.X, shape.Size.Z) * 0.45f;
            c.height = shape.Size.Y;
            // Two fifths of the scaled height, capped at 0.25. Only the raccoon stays below the
            // cap, with 0.44 * 1.25 * 0.4 = 0.22.
            c.stepOffset = MathF.Min(0.25f, shape.Size.Y * k * 0.4f);
        });
        var animator = t.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);

        t.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.minDistance = 3f;
            a.maxDistance = 60f;
        });
        var grades = t.AddComponent<CollisionSound>(c =>
        {
            c._lowClips = s.Variants(SoundBank.Impact(ImpactMaterial.Flesh, ImpactGrade.Light));
            c._middleClips = s.Variants(SoundBank.Impact(ImpactMaterial.Flesh, ImpactGrade.Middle));
            c._hardClips = s.Variants(SoundBank.Impact(ImpactMaterial.Flesh, ImpactGrade.Hard));
            // The speed limits are those of the props, so animals and props change impact grade at
            // the same speeds.
            c._ignoreTrashold = PropTemplates.IgnoreSpeed;
            c._lowTrashold = PropTemplates.LightSpeed;
            c._middleTrashold = PropTemplates.MiddleSpeed;
        });
        var puff = t.CreateChild("Puff").AddComponent<ParticleSystem>(p =>
        {
            p.playOnAwake = false;
            p.duration = 0.3f;
            // No steady stream: particles come only from the burst of ten when something plays the
            // system.
            p.emissionRate = 0f;
            p.burstCount = 10;
            p.startLifetime = 0.9f;
            p.startSpeed = 1.6f;
            p.startSize = 0.07f;
            p.startColor = kind.Puff;
            p.endColor = kind.Puff.WithAlpha(0f);
            p.spreadAngle = 80f;
            p.gravityModifier = 0.15f;
            p.drag = 2f;
            p.maxParticles = 40;
        });
        t.AddComponent<AnimalSound>(a =>
        {
            a._rigidbody = rb;
            a._collisionSound = grades;
            a._particleEjector = puff;
            // Slightly more than half the longer side, so it reaches past the ends of the box:
            // about 0.63 for the dog, whose scaled half-length is 0.53.
            a._radiusCollision = MathF.Max(shape.Size.X, shape.Size.Z) * k * 0.6f;
        });
        t.AddComponent<WhooshSound>(w => w._whooshSound = s.Clip(SoundId.Whoosh));
        AddCallPool(t, pool, s.Variants(kind.Call));
        t.AddComponent<AnimalVoice>();

        var groundPoint = t.CreateChild("GroundPoint", new Vector3(0f, shape.FeetY, 0f));
        var camera = FollowCamera(t, shape, k);
        var agent = t.AddComponent<NavMeshAgent>(a =>
        {
            a.speed = kind.Walk;
            a.acceleration = 6f;
            a.angularSpeed = 300f;
            a.stoppingDistance = 0.1f;
            a.radius = MathF.Max(shape.Size.X, shape.Size.Z) * k * 0.5f;
            a.height = shape.Size.Y * k;
            // The root is at the middle of the box, so the agent must hold it above the walking
            // surface by the scaled foot depth, 0.28 * 1.3 = 0.364 for the chicken. Without this
            // the animal would sink to its middle.
            a.baseOffset = -shape.FeetY * k;
        });
        var mover = t.AddComponent<AnimalMover>(m =>
        {
            m._agent = agent;
            m._minPauseTime = 3f;
            m._maxPauseTime = 7f;
            m._minDistance = -5f;
            m._maxDistance = 5f;
            m._delayBeforeAgentActivate = 5f;
            m._animator = animator;
            m._rigidbody = rb;
        });
        var movement = t.AddComponent<AnimalMovement>(m =>
        {
            m._camera = camera.gameObject;
            m.groundPoint = groundPoint.transform;
            m.groundDistance = 0.15f * k;
            m.groundMask = CharacterTemplates.GroundMask;
            m._animator = animator;
            m.speed = kind.Speed;
            m.jump = kind.Jump;
        });
        var animal = t.AddComponent<Animal>(a =>
        {
            a._rigidbody = rb;
            a._ratationLimit = 45f;
            a._timeRotation = 2.5f;
            a._delay = 1.5f;
            a._animalMover = mover;
            a._animalMovement = movement;
            a.VirtualCamera = camera;
        });
        // Animal and its mover refer to each other, so the mover is made first and gets its link
        // back once the Animal exists.
        mover._animal = animal;
        return t;
    }

    private static void AddCallPool(GameObject t, int pool, List<AudioClip> clips)
    {
        // Each pool has a component type of its own. The last arm takes any number other than 1 to
        // 3, so a fifth pool would silently land on AnimalPull_4 unless it gets its own arm.
        CharacterSound sound = pool switch
        {
            1 => t.AddComponent<AnimalPull_1>(),
            2 => t.AddComponent<AnimalPull_2>(),
            3 => t.AddComponent<AnimalPull_3>(),
            _ => t.AddComponent<AnimalPull_4>(),
        };
        sound._sounds = clips;
    }

    // behind and above the animal, looking at its back; off until the player takes control
    private static VirtualCamera FollowCamera(GameObject root, AnimalBodies.Shape shape, float k)
    {
        var camGo = root.CreateChild("AnimalCamera", new Vector3(0f, shape.EyeHeight + 1.2f, -3f));
        camGo.transform.rotation = Euler.ToQuaternion(15f, 0f, 0f);
        var cam = camGo.AddComponent<VirtualCamera>(v =>
        {
            v.Priority = 0;
            v.fieldOfView = 55f;
        });
        camGo.AddComponent<CameraController>(c =>
        {
            c.target = root.transform;
            // The point looked at is the scaled eye height above the root, 0.585 for the chicken.
            c.offset = new Vector3(0f, shape.EyeHeight * k, 0f);
            c.lockCursor = false;
            c.smoothFollow = true;
            c.followSpeed = 10f;
            // Grows with the animal, and must stay between the two limits below; the chicken's is
            // 4.16.
            c.distance = 3.2f * k;
            c.minDistance = 1.6f;
            c.maxDistance = 7f;
            c.yMinLimit = -10f;
            c.yMaxLimit = 70f;
            c.zoomSpeed = 8f;
            c.blockingLayers = CharacterTemplates.GroundMask;
            c.blockingRadius = 0.2f;
            c.blockedOffset = 0.3f;
        });
        // Switched off as a whole object, after its components are set up. AnimalMovement is
        // handed this same object as its camera.
        camGo.SetActive(false);
        return cam;
    }
}

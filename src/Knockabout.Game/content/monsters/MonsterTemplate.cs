/*
 * Assembles the monster's template: physics body, navigation agent, health, attack, sounds, state
 * machine and a visible body made of simple shapes. Build works in dependency order: the agent,
 * audio source and animator come first because later components hold references to them, then the
 * body, whose chest point the health needs, then the states, and last the transitions that point
 * at those states. States and transitions are left disabled here, and the machine is given idle as
 * its first state. Limbs are empty bones named by MonsterAnimation, which also creates the
 * animator's controller, with the meshes hung beneath them.
 */
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.Props.PropMeshes;

namespace Knockabout.Game.Content.Monsters;

/// <summary>
/// The monster: a hunched, near-black brute half again as tall as a character, with glowing eyes, long
/// clawed arms and spines down its back. It drops in as a body, then walks the navigation area; its
/// wander, chase, smash and death are state components wired here.
/// </summary>
public static class MonsterTemplate
{
    /// <summary>
    /// Ten punches or four bullets kill it; ten of its smashes kill a character, so a player who faces it and
    /// punches steadily wins even with half the swings going wide.
    /// </summary>
    public const float MaxHealth = 100f, StrikeDamage = 10f, StrikeDelay = 1.6f;

    /// <summary>
    /// Reach (from its feet to the character's walking body, which stands on the ground too) at which it stops
    /// running and smashes, close enough for the character's fists to reach it back; beyond the second it runs again.
    /// </summary>
    public const float StrikeReach = 1.15f, ChaseAgain = 1.9f;

    /// <summary>
    /// The agent takes both values as they are, while the capsule is 0.2 shorter than Height, so
    /// changing either one alters collision and navigation together. The meshes have their own
    /// numbers and do not follow.
    /// </summary>
    public const float Height = 2.7f, Radius = 0.6f;

    /// <summary>
    /// Build passes this list to Prepare before it asks for clips, so a sound newly used in Build
    /// or Pools belongs here as well.
    /// </summary>
    public static IEnumerable<SoundId> Sounds() =>
        [SoundId.MonsterRoar, SoundId.MonsterGrowl, SoundId.MonsterHit, SoundId.MonsterStep, SoundId.MonsterDeath];

    /// <summary>The catalogue's monster entry (on the characters' tab: it is the creature they fear).</summary>
    public static IEnumerable<ConfigureButton> Entries(CatalogueContext context)
    {
        // As an iterator this builds nothing until it is enumerated, and enumerating it twice
        // builds two templates.
        yield return context.Entry(Type.Monster, Build(context.Scene.runtime.GetSystem<GameSounds>()));
    }

    public static GameObject Build(GameSounds sounds)
    {
        // Comes before the first Clip or Variants call below, so the sounds are prepared by the
        // time components take them.
        sounds.Prepare(Sounds());
        var t = GameObject.CreateTemplate("Monster");
        t.AddComponent<CreatbleObject>()._type = Type.Monster;
        t.AddComponent<DestroySpeaker>();
        // upright while it falls in; it turns kinematic and walks once it lands
        t.AddComponent<Rigidbody>(r =>
        {
            r.mass = 150f;
            r.freezeRotation = true;
        });
        t.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = Radius;
            c.height = Height - 0.2f;
            // The pivot is at the feet, so the centre sits at half the capsule's height: 2.5 tall
            // with its centre at 1.25 spans 0 to 2.5. Without the offset half the capsule would
            // lie below the ground.
            c.center = new Vector3(0f, (Height - 0.2f) / 2f, 0f);
            c.friction = 0.6f;
        });
        var agent = t.AddComponent<NavMeshAgent>(a =>
        {
            a.speed = 4.4f;
            a.acceleration = 9f;
            a.angularSpeed = 300f;
            // Kept below StrikeReach (0.8 against 1.15), so that the agent does not halt on its
            // way before the character is near enough for the attack transition.
            a.stoppingDistance = 0.8f;
            a.radius = Radius;
            a.height = Height;
        });
        // it walks once it has touched the ground
        agent.enabled = false;
        // One source serves the health, the death state, the four sound pools and the Monster
        // component, so its distance settings govern them all.
        var audio = t.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.minDistance = 4f;
            a.maxDistance = 90f;
        });
        var animator = t.AddComponent<Animator>(a => a.runtimeAnimatorController = MonsterAnimation.CreateController());

        // Has to precede the health, which spawns its hit particles at the chest transform
        // returned here.
        var parts = BuildBody(t);
        var hitEffect = HitEffect();
        var health = t.AddComponent<MonsterHealth>(h =>
        {
            h._maxHealth = MaxHealth;
            h._animator = animator;
            h._hitParticle = hitEffect;
            h._particleSpawnPosition = parts.Chest;
            h._dieSound = sounds.Clip(SoundId.MonsterDeath);
            h._audioSource = audio;
            h._agent = agent;
        });
        // Takes the same delay and damage as AttackState below; both read the constants, so tune
        // those and not one of the two components.
        t.AddComponent<MonsterAttack>(m =>
        {
            m._delay = StrikeDelay;
            m._damage = StrikeDamage;
            m._animator = animator;
            m._distance = StrikeReach;
        });
        Pools(t, sounds, audio);

        var machine = t.AddComponent<EnemyStateMachine>();
        // The four states are created before any transition, because the transitions form loops
        // (idle to run to attack and back) and each needs its target to exist already.
        var idle = Off(t.AddComponent<IdleState>(s =>
        {
            s._animator = animator;
            s._agent = agent;
            s._minPauseTime = 2.5f;
            s._maxPauseTime = 6f;
            s._minDistance = -7f;
            s._maxDistance = 7f;
        }));
        var run = Off(t.AddComponent<RunState>(s =>
        {
            s._agent = agent;
            s._animator = animator;
        }));
        var attack = Off(t.AddComponent<AttackState>(s =>
        {
            s._delay = StrikeDelay;
            s._damage = StrikeDamage;
            s._animator = animator;
        }));
        var die = Off(t.AddComponent<DieState>(s =>
        {
            s._animator = animator;
            s._audioSource = audio;
            s._dieSound = sounds.Clip(SoundId.MonsterDeath);
            s._dyingParticle = DyingEffect();
        }));
        // Sets the target and disables the transition, then returns it under its own type, so that
        // it can be created, configured and listed in a single expression.
        T Lead<T>(T transition, State to) where T : Transition
        {
            transition._targetState = to;
            transition.enabled = false;
            return transition;
        }
        // A function and not a shared value: every call adds another DieTransition to the
        // template, giving idle, run and attack one each. The die state is assigned no transitions
        // here, so this wiring has no way out of it.
        DieTransition Death() => Lead(t.AddComponent<DieTransition>(d => d._monsterHealth = health), die);
        // order is priority: death first, then losing the target, then distance
        idle._transitions = [Death(), Lead(t.AddComponent<RunTransition>(r => r._animator = animator), run)];
        run._transitions = [Death(), Lead(t.AddComponent<IdleTransition>(), idle),
            Lead(t.AddComponent<MinDistanceTransition>(m => m._distance = StrikeReach), attack)];
        // Leaving the attack takes 1.9 where entering it took 1.15. A character at 1.5 therefore
        // changes nothing: a running monster keeps running and an attacking one keeps attacking,
        // which stops it flickering between the two at the edge of its reach.
        attack._transitions = [Death(), Lead(t.AddComponent<IdleTransition>(), idle),
            Lead(t.AddComponent<MaxDistanceTransition>(m => m._distance = ChaseAgain), run)];
        machine._firstState = idle;
        machine._states = [idle, run, attack, die];

        t.AddComponent<Monster>(m =>
        {
            m._enemyStateMachine = machine;
            m._spawnClip = sounds.Clip(SoundId.MonsterRoar);
            m._audioSorce = audio;
            // the torso leans out over its feet and the arms hang wide of the capsule
            m._bulkRadius = 1.05f;
            m._height = Height;
        });
        return t;
    }

    /// <summary>
    /// Returns the concrete state type rather than State, so the call can wrap AddComponent and the
    /// variable still gives access to the state's own members.
    /// </summary>
    private static T Off<T>(T state) where T : State
    {
        state.enabled = false;
        return state;
    }

    /// <summary>
    /// Gives each kind of voice its own pool of clip variants and hands the four pools to
    /// MonsterVoice. The audio source must already exist, since the pools are pointed at it here.
    /// </summary>
    private static void Pools(GameObject t, GameSounds sounds, AudioSource audio)
    {
        var steps = t.AddComponent<MonsterPull_1>(p => p._sounds = sounds.Variants(SoundId.MonsterStep));
        var growls = t.AddComponent<MonsterPull_2>(p => p._sounds = sounds.Variants(SoundId.MonsterGrowl));
        var roars = t.AddComponent<MonsterPull_3>(p => p._sounds = sounds.Variants(SoundId.MonsterRoar));
        var grunts = t.AddComponent<MonsterPull_4>(p => p._sounds = sounds.Variants(SoundId.MonsterHit));
        // The source is assigned only in this loop, so a fifth pool would have to join the array
        // or be left without one.
        foreach (var pool in new CharacterSound[] { steps, growls, roars, grunts })
            pool._audioSource = audio;
        t.AddComponent<MonsterVoice>(v =>
        {
            v._steps = steps;
            v._growls = growls;
            v._roars = roars;
            v._grunts = grunts;
        });
    }

    /// <summary>
    /// Carries out of BuildBody the one transform that other components need; the remaining bones
    /// are reached through their names in the hierarchy.
    /// </summary>
    private sealed record Parts(Transform Chest);

    // pivot at the feet; the legs hang from the hips, everything else from the hunched body
    private static Parts BuildBody(GameObject t)
    {
        // Materials are shared between parts: hide covers torso and arms, darker the skull and
        // legs, claw the teeth and claws. Changing one recolours all its users.
        var hide = new Material(Color.FromHex("#201A25"));
        var darker = new Material(Color.FromHex("#15111A"));
        var spine = new Material(Color.FromHex("#3A2344"));
        var claw = new Material(Color.FromHex("#C9BFA8"));
        var eye = new Material(Color.FromHex("#FF5A1E")) { unlit = true, emission = 1f };
        var mouth = new Material(Color.FromHex("#5C0E12")) { emission = 0.4f };

        // Sits at hip height, level with the leg bones but not their parent, so moving this bone
        // carries torso, head and arms while the legs stay where they are.
        var bodyBone = Bone(t.transform, MonsterAnimation.Body, new Vector3(0f, 1.1f, 0f));
        // In these matrix products the left factor applies first: the sphere is stretched about
        // its own centre and then moved. The other way round, the stretch would scale the offset
        // too.
        Part(bodyBone, "Torso", Combine("monster-torso",
        [
            Box(1.05f, 0.75f, 0.75f, 0f, 0.35f, 0f),
            Box(1.35f, 0.6f, 0.85f, 0f, 0.95f, 0.05f),
            (MeshFactory.Sphere(0.42f), Matrix4x4.CreateScale(1.5f, 1f, 1.1f) * At(0f, 1.15f, -0.12f)),
        ]), hide);
        Part(bodyBone, "Spines", Combine("monster-spines",
        [
            Spike(0f, 1.45f, -0.35f, -40f, 0.16f, 0.5f),
            Spike(0f, 1.2f, -0.45f, -60f, 0.14f, 0.42f),
            Spike(0f, 0.9f, -0.42f, -75f, 0.12f, 0.36f),
            Spike(0.35f, 1.35f, -0.35f, -45f, 0.1f, 0.3f),
            Spike(-0.35f, 1.35f, -0.35f, -45f, 0.1f, 0.3f),
        ]), spine);
        // An empty marker with no mesh. It lies at z 0.45, just inside the upper torso's front
        // face (0.05 + 0.425 = 0.475), and follows the body bone as it moves.
        var chest = Bone(bodyBone, "Chest", new Vector3(0f, 0.9f, 0.45f));

        var head = Bone(bodyBone, MonsterAnimation.Head, new Vector3(0f, 1.28f, 0.32f));
        Part(head, "Skull", Combine("monster-skull",
        [
            Box(0.56f, 0.46f, 0.55f, 0f, 0.14f, 0.12f),
            Box(0.48f, 0.16f, 0.4f, 0f, -0.1f, 0.22f),
            Spike(0.22f, 0.34f, 0.02f, -30f, 0.07f, 0.28f),
            Spike(-0.22f, 0.34f, 0.02f, -30f, 0.07f, 0.28f),
        ]), darker);
        // The box is 0.04 deep around z 0.43, so it reaches 0.45 and stands 0.03 proud of the jaw,
        // whose front is at 0.42. Flush with the jaw it would flicker or vanish.
        Part(head, "Mouth", MeshFactory.Box(new Vector3(0.38f, 0.07f, 0.04f)), mouth, new Vector3(0f, -0.02f, 0.43f));
        Part(head, "Teeth", Combine("monster-teeth",
        [
            Tooth(-0.14f), Tooth(-0.05f), Tooth(0.05f), Tooth(0.14f),
        ]), claw);
        // the eyes give no light of their own but never darken: they glow in any shade
        Part(head, "Eyes", Combine("monster-eyes",
        [
            (MeshFactory.Sphere(0.065f), At(-0.14f, 0.19f, 0.4f)),
            (MeshFactory.Sphere(0.065f), At(0.14f, 0.19f, 0.4f)),
        ]), eye);

        foreach (var (name, side) in new[] { (MonsterAnimation.ArmL, -1f), (MonsterAnimation.ArmR, 1f) })
        {
            // The bone is the shoulder pivot, and the arm hangs down from it so that a rotation
            // swings the whole limb. Shoulder spheres reach 0.78 + 0.26 = 1.04 to either side,
            // well past the capsule's 0.6 radius.
            var arm = Bone(bodyBone, name, new Vector3(side * 0.78f, 1.05f, 0.05f));
            Part(arm, "Arm", Combine("monster-arm",
            [
                (MeshFactory.Sphere(0.26f), At(0f, 0f, 0f)),
                Box(0.3f, 0.7f, 0.3f, side * 0.03f, -0.42f, 0f),
                Box(0.26f, 0.62f, 0.26f, side * 0.05f, -1.02f, 0.04f),
                Box(0.34f, 0.2f, 0.3f, side * 0.05f, -1.38f, 0.06f),
            ]), hide);
            // The three claws are centred on the hand box, at side * 0.05, and so shift with it: x
            // is -0.05, 0.05 and 0.15 on the right, mirrored on the left.
            Part(arm, "Claws", Combine("monster-claws",
            [
                Claw(side * 0.05f - 0.1f), Claw(side * 0.05f), Claw(side * 0.05f + 0.1f),
            ]), claw);
        }
        foreach (var (name, side) in new[] { (MonsterAnimation.LegL, -1f), (MonsterAnimation.LegR, 1f) })
        {
            // The hip height must match the leg's length: the foot box ends at -1.04 - 0.07 =
            // -1.11, which puts the sole at -0.01, practically on the pivot's ground level.
            var leg = Bone(t.transform, name, new Vector3(side * 0.34f, 1.1f, 0f));
            Part(leg, "Leg", Combine("monster-leg",
            [
                Box(0.42f, 0.6f, 0.45f, 0f, -0.28f, 0f),
                Box(0.32f, 0.5f, 0.34f, 0f, -0.78f, -0.04f),
                Box(0.42f, 0.14f, 0.6f, 0f, -1.04f, 0.1f),
            ]), darker);
        }
        return new Parts(chest);
    }

    /// <summary>
    /// A negative tilt turns the cone's upward axis towards -z, the monster's back: -40 degrees
    /// gives about (0, 0.77, -0.64), and -75 lies nearly flat. Rotation comes before translation,
    /// so x, y and z place the spike whatever its tilt.
    /// </summary>
    private static (Mesh, Matrix4x4) Spike(float x, float y, float z, float tiltDegrees, float radius, float length) =>
        (MeshFactory.Cone(radius, length), Matrix4x4.CreateRotationX(tiltDegrees * MathF.PI / 180f) * At(x, y, z));

    private static (Mesh, Matrix4x4) Tooth(float x) =>
        (MeshFactory.Cone(0.03f, 0.09f), Matrix4x4.CreateRotationX(MathF.PI) * At(x, 0.02f, 0.42f));

    /// <summary>
    /// Turning by 0.85 of a half circle (153 degrees) points the upward axis down and somewhat
    /// forward, about (0, -0.89, 0.45); a tooth takes the full half turn and points straight down.
    /// </summary>
    private static (Mesh, Matrix4x4) Claw(float x) =>
        (MeshFactory.Cone(0.04f, 0.22f), Matrix4x4.CreateRotationX(MathF.PI * 0.85f) * At(x, -1.5f, 0.14f));

    private static Transform Bone(Transform parent, string name, Vector3 localPosition)
    {
        var go = GameObject.CreateTemplate(name, parent);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>
    /// Puts the mesh on a child of the bone and adds a renderer only. No collider is attached, so
    /// the limbs leave the physics shape to the capsule.
    /// </summary>
    private static void Part(Transform bone, string name, Mesh mesh, Material material, Vector3 localPosition = default)
    {
        var go = GameObject.CreateTemplate(name, bone);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.material = material;
        });
    }

    // dark ichor that spurts and falls; the health sets how thick it comes
    private static GameObject HitEffect()
    {
        // A root template of its own, not a child of the monster.
        var go = GameObject.CreateTemplate("MonsterHit");
        go.AddComponent<ParticleSystem>(p =>
        {
            p.duration = 0.25f;
            p.loop = false;
            p.playOnAwake = false;
            p.burstCount = 8;
            p.startLifetime = 0.8f;
            p.startSpeed = 2.8f;
            p.startSize = 0.08f;
            p.endSizeFactor = 0.4f;
            p.startColor = new Color(0.28f, 0.05f, 0.35f);
            p.endColor = new Color(0.1f, 0.02f, 0.12f, 0f);
            p.spreadAngle = 70f;
            p.gravityModifier = 1f;
            p.maxParticles = 400;
            // Removes the spawned object once the effect has stopped, which depends on loop being
            // false: a looping system would not come to its end.
            p.stopAction = ParticleStopAction.Destroy;
        });
        return go;
    }

    // what is left when it goes: a slow cloud of dark dust
    private static GameObject DyingEffect()
    {
        var go = GameObject.CreateTemplate("MonsterDust");
        go.AddComponent<ParticleSystem>(p =>
        {
            // Emits for 0.6 s at 90 per second plus a burst of 30, about 84 particles and well
            // under the cap of 300. The last ones fade about 2.2 s after the start (0.6 + 1.6).
            p.duration = 0.6f;
            p.loop = false;
            p.playOnAwake = false;
            p.emissionRate = 90f;
            p.burstCount = 30;
            p.startLifetime = 1.6f;
            p.startSpeed = 1.4f;
            p.startSize = 0.35f;
            p.sizeVariation = 0.4f;
            p.endSizeFactor = 2.2f;
            p.shapeRadius = 0.8f;
            p.startColor = new Color(0.18f, 0.14f, 0.2f, 0.9f);
            p.endColor = new Color(0.3f, 0.26f, 0.3f, 0f);
            p.spreadAngle = 80f;
            // Negative gravity lets the dust drift upwards, while drag takes away its starting
            // speed and the particles swell to 2.2 times their size.
            p.gravityModifier = -0.05f;
            p.drag = 1.5f;
            p.maxParticles = 300;
            p.stopAction = ParticleStopAction.Destroy;
        });
        return go;
    }
}

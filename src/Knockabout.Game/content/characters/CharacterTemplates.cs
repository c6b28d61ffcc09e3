using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Core;
using Knockabout.Game.Tutorial;

namespace Knockabout.Game.Content.Characters;

/// <summary>
/// The four character templates (Gopnik, Borodach, Rabbit, Bum). Layout: the root carries the kind, the
/// character, its health and bootstrap and the destroy notifier; "FightMover" (a direct child) the fight
/// controller and faction; "Locomotion" the capsule, animator, locomotion and user control with the
/// animated bones under it; "Ragdoll" the ragdoll controller, balance and skeleton, with one body per bone
/// (a part on each); the weapon point sits on the right hand; "FollowCamera" is off until controlled. The root also
/// carries the rifle's aiming.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>Muscle bodies' layer; the locomotion capsule has its own.</summary>
    public const int RagdollLayer = 8;

    /// <summary>The capsule wraps the limbs: screen rays must pass through it to reach the part under the finger.</summary>
    public const int LocomotionLayer = PhysicsWorld.IgnoreRaycastLayer;

    /// <summary>The floor of a scene: feet do not count it as something close while they measure their speed.</summary>
    public const int GroundLayer = 9;

    /// <summary>What the ground checks and the get-up look for: the floor and the default layer (walls, props).</summary>
    public const int GroundMask = 1 | (1 << GroundLayer);

    /// <summary>The clips the templates use; empty lists when built without sound (tests).</summary>
    public sealed record Sounds(IReadOnlyList<AudioClip> DeathCries, IReadOnlyList<AudioClip> Footsteps, IReadOnlyList<AudioClip> Landings)
    {
        public static readonly Sounds None = new([], [], []);

        /// <summary>Death cries, footsteps and landings from the synthesised sound bank.</summary>
        public static Sounds From(SoundBank bank)
        {
            IReadOnlyList<AudioClip> Clips(SoundId id) =>
                bank.GetVariants(id).Select(p => new AudioClip(p.Name, p.Samples, p.SampleRate)).ToArray();
            return new Sounds(Clips(SoundId.DeathCry), Clips(SoundId.Footstep), Clips(SoundId.Landing));
        }
    }

    /// <summary>All four templates, in catalogue order.</summary>
    public static IReadOnlyList<CreatbleObject> Build(Sounds? sounds = null)
    {
        sounds ??= Sounds.None;
        return [Build(Type.Gopnik, sounds), Build(Type.Borodach, sounds), Build(Type.Rabbit, sounds), Build(Type.Bum, sounds)];
    }

    /// <summary>One faction's template; <paramref name="education"/> gives it the tutorial body parts.</summary>
    public static CreatbleObject Build(Type kind, Sounds? sounds = null, bool education = false)
    {
        sounds ??= Sounds.None;
        var look = CharacterLook.For(kind);
        var root = BuildRoot(kind);
        var rig = new HumanoidRig(look.Height, look.Width);
        var (fight, faction) = BuildFightController(root.Go, kind);
        var loco = BuildLocomotion(root, rig, sounds);
        var ragdollGo = root.Go.CreateChild("Ragdoll");
        var ragdoll = BuildRagdoll(ragdollGo, rig, loco, look);
        var parts = BuildBodyParts(root.Character, ragdoll, rig, look, education);
        BuildSkeleton(ragdollGo, loco.Animator, ragdoll);
        var (weapon, weaponPoint) = BuildWeaponPoint(ragdoll, rig);
        var bloodPoint = ragdoll.muscleBodies[(int)HumanoidBone.Spine].gameObject.CreateChild("BloodPoint", new Vector3(0f, 0.05f, 0.12f));
        var followCam = BuildFollowCamera(root.Go);

        WireCharacter(root, ragdoll, weapon, loco, followCam);
        WireHealth(root, look, ragdoll, parts, sounds, loco.Animator, bloodPoint.transform);
        WireFight(fight, root.Health, faction, weapon, loco, look);
        WireBootstrap(root, followCam, loco.Control, fight);
        CharacterControlRig.Fit(root.Character, root.Bootstrap, loco.Control, fight, weaponPoint, followCam, rig.height);
        WireWeapon(root, weapon, ragdoll, rig, loco, followCam);
        return root.Creatble;
    }

    // the root's components, which the registry and the gameplay panel look up on the spawned object itself
    private sealed record Root(GameObject Go, CreatbleObject Creatble, Character Character, CharacterHealth Health, CharacterBootstrap Bootstrap,
        AudioSource Voice);

    // the capsule that walks, with its animator and the animated bones riding on it
    private sealed record Locomotion(Rigidbody Body, Animator Animator, Transform[] Bones, ThirdPersonUserControl Control);

    private static Root BuildRoot(Type kind)
    {
        var root = GameObject.CreateTemplate(kind.ToString());
        var creatble = root.AddComponent<CreatbleObject>(c => c._type = kind);
        var character = root.AddComponent<Character>();
        var health = root.AddComponent<CharacterHealth>();
        var bootstrap = root.AddComponent<CharacterBootstrap>();
        root.AddComponent<DestroySpeaker>();
        var voice = root.AddComponent<AudioSource>(a => a.playOnAwake = false);
        return new Root(root, creatble, character, health, bootstrap, voice);
    }

    private static (FightMover, Fighter) BuildFightController(GameObject root, Type kind)
    {
        var fightGo = root.CreateChild("FightMover");
        var fight = fightGo.AddComponent<FightMover>();
        Fighter faction = kind switch
        {
            Type.Gopnik => fightGo.AddComponent<Gopnik>(),
            Type.Borodach => fightGo.AddComponent<Borodach>(),
            Type.Rabbit => fightGo.AddComponent<Rab>(),
            _ => fightGo.AddComponent<Bomj>(),
        };
        return (fight, faction);
    }

    private static Locomotion BuildLocomotion(Root root, HumanoidRig rig, Sounds sounds)
    {
        var loco = root.Go.CreateChild("Locomotion");
        loco.layer = LocomotionLayer;
        var capsuleBody = loco.AddComponent<Rigidbody>(r =>
        {
            r.mass = 70f;
            r.constraints = RigidbodyConstraints.FreezeRotation;
        });
        var capsule = loco.AddComponent<CapsuleCollider>(c =>
        {
            c.radius = 0.28f * rig.height / 1.8f;
            c.height = rig.height;
            c.center = new Vector3(0f, rig.height / 2f, 0f);
            c.friction = 0f;
        });
        var animator = loco.AddComponent<Animator>(a => a.runtimeAnimatorController = ControllerFor(rig));
        var bones = rig.BuildBones(loco.transform);
        var tpc = loco.AddComponent<ThirdPersonCharacter>(t =>
        {
            t._groundLayers = GroundMask;
            t.m_Rigidbody = capsuleBody;
            t.m_Animator = animator;
            t.m_Capsule = capsule;
        });
        var control = loco.AddComponent<ThirdPersonUserControl>(u =>
        {
            u._character = root.Character;
            u.m_Character = tpc;
        });
        loco.AddComponent<AudioSource>(a => a.playOnAwake = false);
        var steps = loco.AddComponent<CharacterStepSound>(s => s._sounds.AddRange(sounds.Footsteps));
        steps._audioSource = loco.GetComponent<AudioSource>();
        var landing = loco.AddComponent<CharacterPull15>(s => s._sounds.AddRange(sounds.Landings));
        landing._audioSource = steps._audioSource;
        tpc._jumpSounds = landing;
        return new Locomotion(capsuleBody, animator, bones, control);
    }

    private static RagdollController BuildRagdoll(GameObject ragdollGo, HumanoidRig rig, Locomotion loco, CharacterLook look)
    {
        var ragdoll = HumanoidRagdoll.Build(rig, loco.Bones, ragdollGo.transform, ragdollGo, RagdollLayer, look.MassScale);
        ragdoll.locomotionBody = loco.Body;
        // a fresh character spawns limp and is revived a second later
        ragdoll.state = RagdollState.Dead;
        var balance = ragdoll.balance!;
        balance.locomotion = loco.Body;
        balance.animator = loco.Animator;
        balance.groundLayers = GroundMask;
        return ragdoll;
    }

    // a part on every muscle body, dressed in the faction's look
    private static CharacterPart[] BuildBodyParts(Character character, RagdollController ragdoll, HumanoidRig rig, CharacterLook look, bool education)
    {
        var parts = new CharacterPart[HumanoidRig.BoneCount];
        for (var i = 0; i < HumanoidRig.BoneCount; i++)
        {
            var body = ragdoll.muscleBodies[i];
            var bone = (HumanoidBone)i;
            var p = education ? body.gameObject.AddComponent<CharacterPartEducation>() : body.gameObject.AddComponent<CharacterPart>();
            p._destroyTreshold = Threshold(bone);
            // a running foot meets the floor at twice the running speed every stride; that is no wear
            if (bone is HumanoidBone.FootL or HumanoidBone.FootR)
                p._mask = PhysicsWorld.AllLayers & ~(1 << GroundLayer);
            p._rigidbody = body;
            p._collider = body.GetComponent<Collider>();
            parts[i] = p;
            character._partsDestroyble.Add(parts[i]);
            CharacterLook.Dress(body.gameObject, bone, rig, look);
        }
        return parts;
    }

    private static void BuildSkeleton(GameObject ragdollGo, Animator animator, RagdollController ragdoll)
    {
        var skeleton = ragdollGo.AddComponent<Skeleton>(s =>
        {
            s.animator = animator;
            s.ragdoll = ragdoll;
        });
        skeleton.leftLeg = [Joint(ragdoll, HumanoidBone.UpperLegL), Joint(ragdoll, HumanoidBone.LowerLegL), Joint(ragdoll, HumanoidBone.FootL)];
        skeleton.rightLeg = [Joint(ragdoll, HumanoidBone.UpperLegR), Joint(ragdoll, HumanoidBone.LowerLegR), Joint(ragdoll, HumanoidBone.FootR)];
    }

    // the weapon point rides on the right hand: the probe point and the prop slot
    private static (CharacterWeapon, Transform) BuildWeaponPoint(RagdollController ragdoll, HumanoidRig rig)
    {
        var handR = ragdoll.muscleBodies[(int)HumanoidBone.HandR];
        var weaponGo = handR.gameObject.CreateChild("WeaponPoint", new Vector3(0f, -rig.HandLength * 0.3f, 0.02f));
        var slot = weaponGo.AddComponent<RagdollPropSlot>(s => s.hand = handR);
        return (weaponGo.AddComponent<CharacterWeapon>(w => w._propMuscule = slot), weaponGo.transform);
    }

    // behind and above the shoulders; off until the player takes control
    private static VirtualCamera BuildFollowCamera(GameObject root)
    {
        var camGo = root.CreateChild("FollowCamera", new Vector3(0f, 2.4f, -3.6f));
        camGo.transform.rotation = Euler.ToQuaternion(18f, 0f, 0f);
        var followCam = camGo.AddComponent<VirtualCamera>();
        camGo.SetActive(false);
        return followCam;
    }

    private static void WireCharacter(Root root, RagdollController ragdoll, CharacterWeapon weapon, Locomotion loco, VirtualCamera followCam)
    {
        var character = root.Character;
        character._ragdoll = ragdoll;
        character._health = root.Health;
        character._weapon = weapon;
        character._ragdollBehaviour = ragdoll.balance;
        character._audioSource = root.Voice;
        character._checkRadius = 1.2f;
        character._animator = loco.Animator;
        character._camera = followCam;
        character._userControl = loco.Control;
    }

    private static void WireHealth(Root root, CharacterLook look, RagdollController ragdoll, CharacterPart[] parts, Sounds sounds, Animator animator,
        Transform bloodPoint)
    {
        var health = root.Health;
        health._maxHealth = look.Health;
        health._ragdoll = ragdoll;
        health._leftUpperLeg = parts[(int)HumanoidBone.UpperLegL];
        health._leftLeg = parts[(int)HumanoidBone.LowerLegL];
        health._rightUpperLeg = parts[(int)HumanoidBone.UpperLegR];
        health._rightLeg = parts[(int)HumanoidBone.LowerLegR];
        health._head = parts[(int)HumanoidBone.Head];
        health._body = parts[(int)HumanoidBone.Spine];
        health._rightHandUp = parts[(int)HumanoidBone.UpperArmR];
        health._rightHand = parts[(int)HumanoidBone.HandR];
        health._audioSource = root.Voice;
        health._deathSounds.AddRange(sounds.DeathCries);
        health._animator = animator;
        health._particleSpawnPosition = bloodPoint;
        health._hitParticle = BloodEffect.CreateTemplate();
    }

    private static void WireFight(FightMover fight, CharacterHealth health, Fighter faction, CharacterWeapon weapon, Locomotion loco, CharacterLook look)
    {
        fight._thirdPersonUserControl = loco.Control;
        fight._health = health;
        fight._fighter = faction;
        fight._weapon = weapon;
        fight._animator = loco.Animator;
        fight._damage = look.Damage;
    }

    // the hand takes weapons in reach; the root carries the rifle's aiming
    private static void WireWeapon(Root root, CharacterWeapon weapon, RagdollController ragdoll, HumanoidRig rig, Locomotion loco, VirtualCamera followCam)
    {
        weapon._ragdoll = ragdoll;
        weapon._characterHealth = root.Health;
        weapon._character = root.Character;
        // a hand hanging at the side reaches a weapon lying on the ground a step away
        weapon._radius = 0.6f * rig.height;
        weapon._shooting = root.Go.AddComponent<CharacterShooting>(s =>
        {
            s._animator = loco.Animator;
            s._camera = followCam.GetComponent<CameraController>();
            s._character = loco.Body.transform;
            s._ragdoll = ragdoll;
        });
    }

    private static void WireBootstrap(Root root, VirtualCamera followCam, ThirdPersonUserControl control, FightMover fight)
    {
        var bootstrap = root.Bootstrap;
        bootstrap._character = root.Character;
        bootstrap._camera = followCam;
        bootstrap._userControl = control;
        bootstrap._fightMover = fight;
    }

    private static RagdollJoint Joint(RagdollController r, HumanoidBone bone) => r.muscleBodies[(int)bone].GetComponent<RagdollJoint>()!;

    /// <summary>Impact above which a worn-out part tears off; the pelvis never does.</summary>
    private static float Threshold(HumanoidBone bone) => bone switch
    {
        HumanoidBone.Hips => float.MaxValue,
        HumanoidBone.Spine => 30f,
        HumanoidBone.Head => 16f,
        HumanoidBone.UpperLegL or HumanoidBone.UpperLegR => 20f,
        _ => 14f,
    };

    private static AnimatorController ControllerFor(HumanoidRig rig) => HumanoidClips.CreateController(rig);
}

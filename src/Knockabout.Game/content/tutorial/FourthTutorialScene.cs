using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio.Synthesis;
using Knockabout.Engine.Navigation;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Audio;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Content.Monsters;
using Knockabout.Game.Content.Weapons;
using Knockabout.Game.Core;
using Knockabout.Game.Monsters;
using Knockabout.Game.Tutorial;
using Knockabout.Game.UI;
using static Knockabout.Game.Content.UI.UiKit;

namespace Knockabout.Game.Content.Tutorial;

/// <summary>
/// Tutorial 4 (build index 4), a stone arena at dusk: the catalogue offers two fighters; a bat lies in front of
/// the fighter's spot, and a weakened monster waits at the far end for the fighter the player creates.
/// </summary>
public static class FourthTutorialScene
{
    public const int BuildIndex = 4;
    public const string Name = "Tutorial4";

    /// <summary>The tutorial's monster is weaker than the sandbox's: three or four blows with the bat.</summary>
    public const float MonsterHealth = 60f;

    /// <summary>The lesson fighters' limbs last far longer than the sandbox's.</summary>
    public const float LimbStrength = 5000f;

    public const float FighterHealth = 300f;

    /// <summary>How far the waiting monster strays each way from where it stands, in metres.</summary>
    public const float MonsterPacing = 2f;

    /// <summary>The tutorial monster's run (metres a second) and the blow it strikes.</summary>
    public const float MonsterSpeed = 2.4f, MonsterStrike = 9f, MonsterReach = 1.3f;

    public static readonly TutorialStage.Look Look = new(Color.FromHex("#56606E"), Color.FromHex("#8D98A8"), new Color(1f, 1f, 1f, 0.16f),
        Color.FromHex("#272C5A"), Color.FromHex("#D08593"), Color.FromHex("#6C5A72"));

    public static readonly Vector3 Spot = new(-1f, 0f, -2f), BatAt = new(-1f, 0.9f, -5.5f), MonsterAt = new(3f, 0.2f, 14f);

    public static void Register(Runtime runtime) => runtime.SceneManager.Register(BuildIndex, Name, s => BuildParts(s));

    public static FourthEducation BuildParts(Scene scene)
    {
        var sounds = CharacterTemplates.Sounds.From(new SoundBank(AudioCache.For(scene.runtime)));
        var characters = new[] { Fighter(Type.Gopnik, sounds), Fighter(Type.Borodach, sounds) };
        var stage = TutorialStage.Build(scene, Look, "tutor.4.name", new Vector3(0f, 3.4f, -11f), 10f, 0f,
            context => [(ShopTypes.Characters, characters.Select(c => context.Entry(c.TypeObject, c.gameObject)).ToList())], characters);
        Scenery(scene);
        scene.CreateObject("Navigation").AddComponent<NavMeshSurface>(s =>
        {
            s.size = new Vector2(TutorialStage.PlaySide, TutorialStage.PlaySide);
            s.cellSize = 0.4f;
            s.agentRadius = 0.6f;
            s.agentHeight = 2.2f;
        });
        var monster = scene.runtime.Instantiate(MonsterTemplate.Build(stage.Sounds), MonsterAt, Euler.ToQuaternion(0f, 180f, 0f));
        monster.GetComponent<MonsterHealth>()!._maxHealth = MonsterHealth;
        // it paces near its corner until it has someone to go for, clear of where the fighter is put down
        foreach (var idle in monster.GetComponents<IdleState>())
        {
            idle._minDistance = -MonsterPacing;
            idle._maxDistance = MonsterPacing;
        }
        // slower and softer than the sandbox's, so a new player has the time to take the bat and fight back
        monster.GetComponent<NavMeshAgent>()!.speed = MonsterSpeed;
        foreach (var attack in monster.GetComponents<AttackState>())
            attack._damage = MonsterStrike;
        if (monster.GetComponent<MonsterAttack>() is { } strike)
            strike._damage = MonsterStrike;
        // it comes in close to strike, within reach of the fighter's own blows
        foreach (var near in monster.GetComponents<MinDistanceTransition>())
            near._distance = MonsterReach;
        foreach (var far in monster.GetComponents<MaxDistanceTransition>())
            far._distance = MonsterReach + 0.8f;

        // on a stand at hand height, where a fighter walking into it takes it
        TutorialStage.Solid(scene, "BatStand", MeshFactory.UnitCube, Color.FromHex("#7D8796"), BatAt with { Y = 0.4f }, new Vector3(0.5f, 0.8f, 0.5f));
        var bat = scene.runtime.Instantiate(HandWeaponTemplates.Build(stage.Sounds)[Type.Bat], BatAt, Euler.ToQuaternion(0f, 90f, 0f));
        var batArrow = scene.CreateObject("BatArrow");
        batArrow.AddComponent<HintBillboard>(b =>
        {
            b._anchor = bat.transform;
            b._height = 0.5f;
        });
        TutorialStage.ArrowLook(batArrow);
        // the bat's line is for the controlled fighter: it shows with the control panel
        var batCaption = TutorialStage.FollowingCaption(stage, "BatCaption", "tutor.4.bat", batArrow.transform, stage.Gameplay.PlayerPanel.gameObject);

        var pick = TutorialStage.Hand(stage, "PickHand",
            (new HandStep { From = TutorialStage.EntryPoint(stage, 0), Outline = TutorialStage.EntryRect(stage, 0) }, "tutor.4.step0"));
        var place = TutorialStage.Hand(stage, "PlaceHand", (new HandStep { From = TutorialStage.WorldPoint(stage, () => Spot) }, "tutor.4.ground"));
        place.gameObject.SetActive(false);
        var takeOver = TutorialStage.FollowingCaption(stage, "ControlCaption", "tutor.4.arrow", null);
        takeOver.SetActive(false);
        FightLine(stage);

        return scene.CreateObject("FourthEducation").AddComponent<FourthEducation>(e =>
        {
            e._monster = monster.GetComponent<Monster>();
            e._shop = stage.Tools.Shop;
            e._1edu = pick.gameObject;
            e._2edu = place.gameObject;
            e._3edu = takeOver;
            e._buttonSpawner = stage.Entries;
            e._gameMode = stage.Mode;
            e._canvassWeapon = [batArrow, batCaption];
            e._winPanel = stage.WinPanel;
            e._losePanel = stage.RetryPanel;
            e._freeCameraPanel = stage.Gameplay.FreeCameraPanel.gameObject;
        });
    }

    // a tutorial fighter: the tutorial body parts and a hint over its hips, shown from the start
    private static CreatbleObject Fighter(Type kind, CharacterTemplates.Sounds sounds)
    {
        var fighter = CharacterTemplates.Build(kind, sounds, education: true);
        // shoved about by the monster a lesson fighter keeps its limbs, and it takes a good many blows before it falls
        foreach (var part in fighter.GetComponentsInChildren<CharacterPart>(includeInactive: true))
            part._strength = LimbStrength;
        fighter.GetComponent<CharacterHealth>()!._maxHealth = FighterHealth;
        var hips = fighter.GetComponentInChildren<RagdollController>(includeInactive: true)!.muscleBodies[(int)HumanoidBone.Hips].transform;
        TutorialStage.AttachHint(fighter.gameObject, 1.1f, shown: true, anchor: hips);
        return fighter;
    }

    // while the player controls the fighter, one line says what to do
    private static void FightLine(TutorialStage.Stage stage)
    {
        var panel = stage.Gameplay.PlayerPanel.gameObject;
        var pill = Widget(panel, "FightLine", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -146), new Vector2(960, 96));
        pill.AddComponent<Image>(i =>
        {
            i.color = Palette.Card;
            i.cornerRadius = 30f;
            i.raycastTarget = false;
        });
        Label(pill, "Text", "tutor.4.fight", 38, Palette.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 90), pivot: new Vector2(0.5f, 0.5f))
            .textMeshPro!.raycastTarget = false;
    }

    private static void Scenery(Scene scene)
    {
        TutorialStage.Trees(scene, 31, 40, Color.FromHex("#3B2E3F"), [Color.FromHex("#6C4F9E"), Color.FromHex("#8660B8"), Color.FromHex("#4F3C7A")], round: true);
        // pillars around the arena, with glowing lamps on top
        var half = TutorialStage.PlaySide / 2f - 2f;
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.Tau / 12;
            var at = new Vector3(MathF.Cos(a) * half, 0f, MathF.Sin(a) * half);
            TutorialStage.Solid(scene, "Pillar", MeshFactory.UnitCube, Color.FromHex("#7D8796"), at + new Vector3(0f, 1.5f, 0f), new Vector3(0.9f, 3f, 0.9f));
            var lamp = TutorialStage.Solid(scene, "Lamp", MeshFactory.UnitSphere, Color.FromHex("#FFC86B"), at + new Vector3(0f, 3.4f, 0f), new Vector3(0.6f),
                collider: false);
            lamp.GetComponent<MeshRenderer>()!.material.emission = 0.9f;
        }
    }
}

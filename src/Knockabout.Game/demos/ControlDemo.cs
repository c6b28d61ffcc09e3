using System.Collections;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.Input;
using Knockabout.Game.UI;

namespace Knockabout.Game.Demos;

/// <summary>
/// A scripted look at taking control, for screenshots from the command line: spawns a Gopnik and a Bum
/// in front of the free camera, then takes over the Gopnik ("control"), starts a brawl ("fight") or a
/// dance ("dance"); puts a wall of crates behind the Gopnik, takes it over and punches the monster that the
/// countdown brings round the wall until it dies ("monster"); or stages a close look at a torn limb ("torn",
/// the characters demo seen from near) or a coloured cube dropped hard enough to break ("break").
/// </summary>
public sealed class ControlDemo : Behaviour
{
    public static readonly IReadOnlyList<string> Names = ["control", "fight", "dance", "monster", "torn", "break"];

    public string _script = "control";

    /// <summary>Adds the demo to the running scene; false (and nothing added) for an unknown name.</summary>
    public static bool Attach(Runtime runtime, string script)
    {
        if (!Names.Contains(script))
            return false;
        var scene = runtime.ActiveScene;
        scene.CreateObject("ControlDemo").AddComponent<ControlDemo>()._script = script;
        return true;
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        if (_script is "torn" or "break")
        {
            yield return Close(_script);
            yield break;
        }
        var container = FindObjectOfType<ObjectContainer>();
        // the scene's own characters, as the catalogue spawns them: with their footsteps, landings and cries
        var templates = FindObjectOfType<CharacterHotkeys>()?._templates;
        if (container is null || Template(templates, Type.Gopnik) is not { } gopnikTemplate || Template(templates, Type.Bum) is not { } bumTemplate)
            yield break;
        var gopnik = Spawn(container, gopnikTemplate, new Vector3(-1.2f, 0f, -18f), 160f);
        var bum = Spawn(container, bumTemplate, new Vector3(1.6f, 0f, -17f), 200f);
        yield return new WaitForSeconds(1.5f);
        switch (_script)
        {
            case "control":
                gopnik.Select(true);
                yield return new WaitForSeconds(2.2f);
                gopnik._userControl?.AttackAnimateActive();
                break;
            case "fight":
                FindObjectOfType<FightButton>()?.FightPlay();
                break;
            case "dance":
                FindObjectOfType<DanceButton>()?.DancePlay();
                break;
            case "monster":
                yield return Monster(gopnik);
                break;
        }
        _ = bum;
    }

    // a wall of crates between the Gopnik and the lawn's south edge, where the monster will come from
    private IEnumerator Monster(Character gopnik)
    {
        var crate = FindObjectsOfType<ButtonsSpawner>().SelectMany(b => b._buttonConfigs)
            .FirstOrDefault(c => c.TypeObject == Type.Box)?.CreatableObjects.FirstOrDefault();
        if (crate is not null)
            for (var y = 0; y < 2; y++)
                for (var x = -4; x <= 4; x++)
                    Instantiate(crate.gameObject, new Vector3(x * 1.02f, 0.5f + y * 1.01f, -26f), Quaternion.Identity);
        gopnik.Select(true);
        var spawner = FindObjectOfType<Monsters.MonsterSpawner>();
        while (spawner is not null && spawner._currentMonster is null)
            yield return null;
        var monster = spawner?._currentMonster;
        // fists up whenever it is close, until it is down
        while (monster is { IsDestroyed: false } && monster.GetComponent<Monsters.MonsterHealth>() is { IsDead: false }
               && gopnik._userControl is { } control)
        {
            var to = monster.transform.position - control.transform.position;
            to.Y = 0f;
            if (to.Length() < 2.6f)
            {
                // squares up to it, as a player would turn to face it, and swings
                control.transform.rotation = VectorMath.LookRotation(Vector3.Normalize(to));
                control.AttackAnimateActive();
            }
            yield return new WaitForSeconds(0.6f);
        }
    }

    // the free camera moved up close, looking down a little at what is staged
    private IEnumerator Close(string script)
    {
        var tracker = FindObjectOfType<FreeCameraMouseTracker>();
        var rig = tracker?._camera;
        if (script == "torn")
        {
            FindObjectOfType<CharacterHotkeys>()?.StartDemo();
            Look(tracker, rig, new Vector3(-2.4f, 1.8f, -20.8f), 22f, -16f);
            yield break;
        }
        var container = FindObjectOfType<ObjectContainer>();
        var cube = FindObjectsOfType<CreaterObjectButton>().SelectMany(b => b._creatableObjects).FirstOrDefault(c => c.TypeObject == Type.CubikRubik);
        Look(tracker, rig, new Vector3(-1.2f, 3.4f, -25f), 20f, 0f);
        yield return new WaitForSeconds(0.5f);
        if (container is null || cube is null)
            yield break;
        var go = Instantiate(cube.gameObject, new Vector3(0f, 6f, -20f), Euler.ToQuaternion(20f, 30f, 10f));
        container.Add(go.GetComponent<CreatbleObject>()!);
    }

    private static void Look(FreeCameraMouseTracker? tracker, Transform? rig, Vector3 at, float pitch, float yaw)
    {
        if (rig is null)
            return;
        rig.SetPositionAndRotation(at, Euler.ToQuaternion(pitch, yaw, 0f));
        tracker?.SetMouseRotation(yaw, pitch);
    }

    private static CreatbleObject? Template(List<CreatbleObject>? templates, Type kind) => templates?.FirstOrDefault(t => t.TypeObject == kind);

    private Character Spawn(ObjectContainer container, CreatbleObject template, Vector3 at, float yaw)
    {
        var go = Instantiate(template.gameObject, at, Euler.ToQuaternion(0f, yaw, 0f));
        container.Add(go.GetComponent<CreatbleObject>()!);
        return go.GetComponent<Character>()!;
    }
}

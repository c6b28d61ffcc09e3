using System.Collections;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Demos;

/// <summary>
/// A scripted look at taking control, for screenshots from the command line: spawns a Gopnik and a Bum
/// in front of the free camera, then takes over the Gopnik ("control"), starts a brawl ("fight") or a
/// dance ("dance"); or puts a wall of crates behind the Gopnik, takes it over and punches the monster that the
/// countdown brings round the wall until it dies ("monster").
/// </summary>
public sealed class ControlDemo : Behaviour
{
    public static readonly IReadOnlyList<string> Names = ["control", "fight", "dance", "monster"];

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

    private static CreatbleObject? Template(List<CreatbleObject>? templates, Type kind) => templates?.FirstOrDefault(t => t.TypeObject == kind);

    private Character Spawn(ObjectContainer container, CreatbleObject template, Vector3 at, float yaw)
    {
        var go = Instantiate(template.gameObject, at, Euler.ToQuaternion(0f, yaw, 0f));
        container.Add(go.GetComponent<CreatbleObject>()!);
        return go.GetComponent<Character>()!;
    }
}

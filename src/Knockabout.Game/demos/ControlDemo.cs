using System.Collections;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Demos;

/// <summary>
/// A scripted look at taking control, for screenshots from the command line: spawns a Gopnik and a Bum
/// in front of the free camera, then takes over the Gopnik ("control"), starts a brawl ("fight") or a
/// dance ("dance").
/// </summary>
public sealed class ControlDemo : Behaviour
{
    public static readonly IReadOnlyList<string> Names = ["control", "fight", "dance"];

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
        }
        _ = bum;
    }

    private static CreatbleObject? Template(List<CreatbleObject>? templates, Type kind) => templates?.FirstOrDefault(t => t.TypeObject == kind);

    private Character Spawn(ObjectContainer container, CreatbleObject template, Vector3 at, float yaw)
    {
        var go = Instantiate(template.gameObject, at, Euler.ToQuaternion(0f, yaw, 0f));
        container.Add(go.GetComponent<CreatbleObject>()!);
        return go.GetComponent<Character>()!;
    }
}

/*
 * Gives character tests a small world: a GameFixture with a floor, into which Spawn places copies
 * of the real templates and files them in the fixture's container. The static helpers reach a
 * character's parts and bodies by bone. Dispose the world after each test to release its host.
 */
using Knockabout.Engine.Hosting;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Game.Characters;
using Knockabout.Game.Content.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Characters;

/// <summary>A floor, the game mode, the registry and characters spawned from the real templates.</summary>
public sealed class CharacterWorld : IDisposable
{
    /// <summary>
    /// Built on first use and shared by all worlds, so tests must change spawned copies, not the
    /// templates.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<CreatbleObject>> Templates = new(() => CharacterTemplates.Build());

    public CharacterWorld()
    {
        Fixture = new GameFixture((s, _) =>
        {
            var floor = s.CreateObject("Ground");
            // One metre thick and centred at -0.5, so its top lies at y = 0, where tests spawn.
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.transform.localScale = new Vector3(60f, 1f, 60f);
            floor.AddComponent<BoxCollider>();
        });
    }

    public GameFixture Fixture { get; }

    public GameHost Host => Fixture.Host;

    public static GameObject TemplateOf(Type kind) => Templates.Value.First(t => t.TypeObject == kind).gameObject;

    public Character Spawn(Type kind, Vector3 at)
    {
        var go = Host.Runtime.Instantiate(TemplateOf(kind), at, Quaternion.Identity);
        Fixture.Container.Add(go.GetComponent<CreatbleObject>()!);
        return go.GetComponent<Character>()!;
    }

    /// <summary>
    /// The bone's number is the index, so the parts must stay in HumanoidBone order.
    /// </summary>
    public static CharacterPart Part(Character c, HumanoidBone bone) => c._partsDestroyble[(int)bone];

    public static Rigidbody Body(Character c, HumanoidBone bone) => c._ragdoll!.muscles[(int)bone].rigidbody;

    public void Dispose() => Fixture.Dispose();
}

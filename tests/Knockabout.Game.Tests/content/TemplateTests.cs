using Knockabout.Engine.Diagnostics;
using Knockabout.Game.Characters;
using Knockabout.Game.Core;

namespace Knockabout.Game.Tests.Content;

public class TemplateTests
{
    /// <summary>Every template the built sandbox can spawn, with the kind it is listed under: the catalogue's entries, tab by tab, and the prop kit.</summary>
    private static List<(Type Listed, GameObject Template, string Where)> Spawnables(SandboxFixture f)
    {
        var found = new List<(Type, GameObject, string)>();
        foreach (var panel in f.Shop._panels)
            foreach (var entry in panel.Spawner!._buttonConfigs)
                foreach (var template in entry.CreatableObjects)
                    found.Add((entry.TypeObject, template.gameObject, $"catalogue tab {panel.Type}"));
        foreach (var (kind, template) in f.Parts.Props!.Props.Templates)
            found.Add((kind, template, "prop kit"));
        return found;
    }

    // a template built with a part missing (its kind, its destroy notifier, a reference left unset) only showed once a player spawned it
    [Fact]
    public void Every_spawnable_template_is_whole_it_runs_30_frames_without_an_error_and_the_registry_counts_it_in_and_out()
    {
        using var f = new SandboxFixture();
        var spawnables = Spawnables(f);
        Assert.Contains(spawnables, s => s.Template.GetComponent<Character>() is not null);
        var faults = new List<string>();
        foreach (var (listed, template, where) in spawnables.DistinctBy(s => s.Template))
        {
            var label = $"{template.name} ({where})";
            var creatble = template.GetComponent<CreatbleObject>();
            if (creatble?.TypeObject != listed)
            {
                faults.Add($"{label}: listed as {listed}, its kind is {creatble?.TypeObject.ToString() ?? "missing"}");
                continue;
            }
            // the registry counts every kind it knows down through the notifier on the spawned object itself
            if (ObjectContainer.IsKnownKind(listed) && template.GetComponent<DestroySpeaker>() is null)
                faults.Add($"{label}: no destroy notifier, so the registry would never count it down");

            var errorsBefore = Errors(f).Length;
            var copy = f.Host.Runtime.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
            f.Container.Add(copy.GetComponent<CreatbleObject>()!);
            f.Host.RunFrames(30);
            faults.AddRange(Errors(f).Skip(errorsBefore).Select(e => $"{label}: {e.Message}"));
            if (f.Container.CurrentCount(listed) != 1)
                faults.Add($"{label}: the registry counts {f.Container.CurrentCount(listed)} after one spawn");
            if (copy.GetComponent<CharacterBootstrap>() is { } bootstrap && !JoinedItsFaction(f.Container, bootstrap))
                faults.Add($"{label}: its character or fight mover was not registered under its faction");

            f.Host.Runtime.Destroy(copy);
            f.Host.RunFrame();
            if (f.Container.CurrentCount(listed) != 0)
                faults.Add($"{label}: the registry still counts {f.Container.CurrentCount(listed)} after it was destroyed");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static LogEntry[] Errors(SandboxFixture f) => f.Host.Log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();

    // the registry files a fight mover under a faction only when the mover carries that kind's faction component
    private static bool JoinedItsFaction(ObjectContainer registry, CharacterBootstrap bootstrap) =>
        bootstrap.Chatacter is { } character && registry.Players.Contains(character) &&
        bootstrap.FightMover is { } mover && new[] { registry._gopniks, registry._borodachs, registry._rabs, registry._bomjs }.Any(l => l.Contains(mover));
}

using Knockabout.Engine.Rendering;
using Knockabout.Game.Content.Props;
using Knockabout.Game.Core;
using Knockabout.Game.UI;

namespace Knockabout.Game.Content;

/// <summary>What a catalogue provider gets to describe its entries: the scene, the entry control template, the icon maker and the prop kit.</summary>
public sealed class CatalogueContext(Scene scene, CreaterObjectButton entryPrefab, PropKit props, IReadOnlyList<CreatbleObject> characters)
{
    public Scene Scene { get; } = scene;

    public CreaterObjectButton EntryPrefab { get; } = entryPrefab;

    public PropKit Props { get; } = props;

    /// <summary>The character templates, one per faction.</summary>
    public IReadOnlyList<CreatbleObject> Characters { get; } = characters;

    /// <summary>The entry control that stands in for an entry earned by the rewarded video (none: no such entries).</summary>
    public CreaterObjectButton? RewardEntryPrefab { get; init; }

    /// <summary>The entry the rewarded video earns, once a provider has made its placeholder.</summary>
    public ConfigureButton? RewardedEntry { get; set; }

    public TemplateIcons Icons => Scene.runtime.GetSystem<TemplateIcons>();

    /// <summary>An entry for one kind: its icon is a picture of the first template.</summary>
    public ConfigureButton Entry(Type kind, params GameObject[] templates) =>
        new(EntryPrefab, Icons.Render(templates[0]), templates.Select(t => t.GetComponent<CreatbleObject>()!).ToList(), kind);
}

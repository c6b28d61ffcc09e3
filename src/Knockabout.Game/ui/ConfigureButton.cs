using Knockabout.Engine.Rendering;
using Knockabout.Game.Core;

namespace Knockabout.Game.UI;

/// <summary>One catalogue entry as data: which control to show, its icon, what it creates and which kind it counts.</summary>
public sealed class ConfigureButton
{
    public ConfigureButton(CreaterObjectButton prefab, Texture2D? sprite, List<CreatbleObject> creatableObjects, Type typeObject)
    {
        Prefab = prefab;
        Sprite = sprite;
        CreatableObjects = creatableObjects;
        TypeObject = typeObject;
    }

    /// <summary>The entry control template to copy.</summary>
    public CreaterObjectButton Prefab { get; }

    public Texture2D? Sprite { get; }

    /// <summary>The templates the entry can create (variants of one kind); handed over, not copied.</summary>
    public List<CreatbleObject> CreatableObjects { get; }

    public Type TypeObject { get; }
}

using Knockabout.Game.Core;

namespace Knockabout.Game.Content.Props;

/// <summary>The prop templates of a scene, by kind (each kind has one template here).</summary>
public sealed class PropKit
{
    private readonly Dictionary<Type, GameObject> _templates = new();

    public IReadOnlyDictionary<Type, GameObject> Templates => _templates;

    public GameObject this[Type kind] => _templates[kind];

    /// <summary>The kinds in catalogue order.</summary>
    public static IReadOnlyList<Type> Kinds { get; } =
        [Type.Box, Type.Brick, Type.Concrete, Type.CubikRubik, Type.Glass, Type.Ladder, Type.Boul, Type.Stool];

    internal void Add(Type kind, GameObject template) => _templates[kind] = template;

    public CreatbleObject Creatable(Type kind) => _templates[kind].GetComponent<CreatbleObject>()!;
}

using Knockabout.Engine.Core;

namespace Brindleworks;

/// <summary>Lists where every live localized element of the scene sits, as a lookup aid.</summary>
public sealed class LanguageSystemSearchElement : Behaviour
{
    public List<Transform> languageTransform = new();

    protected override void Awake() => languageTransform.Clear();
}

using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>A light. The sun is directional and shines along its object's forward.</summary>
public sealed class Light : Behaviour
{
    private RenderWorld? _world;

    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = new(1f, 0.96f, 0.88f);

    public float intensity { get; set; } = 1f;

    public float range { get; set; } = 10f;

    public bool shadows { get; set; } = true;

    /// <summary>How dark shadows get, 0..1.</summary>
    public float shadowStrength { get; set; } = 0.6f;

    protected override void OnCopied() => _world = null;

    protected override void OnEnable()
    {
        _world = Runtime.GetSystem<RenderWorld>();
        _world.Add(this);
    }

    protected override void OnDisable() => _world?.Remove(this);
}

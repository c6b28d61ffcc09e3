using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Core;

/// <summary>
/// Dissolves everything drawn under its object over <see cref="_seconds"/>, so a corpse goes away instead of
/// popping out of existence. Drawing only: the object is removed by whoever removes it, when it always was.
/// </summary>
public sealed class FadeAway : Behaviour
{
    /// <summary>How long the fade takes: the last part of a corpse's stay.</summary>
    public const float Seconds = 0.8f;

    public float _seconds = Seconds;
    private float _age;
    private readonly List<(MeshRenderer Renderer, Material Material)> _renderers = new();

    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>())
            if (r.material is { } m)
                _renderers.Add((r, m));
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        var amount = _seconds <= 0f ? 1f : Math.Clamp(_age / _seconds, 0f, 1f);
        foreach (var (r, m) in _renderers)
            if (!r.IsDestroyed)
                r.material = m.Dissolved(amount);
    }
}

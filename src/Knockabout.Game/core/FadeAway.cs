using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Core;

/// <summary>
/// Dissolves everything drawn under its object over <see cref="_seconds"/>, after <see cref="_delay"/>, so a corpse
/// goes away instead of popping out of existence. Drawing only: the object is removed by whoever removes it, when
/// it always was. What it needs is made when it is added, and the things that fade one day (a character, a broken
/// piece) add it switched off when they are made and switch it on when they go, so going allocates nothing.
/// </summary>
public sealed class FadeAway : Behaviour
{
    /// <summary>How long the fade takes: the last part of a corpse's stay.</summary>
    public const float Seconds = 0.8f;

    public float _seconds = Seconds;

    /// <summary>Seconds before the fade begins.</summary>
    public float _delay;

    private float _age;
    private bool _started;
    private readonly List<(MeshRenderer Renderer, Material Material)> _renderers = new();

    protected override void Awake()
    {
        // room for what is drawn now, and every dissolved step of its materials
        _renderers.Capacity = Gather(gameObject, count: true);
        Prepare(gameObject);
    }

    // the dissolved steps of the materials drawn under go, made when the fade is (a template's materials are
    // shared, so only the first copy of a template makes any)
    private static void Prepare(GameObject go)
    {
        if (!go.activeSelf)
            return;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { material: { } m })
                for (var step = 1; step <= 8; step++)
                    m.Dissolved(step / 8f);
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
            Prepare(t.GetChild(i).gameObject);
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (_age < _delay)
            return;
        if (!_started)
        {
            // what is drawn under it when the fade begins (a limb torn off meanwhile has gone its own way)
            _started = true;
            Gather(gameObject, count: false);
        }
        var amount = _seconds <= 0f ? 1f : Math.Clamp((_age - _delay) / _seconds, 0f, 1f);
        foreach (var (r, m) in _renderers)
            if (!r.IsDestroyed)
                r.material = m.Dissolved(amount);
    }

    // the renderers of the active objects under go (as a search of the children finds them), without a list of
    // their own; count only counts them
    private int Gather(GameObject go, bool count)
    {
        if (!go.activeSelf)
            return 0;
        var n = 0;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer { material: { } m } r)
            {
                n++;
                if (!count)
                    _renderers.Add((r, m));
            }
        var t = go.transform;
        for (var i = 0; i < t.childCount; i++)
            n += Gather(t.GetChild(i).gameObject, count);
        return n;
    }
}

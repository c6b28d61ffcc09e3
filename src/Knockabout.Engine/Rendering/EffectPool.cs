using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Finished copies of effect templates put by <see cref="ParticleSystem.Spawn"/>, kept inactive to be put again: a
/// brawl spawns a hit effect with every blow, and a fresh copy of the tree each time was most of a fight's garbage.
/// </summary>
internal sealed class EffectPool : RuntimeSystem
{
    // more finished copies of one template than this are destroyed as before
    private const int KeptPerTemplate = 32;

    private readonly Dictionary<GameObject, Stack<GameObject>> _free = new();
    private readonly HashSet<GameObject> _filled = new();

    /// <summary>True the first time a template is asked for: whoever asks fills the pool with copies of it then.</summary>
    public bool FirstFill(GameObject template) => _filled.Add(template);

    public GameObject? Take(GameObject template)
    {
        if (!_free.TryGetValue(template, out var stack))
            return null;
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go.IsAlive)
                return go;
        }
        return null;
    }

    /// <summary>False when the pool is full: the caller destroys the copy.</summary>
    public bool Give(GameObject template, GameObject copy)
    {
        if (!_free.TryGetValue(template, out var stack))
            _free[template] = stack = new Stack<GameObject>();
        if (stack.Count >= KeptPerTemplate)
            return false;
        stack.Push(copy);
        return true;
    }

    // the copies belong to the scene that goes
    protected internal override void SceneUnloading(Scene scene)
    {
        _free.Clear();
        _filled.Clear();
    }
}

using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Props;

/// <summary>A burnt patch left by a blast: it stays dark for a while, then fades step by step and is gone.</summary>
public sealed class Scorch : Behaviour
{
    /// <summary>The patch's layers, and for each the looks it fades through, darkest first.</summary>
    public List<MeshRenderer> _renderers = new();

    /// <summary>Shared by every scorch of a kind, so fading makes no new materials.</summary>
    public List<Material[]> _fades = new();

    public float _hold = 10f;
    public float _fadeTime = 15f;

    private float _age;

    protected override void Update()
    {
        _age += Time.deltaTime;
        var k = MathF.Max(0f, (_age - _hold) / MathF.Max(0.01f, _fadeTime));
        if (k >= 1f)
        {
            Destroy(gameObject);
            return;
        }
        for (var i = 0; i < _renderers.Count && i < _fades.Count; i++)
        {
            var fades = _fades[i];
            if (fades.Length == 0)
                continue;
            var look = fades[Math.Min(fades.Length - 1, (int)(k * fades.Length))];
            if (!ReferenceEquals(_renderers[i].material, look))
                _renderers[i].material = look;
        }
    }
}

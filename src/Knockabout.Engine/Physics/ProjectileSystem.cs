using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

/// <summary>Flies every projectile once the physics step is done, then tells each that hit something.</summary>
internal sealed class ProjectileSystem : RuntimeSystem
{
    private readonly List<Projectile> _flying = new();
    private readonly List<(Projectile Projectile, Collision Hit)> _hits = new();

    // after the physics world's own step, against the poses it has just written
    public override int Order => 10;

    internal void Add(Projectile p)
    {
        if (p.ListIndex >= 0)
            return;
        p.ListIndex = _flying.Count;
        _flying.Add(p);
    }

    internal void Remove(Projectile p)
    {
        if (p.ListIndex < 0)
            return;
        var last = _flying[^1];
        _flying[p.ListIndex] = last;
        last.ListIndex = p.ListIndex;
        _flying.RemoveAt(_flying.Count - 1);
        p.ListIndex = -1;
    }

    protected internal override void FixedStep(float dt)
    {
        if (_flying.Count == 0)
            return;
        var physics = Runtime.GetSystem<PhysicsWorld>();
        for (var i = 0; i < _flying.Count; i++)
            if (_flying[i].Step(physics, dt) is { } hit)
                _hits.Add((_flying[i], hit));
        // told after every projectile has moved: a callback may retire projectiles and reorder the list
        for (var i = 0; i < _hits.Count; i++)
            Notify(_hits[i].Projectile, _hits[i].Hit);
        _hits.Clear();
    }

    private void Notify(Projectile p, Collision hit)
    {
        if (!p.isActiveAndEnabled)
            return;
        var comps = p.gameObject.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { isActiveAndEnabled: true } b || (ContactListeners.Of(b) & Listens.CollisionEnter) == 0)
                continue;
            try
            {
                b.CallOnCollisionEnter(hit);
            }
            catch (Exception ex)
            {
                Runtime.Log.Exception(ex, $"Exception in {b.GetType().Name}.OnCollisionEnter on '{b.name}'");
            }
            if (i >= comps.Count)
                break;
        }
    }
}

using Knockabout.Engine.Physics;
using Knockabout.Game.Props;

namespace Knockabout.Game.Characters;

/// <summary>
/// Every hand weapon in play, so that a hand can tell at a glance whether any could be in its reach before it
/// asks the physics what is: in a brawl a hand's sphere holds a dozen limbs of others and no weapon at all.
/// </summary>
public sealed class WeaponsInPlay : RuntimeSystem
{
    // what a reach test may miss between the weapon's pose and its shapes': a step of movement, rounding
    private const float Slack = 0.25f;

    private readonly List<HandWeapon> _weapons = new();
    private readonly List<float> _extent = new();

    public int Count => _weapons.Count;

    internal void Add(HandWeapon weapon)
    {
        if (_weapons.Contains(weapon))
            return;
        _weapons.Add(weapon);
        _extent.Add(float.NaN);
    }

    internal void Remove(HandWeapon weapon)
    {
        var i = _weapons.IndexOf(weapon);
        if (i < 0)
            return;
        _weapons[i] = _weapons[^1];
        _extent[i] = _extent[^1];
        _weapons.RemoveAt(_weapons.Count - 1);
        _extent.RemoveAt(_extent.Count - 1);
    }

    /// <summary>Whether some weapon's shapes may come within <paramref name="radius"/> of <paramref name="point"/>.</summary>
    public bool AnyNear(Vector3 point, float radius)
    {
        for (var i = 0; i < _weapons.Count; i++)
        {
            var w = _weapons[i];
            var origin = w.transform.position;
            if (float.IsNaN(_extent[i]))
                _extent[i] = Extent(w, origin);
            var reach = radius + _extent[i] + Slack;
            if (Vector3.DistanceSquared(origin, point) <= reach * reach)
                return true;
        }
        return false;
    }

    // how far the weapon's shapes reach from its origin, whichever way it lies: the distance to the centre of each
    // shape's box plus the box's half diagonal holds at every turn of the rigid whole
    private static float Extent(HandWeapon w, Vector3 origin)
    {
        var extent = 0f;
        foreach (var c in w.GetComponentsInChildren<Collider>())
        {
            var (min, max) = c.bounds;
            extent = MathF.Max(extent, Vector3.Distance((min + max) * 0.5f, origin) + (max - min).Length() * 0.5f);
        }
        return extent;
    }
}

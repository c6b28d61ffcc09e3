using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Marks left on surfaces (blood where drops land): a ring of the latest few hundred, each stuck to the body it
/// fell on so it rides along, fading out slowly over its life. Drawing only: nothing in play reads them.
/// </summary>
public sealed class Splats
{
    public const int Capacity = 240;

    /// <summary>One mark: where on its anchor (or in the world, without one), facing out along its normal.</summary>
    public struct Splat
    {
        public Transform? anchor;
        public Vector3 localPoint;
        public Vector3 localNormal;
        public float radius;
        public float born;
        public float life;
        public Color color;
        public float spin;
    }

    private readonly Splat[] _items = new Splat[Capacity];
    private int _next;

    public int Count { get; private set; }

    public IReadOnlyList<Splat> Items => _items;

    public void Add(Transform? anchor, Vector3 point, Vector3 normal, float radius, Color color, float life, float now, float spin)
    {
        if (!float.IsFinite(point.X + point.Y + point.Z + normal.X + normal.Y + normal.Z + radius) || radius <= 0f)
            return;
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        if (Pool(anchor, point, n, radius, life, now))
            return;
        _items[_next] = new Splat
        {
            anchor = anchor,
            localPoint = anchor is null ? point : anchor.InverseTransformPoint(point),
            localNormal = anchor is null ? n : anchor.InverseTransformDirection(n),
            radius = radius,
            born = now,
            life = MathF.Max(0.1f, life),
            color = color,
            spin = spin,
        };
        _next = (_next + 1) % Capacity;
        Count = Math.Min(Capacity, Count + 1);
    }

    /// <summary>A mark grows to at most this times the size of one drop's.</summary>
    public const float MaxGrowth = 2.5f;

    // a drop on a fresh mark of the same surface spreads that mark instead of taking a slot: in a brawl hundreds land
    // a second, and each taking its own slot wore every mark out of the ring a third of a second after it was made
    private bool Pool(Transform? anchor, Vector3 point, Vector3 normal, float radius, float life, float now)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var s = ref _items[i];
            if (!ReferenceEquals(s.anchor, anchor) || Place(s, now, out var at, out var facing) < 0.5f)
                continue;
            if (Vector3.DistanceSquared(at, point) > s.radius * s.radius || Vector3.Dot(facing, normal) < 0.9f * facing.Length())
                continue;
            s.radius = MathF.Min(MathF.Sqrt(s.radius * s.radius + 0.3f * radius * radius), MathF.Max(s.radius, radius * MaxGrowth));
            // fresh blood keeps it wet: it starts fading no sooner than a new mark would
            s.born = MathF.Min(now, MathF.Max(s.born, now + 0.5f * (MathF.Max(0.1f, life) - s.life)));
            return true;
        }
        return false;
    }

    /// <summary>Where a mark is now and how strong it still is (0 once faded or its anchor is gone).</summary>
    public static float Place(in Splat s, float now, out Vector3 point, out Vector3 normal)
    {
        point = s.localPoint;
        normal = s.localNormal;
        if (s.anchor is { } a)
        {
            if (a.gameObject is null || a.gameObject.IsDestroyed || !a.gameObject.activeInHierarchy)
                return 0f;
            point = a.TransformPoint(s.localPoint);
            normal = a.TransformDirection(s.localNormal);
        }
        var age = (now - s.born) / s.life;
        // fresh marks are full; the last half of the life fades them away
        return age >= 1f || age < 0f ? 0f : MathF.Min(1f, 2f - 2f * age);
    }

    public void Clear()
    {
        Array.Clear(_items);
        Count = 0;
        _next = 0;
    }
}

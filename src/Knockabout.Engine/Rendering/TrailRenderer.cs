/*
 * Records an object's path as timed points, oldest first, for drawing as a ribbon. Enabling
 * enlists it in the RenderWorld; each LateUpdate then drops expired points from the front and may
 * append the current position. Disabling delists it and empties the path.
 */
using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Rendering;

/// <summary>A ribbon left behind a moving object; points older than <see cref="time"/> seconds fall away.</summary>
public sealed class TrailRenderer : Behaviour
{
    private List<(Vector3 Position, float Time)> _points = new();
    private RenderWorld? _world;

    public float time { get; set; } = 0.4f;

    public float startWidth { get; set; } = 0.15f;

    public float endWidth { get; set; }

    public Color startColor { get; set; } = Color.white.WithAlpha(0.8f);

    public Color endColor { get; set; } = Color.white.WithAlpha(0f);

    public float minVertexDistance { get; set; } = 0.1f;

    public bool emitting { get; set; } = true;

    public IReadOnlyList<(Vector3 Position, float Time)> points => _points;

    public int positionCount => _points.Count;

    /// <summary>0 at the head (newest), 1 at the tail, for a point's age.</summary>
    public float AgeFraction(float pointTime) => time <= 0f ? 1f : Math.Clamp((Time.time - pointTime) / time, 0f, 1f);

    public void Clear() => _points.Clear();

    protected override void OnCopied()
    {
        // A new list, since Clear() would also empty the source's trail if both held the same
        // list.
        _points = new List<(Vector3, float)>();
        _world = null;
    }

    protected override void OnEnable()
    {
        _world = Runtime.GetSystem<RenderWorld>();
        _world.Add(this);
    }

    protected override void OnDisable()
    {
        _world?.Remove(this);
        // Re-enabled elsewhere, the ribbon must not stretch from the old place.
        _points.Clear();
    }

    protected override void LateUpdate()
    {
        var now = Time.time;
        var removeCount = 0;
        while (removeCount < _points.Count && now - _points[removeCount].Time > time)
            removeCount++;
        if (removeCount > 0)
            _points.RemoveRange(0, removeCount);
        // Checked after trimming, so a trail that stops emitting still shrinks away.
        if (!emitting)
            return;
        var p = transform.position;
        // Measured from the last stored point, so slow moves add up: at 0.1, two straight steps of
        // 0.06 store one point.
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, p) >= minVertexDistance * minVertexDistance)
            _points.Add((p, now));
    }
}

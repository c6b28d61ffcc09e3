using System.Numerics;

namespace Knockabout.Engine.Navigation;

/// <summary>
/// Where a surface's agents stand, sorted into square buckets once a step, so each agent's avoidance looks at the
/// few around it instead of every agent on the surface. Only a cull: the agents it hands back are the candidates, in
/// the order of the surface's list, and the exact test still reads their live positions.
/// </summary>
internal sealed class AgentBuckets
{
    /// <summary>Slack for agents that moved since the buckets were filled (a walker's step in this frame).</summary>
    private const float Slack = 1f;

    private const int MaxSide = 256;

    private float[] _x = new float[32];
    private float[] _z = new float[32];
    private int[] _bucketOf = new int[32];
    private int[] _start = new int[1025];
    private int[] _order = new int[32];
    private int _side;
    private float _originX, _originZ, _size;
    private long _builtFor = long.MinValue;
    private int _builtVersion = -1;
    private int _count;

    /// <summary>How far past both radii an agent looks for others to avoid.</summary>
    public const float AvoidRange = 3.1f;

    /// <summary>
    /// The indices (into <paramref name="agents"/>) of those whose centre may lie within
    /// <paramref name="range"/> of the point (plus the widest agent's radius), ascending, into <paramref name="into"/>;
    /// the count is returned.
    /// </summary>
    public int Near(IReadOnlyList<NavMeshAgent> agents, int version, long step, Vector3 at, float range, ref int[] into)
    {
        if (step != _builtFor || version != _builtVersion || agents.Count != _count)
            Fill(agents, version, step);
        if (into.Length < _count)
            into = new int[Math.Max(_count, into.Length * 2)];
        var reach = range + Slack;
        if (_side == 0 || reach + _maxRadius > _size)
        {
            // a wider question than the buckets answer: every agent is a candidate
            for (var i = 0; i < _count; i++)
                into[i] = i;
            return _count;
        }
        var (cx, cz) = Cell(at.X, at.Z);
        var n = 0;
        for (var z = Math.Max(cz - 1, 0); z <= Math.Min(cz + 1, _side - 1); z++)
            for (var x = Math.Max(cx - 1, 0); x <= Math.Min(cx + 1, _side - 1); x++)
            {
                var b = z * _side + x;
                for (var k = _start[b]; k < _start[b + 1]; k++)
                {
                    var i = _order[k];
                    float dx = _x[i] - at.X, dz = _z[i] - at.Z;
                    if (dx * dx + dz * dz <= (reach + _maxRadius) * (reach + _maxRadius))
                        into[n++] = i;
                }
            }
        // the surface's order, so the steering adds up exactly as it would over the whole list
        Array.Sort(into, 0, n);
        return n;
    }

    private float _maxRadius;

    private void Fill(IReadOnlyList<NavMeshAgent> agents, int version, long step)
    {
        _builtFor = step;
        _builtVersion = version;
        _count = agents.Count;
        if (_x.Length < _count)
        {
            var grow = Math.Max(_count, _x.Length * 2);
            _x = new float[grow];
            _z = new float[grow];
            _bucketOf = new int[grow];
            _order = new int[grow];
        }
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        _maxRadius = 0f;
        for (var i = 0; i < _count; i++)
        {
            var a = agents[i];
            var p = a.CurrentPosition;
            _x[i] = p.X;
            _z[i] = p.Z;
            _maxRadius = MathF.Max(_maxRadius, a.radius);
            minX = MathF.Min(minX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        // a bucket as wide as the widest question (two of the widest agents, the look-ahead and the slack), so the
        // 3x3 round a point holds every answer
        _size = 2f * _maxRadius + AvoidRange + Slack + 0.25f;
        if (_count == 0 || !float.IsFinite(minX + minZ + maxX + maxZ))
        {
            _side = 0;
            return;
        }
        _originX = minX;
        _originZ = minZ;
        _side = Math.Clamp((int)(MathF.Max(maxX - minX, maxZ - minZ) / _size) + 1, 1, MaxSide);
        var buckets = _side * _side;
        if (_start.Length < buckets + 1)
            _start = new int[Math.Max(buckets + 1, _start.Length * 2)];
        Array.Clear(_start, 0, buckets + 1);
        for (var i = 0; i < _count; i++)
        {
            var (x, z) = Cell(_x[i], _z[i]);
            var b = z * _side + x;
            _bucketOf[i] = b;
            _start[b + 1]++;
        }
        for (var b = 0; b < buckets; b++)
            _start[b + 1] += _start[b];
        // counting sort: each bucket's agents in ascending order of the list
        for (var i = 0; i < _count; i++)
            _order[_start[_bucketOf[i]]++] = i;
        for (var b = buckets; b > 0; b--)
            _start[b] = _start[b - 1];
        _start[0] = 0;
    }

    // clamped, so far-off agents share the edge buckets (a cull that only ever keeps more)
    private (int X, int Z) Cell(float x, float z) =>
        (Math.Clamp((int)MathF.Floor((x - _originX) / _size), 0, _side - 1), Math.Clamp((int)MathF.Floor((z - _originZ) / _size), 0, _side - 1));
}

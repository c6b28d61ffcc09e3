using System.Numerics;

namespace Knockabout.Engine.Navigation;

/// <summary>
/// A* over the grid's eight neighbours with an octile heuristic, then string pulling by line of sight.
/// Every buffer is made once for the grid and reused, so a query allocates nothing; stamps instead of
/// clearing keep a short query from paying for the whole grid.
/// </summary>
internal sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heapPos;
    private readonly int[] _heap;
    private readonly float[] _f;
    private readonly List<int> _raw = new(512);
    private int _heapCount;
    private int _stamp;

    public GridPathfinder(NavGrid grid)
    {
        _grid = grid;
        var n = grid.Count;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapPos = new int[n];
        _heap = new int[n];
        _f = new float[n];
    }

    /// <summary>How many cells the last search closed (for benchmarks and tuning).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Cells from <paramref name="start"/> to the goal, or to the reachable cell nearest it. Returns whether
    /// the goal itself was reached.
    /// </summary>
    public bool Search(int start, int goal, Vector3 goalPoint, List<int> cells)
    {
        cells.Clear();
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        var grid = _grid;
        var w = grid.Width;
        int gx = goal % w, gz = goal / w;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        Push(start, Heuristic(start % w, start / w, gx, gz));
        var best = start;
        var bestH = float.MaxValue;
        var expanded = 0;
        var reached = false;
        while (_heapCount > 0)
        {
            var cur = Pop();
            _closed[cur] = _stamp;
            expanded++;
            if (cur == goal)
            {
                reached = true;
                best = cur;
                break;
            }
            int cx = cur % w, cz = cur / w;
            var h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            var gCur = _g[cur];
            var costCur = grid.StepCost(cur);
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                        continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!grid.InBounds(nx, nz))
                        continue;
                    var ni = nz * w + nx;
                    if (!grid.Walkable(ni) || _closed[ni] == _stamp)
                        continue;
                    var diagonal = dx != 0 && dz != 0;
                    // no cutting a blocked corner: both sides of a diagonal step must be open
                    if (diagonal && (!grid.Walkable(cz * w + nx) || !grid.Walkable(nz * w + cx)))
                        continue;
                    var step = (diagonal ? Diagonal : 1f) * 0.5f * (costCur + grid.StepCost(ni));
                    var g = gCur + step;
                    if (_seen[ni] == _stamp)
                    {
                        if (g >= _g[ni])
                            continue;
                        _g[ni] = g;
                        _parent[ni] = cur;
                        _f[ni] = g + Heuristic(nx, nz, gx, gz);
                        Up(_heapPos[ni]);
                    }
                    else
                    {
                        _seen[ni] = _stamp;
                        _g[ni] = g;
                        _parent[ni] = cur;
                        Push(ni, g + Heuristic(nx, nz, gx, gz));
                    }
                }
        }
        LastExpanded = expanded;
        for (var c = best; c >= 0; c = _parent[c])
            cells.Add(c);
        cells.Reverse();
        return reached;
    }

    /// <summary>Plain Dijkstra order (no heuristic): the yardstick the benchmark measures A* against.</summary>
    public bool UseHeuristic { get; set; } = true;

    // octile distance in cells; the cheapest cell costs 1, so it never overestimates
    private float Heuristic(int x, int z, int gx, int gz)
    {
        if (!UseHeuristic)
            return 0f;
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx > dz ? dx + (Diagonal - 1f) * dz : dz + (Diagonal - 1f) * dx;
    }

    /// <summary>
    /// Keeps only the cells where the path must turn: from each corner, the furthest later cell still in
    /// straight sight becomes the next corner.
    /// </summary>
    public void Smooth(List<int> cells, List<int> corners)
    {
        corners.Clear();
        if (cells.Count == 0)
            return;
        var anchor = 0;
        corners.Add(cells[0]);
        var i = 1;
        while (i < cells.Count)
        {
            // gallop ahead while the anchor still sees the cell, then settle on the last one seen
            var seen = i;
            while (seen + 1 < cells.Count && LineOfSight(cells[anchor], cells[seen + 1]))
                seen++;
            corners.Add(cells[seen]);
            anchor = seen;
            i = seen + 1;
        }
    }

    /// <summary>
    /// Whether a straight walk between two cell centres crosses only open cells: every cell the segment
    /// touches, both sides of a corner it passes exactly, none dearer than where it starts by a prop.
    /// </summary>
    public bool LineOfSight(int from, int to)
    {
        var grid = _grid;
        var w = grid.Width;
        int x0 = from % w, z0 = from / w, x1 = to % w, z1 = to / w;
        var limit = grid.Overlay[from] + NavGrid.PropCost / 2;
        int dx = Math.Abs(x1 - x0), dz = Math.Abs(z1 - z0);
        int sx = x1 > x0 ? 1 : -1, sz = z1 > z0 ? 1 : -1;
        int x = x0, z = z0;
        // supercover walk between cell centres: the sign of the error says which grid line comes next
        var err = dx - dz;
        dx *= 2;
        dz *= 2;
        for (var n = (dx + dz) / 2; n > 0; n--)
        {
            if (err > 0)
            {
                x += sx;
                err -= dz;
            }
            else if (err < 0)
            {
                z += sz;
                err += dx;
            }
            else
            {
                // exactly through a corner: both side cells count
                if (!Open(x + sx, z, limit) || !Open(x, z + sz, limit))
                    return false;
                x += sx;
                z += sz;
                err += dx - dz;
                n--;
            }
            if (!Open(x, z, limit))
                return false;
        }
        return true;

        bool Open(int cx, int cz, int overlayLimit)
        {
            if (!grid.InBounds(cx, cz))
                return false;
            var c = cz * w + cx;
            return grid.Walkable(c) && grid.Overlay[c] <= overlayLimit;
        }
    }

    private void Push(int cell, float f)
    {
        _f[cell] = f;
        _heap[_heapCount] = cell;
        _heapPos[cell] = _heapCount;
        Up(_heapCount++);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapPos[_heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        var cell = _heap[i];
        var f = _f[cell];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            var pc = _heap[p];
            if (_f[pc] <= f)
                break;
            _heap[i] = pc;
            _heapPos[pc] = i;
            i = p;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
    }

    private void Down(int i)
    {
        var cell = _heap[i];
        var f = _f[cell];
        var half = _heapCount >> 1;
        while (i < half)
        {
            var c = 2 * i + 1;
            if (c + 1 < _heapCount && _f[_heap[c + 1]] < _f[_heap[c]])
                c++;
            if (_f[_heap[c]] >= f)
                break;
            _heap[i] = _heap[c];
            _heapPos[_heap[i]] = i;
            i = c;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
    }
}

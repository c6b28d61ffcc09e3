using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;

namespace Knockabout.Engine.Navigation;

/// <summary>
/// The walkable area of a scene, baked from its static colliders when the scene starts: a fine grid over
/// the ground with a cost per cell. Movable props are left out of the bake; while agents walk, the props
/// lying on the ground are laid over it as dear cells, so paths go round them without ever being shut in.
/// Agents find the surface with <see cref="Find"/>; paths come from <see cref="FindPath(Vector3, Vector3, List{Vector3})"/>.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    // scene settings
    /// <summary>Centre of the baked area, relative to this object; its height is the ground level.</summary>
    public Vector3 center;

    /// <summary>Width (x) and depth (z) of the baked area in metres.</summary>
    public Vector2 size = new(100f, 100f);

    public float cellSize = 0.4f;

    /// <summary>How far walls keep agents' centres: the widest agent's radius.</summary>
    public float agentRadius = 0.5f;

    /// <summary>Headroom an agent needs: anything lower than this over the floor is passed under.</summary>
    public float agentHeight = 2f;

    /// <summary>Tops this far above the ground level are floor to step onto, not walls.</summary>
    public float agentClimb = 0.4f;

    public int layerMask = PhysicsWorld.AllLayers;

    /// <summary>Seconds between looks at the props lying on the ground while any agent walks.</summary>
    public float obstacleRefreshInterval = 0.5f;

    private const int SnapCells = 8;

    private NavGrid? _grid;
    private GridPathfinder? _finder;
    private readonly List<int> _cells = new(1024);
    private readonly List<int> _cornerCells = new(128);
    private readonly List<Collider> _colliders = new();
    private readonly List<int> _overlaid = new(4096);
    private readonly List<NavMeshAgent> _agents = new();
    private float _nextRefresh;

    public bool IsBaked => _grid is not null;

    /// <summary>Cells the last path search closed.</summary>
    public int LastSearchExpanded => _finder?.LastExpanded ?? 0;

    internal IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Goes up whenever an agent joins or leaves.</summary>
    internal int AgentsVersion { get; private set; }

    internal AgentBuckets Buckets { get; } = new();

    internal NavGrid? Grid => _grid;

    /// <summary>The surface that covers a point of the context's scene (the first one when none covers it).</summary>
    public static NavMeshSurface? Find(Component context) => Find(context.Runtime, context.transform.position);

    public static NavMeshSurface? Find(Runtime runtime, Vector3 near)
    {
        NavMeshSurface? first = null;
        foreach (var surface in runtime.FindObjectsOfType<NavMeshSurface>())
        {
            if (!surface.isActiveAndEnabled)
                continue;
            first ??= surface;
            if (surface.Covers(near))
                return surface;
        }
        return first;
    }

    protected override void Start()
    {
        if (_grid is null)
            Bake();
    }

    protected override void Update()
    {
        if (_agents.Count == 0 || Time.time < _nextRefresh)
            return;
        _nextRefresh = Time.time + obstacleRefreshInterval;
        RefreshObstacles();
    }

    public bool Covers(Vector3 p)
    {
        var c = transform.position + center;
        return MathF.Abs(p.X - c.X) <= size.X * 0.5f && MathF.Abs(p.Z - c.Z) <= size.Y * 0.5f;
    }

    /// <summary>Bakes the grid from the static colliders in the world now. Called when the scene starts.</summary>
    public void Bake()
    {
        if (!(cellSize > 0.01f) || !(size.X > 0f) || !(size.Y > 0f) || !float.IsFinite(size.X * size.Y))
        {
            Log.Warning($"NavMeshSurface on '{name}' has a bad size or cell size ({size}, {cellSize}); nothing baked.");
            return;
        }
        var c = transform.position + center;
        var w = Math.Max(1, (int)MathF.Ceiling(size.X / cellSize));
        var d = Math.Max(1, (int)MathF.Ceiling(size.Y / cellSize));
        if ((long)w * d > 16_000_000)
        {
            Log.Warning($"NavMeshSurface on '{name}' would need {(long)w * d} cells; nothing baked.");
            return;
        }
        var grid = new NavGrid(c.X - w * cellSize * 0.5f, c.Z - d * cellSize * 0.5f, cellSize, w, d);
        Array.Fill(grid.Floor, float.NegativeInfinity);
        var world = Runtime.GetSystem<PhysicsWorld>();
        world.SyncTransforms();
        world.CollectStaticColliders(_colliders);
        var ground = c.Y;
        var stepTop = ground + agentClimb;

        // floors first, so that walls know how much headroom stands above each cell
        for (var i = 0; i < _colliders.Count; i++)
        {
            var col = _colliders[i];
            if (!Counts(col))
                continue;
            var box = WorldBox.Of(col);
            if (box.Max.Y > stepTop || box.Max.Y < ground - 4f)
                continue;
            Stamp(grid, box, 0f, (g, cell, b) =>
            {
                if (b.Max.Y > g.Floor[cell])
                    g.Floor[cell] = b.Max.Y;
            });
        }
        for (var i = 0; i < grid.Count; i++)
        {
            // the rim stays shut: the search then never looks past the grid's edge
            int x = i % w, z = i / w;
            var rim = x == 0 || z == 0 || x == w - 1 || z == d - 1;
            grid.Cost[i] = rim || float.IsNegativeInfinity(grid.Floor[i]) ? NavGrid.Blocked : NavGrid.Open;
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var col = _colliders[i];
            if (!Counts(col))
                continue;
            var box = WorldBox.Of(col);
            if (box.Max.Y <= stepTop)
                continue;
            var headroom = agentHeight;
            Stamp(grid, box, agentRadius, (g, cell, b) =>
            {
                if (b.Min.Y < g.Floor[cell] + headroom)
                    g.Cost[cell] = NavGrid.Blocked;
            });
        }
        AddWallMargin(grid);
        grid.LabelRegions();
        _colliders.Clear();
        _grid = grid;
        _finder = new GridPathfinder(grid);
        _overlaid.Clear();
        Log.Info($"Navigation baked for '{name}': {w}x{d} cells of {cellSize:0.##} m.");
    }

    private bool Counts(Collider col) =>
        !col.isTrigger && col.isActiveAndEnabled && (layerMask & (1 << col.gameObject.layer)) != 0;

    // a cell right beside a wall costs a little more, so paths keep off walls where there is room
    private static void AddWallMargin(NavGrid grid)
    {
        var w = grid.Width;
        for (var z = 0; z < grid.Depth; z++)
            for (var x = 0; x < w; x++)
            {
                var i = z * w + x;
                if (!grid.Walkable(i))
                    continue;
                var near = false;
                for (var dz = -1; dz <= 1 && !near; dz++)
                    for (var dx = -1; dx <= 1; dx++)
                        if (grid.InBounds(x + dx, z + dz) && !grid.Walkable((z + dz) * w + x + dx))
                        {
                            near = true;
                            break;
                        }
                grid.Cost[i] = near ? (byte)(NavGrid.Open + 1) : NavGrid.Open;
            }
    }

    private static void Stamp(NavGrid grid, in WorldBox box, float inflate, Action<NavGrid, int, WorldBox> apply)
    {
        grid.CellOf(new Vector3(box.Min.X - inflate, 0, box.Min.Z - inflate), out var x0, out var z0);
        grid.CellOf(new Vector3(box.Max.X + inflate, 0, box.Max.Z + inflate), out var x1, out var z1);
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, grid.Width - 1);
        z1 = Math.Min(z1, grid.Depth - 1);
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector3(grid.OriginX + (x + 0.5f) * grid.CellSize, box.Centre.Y, grid.OriginZ + (z + 0.5f) * grid.CellSize);
                if (box.ContainsFlat(p, inflate))
                    apply(grid, z * grid.Width + x, box);
            }
    }

    /// <summary>
    /// Lays the props now lying on the ground over the bake as dear cells (bodies that move fast, ragdolls
    /// and agents are left out: they will be elsewhere by the time anyone gets there).
    /// </summary>
    public void RefreshObstacles()
    {
        var grid = _grid;
        if (grid is null)
            return;
        for (var i = 0; i < _overlaid.Count; i++)
            grid.Overlay[_overlaid[i]] = 0;
        _overlaid.Clear();
        var world = Runtime.GetSystem<PhysicsWorld>();
        world.CollectBodyColliders(_colliders);
        var ground = transform.position.Y + center.Y;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var col = _colliders[i];
            var rb = col.attachedRigidbody;
            if (rb is null || rb.isKinematic || rb.collisionGroup != 0 || !Counts(col))
                continue;
            if (rb.velocity.LengthSquared() > 1f || rb.GetComponent<NavMeshAgent>() is not null)
                continue;
            var (min, max) = col.bounds;
            if (min.Y > ground + agentHeight || max.Y < ground + 0.1f)
                continue;
            var box = new WorldBox(min, max);
            grid.CellOf(new Vector3(min.X - agentRadius, 0, min.Z - agentRadius), out var x0, out var z0);
            grid.CellOf(new Vector3(max.X + agentRadius, 0, max.Z + agentRadius), out var x1, out var z1);
            for (var z = Math.Max(z0, 0); z <= Math.Min(z1, grid.Depth - 1); z++)
                for (var x = Math.Max(x0, 0); x <= Math.Min(x1, grid.Width - 1); x++)
                {
                    var cell = z * grid.Width + x;
                    if (grid.Overlay[cell] != 0 || !box.ContainsFlat(grid.Centre(cell) with { Y = box.Centre.Y }, agentRadius))
                        continue;
                    grid.Overlay[cell] = NavGrid.PropCost;
                    _overlaid.Add(cell);
                }
        }
        _colliders.Clear();
    }

    /// <summary>
    /// Fills <paramref name="corners"/> with a smoothed path on the ground from one point to another; a goal
    /// that cannot be reached gives the path to the reachable point nearest it. False only when nothing
    /// is reachable (the start is off the walkable area).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners) => FindPath(from, to, corners, out _);

    /// <param name="complete">whether the path ends at the goal rather than the reachable point nearest it</param>
    /// <param name="smooth">false keeps every grid cell of the path (for comparison)</param>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, out bool complete, bool smooth = true)
    {
        corners.Clear();
        complete = false;
        if (_grid is null)
            Bake();
        var grid = _grid;
        var finder = _finder;
        if (grid is null || finder is null || !from.IsFinite() || !to.IsFinite())
            return false;
        var start = grid.NearestWalkable(from, SnapCells);
        if (start < 0)
            return false;
        // a goal just inside a wall's margin (a character against the fence) counts as reached beside it
        var goal = grid.NearestWalkable(to, 3);
        var goalExact = goal >= 0;
        if (goal < 0)
        {
            grid.CellOf(to, out var gx, out var gz);
            goal = Math.Clamp(gz, 0, grid.Depth - 1) * grid.Width + Math.Clamp(gx, 0, grid.Width - 1);
        }
        // a goal walled off from the start: the search would close every cell it can reach before ending at the one
        // nearest the goal, some 40 000 on the sandbox's lawn, a frame's worth; aim at that cell from the outset
        if (grid.Region[goal] != grid.Region[start] && grid.NearestInRegion(goal, grid.Region[start]) is >= 0 and var nearest)
        {
            goal = nearest;
            goalExact = false;
        }
        // a goal on a prop: the search aims beside it (otherwise every cheaper way round is tried before the
        // dear last steps are taken) and the path still ends at the goal, where the walker steps round the prop
        var searchGoal = goal;
        if (goalExact && grid.Overlay[goal] != 0 && grid.NearestClear(goal, SnapCells) is >= 0 and var clear)
            searchGoal = clear;
        var reached = finder.Search(start, searchGoal, to, _cells);
        if (reached && searchGoal != goal)
            _cells.Add(goal);
        complete = reached && goalExact;
        if (smooth)
            finder.Smooth(_cells, _cornerCells);
        else
        {
            _cornerCells.Clear();
            _cornerCells.AddRange(_cells);
        }
        corners.Add(new Vector3(from.X, FloorAt(start), from.Z));
        for (var i = 1; i < _cornerCells.Count - 1; i++)
            corners.Add(grid.Centre(_cornerCells[i]));
        var last = _cornerCells[^1];
        var end = complete && grid.Walkable(CellIndex(grid, to)) ? new Vector3(to.X, grid.Floor[last], to.Z) : grid.Centre(last);
        if (_cornerCells.Count > 1 || Vector3.DistanceSquared(end, corners[0]) > 1e-6f)
            corners.Add(end);
        return true;
    }

    private static int CellIndex(NavGrid grid, Vector3 p)
    {
        grid.CellOf(p, out var x, out var z);
        return grid.InBounds(x, z) ? grid.Index(x, z) : 0;
    }

    private float FloorAt(int cell) => _grid!.Floor[cell];

    /// <summary>The nearest point of the walkable area within <paramref name="maxDistance"/> of a point.</summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 hit)
    {
        hit = p;
        if (_grid is null)
            Bake();
        var grid = _grid;
        if (grid is null || !p.IsFinite() || !(maxDistance >= 0f))
            return false;
        var cell = grid.NearestWalkable(p, Math.Min(256, (int)MathF.Ceiling(maxDistance / grid.CellSize) + 1));
        if (cell < 0)
            return false;
        grid.CellOf(p, out var x, out var z);
        hit = grid.InBounds(x, z) && grid.Index(x, z) == cell ? new Vector3(p.X, grid.Floor[cell], p.Z) : grid.Centre(cell);
        return Vector3.Distance(new Vector3(hit.X, p.Y, hit.Z), p) <= maxDistance + grid.CellSize * 0.5f;
    }

    /// <summary>Whether the point stands on a walkable cell; <paramref name="floor"/> is its height.</summary>
    public bool IsWalkable(Vector3 p, out float floor)
    {
        floor = p.Y;
        var grid = _grid;
        if (grid is null)
            return false;
        grid.CellOf(p, out var x, out var z);
        if (!grid.InBounds(x, z) || !grid.Walkable(grid.Index(x, z)))
            return false;
        floor = grid.Floor[grid.Index(x, z)];
        return true;
    }

    internal void Register(NavMeshAgent agent)
    {
        if (_agents.Contains(agent))
            return;
        _agents.Add(agent);
        AgentsVersion++;
    }

    internal void Unregister(NavMeshAgent agent)
    {
        if (_agents.Remove(agent))
            AgentsVersion++;
    }

    /// <summary>A collider's extent in the world as an oriented box (exact for boxes, the bounds otherwise).</summary>
    private readonly struct WorldBox
    {
        public readonly Vector3 Centre;
        public readonly Vector3 AxisX, AxisY, AxisZ;
        public readonly Vector3 Half;
        public readonly Vector3 Min, Max;

        public WorldBox(Vector3 min, Vector3 max)
        {
            Centre = (min + max) * 0.5f;
            Half = (max - min) * 0.5f;
            AxisX = Vector3.UnitX;
            AxisY = Vector3.UnitY;
            AxisZ = Vector3.UnitZ;
            Min = min;
            Max = max;
        }

        private WorldBox(Vector3 centre, Quaternion rotation, Vector3 half)
        {
            Centre = centre;
            Half = half;
            AxisX = Vector3.Transform(Vector3.UnitX, rotation);
            AxisY = Vector3.Transform(Vector3.UnitY, rotation);
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
            var reach = Vector3.Abs(AxisX) * half.X + Vector3.Abs(AxisY) * half.Y + Vector3.Abs(AxisZ) * half.Z;
            Min = centre - reach;
            Max = centre + reach;
        }

        public static WorldBox Of(Collider col)
        {
            if (col is BoxCollider box)
            {
                var t = col.transform;
                var half = Vector3.Abs(box.size * t.lossyScale) * 0.5f;
                return new WorldBox(t.TransformPoint(box.center), t.rotation, half);
            }
            var (min, max) = col.bounds;
            return new WorldBox(min, max);
        }

        /// <summary>Whether a point at the box's middle height lies inside it, grown sideways by a margin.</summary>
        public bool ContainsFlat(Vector3 p, float margin)
        {
            var d = p - Centre;
            return MathF.Abs(Vector3.Dot(d, AxisX)) <= Half.X + margin * Flat(AxisX)
                && MathF.Abs(Vector3.Dot(d, AxisY)) <= Half.Y + margin * Flat(AxisY)
                && MathF.Abs(Vector3.Dot(d, AxisZ)) <= Half.Z + margin * Flat(AxisZ);
        }

        // how much of an axis lies in the ground plane: the margin grows the box sideways only
        private static float Flat(Vector3 axis) => MathF.Sqrt(axis.X * axis.X + axis.Z * axis.Z);
    }
}

using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Physics;

// Short rays cast by the hundred a frame (blood drops looking for where they land). The broad-phase tree is a poor
// fit for them in a crowd: its boxes grow with speed and overlap, so a ray of a few centimetres walks a hundred nodes
// to test half a dozen shapes. Here the shapes' boxes go into a coarse hashed grid once per frame, the first time a
// drop asks, and each ray tests only what shares its cells, with the same per-shape test the tree's ray uses. The grid
// covers only where drops were asked for last frame (fights, a little beyond); a ray outside it takes the tree's way
// and widens the next frame's grid.
public sealed partial class PhysicsWorld
{
    private const float DropCell = 0.5f;
    private const int DropBuckets = 4096;
    // a shape covering more cells than this (the ground, a long wall) is tested by every ray instead
    private const int DropMaxCells = 64;

    private readonly int[] _dropHead = new int[DropBuckets];
    private readonly int[] _dropStamp = new int[DropBuckets];
    private int[] _dropNext = new int[1024];
    private ShapeOwner[] _dropOwner = new ShapeOwner[1024];
    private int _dropEntries;
    private readonly List<ShapeOwner> _dropLarge = new();
    private int _dropBuild;
    private long _dropBuiltStep = -1;
    private int _dropBuiltFrame = -1;
    // how far past last frame's rays the grid reaches
    private const float DropMargin = 1.5f;
    private Vector3 _dropRegionLo, _dropRegionHi;
    private Vector3 _dropAskedLo = new(float.PositiveInfinity), _dropAskedHi = new(float.NegativeInfinity);

    /// <summary>
    /// The nearest collider along a short ray, as <see cref="Raycast(Vector3,Vector3,out RaycastHit,float,int,QueryTriggerInteraction)"/>
    /// answers it with the default layers and triggers ignored, for callers that cast many short rays a frame.
    /// </summary>
    public bool DropCast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!BeginRay(origin, ref direction, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.Ignore) || !float.IsFinite(maxDistance))
            return false;
        var end = origin + direction * maxDistance;
        var lo = Vector3.Min(origin, end);
        var hi = Vector3.Max(origin, end);
        if (_dropBuiltStep != StepCount || _dropBuiltFrame != Runtime.Time.frameCount)
            BuildDropGrid(lo, hi);
        _dropAskedLo = Vector3.Min(_dropAskedLo, lo);
        _dropAskedHi = Vector3.Max(_dropAskedHi, hi);
        if (lo.X < _dropRegionLo.X || lo.Y < _dropRegionLo.Y || lo.Z < _dropRegionLo.Z || hi.X > _dropRegionHi.X || hi.Y > _dropRegionHi.Y || hi.Z > _dropRegionHi.Z)
            return NearestHit(origin, direction, maxDistance, out hitInfo);
        var o = origin.J();
        var d = direction.J();
        ShapeOwner? best = null;
        var bestLambda = maxDistance;
        var bestNormal = JVector.Zero;
        for (var i = 0; i < _dropLarge.Count; i++)
            TestDrop(_dropLarge[i], o, d, lo, hi, ref best, ref bestLambda, ref bestNormal);
        int x0 = Cell(lo.X), x1 = Cell(hi.X), y0 = Cell(lo.Y), y1 = Cell(hi.Y), z0 = Cell(lo.Z), z1 = Cell(hi.Z);
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        for (var z = z0; z <= z1; z++)
        {
            var b = Bucket(x, y, z);
            if (_dropStamp[b] != _dropBuild)
                continue;
            // a shape in two of the ray's cells is tested twice, which changes nothing but the time
            for (var e = _dropHead[b]; e >= 0; e = _dropNext[e])
                TestDrop(_dropOwner[e], o, d, lo, hi, ref best, ref bestLambda, ref bestNormal);
        }
        if (best is null)
            return false;
        hitInfo = new RaycastHit
        {
            collider = best.Collider,
            point = origin + direction * bestLambda,
            normal = bestNormal.V().NormalizedOrZero(),
            distance = bestLambda,
        };
        return true;
    }

    private static void TestDrop(ShapeOwner s, in JVector o, in JVector d, Vector3 lo, Vector3 hi, ref ShapeOwner? best, ref float bestLambda, ref JVector bestNormal)
    {
        var box = s.Shape.WorldBoundingBox;
        if (box.Max.X < lo.X || box.Min.X > hi.X || box.Max.Y < lo.Y || box.Min.Y > hi.Y || box.Max.Z < lo.Z || box.Min.Z > hi.Z)
            return;
        // one taken away since the grid was built
        if (s.Collider.Owner != s)
            return;
        // like the tree's ray: from inside a shape (lambda 0) it is passed over
        if (!s.Shape.RayCast(in o, in d, out var normal, out var lambda) || !(lambda > 0f) || lambda > bestLambda)
            return;
        best = s;
        bestLambda = lambda;
        bestNormal = normal;
    }

    private void BuildDropGrid(Vector3 lo, Vector3 hi)
    {
        _dropBuiltStep = StepCount;
        _dropBuiltFrame = Runtime.Time.frameCount;
        _dropBuild++;
        _dropEntries = 0;
        _dropLarge.Clear();
        _dropRegionLo = Vector3.Min(_dropAskedLo, lo) - new Vector3(DropMargin);
        _dropRegionHi = Vector3.Max(_dropAskedHi, hi) + new Vector3(DropMargin);
        _dropAskedLo = new Vector3(float.PositiveInfinity);
        _dropAskedHi = new Vector3(float.NegativeInfinity);
        var sink = new DropSink { World = this };
        World.DynamicTree.Query(ref sink, new JBoundingBox(_dropRegionLo.J(), _dropRegionHi.J()));
        // the grid holds no owner beyond its frame
        Array.Clear(_dropOwner, _dropEntries, _dropOwner.Length - _dropEntries);
    }

    private void AddToDropGrid(IDynamicTreeProxy proxy)
    {
        if (proxy is not IOwnedShape { Owner: var s } || s.IsTrigger || (DefaultRaycastLayers & (1 << s.Layer)) == 0)
            return;
        var box = s.Shape.WorldBoundingBox;
        int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), y0 = Cell(box.Min.Y), y1 = Cell(box.Max.Y), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
        var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > DropMaxCells || cells <= 0)
        {
            _dropLarge.Add(s);
            return;
        }
        for (var x = x0; x <= x1; x++)
        for (var y = y0; y <= y1; y++)
        for (var z = z0; z <= z1; z++)
        {
            var b = Bucket(x, y, z);
            if (_dropStamp[b] != _dropBuild)
            {
                _dropStamp[b] = _dropBuild;
                _dropHead[b] = -1;
            }
            if (_dropEntries == _dropNext.Length)
            {
                Array.Resize(ref _dropNext, _dropEntries * 2);
                Array.Resize(ref _dropOwner, _dropEntries * 2);
            }
            _dropOwner[_dropEntries] = s;
            _dropNext[_dropEntries] = _dropHead[b];
            _dropHead[b] = _dropEntries++;
        }
    }

    private struct DropSink : ISink<IDynamicTreeProxy>
    {
        public PhysicsWorld World;

        public readonly void Add(in IDynamicTreeProxy item) => World.AddToDropGrid(item);
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / DropCell);

    private static int Bucket(int x, int y, int z) => (int)((uint)(x * 73856093 ^ y * 19349663 ^ z * 83492791) % DropBuckets);
}

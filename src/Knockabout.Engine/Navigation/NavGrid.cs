using System.Numerics;

namespace Knockabout.Engine.Navigation;

/// <summary>
/// The walkable area as a fine square grid on the ground plane: per cell a floor height and a cost
/// (0 = blocked). A second cost layer holds what lies on the ground now (movable props); it is laid
/// over the baked one and refreshed while agents walk, so the bake itself never sees movable things.
/// </summary>
internal sealed class NavGrid
{
    public const byte Blocked = 0;
    public const byte Open = 1;

    /// <summary>Overlay cost of a cell a prop lies on: dear enough to go round, never a wall.</summary>
    public const byte PropCost = 40;

    public readonly float OriginX;
    public readonly float OriginZ;
    public readonly float CellSize;
    public readonly int Width;
    public readonly int Depth;
    public readonly byte[] Cost;
    public readonly byte[] Overlay;
    public readonly float[] Floor;

    /// <summary>Per cell, which walled-off area it belongs to (0 for a blocked cell), set by <see cref="LabelRegions"/>.</summary>
    public readonly int[] Region;

    public NavGrid(float originX, float originZ, float cellSize, int width, int depth)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        Cost = new byte[width * depth];
        Overlay = new byte[width * depth];
        Floor = new float[width * depth];
        Region = new int[width * depth];
    }

    /// <summary>
    /// Numbers the areas walls close off from each other. A diagonal step needs both straight cells beside it
    /// open, so straight steps alone connect what the search can connect; what lies on the ground never walls.
    /// </summary>
    public void LabelRegions()
    {
        Array.Clear(Region);
        var stack = new Stack<int>();
        var next = 0;
        for (var i = 0; i < Count; i++)
        {
            if (!Walkable(i) || Region[i] != 0)
                continue;
            Region[i] = ++next;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var c = stack.Pop();
                int x = c % Width, z = c / Width;
                if (x > 0) Visit(c - 1);
                if (x < Width - 1) Visit(c + 1);
                if (z > 0) Visit(c - Width);
                if (z < Depth - 1) Visit(c + Width);
            }
        }

        void Visit(int n)
        {
            if (Walkable(n) && Region[n] == 0)
            {
                Region[n] = next;
                stack.Push(n);
            }
        }
    }

    /// <summary>
    /// The cell of <paramref name="region"/> nearest <paramref name="cell"/> in eight-way steps (the measure the
    /// path search aims by), or -1 when the region has none.
    /// </summary>
    public int NearestInRegion(int cell, int region)
    {
        int cx = cell % Width, cz = cell / Width;
        var best = -1;
        var bestD = float.MaxValue;
        var rings = Math.Max(Math.Max(cx, Width - 1 - cx), Math.Max(cz, Depth - 1 - cz));
        // a cell on ring r is at least r steps away: once a ring starts beyond the best, nothing nearer is left
        for (var ring = 0; ring <= rings && ring <= bestD; ring++)
            for (var dz = -ring; dz <= ring; dz++)
            {
                var edge = Math.Abs(dz) == ring;
                for (var dx = -ring; dx <= ring; dx += edge || dx == ring ? 1 : 2 * ring)
                {
                    int x = cx + dx, z = cz + dz;
                    if (!InBounds(x, z) || Region[Index(x, z)] != region)
                        continue;
                    int ax = Math.Abs(dx), az = Math.Abs(dz);
                    var d = ax > az ? ax + 0.41421356f * az : az + 0.41421356f * ax;
                    if (d < bestD)
                    {
                        bestD = d;
                        best = Index(x, z);
                    }
                }
            }
        return best;
    }

    public int Count => Width * Depth;

    public int Index(int x, int z) => z * Width + x;

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool Walkable(int i) => Cost[i] != Blocked;

    /// <summary>What stepping onto the cell costs per metre: baked cost plus what lies there now.</summary>
    public int StepCost(int i) => Cost[i] + Overlay[i];

    public void CellOf(Vector3 p, out int x, out int z)
    {
        x = (int)MathF.Floor((p.X - OriginX) / CellSize);
        z = (int)MathF.Floor((p.Z - OriginZ) / CellSize);
    }

    public Vector3 Centre(int i)
    {
        var x = i % Width;
        var z = i / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, Floor[i], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>The nearest walkable cell with nothing lying on it, within <paramref name="maxCells"/> rings of a cell, or -1.</summary>
    public int NearestClear(int cell, int maxCells)
    {
        int cx = cell % Width, cz = cell / Width;
        for (var ring = 1; ring <= maxCells; ring++)
            for (var dz = -ring; dz <= ring; dz++)
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring)
                        continue;
                    int x = cx + dx, z = cz + dz;
                    if (InBounds(x, z) && Walkable(Index(x, z)) && Overlay[Index(x, z)] == 0)
                        return Index(x, z);
                }
        return -1;
    }

    /// <summary>The nearest walkable cell to a point within <paramref name="maxCells"/> rings, or -1.</summary>
    public int NearestWalkable(Vector3 p, int maxCells)
    {
        CellOf(p, out var cx, out var cz);
        if (InBounds(cx, cz) && Walkable(Index(cx, cz)))
            return Index(cx, cz);
        var best = -1;
        var bestD = float.MaxValue;
        for (var ring = 1; ring <= maxCells; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring)
                        continue;
                    int x = cx + dx, z = cz + dz;
                    if (!InBounds(x, z) || !Walkable(Index(x, z)))
                        continue;
                    var c = Centre(Index(x, z));
                    var d = (c.X - p.X) * (c.X - p.X) + (c.Z - p.Z) * (c.Z - p.Z);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = Index(x, z);
                    }
                }
            // a nearer cell can still sit one ring further out at a corner; one more ring settles it
            if (best >= 0 && ring * CellSize > MathF.Sqrt(bestD) + CellSize)
                break;
        }
        return best;
    }
}

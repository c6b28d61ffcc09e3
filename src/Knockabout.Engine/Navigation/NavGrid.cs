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

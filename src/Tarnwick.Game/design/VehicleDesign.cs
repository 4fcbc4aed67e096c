using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A car design: an ordered list of placed blocks on the 0.25 m grid, with cached cell and face lookups.</summary>
public sealed partial class VehicleDesign
{
    /// <summary>Build-area half-width in cells: x and z run from −Half to Half − 1.</summary>
    public const int Half = 12;

    /// <summary>Build-area height in cells: y runs from 0 to Height − 1.</summary>
    public const int Height = 16;

    /// <summary>Face directions: right, left, up, down, forward, back.</summary>
    public static IReadOnlyList<Int3> Directions { get; } = Array.AsReadOnly(new Int3[]
    {
        new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1),
    });

    /// <summary>
    /// The design; a block's index is its position. Write it directly only before the first query on this
    /// design, since direct writes leave the caches as they were.
    /// </summary>
    public List<BlockData> Blocks { get; } = [];

    private Dictionary<Int3, int>? occupancy;
    private readonly Dictionary<int, HashSet<(Int3 Cell, Int3 Direction)>?> connections = [];

    public int Count => Blocks.Count;

    public void Add(BlockData block)
    {
        Blocks.Add(block);
        Invalidate();
    }

    public void Replace(int index, BlockData block)
    {
        Blocks[index] = block;
        Invalidate();
    }

    public void RemoveAt(int index)
    {
        Blocks.RemoveAt(index);
        Invalidate();
    }

    private void Invalidate()
    {
        occupancy = null;
        connections.Clear();
    }

    public static bool InBounds(Int3 cell) =>
        cell.X >= -Half && cell.X < Half && cell.Y >= 0 && cell.Y < Height && cell.Z >= -Half && cell.Z < Half;

    /// <summary>Index of the block occupying the cell, or −1; where blocks overlap the later one owns the cell.</summary>
    public int BlockAt(Int3 cell)
    {
        occupancy ??= BuildOccupancy();
        return occupancy.TryGetValue(cell, out int index) ? index : -1;
    }

    private Dictionary<Int3, int> BuildOccupancy()
    {
        var map = new Dictionary<Int3, int>();
        for (int i = 0; i < Blocks.Count; i++)
            foreach (Int3 cell in Blocks[i].Cells())
                map[cell] = i;
        return map;
    }

    public int SeatIndex()
    {
        for (int i = 0; i < Blocks.Count; i++)
            if (Blocks[i].Type == BlockType.Seat) return i;
        return -1;
    }

    public bool HasSeat() => SeatIndex() >= 0;

    public int CountOf(BlockType type)
    {
        int count = 0;
        foreach (var block in Blocks)
            if (block.Type == type) count++;
        return count;
    }

    /// <summary>Whether block i may join through face <paramref name="direction"/> of its cell <paramref name="cell"/>.</summary>
    public bool Connects(int i, Int3 cell, Int3 direction)
    {
        if (!connections.TryGetValue(i, out var faces))
        {
            var points = Blocks[i].Connections();
            faces = points is null ? null : [.. points];
            connections[i] = faces;
        }
        return faces is null || faces.Contains((cell, direction));
    }

    /// <summary>Whether block i at <paramref name="cell"/> and block j at cell + direction are joined across that face.</summary>
    public bool Joined(int i, int j, Int3 cell, Int3 direction) =>
        Connects(i, cell, direction) && Connects(j, cell + direction, -direction);

    /// <summary>Joint blocks split a car into bodies: suspensions and steering hinges.</summary>
    public static bool IsJoint(BlockType type) =>
        type is BlockType.Suspension or BlockType.SteeringHinge or BlockType.WideSteeringHinge;
}

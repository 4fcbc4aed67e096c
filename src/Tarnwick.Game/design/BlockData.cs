using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One placed block of a design: kind, lowest cell, local size, orientation index and paint.</summary>
/// <param name="Type">The block kind.</param>
/// <param name="Min">Lowest occupied cell in the design grid, after rotation.</param>
/// <param name="Size">Size in cells along the block's own axes, before rotation.</param>
/// <param name="Orientation">Index into <see cref="GridOrientation"/>.</param>
/// <param name="Color">Paint of the block.</param>
public readonly record struct BlockData(BlockType Type, Int3 Min, Int3 Size, int Orientation, Color Color)
{
    /// <summary>A block in its kind's default colour.</summary>
    public static BlockData Create(BlockType type, Int3 min, Int3 size, int orientation) =>
        new(type, min, size, orientation, BlockCatalog.DefaultColor(type));

    /// <summary>Extent along the design axes.</summary>
    public Int3 RotatedSize => GridOrientation.RotatedSize(Orientation, Size);

    /// <summary>Centre in metres in the car's local space.</summary>
    public Vector3 Center
    {
        get
        {
            Int3 extent = RotatedSize;
            return new(
                (extent.X * 0.5f + Min.X) * BlockCatalog.Cell,
                (extent.Y * 0.5f + Min.Y) * BlockCatalog.Cell,
                (extent.Z * 0.5f + Min.Z) * BlockCatalog.Cell);
        }
    }

    public Quaternion Rotation => GridOrientation.Rotation(Orientation);

    /// <summary>The occupied cells, x outermost, then y, then z.</summary>
    public IEnumerable<Int3> Cells()
    {
        // Iterators of a struct work on a copy taken at the call, so later edits of the design don't leak in.
        Int3 min = Min, extent = RotatedSize;
        for (int x = 0; x < extent.X; x++)
            for (int y = 0; y < extent.Y; y++)
                for (int z = 0; z < extent.Z; z++)
                    yield return new(min.X + x, min.Y + y, min.Z + z);
    }

    public bool Contains(Int3 cell)
    {
        Int3 end = Min + RotatedSize;
        return cell.X >= Min.X && cell.X < end.X
            && cell.Y >= Min.Y && cell.Y < end.Y
            && cell.Z >= Min.Z && cell.Z < end.Z;
    }

    /// <summary>The block's connection points in design-grid terms; null when every face of every cell joins.</summary>
    public List<(Int3 Cell, Int3 Direction)>? Connections()
    {
        var local = BlockCatalog.Connections(Type, Size);
        if (local is null) return null;
        Int3 extent = RotatedSize;
        var placed = new List<(Int3 Cell, Int3 Direction)>(local.Count);
        foreach (var (cell, direction) in local)
        {
            // Twice the cell centre's offset from the block centre keeps the rotation in whole numbers.
            Int3 offset = GridOrientation.Rotate(Orientation, 2 * cell + Int3.One - Size);
            placed.Add((Min + (offset + extent - Int3.One) / 2, GridOrientation.Rotate(Orientation, direction)));
        }
        return placed;
    }
}

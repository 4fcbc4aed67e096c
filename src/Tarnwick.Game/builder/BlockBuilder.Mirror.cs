namespace Tarnwick.Game;

public sealed partial class BlockBuilder
{
    /// <summary>Mirror mode: placements and edits also apply to the image across the seat's centre plane.</summary>
    public bool Mirror { get; private set; }

    public void SetMirror(bool on)
    {
        Mirror = on;
        Status = on ? "Mirror on" : "Mirror off";
    }

    /// <summary>Twice the x of the mirror plane in cells: through the seat's centre, else x = 0.</summary>
    public int MirrorLine2()
    {
        int seat = Design.SeatIndex();
        if (seat < 0) return 0;
        var block = Design.Blocks[seat];
        return 2 * block.Min.X + block.RotatedSize.X;
    }

    /// <summary>The block's mirror image across the current design's mirror plane.</summary>
    public BlockData Mirrored(BlockData block) => block with
    {
        Min = block.Min with { X = MirrorLine2() - block.RotatedSize.X - block.Min.X },
        Orientation = GridOrientation.MirrorX(block.Orientation, BlockCatalog.SymmetryAxis(block.Type)),
    };

    /// <summary>Whether two blocks fill the same cells, whatever their type, orientation or colour.</summary>
    public static bool SameSpot(BlockData a, BlockData b) => a.Min == b.Min && a.RotatedSize == b.RotatedSize;

    /// <summary>The index of the block's mirror twin, −1 without mirror mode, twin, or when it is its own image.</summary>
    public int TwinOf(int index)
    {
        if (!Mirror) return -1;
        var block = Design.Blocks[index];
        var image = Mirrored(block);
        if (SameSpot(image, block)) return -1;
        for (int i = 0; i < Design.Count; i++)
            if (i != index && Design.Blocks[i].Type == block.Type && SameSpot(Design.Blocks[i], image)) return i;
        return -1;
    }
}

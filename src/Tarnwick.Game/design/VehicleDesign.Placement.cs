using System.Globalization;

namespace Tarnwick.Game;

public sealed partial class VehicleDesign
{
    private const string OutsideMessage = "Outside the build area";
    private const string OverlapMessage = "Overlaps another block";

    /// <summary>Null when the block may be added, else the reason shown to the player.</summary>
    public string? CheckPlacement(BlockData block)
    {
        if (Count >= BlockCatalog.PartCap)
            return "Part limit reached (" + BlockCatalog.PartCap.ToString(CultureInfo.InvariantCulture) + ")";
        if (block.Type == BlockType.Seat && HasSeat())
            return "Only one seat";
        if (block.Type == BlockType.PowerCore && CountOf(BlockType.PowerCore) >= BlockCatalog.MaxPowerCores)
            return "Power core limit reached (" + BlockCatalog.MaxPowerCores.ToString(CultureInfo.InvariantCulture) + ")";
        foreach (var cell in block.Cells())
        {
            if (!InBounds(cell)) return OutsideMessage;
            if (BlockAt(cell) >= 0) return OverlapMessage;
        }
        return null;
    }

    /// <summary>Null when block <paramref name="index"/> may become the given block; its own cells don't count as overlap.</summary>
    public string? CheckReplace(int index, BlockData block)
    {
        foreach (var cell in block.Cells())
        {
            if (!InBounds(cell)) return OutsideMessage;
            int owner = BlockAt(cell);
            if (owner >= 0 && owner != index) return OverlapMessage;
        }
        return null;
    }
}

using System.Globalization;

namespace Tarnwick.Game;

public sealed partial class VehicleDesign
{
    /// <summary>
    /// Whether a design read from storage or the network can be edited, shown and driven without faulting:
    /// at most <see cref="BlockCatalog.PartCap"/> blocks, each of a type in the catalog, with an orientation in the table, a size of 1 to
    /// <see cref="BlockCatalog.MaxSize"/> cells per axis and every cell inside the build area. The room's
    /// power-core limit is a rule of play, not of form, so it is left to validation.
    /// </summary>
    public bool Usable(out string reason)
    {
        if (Count > BlockCatalog.PartCap)
        {
            reason = Text("has ", Count, " blocks, more than ") + Number(BlockCatalog.PartCap);
            return false;
        }
        for (int i = 0; i < Count; i++)
        {
            if (UnusableBlock(Blocks[i]) is { } problem)
            {
                reason = Text("block ", i, " ") + problem;
                return false;
            }
        }
        reason = "";
        return true;
    }

    /// <summary>Clamps every colour channel of every block into 0..1, as a design from storage or the network must be.</summary>
    public void ClampColors()
    {
        for (int i = 0; i < Count; i++)
        {
            var block = Blocks[i];
            var color = block.Color.Clamped01;
            // Colours are in no cache, so the list is written directly.
            if (color != block.Color) Blocks[i] = block with { Color = color };
        }
    }

    private static string? UnusableBlock(BlockData block)
    {
        // The catalog gives other values a name, size and mass, but no peer builds or shows them as anything.
        if (!BlockCatalog.IsKnown(block.Type))
            return Text("has type ", (int)block.Type, " (0 to ") + Number(BlockCatalog.All.Count - 1) + ")";
        // The orientation comes first: every size and cell lookup indexes the orientation table with it.
        if (block.Orientation is < 0 or >= GridOrientation.Count)
            return Text("has orientation ", block.Orientation, " (0 to 23)");
        if (!SizeWithin(block.Size.X) || !SizeWithin(block.Size.Y) || !SizeWithin(block.Size.Z))
            return "has size " + block.Size + " (1 to " + Number(BlockCatalog.MaxSize) + " per axis)";
        // The build area is a box, so the block's two corner cells decide; the lowest is tested first, which
        // also keeps the sum for the highest from overflowing.
        var last = block.Min + block.RotatedSize - Platform.Int3.One;
        if (!InBounds(block.Min) || !InBounds(last))
            return "is outside the build area";
        return null;
    }

    private static string Text(string before, int value, string after) =>
        before + value.ToString(CultureInfo.InvariantCulture) + after;

    private static bool SizeWithin(int cells) => cells >= 1 && cells <= BlockCatalog.MaxSize;
}

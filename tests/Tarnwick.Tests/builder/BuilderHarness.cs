using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Builder;

/// <summary>A builder in a scene of its own, and ways to aim it without a pointer.</summary>
internal static class BuilderHarness
{
    public static BlockBuilder Create(Settings? settings = null)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        if (settings != null) scene.Settings = settings;
        return new GameObject(scene, "builder").AddComponent<BlockBuilder>();
    }

    public static BlockData Block(BlockType type, int x, int y, int z, int sx = 0, int sy = 0, int sz = 0, int orientation = 0)
    {
        var size = sx == 0 ? BlockCatalog.DefaultSize(type) : new Int3(sx, sy, sz);
        return BlockData.Create(type, new Int3(x, y, z), size, orientation);
    }

    /// <summary>Aims the brush at the block's cell and places it.</summary>
    public static int Put(this BlockBuilder builder, BlockData block)
    {
        builder.brush = block;
        builder.target = block;
        builder.hasTarget = true;
        return builder.Place();
    }

    /// <summary>Every cell of every block, failing on a cell outside the area or held twice.</summary>
    public static void AssertSound(VehicleDesign design)
    {
        var seen = new HashSet<Int3>();
        foreach (var block in design.Blocks)
            foreach (var cell in block.Cells())
            {
                Assert.True(VehicleDesign.InBounds(cell), $"cell {cell} outside the area");
                Assert.True(seen.Add(cell), $"cell {cell} held twice");
            }
        Assert.True(design.Usable(out string reason), reason);
    }
}

using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

/// <summary>Small hand-made designs for car tests: a chassis with seat, engine and power core, and more blocks.</summary>
internal static class TestDesigns
{
    public static BlockData B(BlockType type, int x, int y, int z, int sx, int sy, int sz, int orientation = 0) =>
        BlockData.Create(type, new Int3(x, y, z), new Int3(sx, sy, sz), orientation);

    public static VehicleDesign Core(params BlockData[] more)
    {
        var d = new VehicleDesign();
        d.Add(B(BlockType.Box, -1, 2, -4, 2, 1, 8));
        d.Add(B(BlockType.Seat, -1, 3, -1, 2, 2, 2));
        d.Add(B(BlockType.SmallEngine, -1, 3, -4, 1, 1, 2));
        d.Add(B(BlockType.PowerCore, 0, 3, -4, 1, 1, 1));
        foreach (var b in more) d.Add(b);
        return d;
    }
}

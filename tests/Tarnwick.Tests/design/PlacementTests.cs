/*
 * Checks the rules for adding and changing blocks, where CheckPlacement and CheckReplace return
 * null for an allowed block or the message to show. CheckPlacement applies the part limit and the
 * single-seat rule before it looks at cells, then walks the cells and reports the first problem.
 * CheckReplace tests only cells and ignores those held by the block being replaced.
 * BlockCatalog.MaxPowerCores is static, so tests may change it freely only because the base class
 * puts it back to 4 around each one.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

/// <summary>
/// xUnit creates a new instance for each test, so the base constructor and Dispose run around every
/// case. The collection keeps these tests from running in parallel with others that depend on the
/// same limit.
/// </summary>
[Collection(PowerCoreLimitCollection.Name)]
public class PlacementTests : PowerCoreLimitTests
{
    private static BlockData Box(int x, int y, int z, int width = 1) =>
        BlockData.Create(BlockType.Box, new Int3(x, y, z), new Int3(width, 1, 1), 0);

    private static VehicleDesign Full()
    {
        var design = new VehicleDesign();
        // Lays rows of 24 along x and stacks them in y. With a cap of 300 the last box, index 299,
        // lands at x -1, y 12, still inside the area and without overlaps.
        for (int i = 0; i < BlockCatalog.PartCap; i++) design.Add(Box(-12 + i % 24, i / 24, 0));
        return design;
    }

    [Fact]
    public void The_part_limit_comes_before_every_other_rule()
    {
        var design = Full();
        // The first cell is taken and the second is free, yet both get the same answer, so the
        // count is tested before the cells. At 299 blocks the free cell is accepted.
        Assert.Equal("Part limit reached (300)", design.CheckPlacement(Box(-12, 0, 0)));
        Assert.Equal("Part limit reached (300)", design.CheckPlacement(Box(-12, 0, 5)));
        design.RemoveAt(299);
        Assert.Null(design.CheckPlacement(Box(-12, 0, 5)));
    }

    [Fact]
    public void A_second_seat_is_refused_before_any_cell_test()
    {
        var design = VehicleDesign.Starter();
        var seat = BlockData.Create(BlockType.Seat, new Int3(-1, 4, -3), new Int3(2, 2, 2), 0);
        Assert.Equal("Only one seat", design.CheckPlacement(seat));
        // Cell x 30 is far outside the area, but the seat message still wins.
        Assert.Equal("Only one seat", design.CheckPlacement(seat with { Min = new Int3(30, 0, 0) }));
    }

    [Theory]
    [InlineData(1, 1, "Power core limit reached (1)")]
    [InlineData(4, 4, "Power core limit reached (4)")]
    [InlineData(4, 3, null)]
    [InlineData(8, 7, null)]
    public void Power_cores_stop_at_the_room_limit(int limit, int placed, string? expected)
    {
        BlockCatalog.MaxPowerCores = limit;
        var design = new VehicleDesign();
        for (int i = 0; i < placed; i++) design.Add(BlockData.Create(BlockType.PowerCore, new Int3(i, 0, 0), Int3.One, 0));
        // The limit is the number allowed to exist: with 3 placed under a limit of 4 the next is
        // accepted, with 4 it is refused. Row y 5 is clear of the placed cores, so no overlap can
        // interfere.
        Assert.Equal(expected, design.CheckPlacement(BlockData.Create(BlockType.PowerCore, new Int3(0, 5, 0), Int3.One, 0)));
    }

    /// <summary>
    /// Every cell counts, not just the minimum corner: a box 2 wide at x 11 also needs x 12, which
    /// is outside, while at x 10 it ends on the last valid cell.
    /// </summary>
    [Theory]
    [InlineData(11, 0, 0, 2, "Outside the build area")]
    [InlineData(10, 0, 0, 2, null)]
    [InlineData(-12, 15, -12, 1, null)]
    [InlineData(0, 16, 0, 1, "Outside the build area")]
    [InlineData(0, -1, 0, 1, "Outside the build area")]
    [InlineData(-13, 0, 0, 1, "Outside the build area")]
    [InlineData(0, 0, 11, 1, null)]
    public void Blocks_must_lie_inside_the_build_area(int x, int y, int z, int width, string? expected) =>
        Assert.Equal(expected, new VehicleDesign().CheckPlacement(Box(x, y, z, width)));

    [Fact]
    public void The_first_offending_cell_decides_between_outside_and_overlap()
    {
        var design = new VehicleDesign();
        design.Add(Box(-12, 0, 0));
        design.Add(Box(11, 0, 0));
        // Cells run from low x up: the first reaches the occupied cell, the second leaves the area first.
        Assert.Equal("Overlaps another block", design.CheckPlacement(Box(-12, 0, 0, 3)));
        Assert.Equal("Outside the build area", design.CheckPlacement(Box(-13, 0, 0, 3)));
        // Cell 10 is free, 11 is occupied and 12 is outside, so the overlap is met first.
        Assert.Equal("Overlaps another block", design.CheckPlacement(Box(10, 0, 0, 3)));
    }

    [Fact]
    public void A_turned_block_is_checked_on_its_rotated_cells()
    {
        // A 3-long box turned a quarter about y runs along z from min.
        var turned = BlockData.Create(BlockType.Box, new Int3(11, 0, 9), new Int3(3, 1, 1), 1);
        Assert.Null(new VehicleDesign().CheckPlacement(turned));
        // The cells now run from z 10 to 12, one past the edge.
        Assert.Equal("Outside the build area", new VehicleDesign().CheckPlacement(turned with { Min = new Int3(11, 0, 10) }));
    }

    [Fact]
    public void Moving_a_block_onto_its_own_or_free_cells_is_allowed()
    {
        var design = VehicleDesign.Starter();
        var chassis = design.Blocks[0];
        // A block put back unchanged covers exactly its own cells, so this passes only if those
        // are left out of the overlap test.
        Assert.Null(design.CheckReplace(0, chassis));
        var wheel = design.Blocks[20];
        Assert.Null(design.CheckReplace(20, wheel with { Min = wheel.Min + new Int3(1, 0, 0) }));
        Assert.Null(design.CheckReplace(20, wheel with { Min = wheel.Min + new Int3(0, 0, -1) }));
    }

    [Fact]
    public void Replacing_checks_only_cells_and_never_counts()
    {
        BlockCatalog.MaxPowerCores = 1;
        var design = VehicleDesign.Starter();
        var wheel = design.Blocks[20];
        Assert.Equal("Overlaps another block", design.CheckReplace(20, wheel with { Min = wheel.Min + new Int3(-1, 0, 0) }));
        Assert.Equal("Outside the build area", design.CheckReplace(20, wheel with { Min = new Int3(12, 0, -7) }));
        // The car already has a seat and at least one core, so adding another of either would be
        // refused under this limit. A change of type in place passes because nothing is counted.
        Assert.Null(design.CheckReplace(5, design.Blocks[5] with { Type = BlockType.PowerCore }));
        Assert.Null(design.CheckReplace(5, design.Blocks[5] with { Type = BlockType.Seat }));
    }

    [Fact]
    public void The_placement_message_tracks_a_changed_room_limit()
    {
        var design = VehicleDesign.Starter();
        var core = BlockData.Create(BlockType.PowerCore, new Int3(0, 0, 8), Int3.One, 0);
        Assert.Null(design.CheckPlacement(core));
        // The design itself is not edited here, so the new answer shows that the limit is read at
        // each check.
        BlockCatalog.MaxPowerCores = 1;
        Assert.Equal("Power core limit reached (1)", design.CheckPlacement(core));
    }
}

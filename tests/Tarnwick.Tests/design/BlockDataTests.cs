/*
 * Checks how a placed block turns its kind, lowest cell, size and orientation into a colour,
 * occupied cells, a centre, a rotation and connection points in the design grid. Each test makes
 * blocks through the factory and reads the derived values, so no state passes between tests. Some
 * cases take their blocks from the starter car's table and therefore depend on its row order.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

public class BlockDataTests
{
    [Fact]
    public void Create_paints_the_block_in_its_kind_colour()
    {
        var block = BlockData.Create(BlockType.Wedge, new Int3(1, 2, 3), new Int3(2, 1, 1), 5);
        Assert.Equal(new BlockData(BlockType.Wedge, new(1, 2, 3), new(2, 1, 1), 5, new Color(1f, 0.82f, 0.25f, 1f)), block);
    }

    [Fact]
    public void A_turned_block_occupies_its_rotated_extent_from_min()
    {
        // Orientation 1 is a quarter turn about y, which swaps the x and z extents: 2 x 1 x 1
        // becomes 1 x 1 x 2. The given corner stays the lowest cell after turning, so the block
        // fills z = -2 and -1 and ends before z = 0.
        var block = BlockData.Create(BlockType.Box, new Int3(3, 0, -2), new Int3(2, 1, 1), 1);
        Assert.Equal(new Int3(1, 1, 2), block.RotatedSize);
        Assert.Equal([new Int3(3, 0, -2), new Int3(3, 0, -1)], block.Cells());
        Assert.True(block.Contains(new Int3(3, 0, -1)));
        Assert.False(block.Contains(new Int3(4, 0, -2)));
        Assert.False(block.Contains(new Int3(3, 0, 0)));
    }

    [Fact]
    public void Cells_run_x_outermost_then_y_then_z()
    {
        var block = BlockData.Create(BlockType.Box, new Int3(0, 0, 0), new Int3(2, 2, 2), 0);
        Assert.Equal(
            [new(0, 0, 0), new(0, 0, 1), new(0, 1, 0), new(0, 1, 1), new(1, 0, 0), new(1, 0, 1), new(1, 1, 0), new(1, 1, 1)],
            block.Cells());
    }

    [Fact]
    public void The_starter_chassis_is_centred_on_the_car_axis()
    {
        var (type, min, size, orientation) = StarterCar.Table[0];
        Assert.Equal(new Vector3(0f, 0.875f, -0.25f), BlockData.Create(type, min, size, orientation).Center);
    }

    [Fact]
    public void A_rotation_is_the_orientation_table_entry_clamped()
    {
        Assert.Equal(GridOrientation.Rotations[2], BlockData.Create(BlockType.Box, Int3.Zero, Int3.One, 2).Rotation);
        // Valid orientations run from 0 to 23. Index 40 stops at 23; wrapping round would have
        // given 16.
        Assert.Equal(GridOrientation.Rotations[23], BlockData.Create(BlockType.Box, Int3.Zero, Int3.One, 40).Rotation);
    }

    /// <summary>
    /// Keys are rows of the starter car's table, so inserting a row there shifts them. Rows 8 and
    /// 15 mirror each other about the car axis, where cell x becomes -1 - x: -2 pairs with 1 and -4
    /// with 3. The upward face comes first in each list.
    /// </summary>
    public static TheoryData<int, (Int3, Int3)[]> StarterSuspensionConnections => new()
    {
        { 8, [(new(-2, 2, 2), new(0, 1, 0)), (new(-4, 1, 2), new(-1, 0, 0))] },
        { 15, [(new(1, 2, 2), new(0, 1, 0)), (new(3, 1, 2), new(1, 0, 0))] },
        { 12, [(new(-3, 2, -6), new(0, 1, 0)), (new(-5, 1, -6), new(-1, 0, 0))] },
    };

    [Theory]
    [MemberData(nameof(StarterSuspensionConnections))]
    public void Connection_points_follow_the_block_into_the_design_grid(int index, (Int3, Int3)[] expected)
    {
        var (type, min, size, orientation) = StarterCar.Table[index];
        var points = BlockData.Create(type, min, size, orientation).Connections();
        Assert.Equal(expected, points!.Select(p => (p.Cell, p.Direction)));
    }

    [Fact]
    public void Connection_points_of_a_turned_wheel_lie_on_its_axle_faces()
    {
        // A 2x3x3 off-road wheel turned a quarter about y: its axle runs along z.
        var wheel = BlockData.Create(BlockType.OffroadWheel, new Int3(0, 0, 0), new Int3(2, 3, 3), 1);
        var points = wheel.Connections()!;
        Assert.Equal(18, points.Count);
        foreach (var (cell, direction) in points)
        {
            // The cell lies inside the wheel and one step along the direction leaves it, so the
            // point sits on an outer face. Zero x and y then leave only the z axis.
            Assert.True(wheel.Contains(cell));
            Assert.False(wheel.Contains(cell + direction));
            Assert.Equal(0, direction.X);
            Assert.Equal(0, direction.Y);
        }
    }

    [Fact]
    public void Blocks_that_join_everywhere_have_no_list()
    {
        Assert.Null(BlockData.Create(BlockType.Seat, Int3.Zero, new Int3(2, 2, 2), 7).Connections());
    }
}

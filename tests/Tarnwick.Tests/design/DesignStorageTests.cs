/*
 * Exercises VehicleDesign as an ordered list of blocks: the starter car, the JSON form in both
 * directions, cloning, edits, and lookups by cell, face and block type. Each test builds its own
 * design through Starter, Add or FromJson, so no design is shared between tests. Index order
 * matters throughout, because BlockAt, SeatIndex, Replace and RemoveAt all speak in positions
 * within Blocks. Storing is kept apart from the placement rules: Add and FromJson accept
 * overlapping, misplaced or oddly sized blocks and keep them as given.
 */
using System.Text.Json;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

public class DesignStorageTests
{
    [Fact]
    public void The_starter_car_is_the_tabulated_21_blocks_in_default_colours()
    {
        var design = VehicleDesign.Starter();
        // The expected blocks are rebuilt row by row from the table, with the colour looked up by
        // type, so a changed order, size or default colour fails here.
        var expected = StarterCar.Table.Select(r => new BlockData(r.Type, r.Min, r.Size, r.Orientation, BlockCatalog.DefaultColor(r.Type)));
        Assert.Equal(expected, design.Blocks);
        // Starter must build a new design per call; a shared instance would carry one caller's
        // edits into the next caller's car.
        Assert.NotSame(design, VehicleDesign.Starter());
    }

    [Fact]
    public void The_starter_car_writes_compact_json_with_keys_in_order()
    {
        string json = VehicleDesign.Starter().ToJson();
        // The prefix pins key order and number form: 0.9f is written as 0.9, not as its longer
        // double expansion, and a whole alpha as 1.
        Assert.StartsWith(
            "{\"blocks\":[{\"type\":0,\"min\":{\"x\":-1,\"y\":3,\"z\":-7},\"size\":{\"x\":2,\"y\":1,\"z\":12},"
            + "\"orientation\":0,\"color\":{\"r\":0.9,\"g\":0.22,\"b\":0.27,\"a\":1}},{\"type\":2,",
            json);
        Assert.EndsWith("\"orientation\":0,\"color\":{\"r\":0.12,\"g\":0.12,\"b\":0.13,\"a\":1}}]}", json);
        Assert.DoesNotContain(" ", json);
    }

    [Fact]
    public void An_empty_design_writes_an_empty_block_list() =>
        Assert.Equal("{\"blocks\":[]}", new VehicleDesign().ToJson());

    [Fact]
    public void Every_field_reads_back_bit_for_bit()
    {
        var design = new VehicleDesign();
        // Neither value has a short exact decimal, so a writer that rounded to a few digits would
        // lose bits.
        float third = 1f / 3f, sum = 0.1f + 0.2f;
        design.Add(new BlockData(BlockType.Spoiler, new Int3(-12, 15, 11), new Int3(12, 1, 3), 23, new Color(third, sum, float.Epsilon, 0.99999994f)));
        // Extreme coordinates, zero and negative sizes and an orientation outside 0 to 23 must all
        // survive, since neither Add nor the JSON round trip may correct them.
        design.Add(new BlockData((BlockType)99, new Int3(int.MinValue, int.MaxValue, 0), new Int3(0, -4, 7), -6, new Color(-2.5f, 1e-38f, 16777217f, float.MaxValue)));

        var read = VehicleDesign.FromJson(design.ToJson());

        Assert.Equal(design.Blocks, read.Blocks);
        for (int i = 0; i < design.Count; i++)
        {
            var (a, b) = (design.Blocks[i].Color, read.Blocks[i].Color);
            // Raw bits are compared because float equality is looser: it treats 0 and -0 as the
            // same value.
            Assert.Equal(
                new[] { a.R, a.G, a.B, a.A }.Select(BitConverter.SingleToInt32Bits),
                new[] { b.R, b.G, b.B, b.A }.Select(BitConverter.SingleToInt32Bits));
        }
    }

    [Fact]
    public void A_clone_of_the_starter_car_equals_it_and_is_independent()
    {
        var starter = VehicleDesign.Starter();
        var clone = starter.Clone();
        Assert.Equal(starter.Blocks, clone.Blocks);
        // If the clone shared its block list with the source, this removal would leave both at 20.
        clone.RemoveAt(0);
        Assert.Equal(21, starter.Count);
        Assert.Equal(20, clone.Count);
    }

    /// <summary>
    /// Null, blank text, a JSON null and a missing, null or empty block list all mean an empty
    /// design rather than an error, and an unknown key is skipped.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  \n\t")]
    [InlineData("null")]
    [InlineData("{}")]
    [InlineData("{\"blocks\":null}")]
    [InlineData("{\"blocks\":[]}")]
    [InlineData("{\"other\":5,\"blocks\":[]}")]
    public void Texts_without_blocks_read_as_an_empty_design(string? text) =>
        Assert.Equal(0, VehicleDesign.FromJson(text).Count);

    /// <summary>
    /// Covers cut-off text, wrong value kinds and numbers that don't fit: 99999999999 exceeds the
    /// int range, and 1e39 exceeds the float maximum of about 3.4e38, so it must be refused instead
    /// of becoming infinity.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json")]
    [InlineData("{\"blocks\":[{\"type\":0}]")]
    [InlineData("[1,2]")]
    [InlineData("{\"blocks\":5}")]
    [InlineData("{\"blocks\":[7]}")]
    [InlineData("{\"blocks\":[{\"type\":\"box\"}]}")]
    [InlineData("{\"blocks\":[{\"type\":1.5}]}")]
    [InlineData("{\"blocks\":[{\"min\":{\"x\":99999999999}}]}")]
    [InlineData("{\"blocks\":[{\"color\":{\"r\":true}}]}")]
    [InlineData("{\"blocks\":[{\"color\":{\"r\":1e39}}]}")]
    [InlineData("{\"blocks\":[{\"color\":{\"g\":-1e39}}]}")]
    public void Malformed_text_throws_a_json_error(string text) =>
        Assert.ThrowsAny<JsonException>(() => VehicleDesign.FromJson(text));

    [Fact]
    public void Reading_takes_blocks_as_they_come_and_missing_keys_as_zero()
    {
        // The first block lies outside the build area and has orientation 31, yet is kept as read.
        // The second gives only its type, so its size and colour, alpha included, come back as
        // zero and not as catalogue defaults.
        var design = VehicleDesign.FromJson(
            "{\"blocks\":[{\"type\":3,\"min\":{\"x\":40,\"y\":-3,\"z\":1},\"size\":{\"x\":1,\"y\":1,\"z\":1},\"orientation\":31,"
            + "\"color\":{\"r\":0.5,\"g\":0.25,\"b\":1,\"a\":0}},{\"type\":7}]}");
        Assert.Equal(
            [
                new BlockData(BlockType.Suspension, new(40, -3, 1), Int3.One, 31, new Color(0.5f, 0.25f, 1f, 0f)),
                new BlockData(BlockType.PowerCore, Int3.Zero, Int3.Zero, 0, new Color(0, 0, 0, 0)),
            ],
            design.Blocks);
    }

    [Fact]
    public void Overlapping_blocks_leave_the_shared_cell_to_the_later_one()
    {
        var design = new VehicleDesign();
        // Box 0 covers x 0 to 2 and box 1 only x 1, so the shared cell reports 1 while the cells
        // either side still report 0.
        design.Add(BlockData.Create(BlockType.Box, new Int3(0, 0, 0), new Int3(3, 1, 1), 0));
        design.Add(BlockData.Create(BlockType.Box, new Int3(1, 0, 0), new Int3(1, 1, 1), 0));
        Assert.Equal(0, design.BlockAt(new Int3(0, 0, 0)));
        Assert.Equal(1, design.BlockAt(new Int3(1, 0, 0)));
        Assert.Equal(0, design.BlockAt(new Int3(2, 0, 0)));
        Assert.Equal(-1, design.BlockAt(new Int3(3, 0, 0)));
    }

    [Fact]
    public void Edits_refresh_the_cell_and_face_lookups()
    {
        var design = new VehicleDesign();
        design.Add(BlockData.Create(BlockType.Box, new Int3(0, 0, 0), Int3.One, 0));
        design.Add(BlockData.Create(BlockType.Box, new Int3(1, 0, 0), Int3.One, 0));
        // These reads come before the edits so that cached lookups are filled, and the later
        // checks then catch any edit that leaves them stale.
        Assert.Equal(1, design.BlockAt(new Int3(1, 0, 0)));
        Assert.True(design.Connects(1, new Int3(1, 0, 0), new Int3(0, 1, 0)));

        // A hinge joins only across its local x; the cached "every face" of the box it replaces must go.
        design.Replace(1, BlockData.Create(BlockType.SteeringHinge, new Int3(1, 0, 0), Int3.One, 0));
        Assert.False(design.Connects(1, new Int3(1, 0, 0), new Int3(0, 1, 0)));
        Assert.True(design.Joined(0, 1, new Int3(0, 0, 0), new Int3(1, 0, 0)));

        // Removing block 0 shifts the hinge from index 1 to 0, so the cell lookup must follow the
        // new numbering as well as drop the removed cell.
        design.RemoveAt(0);
        Assert.Equal(-1, design.BlockAt(Int3.Zero));
        Assert.Equal(0, design.BlockAt(new Int3(1, 0, 0)));

        design.Add(BlockData.Create(BlockType.Box, new Int3(5, 5, 5), Int3.One, 0));
        Assert.Equal(1, design.BlockAt(new Int3(5, 5, 5)));
    }

    [Fact]
    public void Seat_and_kind_counts()
    {
        var design = VehicleDesign.Starter();
        Assert.Equal(1, design.SeatIndex());
        Assert.True(design.HasSeat());
        Assert.Equal(4, design.CountOf(BlockType.Suspension));
        Assert.Equal(-1, new VehicleDesign().SeatIndex());
        Assert.False(new VehicleDesign().HasSeat());
    }

    /// <summary>
    /// The low edges are inclusive and the high ones exclusive: x and z run from -12 to 11, and y
    /// from 0 to 15.
    /// </summary>
    [Theory]
    [InlineData(-12, 0, -12, true)]
    [InlineData(11, 15, 11, true)]
    [InlineData(12, 0, 0, false)]
    [InlineData(-13, 0, 0, false)]
    [InlineData(0, 16, 0, false)]
    [InlineData(0, -1, 0, false)]
    [InlineData(0, 0, 12, false)]
    [InlineData(0, 0, -13, false)]
    public void The_build_area_is_24_by_16_by_24_cells(int x, int y, int z, bool inside) =>
        Assert.Equal(inside, VehicleDesign.InBounds(new Int3(x, y, z)));

    [Fact]
    public void Out_of_range_indices_are_caller_errors()
    {
        var design = VehicleDesign.Starter();
        // With 21 blocks the last valid index is 20, so 21 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => design.Replace(21, design.Blocks[0]));
        Assert.Throws<ArgumentOutOfRangeException>(() => design.RemoveAt(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => design.Connects(21, Int3.Zero, new Int3(1, 0, 0)));
    }
}

/*
 * Checks the remarks VehicleDesign.Validate returns and its separate canDrive answer, since a
 * remark may be only a warning. The tests start from an empty design or the starter car and then
 * add, replace or remove blocks by index, so they rely on the starter car's block order. Remarks
 * are compared with their order: seat, wheel, engine, with loose blocks last. The power core limit
 * is a static value in BlockCatalog, which is why the class belongs to a collection and tests that
 * depend on it set it before validating.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

[Collection(PowerCoreLimitCollection.Name)]
public class ValidationTests : PowerCoreLimitTests
{
    /// <summary>
    /// These texts are compared whole, so a change of wording in the game must be made here too.
    /// </summary>
    private const string NoSeat = "Add a seat: it's where you drive from";
    private const string NoWheel = "Add at least one wheel";
    private const string NoEngine = "Add an engine: wheels don't turn on their own";
    private const string NoCore = "Add a power core: engines need its engine points";

    private static void Add(VehicleDesign design, BlockType type, Int3 min, Int3 size) =>
        design.Add(BlockData.Create(type, min, size, 0));

    private static void AddLooseCores(VehicleDesign design, int count)
    {
        // A step of 2 leaves an empty cell between cores: four stand at x -12, -10, -8 and -6. At
        // y 15 they are far above the car, so they touch neither it nor each other.
        for (int i = 0; i < count; i++) Add(design, BlockType.PowerCore, new(-12 + 2 * i, 15, 11), Int3.One);
    }

    [Fact]
    public void The_starter_car_may_drive_without_remarks()
    {
        Assert.Empty(VehicleDesign.Starter().Validate(out bool canDrive));
        Assert.True(canDrive);
    }

    [Fact]
    public void An_empty_design_lacks_seat_wheel_and_engine()
    {
        // The missing power core is not mentioned, because only an engine calls for one.
        Assert.Equal([NoSeat, NoWheel, NoEngine], new VehicleDesign().Validate(out bool canDrive));
        Assert.False(canDrive);
    }

    [Fact]
    public void A_single_loose_block_is_a_warning_in_the_singular()
    {
        var design = new VehicleDesign();
        Add(design, BlockType.Seat, Int3.Zero, new(2, 2, 2));
        // The seat fills cells 0 to 1 on each axis, so a box at 5 cannot touch it.
        Add(design, BlockType.Box, new(5, 5, 5), Int3.One);
        var texts = design.Validate(out bool canDrive);
        Assert.Equal([NoWheel, NoEngine, "1 block isn't attached and will be left behind"], texts);
        // The missing wheel and engine forbid driving here; the loose block alone would not, as
        // the next test shows.
        Assert.False(canDrive);
    }

    [Fact]
    public void Loose_blocks_alone_do_not_stop_the_car()
    {
        var design = VehicleDesign.Starter();
        Add(design, BlockType.Box, new(-12, 15, -12), Int3.One);
        Add(design, BlockType.Box, new(11, 15, -12), Int3.One);
        Assert.Equal(["2 blocks aren't attached and will be left behind"], design.Validate(out bool canDrive));
        Assert.True(canDrive);
    }

    /// <summary>
    /// The starter car brings one core of its own: 1 + 4 = 5 against a limit of 2 means 3 to
    /// remove, and 1 + 1 = 2 against 1 means 1. Loose cores count towards the limit.
    /// </summary>
    [Theory]
    [InlineData(2, 4, "This room allows 2 power cores and this car has 5: remove 3")]
    [InlineData(1, 1, "This room allows 1 power core and this car has 2: remove 1")]
    public void Power_cores_over_the_room_limit_are_named(int limit, int extraCores, string expected)
    {
        BlockCatalog.MaxPowerCores = limit;
        var design = VehicleDesign.Starter();
        AddLooseCores(design, extraCores);
        var texts = design.Validate(out bool canDrive);
        Assert.Equal(expected, texts[0]);
        // The second remark is the warning about the loose cores.
        Assert.Equal(2, texts.Count);
        Assert.False(canDrive);
    }

    [Fact]
    public void The_same_car_passes_again_once_the_room_allows_its_cores()
    {
        BlockCatalog.MaxPowerCores = 1;
        var design = VehicleDesign.Starter();
        Assert.Empty(design.Validate(out bool canDrive));
        Assert.True(canDrive);
        AddLooseCores(design, 1);
        design.Validate(out canDrive);
        Assert.False(canDrive);
        // The design stays untouched between these calls, so Validate must read the limit afresh
        // each time rather than keep an earlier answer.
        BlockCatalog.MaxPowerCores = 8;
        design.Validate(out canDrive);
        Assert.True(canDrive);
    }

    [Fact]
    public void A_v8_on_one_core_lacks_an_engine_point()
    {
        var design = VehicleDesign.Starter();
        var smallEngine = design.Blocks[3];
        // A box of the same place and size keeps the neighbours attached while taking away the
        // small engine's demand, so the V8 alone accounts for the 2 points. It rests at y 5 on the
        // wedge, whose cells are at y 4.
        design.Replace(3, BlockData.Create(BlockType.Box, smallEngine.Min, smallEngine.Size, 0));
        Add(design, BlockType.V8Engine, new(-1, 5, 2), new(2, 2, 2));
        Assert.Equal(
            ["Engines need 2 engine points but the power cores give 1: add a power core or use smaller engines"],
            design.Validate(out bool canDrive));
        Assert.False(canDrive);
    }

    [Fact]
    public void An_engine_without_a_connected_core_asks_for_one()
    {
        var design = VehicleDesign.Starter();
        // Index 4 is the car's only power core.
        design.RemoveAt(4);
        Assert.Equal([NoCore], design.Validate(out bool canDrive));
        Assert.False(canDrive);

        // A loose core gives no engine points, although it does count towards the room limit, so
        // the same remark stays.
        AddLooseCores(design, 1);
        Assert.Equal([NoCore, "1 block isn't attached and will be left behind"], design.Validate(out _));
    }

    [Fact]
    public void Without_a_seat_the_chassis_still_carries_the_car()
    {
        var design = VehicleDesign.Starter();
        design.RemoveAt(1);
        // No loose block is reported, so attachment does not depend on the seat being there.
        Assert.Equal([NoSeat], design.Validate(out bool canDrive));
        Assert.False(canDrive);
    }

    [Fact]
    public void A_wheel_touching_off_its_axle_is_neither_a_wheel_of_the_car_nor_attached()
    {
        var design = new VehicleDesign();
        Add(design, BlockType.Seat, Int3.Zero, new(2, 2, 2));
        // The wheel is one cell wide along x, its axle direction. Standing on the seat's top at y
        // 2, it touches with its rim instead of a side.
        Add(design, BlockType.RoadWheel, new(0, 2, 0), new(1, 3, 3));
        Assert.False(design.MountOf(1).Attached);
        Assert.Equal([NoWheel, NoEngine, "1 block isn't attached and will be left behind"], design.Validate(out _));
    }
}

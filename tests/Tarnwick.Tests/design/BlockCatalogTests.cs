/*
 * Pins the figures that block kinds, engines, wheels and surfaces get from their lookup tables,
 * together with the answers for values outside the enums. The tests call static lookups that take
 * a kind and sometimes a size, so they need no setup and no order among themselves. Connection
 * lists are checked in the block's own unturned grid, where a null list and an empty list mean
 * different things.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

public class BlockCatalogTests
{
    /// <summary>
    /// Unit steps in the block's own grid, with x to the right, y up and z forward; the connection
    /// cases use them as face directions.
    /// </summary>
    private static readonly Int3 Left = new(-1, 0, 0), Right = new(1, 0, 0), Up = new(0, 1, 0);
    private static readonly Int3 Back = new(0, 0, -1), Forward = new(0, 0, 1);

    /// <summary>
    /// Boxes weigh 2.5 per cell and wedges 1.4: 12 x 12 x 12 is 1728 cells and gives 4320, and a
    /// wedge of two cells gives 2.8. Other kinds ignore the size, so a seat of 5 x 5 x 5 still
    /// weighs 12. The undefined kind 16 also gets a fixed 12.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Box, 12, 12, 12, 4320f)]
    [InlineData(BlockType.Wedge, 2, 1, 1, 2.8f)]
    [InlineData(BlockType.Box, 1, 1, 1, 2.5f)]
    [InlineData(BlockType.Seat, 5, 5, 5, 12f)]
    [InlineData(BlockType.PowerCore, 1, 1, 1, 4f)]
    [InlineData(BlockType.V8Engine, 2, 2, 2, 55f)]
    [InlineData(BlockType.Spoiler, 12, 3, 2, 0f)]
    [InlineData(BlockType.LicensePlate, 2, 1, 1, 0f)]
    [InlineData((BlockType)16, 2, 3, 1, 12f)]
    public void Mass_is_per_cell_for_boxes_and_wedges_and_fixed_for_the_rest(BlockType type, int x, int y, int z, float kilograms) =>
        Assert.Equal(kilograms, BlockCatalog.Mass(type, new Int3(x, y, z)));

    [Fact]
    public void Values_outside_the_table_fall_back_to_plain_defaults()
    {
        // An enum value without a name prints as its number, which is what the display name falls
        // back to, with the sign kept for negative values.
        Assert.Equal("16", BlockCatalog.DisplayName((BlockType)16));
        Assert.Equal("-3", BlockCatalog.DisplayName((BlockType)(-3)));
        Assert.Equal(new Color(1, 1, 1, 1), BlockCatalog.DefaultColor((BlockType)16));
        Assert.Equal(Int3.One, BlockCatalog.DefaultSize((BlockType)16));
        Assert.False(BlockCatalog.IsResizable((BlockType)(-1)));
        // A kind that is no engine gets an all-default record rather than an exception, while a
        // kind that is no wheel gets the road wheel's figures on the next line.
        Assert.Equal(default, EngineSpec.For(BlockType.PowerCore));
        Assert.Equal(WheelSpec.For(BlockType.RoadWheel), WheelSpec.For(BlockType.Box));
    }

    [Fact]
    public void Names_sizes_and_colours_follow_the_kind_table()
    {
        // The position in this list is the numeric enum value, 0 for Box up to 15 for
        // LicensePlate, so reordering the enum breaks the test even if the names stay the same.
        string[] names =
        [
            "Block", "Wedge", "Seat", "Suspension", "Steering hinge", "Road wheel", "Off-road wheel", "Power core",
            "Small engine", "Electric motor", "V8 engine", "Wide steering hinge", "Headlight", "Taillight",
            "Spoiler", "License plate",
        ];
        for (int t = 0; t < names.Length; t++) Assert.Equal(names[t], BlockCatalog.DisplayName((BlockType)t));
        Assert.Equal(new Int3(3, 2, 1), BlockCatalog.DefaultSize(BlockType.Suspension));
        Assert.Equal(new Int3(2, 3, 3), BlockCatalog.DefaultSize(BlockType.OffroadWheel));
        Assert.Equal(new Int3(4, 1, 1), BlockCatalog.DefaultSize(BlockType.Spoiler));
        Assert.Equal(new Color(0.9f, 0.22f, 0.27f, 1f), BlockCatalog.DefaultColor(BlockType.Box));
        Assert.Equal(new Color(0.2f, 0.62f, 0.55f, 1f), BlockCatalog.DefaultColor(BlockType.ElectricMotor));
    }

    [Fact]
    public void Role_flags_match_their_kinds()
    {
        // Covers -1 to 16, which is the sixteen kinds and one undefined value on either side.
        // Because the expected lists hold named kinds only, the flags must also be false for -1
        // and 16. Results come in numeric order, so the expected lists have to follow it.
        var all = Enumerable.Range(-1, 18).Select(v => (BlockType)v).ToArray();
        BlockType[] Where(Func<BlockType, bool> flag) => [.. all.Where(flag)];
        Assert.Equal([BlockType.SteeringHinge, BlockType.WideSteeringHinge], Where(BlockCatalog.IsHinge));
        Assert.Equal([BlockType.SmallEngine, BlockType.ElectricMotor, BlockType.V8Engine], Where(BlockCatalog.IsEngine));
        Assert.Equal([BlockType.Headlight, BlockType.Taillight, BlockType.Spoiler, BlockType.LicensePlate], Where(BlockCatalog.IsCosmetic));
        Assert.Equal([BlockType.Box, BlockType.Wedge], Where(BlockCatalog.IsResizable));
        Assert.Equal([BlockType.RoadWheel, BlockType.OffroadWheel], Where(BlockCatalog.IsWheel));
        Assert.Equal([BlockType.Suspension], Where(t => BlockCatalog.SymmetryAxis(t) == 2));
    }

    [Fact]
    public void The_palette_lists_every_kind_once_in_its_order()
    {
        // Palette order differs from numeric order: PowerCore has value 7 but stands fourth here.
        // The comparison is by sequence, so a missing, doubled or moved kind fails it.
        Assert.Equal(
            [
                BlockType.Box, BlockType.Wedge, BlockType.Seat, BlockType.PowerCore, BlockType.SmallEngine,
                BlockType.ElectricMotor, BlockType.V8Engine, BlockType.Suspension, BlockType.SteeringHinge,
                BlockType.WideSteeringHinge, BlockType.RoadWheel, BlockType.OffroadWheel, BlockType.Headlight,
                BlockType.Taillight, BlockType.Spoiler, BlockType.LicensePlate,
            ],
            BlockCatalog.All);
    }

    [Fact]
    public void Engine_and_wheel_records_hold_their_figures()
    {
        Assert.Equal(new EngineSpec(1000, 24000, 1), EngineSpec.For(BlockType.SmallEngine));
        Assert.Equal(new EngineSpec(1400, 17000, 1), EngineSpec.For(BlockType.ElectricMotor));
        Assert.Equal(new EngineSpec(2000, 50000, 2), EngineSpec.For(BlockType.V8Engine));
        Assert.Equal(new WheelSpec(0.375f, 0.24f, 1.15f, 30.555557f, 0.012f, false), WheelSpec.For(BlockType.RoadWheel));
        Assert.Equal(new WheelSpec(0.375f, 0.48f, 1.05f, 25f, 0.03f, true), WheelSpec.For(BlockType.OffroadWheel));
    }

    /// <summary>
    /// The first pair of factors belongs to the road tyre and the second to the off-road tyre. The
    /// values 6, 99 and -1 must give the same four factors as Concrete, so an unexpected surface
    /// number behaves like hard road.
    /// </summary>
    [Theory]
    [InlineData(SurfaceType.Concrete, 1.0f, 1.0f, 0.88f, 1.0f)]
    [InlineData(SurfaceType.Dirt, 0.56f, 3.0f, 1.0f, 1.2f)]
    [InlineData(SurfaceType.Grass, 0.58f, 3.5f, 0.9f, 1.4f)]
    [InlineData(SurfaceType.Sand, 0.5f, 5.0f, 0.85f, 1.8f)]
    [InlineData(SurfaceType.Snow, 0.34f, 2.5f, 0.82f, 1.5f)]
    [InlineData(SurfaceType.Mud, 0.3f, 5.5f, 0.95f, 1.8f)]
    [InlineData((SurfaceType)6, 1.0f, 1.0f, 0.88f, 1.0f)]
    [InlineData((SurfaceType)99, 1.0f, 1.0f, 0.88f, 1.0f)]
    [InlineData((SurfaceType)(-1), 1.0f, 1.0f, 0.88f, 1.0f)]
    public void Surface_factors_depend_on_the_tyre(SurfaceType surface, float roadGrip, float roadRolling, float offroadGrip, float offroadRolling)
    {
        WheelSpec.For(BlockType.RoadWheel).OnSurface(surface, out float grip, out float rolling);
        Assert.Equal((roadGrip, roadRolling), (grip, rolling));
        // The same two variables are overwritten here, so the road tyre's figures must be checked
        // before this call.
        WheelSpec.For(BlockType.OffroadWheel).OnSurface(surface, out grip, out rolling);
        Assert.Equal((offroadGrip, offroadRolling), (grip, rolling));
    }

    /// <summary>
    /// A null expectation means the kind joins on any face and has no list; an empty one means it
    /// joins only through listed faces but its size leaves none. That is why a hinge of 1 x 0 x 1,
    /// having no cells, expects an empty list while boxes expect null. Points are compared in
    /// order, so the sequence within a case matters too.
    /// </summary>
    public static TheoryData<BlockType, Int3, (Int3, Int3)[]?> ConnectionCases => new()
    {
        { BlockType.SteeringHinge, new(1, 1, 1), [(new(0, 0, 0), Left), (new(0, 0, 0), Right)] },
        {
            BlockType.WideSteeringHinge, new(2, 1, 1),
            [(new(0, 0, 0), Back), (new(0, 0, 0), Forward), (new(1, 0, 0), Back), (new(1, 0, 0), Forward)]
        },
        { BlockType.Suspension, new(3, 2, 1), [(new(0, 1, 0), Up), (new(2, 0, 0), Right)] },
        {
            BlockType.OffroadWheel, new(2, 1, 2),
            [(new(0, 0, 0), Left), (new(1, 0, 0), Right), (new(0, 0, 1), Left), (new(1, 0, 1), Right)]
        },
        { BlockType.Box, new(1, 1, 1), null },
        { BlockType.Box, new(5, 2, 7), null },
        { BlockType.Seat, new(2, 2, 2), null },
        { BlockType.SteeringHinge, new(1, 0, 1), [] },
        { BlockType.RoadWheel, new(1, 3, 0), [] },
        { BlockType.WideSteeringHinge, new(0, 1, 1), [] },
    };

    [Theory]
    [MemberData(nameof(ConnectionCases))]
    public void Joints_and_wheels_join_only_through_listed_faces(BlockType type, Int3 size, (Int3, Int3)[]? expected)
    {
        var points = BlockCatalog.Connections(type, size);
        if (expected is null) Assert.Null(points);
        else Assert.Equal(expected, points!.Select(p => (p.Cell, p.Direction)));
    }

    [Fact]
    public void A_road_wheel_joins_on_both_ends_of_its_axle_at_every_cell()
    {
        // One cell wide and 3 x 3 across gives 9 cells, and each has a left and a right face,
        // hence 18 points. On wider wheels only the outer cells take part, as the 2 x 1 x 2 case
        // above shows.
        var points = BlockCatalog.Connections(BlockType.RoadWheel, new Int3(1, 3, 3))!;
        Assert.Equal(18, points.Count);
        Assert.Equal(9, points.Count(p => p.Direction == Left));
        Assert.Equal(9, points.Select(p => p.Cell).Distinct().Count());
    }
}

/*
 * Checks the questions a VehicleDesign answers about how its blocks join: which blocks touch,
 * which are connected to the root, how joints split the car into bodies, what each wheel hangs on
 * and how many engine points count. Small designs are laid out cell by cell with Add, Box and
 * Wheel, and the starter car serves as a larger example. Blocks are named by their index in the
 * design, so the order of the Add calls fixes the expected numbers, and removing a block shifts
 * those after it.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

public class DesignAnalysisTests
{
    private static readonly Int3 Right = new(1, 0, 0), Left = new(-1, 0, 0);

    /// <summary>
    /// Returns the new block's index, which relies on the design appending at the end. Tests keep
    /// these indices to compare with neighbours, bodies and chains.
    /// </summary>
    private static int Add(VehicleDesign design, BlockType type, Int3 min, Int3 size, int orientation = 0)
    {
        design.Add(BlockData.Create(type, min, size, orientation));
        return design.Count - 1;
    }

    private static int Box(VehicleDesign design, int x, int y, int z) => Add(design, BlockType.Box, new(x, y, z), Int3.One);

    /// <summary>
    /// Fills x = 0, y 0..2 and z 0..2 with the axle along x, so mounts are expected at x = 1 or x =
    /// -1.
    /// </summary>
    private static int Wheel(VehicleDesign design) => Add(design, BlockType.RoadWheel, Int3.Zero, new(1, 3, 3));

    [Fact]
    public void The_starter_car_splits_into_the_main_body_and_six_swings()
    {
        var body = VehicleDesign.Starter().Partition(out var swings);

        // One body number per block. Swing i becomes body i + 1: the first swing holds block 13,
        // which is therefore in body 1. A joint itself stays in the body it hangs from.
        Assert.Equal([0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 5, 0, 0, 1, 0, 0, 4, 6, 0, 0, 3], body);
        Assert.Equal(
            [(12, true, 0, [13]), (8, true, 0, [9]), (19, true, 0, [20]), (15, true, 0, [16]), (9, false, 2, [10]), (16, false, 4, [17])],
            swings.Select(s => (s.Hinge, s.Spring, s.ParentBody, s.Blocks.ToArray())));
        Assert.All(swings, s => Assert.Equal(new Int3(0, 1, 0), s.Pin));
    }

    [Theory]
    [InlineData(10, true, true, new[] { 9, 8 })]
    [InlineData(17, true, true, new[] { 16, 15 })]
    [InlineData(13, false, true, new[] { 12 })]
    [InlineData(20, false, true, new[] { 19 })]
    public void The_starter_wheels_hang_on_hinges_and_suspensions(int wheel, bool steers, bool suspended, int[] chain)
    {
        var mount = VehicleDesign.Starter().MountOf(wheel);
        Assert.Equal((wheel, steers, suspended, true), (mount.BlockIndex, mount.Steers, mount.Suspended, mount.Attached));
        Assert.Equal(chain, mount.Chain);
    }

    [Fact]
    public void The_starter_car_is_all_connected_with_one_engine_point_each_way()
    {
        var design = VehicleDesign.Starter();
        Assert.Equal(Enumerable.Range(0, 21), design.ConnectedToRoot().Order());
        design.EnginePoints(out int used, out int available);
        Assert.Equal((1, 1), (used, available));
    }

    [Fact]
    public void Without_a_seat_the_first_block_is_the_root()
    {
        var design = VehicleDesign.Starter();
        // Block 1 is the starter car's seat. The other 20 blocks stay connected without it, and
        // block 0 takes over as the root of body 0.
        design.RemoveAt(1);
        Assert.Equal(20, design.ConnectedToRoot().Count);
        Assert.Equal(0, design.Partition(out _)[0]);
    }

    [Fact]
    public void An_empty_design_has_no_connections_bodies_or_points()
    {
        var design = new VehicleDesign();
        Assert.Empty(design.ConnectedToRoot());
        Assert.Empty(design.Partition(out var swings));
        Assert.Empty(swings);
        design.EnginePoints(out int used, out int available);
        Assert.Equal((0, 0), (used, available));
    }

    [Fact]
    public void Engines_and_cores_off_the_root_count_for_nothing()
    {
        var design = new VehicleDesign();
        Add(design, BlockType.Seat, Int3.Zero, new(2, 2, 2));
        // The engine and the core on the seat touch it; the pair at x = 8 and x = -8 touches
        // nothing. So only this engine's 2 points and one core's 1 point count, and using more
        // than is available is reported, not refused.
        Add(design, BlockType.V8Engine, new(2, 0, 0), new(2, 2, 2));
        Add(design, BlockType.PowerCore, new(0, 2, 0), Int3.One);
        Add(design, BlockType.SmallEngine, new(8, 0, 0), new(1, 1, 2));
        Add(design, BlockType.PowerCore, new(-8, 0, 0), Int3.One);
        design.EnginePoints(out int used, out int available);
        Assert.Equal((2, 1), (used, available));
    }

    [Fact]
    public void A_neighbour_is_listed_once_but_each_face_direction_once()
    {
        var design = new VehicleDesign();
        // The long box's middle cell belongs to the later small box, which it then touches on two sides.
        int longBox = Add(design, BlockType.Box, Int3.Zero, new(3, 1, 1));
        int inner = Box(design, 1, 0, 0);
        int deep = Add(design, BlockType.Box, new(0, 1, 0), new(3, 1, 1));
        Assert.Equal([inner, deep], design.Neighbours(longBox));
        // Faces come in cell order: the long box's first cell meets the small box on its right and
        // the upper box above, its last cell meets the small box on its left. That last cell also
        // touches the upper box from below, but the pair is already listed.
        Assert.Equal([(inner, Right), (deep, new Int3(0, 1, 0)), (inner, Left)], design.NeighbourFaces(longBox));
    }

    [Fact]
    public void Only_listed_faces_join_a_hinge()
    {
        var design = new VehicleDesign();
        int hinge = Add(design, BlockType.SteeringHinge, Int3.Zero, Int3.One);
        // Touches the hinge from above, where the hinge has no joining face. The rule holds from
        // both sides, so the box lists no neighbour either.
        int above = Box(design, 0, 1, 0);
        int beside = Box(design, 1, 0, 0);
        Assert.Equal([beside], design.Neighbours(hinge));
        Assert.Equal([hinge], design.Neighbours(beside));
        Assert.Empty(design.Neighbours(above));
    }

    [Fact]
    public void A_joint_at_the_root_passes_nothing_on()
    {
        var design = new VehicleDesign();
        // With no seat, this first block is the root. A joint there starts no swing, so both boxes
        // get body -1 although all three blocks count as connected.
        Add(design, BlockType.Suspension, Int3.Zero, new(3, 2, 1));
        Box(design, 0, 2, 0);
        Box(design, 3, 0, 0);
        Assert.Equal([0, -1, -1], design.Partition(out var swings));
        Assert.Empty(swings);
        Assert.Equal(3, design.ConnectedToRoot().Count);
    }

    [Fact]
    public void Blocks_beyond_a_joint_form_its_swing_and_loose_blocks_stay_out()
    {
        var design = new VehicleDesign();
        int seat = Add(design, BlockType.Seat, new(-2, 0, 0), new(2, 2, 2));
        int hinge = Add(design, BlockType.SteeringHinge, new(0, 0, 0), Int3.One);
        int arm = Box(design, 1, 0, 0);
        // Rests on the arm and has no joint of its own, so it must land in the arm's swing, not in
        // a new one.
        int armTop = Box(design, 1, 1, 0);
        int loose = Box(design, 8, 8, 8);
        var body = design.Partition(out var swings);
        Assert.Equal(0, body[seat]);
        Assert.Equal(0, body[hinge]);
        Assert.Equal(1, body[arm]);
        Assert.Equal(1, body[armTop]);
        // A block with no path to the root gets -1 and appears in no swing.
        Assert.Equal(-1, body[loose]);
        var swing = Assert.Single(swings);
        Assert.Equal((hinge, 0, false, new Int3(0, 1, 0)), (swing.Hinge, swing.ParentBody, swing.Spring, swing.Pin));
        Assert.Equal([arm, armTop], swing.Blocks);
    }

    [Fact]
    public void A_wheel_straight_on_a_body_block_is_attached_with_an_empty_chain()
    {
        var design = new VehicleDesign();
        int wheel = Wheel(design);
        Box(design, 1, 1, 1);
        var mount = design.MountOf(wheel);
        Assert.Equal((true, false, false), (mount.Attached, mount.Steers, mount.Suspended));
        // Attached without joints gives an empty chain, while an unattached wheel gives null.
        Assert.Empty(mount.Chain!);
    }

    [Fact]
    public void A_wheel_touched_only_off_its_axle_is_not_attached()
    {
        var design = new VehicleDesign();
        int wheel = Wheel(design);
        // This box lies on the tread and the next one beside it along z. Both touch the wheel, but
        // not along its x axle.
        Box(design, 0, 3, 0);
        Box(design, 0, 1, 3);
        var mount = design.MountOf(wheel);
        Assert.Equal(new WheelMount(wheel, false, false, false, null), mount);
    }

    [Fact]
    public void A_steering_chain_beats_a_plain_one_found_first()
    {
        var design = new VehicleDesign();
        int wheel = Wheel(design);
        Box(design, 1, 0, 0);
        // Hinge and suspension follow each other away from the wheel, at x = -1 and x = -4..-2.
        // The steering chain is chosen although the plain box is on the side searched first.
        int hinge = Add(design, BlockType.SteeringHinge, new(-1, 0, 0), Int3.One);
        int suspension = Add(design, BlockType.Suspension, new(-4, 0, 0), new(3, 2, 1));
        var mount = design.MountOf(wheel);
        Assert.Equal((true, true, true), (mount.Attached, mount.Steers, mount.Suspended));
        Assert.Equal([hinge, suspension], mount.Chain);
    }

    [Fact]
    public void Of_equal_chains_the_first_along_the_axle_stays()
    {
        var design = new VehicleDesign();
        int wheel = Wheel(design);
        // Added before the right one, yet not chosen: the +x side is searched first, so the order
        // of adding does not decide.
        int left = Add(design, BlockType.Suspension, new(-3, 0, 0), new(3, 2, 1));
        // Mirrored, so its joining face points back toward the wheel.
        int right = Add(design, BlockType.Suspension, new(1, 0, 0), new(3, 2, 1), 2);
        var mount = design.MountOf(wheel);
        Assert.Equal((false, true), (mount.Steers, mount.Suspended));
        Assert.Equal([right], mount.Chain);
        Assert.NotEqual(left, right);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void A_chain_passes_at_most_four_hinges(int hinges, bool reachesSuspension)
    {
        var design = new VehicleDesign();
        int wheel = Wheel(design);
        var expected = new List<int>();
        for (int h = 1; h <= hinges; h++) expected.Add(Add(design, BlockType.SteeringHinge, new(-h, 0, 0), Int3.One));
        // Spans the three cells just past the last hinge, so it always touches it. Three hinges
        // and the suspension make four links; with four hinges the walk ends before the
        // suspension, and the wheel steers but is not suspended.
        int suspension = Add(design, BlockType.Suspension, new(-hinges - 3, 0, 0), new(3, 2, 1));
        if (reachesSuspension) expected.Add(suspension);
        var mount = design.MountOf(wheel);
        Assert.Equal((true, reachesSuspension), (mount.Steers, mount.Suspended));
        Assert.Equal(expected, mount.Chain);
    }

    [Fact]
    public void A_wide_hinge_is_walked_through_to_its_far_side()
    {
        var design = new VehicleDesign();
        // A wheel turned a quarter about y has its axle along z, where a wide hinge joins front and back.
        int wheel = Add(design, BlockType.RoadWheel, Int3.Zero, new(1, 3, 3), 1);
        // Covers x = 0 and 1 at z = 1, so two of its cells touch the wheel, yet it appears once in
        // the chain.
        int hinge = Add(design, BlockType.WideSteeringHinge, new(0, 0, 1), new(2, 1, 1));
        int beyond = Box(design, 0, 0, 2);
        var mount = design.MountOf(wheel);
        Assert.Equal((true, true, false), (mount.Attached, mount.Steers, mount.Suspended));
        Assert.Equal([hinge], mount.Chain);
        // Confirms that the box at z = 2 really joins the hinge's far face, so the wheel is
        // attached through the hinge to a body block.
        Assert.Contains(beyond, design.Neighbours(hinge));
    }
}

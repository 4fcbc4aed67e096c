/*
 * Pins the geometry, names, texture coordinates and sharing of the meshes that blocks and their
 * fittings are drawn with. Tests ask for a mesh by kind and size and then count vertices, measure
 * bounds or group corners by normal. Many also ask twice, since equal requests must return the
 * same object until it is destroyed. That cache outlives a single test, so the class runs in the
 * collection without parallelism, and tests that destroy a mesh ask for it again to see it
 * rebuilt.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

[Collection(BlockMeshCollection.Name)]
public class BlockMeshesTests
{
    /// <summary>
    /// Largest distance between two vectors that still counts as equal, for results that rounding
    /// keeps from matching exactly.
    /// </summary>
    private const float Tolerance = 1e-5f;

    [Fact]
    public void A_unit_box_has_24_vertices_with_outward_axis_normals_and_one_cell_per_face()
    {
        var mesh = BlockMeshes.Get(BlockType.Box, new Int3(1, 1, 1));
        // Corners are not shared between faces, because each face needs its own normal and texture
        // coordinates: 6 x 4 = 24 vertices and 6 x 2 = 12 triangles.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal("Box_1x1x1", mesh.Name);
        // Relies on the four corners of a face being stored one after another, so face 2 owns
        // vertices 8 to 11.
        for (int face = 0; face < 6; face++)
        {
            var corners = Enumerable.Range(4 * face, 4).ToArray();
            var n = mesh.Normals[corners[0]];
            Assert.Equal(1, Math.Abs(n.X) + Math.Abs(n.Y) + Math.Abs(n.Z), 5);
            foreach (int v in corners)
            {
                Assert.Equal(n, mesh.Normals[v]);
                // The face lies half a cell, 0.125, from the centre along its own normal. A normal
                // pointing inward would give -0.125.
                Assert.Equal(0.125f, Vector3.Dot(mesh.Positions[v], n), 5);
            }
            Assert.Equal([0f, 1f], corners.Select(v => mesh.Uvs[v].X).Distinct().Order());
            Assert.Equal([0f, 1f], corners.Select(v => mesh.Uvs[v].Y).Distinct().Order());
        }
        Assert.Equal(new Vector3(0.25f, 0.25f, 0.25f), mesh.Bounds.Size);
    }

    [Fact]
    public void The_top_of_a_long_box_counts_cells_along_x_and_z()
    {
        var mesh = BlockMeshes.Get(BlockType.Box, new Int3(2, 1, 3));
        var top = Enumerable.Range(0, mesh.VertexCount).Where(v => mesh.Normals[v] == Vector3.Up).ToArray();
        Assert.Equal(4, top.Length);
        Assert.Equal([0f, 2f], top.Select(v => mesh.Uvs[v].X).Distinct().Order());
        Assert.Equal([0f, 3f], top.Select(v => mesh.Uvs[v].Y).Distinct().Order());
        foreach (int v in top)
        {
            // Positions are centred on the block, so half its width is added before converting to
            // cells at four per unit: x = 0.25 gives (0.25 + 0.25) x 4 = 2.
            Assert.Equal((mesh.Positions[v].X + 0.25f) * 4, mesh.Uvs[v].X, 5);
            Assert.Equal((mesh.Positions[v].Z + 0.375f) * 4, mesh.Uvs[v].Y, 5);
        }
    }

    /// <summary>
    /// The last column is the slope length in cells, rounded: the root of 1 + 1 is 1.41 and gives
    /// 1, of 4 + 4 is 2.83 and gives 3, of 1 + 9 is 3.16 and gives 3. Whole numbers let the grid
    /// end on a cell line at both ends of the slope.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(1, 2, 2, 3)]
    [InlineData(2, 1, 3, 3)]
    public void A_wedge_slope_carries_whole_cells_along_its_length(int x, int y, int z, int cellsAlong)
    {
        var mesh = BlockMeshes.Get(BlockType.Wedge, new Int3(x, y, z));
        // Three four-cornered faces (bottom, back and slope) and two triangular sides make 18
        // vertices.
        Assert.Equal(4 + 4 + 4 + 3 + 3, mesh.VertexCount);
        // The slope rises toward the back: its normal leans up and forward by the block's proportions.
        var expected = new Vector3(0, z, y).Normalized;
        var slope = Enumerable.Range(0, mesh.VertexCount).Where(v => (mesh.Normals[v] - expected).Length < Tolerance).ToArray();
        Assert.Equal(4, slope.Length);
        Assert.Equal([0f, x], slope.Select(v => mesh.Uvs[v].X).Distinct().Order());
        Assert.Equal([0f, cellsAlong], slope.Select(v => mesh.Uvs[v].Y).Distinct().Order());
    }

    [Fact]
    public void A_plain_wedge_has_the_plain_coordinate_everywhere()
    {
        // The plain flag is set before the wedge is added and the mesh is taken last. The expected
        // coordinate is written out as a number, so a change to it shows up here.
        var builder = new BlockMeshes.Builder(new Vector3(0.25f, 0.25f, 0.25f)) { Plain = true };
        builder.Wedge(new Vector3(0.25f, 0.25f, 0.25f));
        var mesh = builder.ToMesh("plain wedge");
        Assert.Equal(18, mesh.VertexCount);
        Assert.All(mesh.Uvs, uv => Assert.Equal(new Vector2(0.2f, 0.2f), uv));
    }

    [Fact]
    public void A_road_wheel_is_a_smooth_prism_of_28_sides()
    {
        var mesh = BlockMeshes.Get(BlockType.RoadWheel, new Int3(1, 3, 3));
        Assert.Equal("RoadWheel_1x3x3", mesh.Name);
        // Each of the 28 sides has a tread face of four corners and a three-cornered wedge on
        // either flat end, 280 vertices in all. The tread faces split into the 56 triangles
        // counted below, at a radius of half of three cells, 0.375.
        Assert.Equal(28 * (4 + 3 + 3), mesh.VertexCount);
        var (treadRadii, walls) = Tread(mesh);
        Assert.Equal(56, treadRadii.Count);
        Assert.All(treadRadii, r => Assert.Equal(0.375, r, 5));
        Assert.Equal(0, walls);
        Assert.Equal(0.24f, mesh.Bounds.Size.X, 5);
        Assert.All(mesh.Uvs, uv => Assert.Equal(BlockMeshes.PlainUV, uv));
    }

    [Fact]
    public void An_offroad_wheel_has_ten_sunk_knobs_and_a_step_wall_at_every_segment_edge()
    {
        var mesh = BlockMeshes.Get(BlockType.OffroadWheel, new Int3(2, 3, 3));
        // Twenty segments with the same ten vertices each, plus a four-cornered step wall at each
        // of the 20 edges: 200 + 80 = 280.
        Assert.Equal(20 * (4 + 3 + 3) + 20 * 4, mesh.VertexCount);
        var (treadRadii, walls) = Tread(mesh);
        // Ten segments stand at full radius and ten at 0.91 of it, with two tread triangles
        // apiece, so 20 triangles fall on each radius. The 20 step walls give the 40 wall
        // triangles.
        Assert.Equal(20, treadRadii.Count(r => Math.Abs(r - 0.375) < 1e-5));
        Assert.Equal(20, treadRadii.Count(r => Math.Abs(r - 0.375 * 0.91) < 1e-5));
        Assert.Equal(40, treadRadii.Count);
        Assert.Equal(40, walls);
        Assert.Equal(0.48f, mesh.Bounds.Size.X, 5);
    }

    [Theory]
    [InlineData(BlockType.RoadWheel, 0.55 * 0.375)]
    [InlineData(BlockType.OffroadWheel, 0.48 * 0.375)]
    public void A_wheel_hub_is_an_eight_sided_prism_with_a_cross_bar(BlockType type, double radius)
    {
        var mesh = BlockMeshes.WheelHub(type, new Int3(1, 3, 3));
        Assert.Equal("Hub_" + type + "_1", mesh.Name);
        // An eight-sided prism at ten vertices a side plus one box for the bar: 80 + 24 = 104. The
        // largest distance from the axle must equal the prism's radius, so the bar may not stick
        // out past it.
        Assert.Equal(8 * 10 + 24, mesh.VertexCount);
        Assert.Equal(radius, mesh.Positions.Max(p => Math.Sqrt(p.Y * p.Y + p.Z * p.Z)), 5);
        // Wider than the road wheel's 0.24, so the hub shows by 0.015 on either side of a tyre one
        // cell wide.
        Assert.Equal(0.27f, mesh.Bounds.Size.X, 5);
        Assert.Same(mesh, BlockMeshes.WheelHub(type, new Int3(1, 3, 3)));
    }

    /// <summary>
    /// The cache tells requests apart by kind as well as size. Destroying hits the shared object,
    /// so the test uses a box size that no other test in this class asks for. The next request must
    /// notice the dead mesh and store a new one, which later requests then share.
    /// </summary>
    [Fact]
    public void Equal_requests_share_one_mesh_until_it_is_destroyed()
    {
        var size = new Int3(2, 5, 7);
        var first = BlockMeshes.Get(BlockType.Box, size);
        Assert.Same(first, BlockMeshes.Get(BlockType.Box, size));
        Assert.NotSame(first, BlockMeshes.Get(BlockType.Wedge, size));
        first.Destroy();
        var second = BlockMeshes.Get(BlockType.Box, size);
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
        Assert.Equal("Box_2x5x7", second.Name);
        Assert.Same(second, BlockMeshes.Get(BlockType.Box, size));
    }

    [Fact]
    public void A_type_outside_the_catalogue_gives_an_empty_named_mesh_and_no_details()
    {
        // The kind is outside the enum, so its number ends up in the name. The empty mesh is
        // cached like any other, and the details fall back to the shared empty array.
        var type = (BlockType)99;
        var mesh = BlockMeshes.Get(type, new Int3(1, 1, 1));
        Assert.Equal("99_1x1x1", mesh.Name);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Empty(mesh.Triangles);
        Assert.Same(mesh, BlockMeshes.Get(type, new Int3(1, 1, 1)));
        Assert.Same(BlockMeshes.NoDetails, BlockMeshes.Details(type, new Int3(1, 1, 1)));
    }

    [Fact]
    public void Blocks_without_details_share_the_one_empty_array()
    {
        Assert.Empty(BlockMeshes.NoDetails);
        Assert.Same(BlockMeshes.NoDetails, BlockMeshes.Details(BlockType.Box, new Int3(1, 1, 1)));
        Assert.Same(BlockMeshes.NoDetails, BlockMeshes.Details(BlockType.Box, new Int3(1, 1, 1)));
        Assert.Same(BlockMeshes.NoDetails, BlockMeshes.Details(BlockType.Seat, new Int3(2, 2, 2)));
    }

    /// <summary>
    /// The last column is the number of boxes in the detail, each with 24 vertices: the power
    /// core's four give 96. One size serves all rows, so the counts hold for 2 x 1 x 1.
    /// </summary>
    [Theory]
    [InlineData(BlockType.PowerCore, "Glow", 0.35f, 0.95f, 1f, 4)]
    [InlineData(BlockType.ElectricMotor, "Windings", 0.85f, 0.5f, 0.25f, 2)]
    [InlineData(BlockType.V8Engine, "Intake", 0.78f, 0.79f, 0.82f, 3)]
    [InlineData(BlockType.Headlight, "Lenses", 1f, 0.91f, 0.66f, 2)]
    [InlineData(BlockType.Taillight, "Lenses", 1f, 0.08f, 0.035f, 2)]
    [InlineData(BlockType.LicensePlate, "Plate", 0.88f, 0.9f, 0.84f, 1)]
    public void Details_are_named_coloured_boxes(BlockType type, string name, float r, float g, float b, int boxes)
    {
        var size = new Int3(2, 1, 1);
        var details = BlockMeshes.Details(type, size);
        var detail = Assert.Single(details);
        Assert.Equal(name, detail.Name);
        Assert.Equal(new Color(r, g, b, 1f), detail.Color);
        Assert.Equal(type + " " + name, detail.Mesh.Name);
        Assert.Equal(24 * boxes, detail.Mesh.VertexCount);
        Assert.All(detail.Mesh.Uvs, uv => Assert.Equal(BlockMeshes.PlainUV, uv));
        Assert.Same(details, BlockMeshes.Details(type, size));
    }

    [Fact]
    public void A_destroyed_detail_mesh_is_rebuilt()
    {
        var size = new Int3(3, 1, 2);
        var before = BlockMeshes.Details(BlockType.PowerCore, size);
        // The cached value is the array, but the object that dies is a mesh inside it. The lookup
        // therefore has to inspect the meshes it holds and replace the whole array, not just the
        // dead entry.
        before[0].Mesh.Destroy();
        var after = BlockMeshes.Details(BlockType.PowerCore, size);
        Assert.NotSame(before, after);
        Assert.False(after[0].Mesh.IsDestroyed);
        Assert.Same(after, BlockMeshes.Details(BlockType.PowerCore, size));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    public void An_engine_head_has_two_fins_per_cell_of_depth(int depth, int fins)
    {
        var head = Assert.Single(BlockMeshes.Details(BlockType.SmallEngine, new Int3(1, 1, depth)));
        Assert.Equal("Head", head.Name);
        // One box for the head and one for each fin, so a depth of 3 gives 24 x 7 = 168 vertices.
        Assert.Equal(24 * (1 + fins), head.Mesh.VertexCount);
    }

    [Fact]
    public void Light_lenses_sit_on_the_front_or_back_face()
    {
        var head = BlockMeshes.Details(BlockType.Headlight, new Int3(2, 1, 1))[0].Mesh;
        var tail = BlockMeshes.Details(BlockType.Taillight, new Int3(2, 1, 1))[0].Mesh;
        // The front face of the block is at 0.125. A lens centred at 0.131 and 0.014 thick runs
        // from 0.124 to 0.138, so it sinks slightly into the block and its back can't flicker
        // against the face. The taillight mirrors this at the back.
        Assert.Equal(0.125f + 0.006f, head.Bounds.Center.Z, 5);
        Assert.Equal(-0.125f - 0.006f, tail.Bounds.Center.Z, 5);
        Assert.Equal(0.014f, head.Bounds.Size.Z, 5);
    }

    [Fact]
    public void The_plate_face_stands_on_the_back_plate()
    {
        // Full size of the block, 2 x 1 x 1 cells of 0.25, not half of it. The plate face is 0.024
        // smaller in width and height, leaving a rim of 0.012 on each side: 0.5 becomes 0.476 and
        // 0.25 becomes 0.226.
        var ext = new Vector3(0.5f, 0.25f, 0.25f);
        var back = BlockMeshes.Get(BlockType.LicensePlate, new Int3(2, 1, 1));
        var face = BlockMeshes.Details(BlockType.LicensePlate, new Int3(2, 1, 1))[0].Mesh;
        Assert.Equal(-0.125f, back.Bounds.Min.Z, 5);
        Assert.Equal(back.Bounds.Max.Z, face.Bounds.Min.Z, 5);
        Assert.Equal(-0.125f + 0.02f, BlockMeshes.PlateFront(ext), 5);
        Assert.Equal(BlockMeshes.PlateFront(ext), face.Bounds.Max.Z, 5);
        var faceSize = BlockMeshes.PlateFaceSize(ext);
        Assert.Equal(0.476f, faceSize.X, 5);
        Assert.Equal(0.226f, faceSize.Y, 5);
        Assert.Equal(0.476f, face.Bounds.Size.X, 5);
    }

    [Fact]
    public void The_steering_wheel_is_eighteen_shared_boxes_tilted_forward_and_down()
    {
        var wheel = BlockMeshes.SteeringWheel();
        Assert.Equal("Steering wheel", wheel.Name);
        Assert.Equal(432, wheel.VertexCount);
        Assert.Same(wheel, BlockMeshes.SteeringWheel());
        // No spoke above the hub: nothing between the hub's top and the rim.
        Assert.DoesNotContain(wheel.Positions, p => Math.Abs(p.X) < 0.02f && p.Y > 0.03f && p.Y < 0.1f);
        // Turning the forward axis by the tilt gives the column's direction, 25 degrees below
        // level: y is about -0.423 and z about 0.906.
        var column = BlockMeshes.SteeringWheelTilt * Vector3.Forward;
        Assert.Equal(0, column.X, 6);
        Assert.Equal(-Math.Sin(25 * Math.PI / 180), column.Y, 6);
        Assert.Equal(Math.Cos(25 * Math.PI / 180), column.Z, 6);
        wheel.Destroy();
        Assert.NotSame(wheel, BlockMeshes.SteeringWheel());
    }

    [Fact]
    public void Levers_share_their_meshes_and_rebuild_both_when_one_is_destroyed()
    {
        var first = BlockMeshes.ThrottleLever();
        var again = BlockMeshes.ThrottleLever();
        Assert.Same(first.Stick, again.Stick);
        Assert.Same(first.Grip, again.Grip);
        Assert.Equal("Lever stick 3", first.Stick.Name);
        Assert.Equal("Lever grip 3", first.Grip.Name);
        Assert.Equal(new Color(0.08f, 0.08f, 0.09f, 1f), first.GripColor);
        Assert.Equal(0.2075f, first.Grip.Bounds.Center.Y, 5);
        AssertClose(new Vector3(0.045f, 0.035f, 0.035f), first.Grip.Bounds.Size);

        // Stick and grip are cached as a pair, so losing the grip alone must also replace the
        // stick, which is still alive.
        first.Grip.Destroy();
        var rebuilt = BlockMeshes.ThrottleLever();
        Assert.NotSame(first.Stick, rebuilt.Stick);
        Assert.NotSame(first.Grip, rebuilt.Grip);

        var handbrake = BlockMeshes.HandbrakeLever();
        Assert.Equal("Lever grip 4", handbrake.Grip.Name);
        Assert.Equal(0.22f + 0.035f - 0.01f, handbrake.Grip.Bounds.Center.Y, 5);
        Assert.Equal(new Color(0.85f, 0.15f, 0.12f, 1f), handbrake.GripColor);
    }

    [Fact]
    public void Levers_built_on_many_threads_at_once_all_stay_in_the_shared_cache()
    {
        // Room servers build cars on their own threads; every lever and block mesh goes through one cache.
        const int Slots = 3000;
        // Gives each lever its own key, from 1000 to 60980, well away from 3 and 4, which the
        // built-in levers carry in their names.
        int Slot(int i) => 1000 + 20 * i;
        var built = new BlockMeshes.LeverMesh[Slots];
        Parallel.For(0, Slots, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            // Each iteration writes only its own array element, so the array needs no lock; the
            // contention is in the cache.
            built[i] = BlockMeshes.Lever(Slot(i), 0.2f, new Vector3(0.04f, 0.04f, 0.04f), Color.White);
            // Remainder and quotient by 12 together make each size unique, up to 12 x 269 x 1 for
            // the last index. Each call therefore inserts a new block mesh while other threads
            // insert levers.
            BlockMeshes.Get(BlockType.Box, new Int3(1 + i % 12, 20 + i / 12, 1));
        });
        // Parallel.For returns only when the iterations are done, so this pass reads a settled
        // cache. If a concurrent insert had been lost, the lookup would build a new lever and the
        // sameness check would fail.
        for (int i = 0; i < Slots; i++)
        {
            var again = BlockMeshes.Lever(Slot(i), 0.2f, new Vector3(0.04f, 0.04f, 0.04f), Color.White);
            Assert.Same(built[i].Stick, again.Stick);
            Assert.Same(built[i].Grip, again.Grip);
        }
    }

    [Fact]
    public void Seat_fittings_stand_where_a_default_seat_puts_them()
    {
        var ext = new Vector3(0.5f, 0.5f, 0.5f);
        AssertClose(new Vector3(0.19f, -0.17f, -0.02f), BlockMeshes.ThrottleLeverPosition(ext));
        AssertClose(new Vector3(-0.19f, -0.17f, -0.06f), BlockMeshes.HandbrakeLeverPosition(ext));
        AssertClose(new Vector3(0, 0.315f, 0.174f), BlockMeshes.GaugePosition(ext));
        AssertClose(new Vector3(0, 0.15f, 0.11f), BlockMeshes.SteeringWheelPosition(ext));
    }

    [Fact]
    public void The_seat_dashboard_rises_above_the_block_and_the_column_reaches_into_it()
    {
        var seat = BlockMeshes.Get(BlockType.Seat, new Int3(2, 2, 2));
        Assert.Equal(8 * 24, seat.VertexCount);
        // Half the block's height is 0.25 and the dashboard adds 0.12 above it. The depth check
        // that follows shows that nothing reaches past the front face.
        Assert.Equal(0.25f + 0.1f + 0.02f, seat.Bounds.Max.Y, 5);
        Assert.Equal(0.25f, seat.Bounds.Max.Z, 5);
        // Only the floor plate shows the cell grid.
        Assert.Equal(24, seat.Uvs.Count(uv => uv != BlockMeshes.PlainUV));
    }

    [Fact]
    public void Suspension_anchors_of_a_default_block()
    {
        // Half the size of a 3 x 2 x 1 block, unlike the seat and plate helpers above, which take
        // the full size.
        var h = new Vector3(0.375f, 0.25f, 0.125f);
        AssertClose(new Vector3(-0.25f, 0.12f, 0), BlockMeshes.SuspPivot(h));
        AssertClose(new Vector3(0.125f, -0.1375f, 0), BlockMeshes.SuspArmEnd(h));
        AssertClose(new Vector3(0.25f, -0.125f, 0), BlockMeshes.SuspMountCenter(h));
        AssertClose(new Vector3(-0.0125f, 0.194f, 0), BlockMeshes.SuspSpringTop(h));
        var pivot = new Vector3(-0.25f, 0.12f, 0);
        var end = new Vector3(0.125f, -0.1375f, 0);
        // The spring's foot sits 78 percent of the way from pivot to arm end, raised by 0.035. The
        // arm drops 0.12 + 0.1375 = 0.2575 over a run of 0.375, which puts the foot near (0.0425,
        // -0.0459).
        AssertClose(new Vector3(-0.25f + 0.375f * 0.78f, 0.12f - 0.2575f * 0.78f + 0.035f, 0), BlockMeshes.SuspSpringBottom(pivot, end));
    }

    [Fact]
    public void Suspension_parts_are_unit_long_and_shared_per_size()
    {
        var size = new Int3(3, 2, 1);
        var coil = BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Coil, size);
        Assert.Equal("Suspension Coil", coil.Name);
        Assert.Equal(6 * 24, coil.VertexCount);
        Assert.Equal(0.1125f, coil.Bounds.Size.Z, 5);
        Assert.Same(coil, BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Coil, size));
        Assert.NotSame(coil, BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Coil, new Int3(3, 2, 2)));
        Assert.NotSame(coil, BlockMeshes.Get(BlockType.Suspension, size));

        var arm = BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Arm, size);
        // The arm runs from 0 to 1 along x and the rod from 0 to 1 along y, so scaling that axis
        // by a length makes the part reach exactly that far from its origin.
        Assert.Equal(0, arm.Bounds.Min.X, 5);
        Assert.Equal(1, arm.Bounds.Max.X, 5);
        Assert.Equal(0.15f, arm.Bounds.Size.Z, 5);

        var rod = BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Rod, size);
        Assert.Equal(0, rod.Bounds.Min.Y, 5);
        Assert.Equal(1, rod.Bounds.Max.Y, 5);

        // An undefined part takes the rod's shape, but its number goes into the name.
        var odd = BlockMeshes.SuspensionPart((BlockMeshes.SuspPart)7, size);
        Assert.Equal("Suspension 7", odd.Name);
        Assert.Equal(rod.Positions, odd.Positions);
    }

    [Fact]
    public void The_wheel_mount_shows_the_grid_on_its_outer_face_only()
    {
        var mount = BlockMeshes.SuspensionPart(BlockMeshes.SuspPart.Mount, new Int3(3, 2, 2));
        Assert.Equal("Suspension Mount", mount.Name);
        Assert.Equal(new Vector3(0.25f, 0.25f, 0.5f), mount.Bounds.Size);
        for (int v = 0; v < mount.VertexCount; v++)
        {
            // Only the face toward +x counts cells, with u taken along z and v along y. The mount
            // is two cells deep and one high, so u reaches 2 and v reaches 1; the other five faces
            // must keep the plain coordinate.
            if (mount.Normals[v] == Vector3.Right)
            {
                Assert.Equal((mount.Positions[v].Z + 0.25f) * 4, mount.Uvs[v].X, 5);
                Assert.Equal((mount.Positions[v].Y + 0.125f) * 4, mount.Uvs[v].Y, 5);
            }
            else Assert.Equal(BlockMeshes.PlainUV, mount.Uvs[v]);
        }
    }

    [Fact]
    public void The_suspension_frame_has_a_grid_only_on_its_top_plate()
    {
        var frame = BlockMeshes.Get(BlockType.Suspension, new Int3(3, 2, 1));
        Assert.Equal(3 * 24, frame.VertexCount);
        // Grid corners are found as those without the plain coordinate. Four of them, all facing
        // up, means a single face out of the 18 on the frame's three boxes.
        var grid = Enumerable.Range(0, frame.VertexCount).Where(v => frame.Uvs[v] != BlockMeshes.PlainUV).ToArray();
        Assert.Equal(4, grid.Length);
        Assert.All(grid, v => Assert.Equal(Vector3.Up, frame.Normals[v]));
        Assert.Equal(-0.375f, frame.Bounds.Min.X, 5);
        Assert.Equal(0.25f, frame.Bounds.Max.Y, 5);
    }

    /// <summary>Radii of the tread triangles (normal across the axle, corners at one radius) and the number of step-wall triangles.</summary>
    private static (List<double> TreadRadii, int WallTriangles) Tread(Mesh mesh)
    {
        var radii = new List<double>();
        int walls = 0;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The flat ends have normals along the axle, which is x, so they are left out. Looking
            // at the first corner is enough to tell them from the tread and the step walls.
            if (Math.Abs(mesh.Normals[t[i]].X) > 1e-4) continue;
            var r = Enumerable.Range(0, 3).Select(k => mesh.Positions[t[i + k]]).Select(p => Math.Sqrt(p.Y * p.Y + p.Z * p.Z)).ToArray();
            // Tread corners share one radius, while a step wall joins two, for example 0.375 and
            // 0.34125 on the off-road wheel.
            if (r.Max() - r.Min() < 1e-5) radii.Add(r[0]);
            else walls++;
        }
        return (radii, walls);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).Length < Tolerance, $"expected {expected}, got {actual}");
    }
}

using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Coaster;

/// <summary>The support builder's geometry helpers and its answers to ground that leaves nothing to build.</summary>
public class CoasterSupportsTests
{
    public static TheoryData<string> Codes => [.. CoasterLayout.Available().Select(a => a.Name)];

    private static CoasterLayout Layout(string code) => CoasterLayout.Load(CoasterLayout.Available().Single(a => a.Name == code), 1f)!;

    [Theory]
    [InlineData(-2f, 0.5f, 0.5f, 2f, 0.5f, 0.5f, true)] // straight through
    [InlineData(-2f, 1f, 0.5f, 2f, 1f, 0.5f, true)] // along a face: touching counts
    [InlineData(1f, 1f, 1f, 3f, 3f, 3f, true)] // starting on a corner
    [InlineData(-2f, 1.01f, 0.5f, 2f, 1.01f, 0.5f, false)] // just above
    [InlineData(-2f, 0.5f, 0.5f, -1.5f, 0.5f, 0.5f, false)] // stops short
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, true)] // a point inside
    [InlineData(0f, 3f, 0f, 3f, 0f, 0f, false)] // passes the corner by
    public void A_segment_meets_the_unit_box_when_it_touches_it(float ax, float ay, float az, float bx, float by, float bz, bool hits) =>
        Assert.Equal(hits, CoasterSupports.SegmentHitsBox(new Vector3(ax, ay, az), new Vector3(bx, by, bz), Vector3.Zero, Vector3.One));

    [Theory]
    [InlineData(0f, 0.009f)]
    [InlineData(-1f, 0.009f)]
    [InlineData(1f, 0.015f)]
    [InlineData(2f, 0.016f)]
    public void Columns_thicken_with_height_up_to_a_limit(float height, float radius) =>
        Assert.Equal(radius, CoasterSupports.RadiusAt(height), 5);

    [Theory]
    [InlineData(0.05f, 0.25f, 0L, 2L)]
    [InlineData(-0.05f, 0.25f, -1L, 2L)]
    [InlineData(0.35f, -0.01f, 3L, -1L)]
    public void Cells_are_keyed_by_floored_tenths_with_x_in_the_high_half(float x, float z, long cellX, long cellZ) =>
        Assert.Equal((cellX << 32) | (uint)cellZ, CoasterSupports.CellKey(x, z));

    [Fact]
    public void A_post_point_lies_on_the_post_line_and_between_its_ends()
    {
        var top = new Vector3(1f, 2f, 0f);
        var bottom = new Vector3(0f, 0f, 0f);
        Layouts.AssertNear(new Vector3(0.5f, 1f, 0f), CoasterSupports.PostAt(top, bottom, 1f));
        Layouts.AssertNear(top, CoasterSupports.PostAt(top, bottom, 5f));
        Layouts.AssertNear(bottom, CoasterSupports.PostAt(top, bottom, -1f));
        Layouts.AssertNear(bottom, CoasterSupports.PostAt(new Vector3(1f, 0f, 0f), bottom, 0f));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Track_at_or_under_the_ground_gets_no_supports(string code)
    {
        var layout = Layout(code);
        float above = layout.Bounds.Max.Y / CoasterLayout.Scale + 1f;
        Assert.Equal(0, CoasterSupports.Build(layout, _ => above, null, 250000).TriangleCount);
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Where_no_foot_may_stand_nothing_stands_on_the_ground(string code)
    {
        var layout = Layout(code);
        var mesh = CoasterSupports.Build(layout, _ => 0f, _ => true, 250000);
        Assert.Empty(mesh.GetTriangles(CoasterSupports.ConcreteSlot));
        var anywhere = CoasterSupports.Build(layout, _ => 0f, null, 250000);
        Assert.NotEmpty(anywhere.GetTriangles(CoasterSupports.ConcreteSlot));
        Assert.Equal(CoasterSupports.Build(layout, _ => 0f, _ => false, 250000).TriangleCount, anywhere.TriangleCount);
    }

    /// <summary>A corner leg far out from any track, 0.3 out from a column standing on ground at 0 with its top 0.5 up.</summary>
    [Theory]
    [InlineData("flat", true)]
    [InlineData("gentle", true)] // its foot 0.03 lower than the column's
    [InlineData("cliff", false)] // its foot 2 below the column's, 30 m in the world
    [InlineData("ridge", false)] // both feet on level ground, a rise between them higher than the leg
    public void A_corner_leg_stands_only_beside_its_column_and_clear_of_the_rock(string ground, bool stands)
    {
        const float x = 100f;
        Func<Vector3, float> height = ground switch
        {
            "gentle" => p => p.X > x ? -0.1f * (p.X - x) : 0f,
            "cliff" => p => p.X > x + 0.1f ? -2f : 0f,
            "ridge" => p => p.X > x + 0.1f && p.X < x + 0.2f ? 0.4f : 0f,
            _ => _ => 0f,
        };
        var supports = CoasterSupports.Create(Layout(CoasterLayout.Available()[0].Name), height, null, 250000);
        var builder = new CoasterMeshBuilder(CoasterSupports.SlotCount);
        var column = new Vector3(x, 0f, 0f);
        Assert.Equal(stands, supports.TryAddLeg(builder, column + Vector3.Up * 0.5f, column, Vector3.Right, 0.3f, 0.01f));
        Assert.Equal(stands, builder.TriangleCount > 0);
    }

    [Fact]
    public void A_member_reaching_far_out_in_plan_is_tested_against_the_track_it_crosses()
    {
        var layout = Layout(CoasterLayout.Available()[0].Name);
        var supports = CoasterSupports.Create(layout, _ => 0f, null, 250000);
        // The diagonal runs through the station point, where the station track lies; far above it nothing is in the way.
        Vector3 station = layout.StationExit / CoasterLayout.Scale;
        var far = new Vector3(1e5f, 0f, 1e5f);
        Assert.False(supports.IsClear(station - far, station + far, 0.01f));
        Assert.True(supports.IsClear(station - far + Vector3.Up * 100f, station + far + Vector3.Up * 100f, 0.01f));
        // Beyond the range of cell numbers the answer means little, but it comes.
        var beyond = new Vector3(1e30f, 0f, 1e30f);
        supports.IsClear(station - beyond, station + beyond, 0.01f);
    }

    [Fact]
    public void A_capped_cylinder_has_smooth_sides_and_a_flat_top_facing_out()
    {
        var builder = new CoasterMeshBuilder(1);
        CoasterSupports.AddCylinder(builder, Vector3.Zero, Vector3.Up, 0.5f, 10, true);
        // Two rings of sides, then a centre and a ring for the cap.
        Assert.Equal(10 * 2 + 1 + 10, builder.VertexCount);
        Assert.Equal(10 * 2 + 10, builder.TriangleCount);
        var mesh = builder.ToMesh("column");
        var triangles = mesh.GetTriangles(0);
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = mesh.Positions[triangles[t]], b = mesh.Positions[triangles[t + 1]], c = mesh.Positions[triangles[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            Vector3 centre = (a + b + c) / 3f;
            // Every face looks away from the axis, or up on the cap.
            Vector3 outward = Maths.Abs(a.Y - 1f) < 1e-6f && Maths.Abs(b.Y - 1f) < 1e-6f && Maths.Abs(c.Y - 1f) < 1e-6f ? Vector3.Up : new Vector3(centre.X, 0f, centre.Z);
            Assert.True(Vector3.Dot(face, outward) > 0f, $"triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void A_beam_is_open_ended_and_its_box_is_closed()
    {
        var beam = new CoasterMeshBuilder(1);
        CoasterSupports.AddBeam(beam, Vector3.Zero, new Vector3(0f, 0f, 1f), 0.2f, 0.1f, Vector3.Up);
        Assert.Equal(16, beam.VertexCount);
        Assert.Equal(8, beam.TriangleCount);
        var box = new CoasterMeshBuilder(1);
        CoasterSupports.AddCappedBeam(box, Vector3.Zero, new Vector3(0f, 0f, 1f), 0.2f, 0.1f, Vector3.Up);
        Assert.Equal(24, box.VertexCount);
        Assert.Equal(12, box.TriangleCount);
        var mesh = box.ToMesh("beam");
        Assert.Equal(new Vector3(0.2f, 0.1f, 1f), mesh.Bounds.Size);
        // A beam between two equal points adds nothing.
        CoasterSupports.AddBeam(beam, Vector3.One, Vector3.One, 0.2f, 0.1f, Vector3.Up);
        Assert.Equal(8, beam.TriangleCount);
    }
}

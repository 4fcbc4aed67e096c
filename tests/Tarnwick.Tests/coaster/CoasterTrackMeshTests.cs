/*
 * Checks the geometry that CoasterTrackMesh makes from small hand-made layouts: sample counts,
 * spacing of pieces, filled submesh slots, capped rail ends and slot colours. An unqualified Build
 * is the helper from Layouts that turns a save into a layout, while CoasterTrackMesh.Build turns
 * that layout into the mesh under test. The mesh tests then search the finished vertices and
 * triangles, finding a part by its slot number or by where it must lie in a track frame. No state
 * is shared, so the tests can run in any order.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Coaster.Layouts;
using Style = Tarnwick.Game.CoasterTrackMesh.Style;

namespace Tarnwick.Tests.Coaster;

public class CoasterTrackMeshTests
{
    /// <summary>
    /// Read from the enum, so a style added there is tested without a change here.
    /// </summary>
    public static TheoryData<Style> Styles => [.. Enum.GetValues<Style>()];

    /// <summary>A banked, climbing closed oval with one piece of every kind.</summary>
    private static CoasterLayout Busy(string type)
    {
        // The roll is applied first, about the track's own forward axis, and the result is then
        // turned to head along +x. In the other order the roll would be about world z and would
        // pitch this sideways heading instead of banking it.
        var banked = Quaternion.AngleAxis(90, Vector3.Up) * Quaternion.AngleAxis(-35, Vector3.Forward);
        // The slot test needs friction wheels, chain lift, launch and brakes all present here, as
        // each of them fills a slot of its own.
        return Build(Layouts.Save(type, true,
        [
            Anchor(0, 0, 1.5f, "FrictionWheels"),
            Anchor(0, 0.4f, 2.3f, "ChainLift", Quaternion.AngleAxis(-25, Vector3.Right)),
            Anchor(1, 0.3f, 2.8f, "Track", banked),
            Anchor(2, 0.1f, 1.5f, "Launch", Quaternion.AngleAxis(180, Vector3.Up)),
            Anchor(2, 0.1f, -1f, "Brakes", Quaternion.AngleAxis(180, Vector3.Up)),
            Anchor(1, 0, -2f, "Track", Quaternion.AngleAxis(270, Vector3.Up)),
            Anchor(0, 0, -1.2f, "Track"),
        ]));
    }

    /// <summary>
    /// Frames bound the intervals, so a length of 1 has 20 intervals and 21 frames. Lengths of 0.04
    /// and 0 still need a start and an end, hence 2.
    /// </summary>
    [Theory]
    [InlineData(0.04f, 2)]
    [InlineData(1f, 21)]
    [InlineData(0f, 2)]
    public void A_curve_gets_twenty_frames_per_layout_unit_and_at_least_two(float length, int frames)
    {
        Assert.Equal(frames, CoasterTrackMesh.FrameCount(length));
    }

    /// <summary>
    /// The spacing is a target that is adjusted to fit whole pieces. A length of 0.125 at 0.05 has
    /// room for 2.5, gets two pieces 0.0625 apart, and starts half of that in, at 0.03125. A length
    /// shorter than one spacing still gets one piece, at its middle.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.05f, new[] { 0.03125f, 0.09375f })]
    [InlineData(0.01f, 0.05f, new[] { 0.005f })]
    [InlineData(0.3f, 0.1f, new[] { 0.05f, 0.15f, 0.25f })]
    public void Pieces_are_spread_evenly_with_half_a_spacing_at_each_end(float length, float spacing, float[] expected)
    {
        var at = CoasterTrackMesh.PlaceAlongDistances(length, spacing);
        Assert.Equal(expected.Length, at.Length);
        for (int i = 0; i < at.Length; i++) Assert.Equal(expected[i], at[i], 5);
    }

    [Theory]
    [MemberData(nameof(Styles))]
    public void Every_style_builds_finite_geometry_whose_faces_look_the_way_their_normals_do(Style style)
    {
        // The inverted style is given a hanging layout, the others an upright steel one.
        var mesh = CoasterTrackMesh.Build(Busy(style == Style.InvertedBM ? "Hanging" : "Steel"), style);
        Assert.Equal(CoasterTrackMesh.SlotCount, mesh.SubmeshCount);
        Assert.True(mesh.TriangleCount > 1000);
        Assert.All(mesh.Positions, p => Assert.True(p.IsFinite));
        var p = mesh.Positions;
        var n = mesh.Normals;
        int against = 0, faces = 0;
        for (int s = 0; s < mesh.SubmeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3)
            {
                // The cross product follows the winding order, so it gives the side the triangle
                // faces; its length is twice the area.
                Vector3 face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
                // A sliver with almost no area has no dependable direction, so it is left out of
                // both counts.
                if (face.SqrLength < 1e-16f) continue;
                faces++;
                // The three vertex normals are summed because on smooth surfaces they differ from
                // corner to corner and only together stand for the face.
                if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) <= 0f) against++;
            }
        }
        Assert.True(faces > 0);
        Assert.Equal(0, against);
    }

    [Fact]
    public void Only_the_kinds_on_the_track_fill_their_slots()
    {
        var plain = CoasterTrackMesh.Build(Build(Layouts.Save("Steel", true, Oval())));
        var chain = CoasterTrackMesh.Build(Build(Layouts.Save("Steel", true, Oval("ChainLift"))));
        var busy = CoasterTrackMesh.Build(Busy("Steel"));
        // Lists the slot numbers that hold at least one triangle, in ascending order, so the
        // comparisons below also fail on an unexpected extra slot.
        int[] Filled(Mesh m) => [.. Enumerable.Range(0, m.SubmeshCount).Where(s => m.GetTriangles(s).Length > 0)];
        Assert.Equal([0], Filled(plain));
        Assert.Equal([0, 1], Filled(chain));
        Assert.Equal([0, 1, 2, 3, 4], Filled(busy));
        // Wooden track uses slots 5 and 6 alone and leaves slot 0, the one plain steel track
        // fills, empty.
        var wooden = CoasterTrackMesh.Build(Build(Layouts.Save("Wooden", true, Oval())));
        Assert.Equal([5, 6], Filled(wooden));
    }

    /// <summary>
    /// Compares by distance, since computed positions rarely match to the last bit.
    /// </summary>
    private static bool HasVertexAt(Mesh mesh, Vector3 point) => mesh.Positions.Any(p => (p - point).Length < 1e-4f);

    [Fact]
    public void Open_ends_are_capped_and_a_closed_loop_has_no_caps()
    {
        // A cap fan has its centre vertex on the rail's centre line; a swept tube never does.
        var open = Build(Layouts.Save("Steel", false, [Anchor(0, 0, 1.5f)]));
        var openMesh = CoasterTrackMesh.Build(open);
        var start = open.FrameAt(0f);
        var end = open.FrameAt(open.Length);
        Assert.True(HasVertexAt(openMesh, start.Offset(-0.035f, 0f)));
        Assert.True(HasVertexAt(openMesh, end.Offset(0.035f, 0f)));

        var closed = Build(Layouts.Save("Steel", true, Oval()));
        var closedMesh = CoasterTrackMesh.Build(closed);
        // Each curve start is a joint where a stray cap could appear, so all of them are checked.
        for (int c = 0; c < closed.CurveCount; c++)
            Assert.False(HasVertexAt(closedMesh, closed.FrameOnCurve(c, 0f).Offset(-0.035f, 0f)));
    }

    [Fact]
    public void A_spur_is_capped_on_both_sides_of_its_gap()
    {
        var layout = Build(Layouts.Save("Steel", false, [Anchor(0, 0, 1.5f), Anchor(0, 0, 2.5f)], [Anchor(0, 0, -1f), Anchor(0, 0.2f, -2f)]));
        var mesh = CoasterTrackMesh.Build(layout);
        // Gap is the number of the curve that carries no rails: they stop at the end of the curve
        // before it and resume at distance 0 on the curve after it.
        int gap = layout.Gap;
        var beforeGap = layout.FrameOnCurve(gap - 1, layout.CurveLength(gap - 1));
        var afterGap = layout.FrameOnCurve(gap + 1, 0f);
        Assert.True(HasVertexAt(mesh, beforeGap.Offset(-0.035f, 0f)));
        Assert.True(HasVertexAt(mesh, afterGap.Offset(-0.035f, 0f)));
        // An ordinary joint between two curves must stay uncapped.
        Assert.False(HasVertexAt(mesh, layout.FrameOnCurve(1, 0f).Offset(-0.035f, 0f)));
    }

    [Fact]
    public void Brakes_under_a_hung_track_grow_downward_from_above_the_rails()
    {
        // Level straight track at the inverted station height 0.18, so frame up is world up.
        var layout = Build(Layouts.Save("Hanging", false, [Anchor(0, 0.18f, 1.5f, "Brakes"), Anchor(0, 0.18f, 2.5f)]));
        var mesh = CoasterTrackMesh.Build(layout);
        var brakes = mesh.GetTriangles(CoasterTrackMesh.BrakeSlot);
        Assert.NotEmpty(brakes);
        // Allowed heights over the track line run from 0.013 to 0.025, with 0.0001 to spare for
        // rounding: the top is fixed at 0.025 and the depth is 0.012.
        foreach (int i in brakes) Assert.InRange(mesh.Positions[i].Y - 0.18f, 0.025f - 0.012f - 1e-4f, 0.025f + 1e-4f);
    }

    [Fact]
    public void Wooden_track_takes_its_colour_into_the_wood_slot_and_straps_are_grey()
    {
        var wooden = CoasterTrackMesh.SlotColors(Build(Layouts.Save("Wooden", false, [])));
        var steel = CoasterTrackMesh.SlotColors(Build(Layouts.Save("Steel", false, [])));
        Assert.Equal(7, wooden.Length);
        Assert.Equal(wooden[0], wooden[5]);
        Assert.Equal(new Color(0.6f, 0.62f, 0.66f, 1f), wooden[6]);
        Assert.Equal(new Color(0.55f, 0.38f, 0.22f, 1f), steel[5]);
        Assert.Equal(steel[0], steel[6]);
    }

    [Fact]
    public void A_wooden_track_banked_hard_right_drops_its_left_handrail()
    {
        // A negative angle about forward lowers the right side: at -30 degrees the right axis
        // points half a unit down.
        var bank = Quaternion.AngleAxis(-30, Vector3.Forward);
        var layout = Build(Layouts.Save("Wooden", false, [Anchor(0, 0.5f, 1.5f, rotation: bank), Anchor(0, 0.5f, 2.5f, rotation: bank), Anchor(0, 0.5f, 3.5f, rotation: bank)]));
        var mesh = CoasterTrackMesh.Build(layout);
        // Rails run at 0.03 above the level walkway; in the middle of the banked stretch only the low right side has one.
        var middle = layout.FrameOnCurve(3, layout.CurveLength(3) / 2);
        var straps = mesh.GetTriangles(CoasterTrackMesh.StrapSlot).Select(i => mesh.Positions[i]).ToList();
        bool Near(Vector3 p) => Maths.Abs(Vector3.Dot(p - middle.Position, middle.Forward)) < 0.02f;
        // Offsets are measured along the horizontal, positive to the right of travel, because the
        // walkway stays level while the track banks. Near keeps only a thin slice round the
        // middle, away from the ends of the stretch.
        var across = straps.Where(Near).Select(p => Vector3.Dot(p - middle.Position, Vector3.Cross(Vector3.Up, middle.Forward).Normalized)).ToList();
        Assert.Contains(across, x => x > 0.1f);
        Assert.DoesNotContain(across, x => x < -0.047f);
    }
}

/*
 * Checks how Build turns station, anchors and spur into a spline and samples it. Knot 0 is the
 * train's rear and knot 1 the station point, followed by the anchors and then the spur from its
 * far end inward; curve i starts at knot i. Anchors are given in layout units, while sampled
 * points, station points and bounds are in metres, 16 to the unit. Lengths and distances along the
 * spline stay in layout units.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Coaster.Layouts;

namespace Tarnwick.Tests.Coaster;

public class CoasterSplineTests
{
    // Four steel cars: 0.17 · 3 + 0.11 + 0.088 + 2 · 0.02 layout units from the train's rear to the station point.
    private const float SteelTrain = 0.748f;

    /// <summary>
    /// The rear knot lies at 0.35 − 0.748 = −0.398 units, or −6.368 m, and the station point at
    /// 0.35 units, or 5.6 m. Length stays at 0.748 because it is not converted to metres.
    /// </summary>
    [Fact]
    public void A_layout_without_anchors_is_one_curve_from_the_train_rear_to_the_station_point()
    {
        var layout = Build(Layouts.Save("Steel", false, []));
        Assert.Equal(1, layout.CurveCount);
        Assert.False(layout.Loops);
        Assert.Equal(SteelTrain, layout.Length, 4);
        AssertNear(new Vector3(0, 0, (0.35f - SteelTrain) * 16f), layout.StationEntry);
        AssertNear(new Vector3(0, 0, 5.6f), layout.StationExit);
        // ceil(0.748 / 0.0625) = 12 samples, and the open end's point as well.
        Assert.Equal(13, layout.Points.Count);
        AssertNear(layout.StationExit, layout.Points[^1]);
    }

    /// <summary>
    /// Each knot starts one curve when the spline is closed, so two knots give two curves: through
    /// the station and back again.
    /// </summary>
    [Fact]
    public void A_closed_layout_without_anchors_runs_out_and_back_between_its_two_knots()
    {
        var layout = Build(Layouts.Save("Steel", true, []));
        Assert.Equal(2, layout.CurveCount);
        Assert.True(layout.Loops);
    }

    /// <summary>
    /// Two station knots, three anchors and two spur knots make seven knots and, closed, seven
    /// curves. Curve 4 joins the last anchor to the spur's far end and carries no track. Sampling
    /// therefore runs through curves 5, 6, 0, 1, 2 and 3, from the spur's far end to the last
    /// anchor, and the layout doesn't count as a loop.
    /// </summary>
    [Fact]
    public void A_spur_closes_the_spline_over_a_gap_and_sampling_starts_at_its_far_end()
    {
        var anchors = new[] { Anchor(0, 0, 1.5f), Anchor(0, 0, 2.5f), Anchor(0, 0, 3.5f) };
        var spur = new[] { Anchor(0, 0.1f, -1.5f), Anchor(0, 0.3f, -2.5f) };
        var layout = Build(Layouts.Save("Steel", false, anchors, spur));
        Assert.Equal(7, layout.CurveCount);
        Assert.Equal(4, layout.Gap);
        Assert.True(layout.SplineClosed);
        Assert.False(layout.Loops);
        AssertNear(new Vector3(0, 0.3f, -2.5f) * 16f, layout.Points[0]);
        AssertNear(new Vector3(0, 0, 3.5f) * 16f, layout.Points[^1]);
        Assert.True(layout.InGap(layout.CurveStart(4) + 0.1f));
        Assert.False(layout.InGap(layout.CurveStart(3) + 0.1f));
    }

    /// <summary>
    /// Curve 0 is the station itself, curve 1 ends at the first anchor and takes its Launch, and
    /// curve 2 ends at the second. Curve 3 returns to knot 0, which has no anchor to name it, so
    /// its kind comes from ClosingSegment.
    /// </summary>
    [Fact]
    public void Curve_kinds_name_the_piece_that_ends_at_each_knot()
    {
        var anchors = new[] { Anchor(0, 0, 1.5f, "Launch"), Anchor(0, 0, 3f, "") };
        var save = Layouts.Save("Steel", true, anchors);
        save.Track!.ClosingSegment = new() { Type = "Brakes" };
        var layout = Build(save);
        Assert.Equal(["Track", "Launch", "Track", "Brakes"], Enumerable.Range(0, layout.CurveCount).Select(layout.CurveType));
    }

    /// <summary>
    /// The frames must be equal without tolerance: a distance off the spline is first brought into
    /// range and then evaluated like any other.
    /// </summary>
    [Fact]
    public void Distances_wrap_on_a_closed_spline_and_clamp_on_an_open_one()
    {
        var closed = Build(Layouts.Save("Steel", true, Oval()));
        Assert.Equal(closed.FrameAt(closed.Length - 0.5f), closed.FrameAt(-0.5f));
        var open = Build(Layouts.Save("Steel", false, [Anchor(0, 0, 2f)]));
        Assert.Equal(open.FrameAt(0f), open.FrameAt(-0.5f));
        Assert.Equal(open.FrameAt(open.Length), open.FrameAt(open.Length + 3f));
    }

    /// <summary>
    /// The anchors are knots 2, 3 and 4, so curve 2 leads into the rolled knot and curve 3 out of
    /// it. The first gains a quarter turn and the second gives it back, hence the opposite signs.
    /// </summary>
    [Fact]
    public void A_knot_rolled_a_quarter_turn_on_straight_track_twists_the_curves_on_either_side()
    {
        var rolled = Quaternion.AngleAxis(90, Vector3.Forward);
        var layout = Build(Layouts.Save("Steel", false, [Anchor(0, 0, 1f), Anchor(0, 0, 2f, rotation: rolled), Anchor(0, 0, 3f)]));
        float into = layout.CurveData(2).Twist, outOf = layout.CurveData(3).Twist;
        Assert.Equal(Maths.Pi / 2, Maths.Abs(into), 3);
        Assert.Equal(-into, outOf, 3);
        // Halfway along the rolled stretch the track leans over by close to half the roll.
        var middle = layout.FrameOnCurve(2, layout.CurveLength(2) / 2);
        Assert.InRange(Vector3.Angle(middle.Up, Vector3.Up), 30f, 60f);
    }

    [Fact]
    public void Roll_flows_through_knots_between_curves_that_roll_the_same_way_and_stops_beside_one_that_does_not()
    {
        Quaternion Roll(float degrees) => Quaternion.AngleAxis(degrees, Vector3.Forward);
        // Straight track: curve 1 has no roll, curves 2, 3 and 4 each roll 30 degrees the same way over equal lengths.
        var layout = Build(Layouts.Save("Steel", false,
            [Anchor(0, 0, 1.35f), Anchor(0, 0, 2.35f, rotation: Roll(30)), Anchor(0, 0, 3.35f, rotation: Roll(60)), Anchor(0, 0, 4.35f, rotation: Roll(90))]));
        // Measures the roll at a sample as the angle between the up vector before twisting and the
        // final one. The angle has no sign, so it tells how far the track has rolled but not which
        // way.
        float RollAt(int curve, int sample)
        {
            var c = layout.CurveData(curve);
            return Vector3.Angle(c.Untwisted[sample], c.Ups[sample]);
        }
        // Between two equal rolling curves both knot rates are the curve's own, so the roll grows evenly: 2 degrees per sixteenth.
        Assert.Equal(30f / 15f, RollAt(3, 1), 1);
        // Samples 0 to 15 span the curve in 15 steps, so an even roll stands at 7 · 2 = 14 degrees
        // here.
        Assert.Equal(30f * 7f / 15f, RollAt(3, 7), 1);
        // Next to the unrolled curve the roll starts from rest: far less than the even share in the first sixteenth.
        Assert.True(RollAt(2, 1) < 0.5f * 30f / 15f, $"{RollAt(2, 1)}");
    }

    /// <summary>
    /// A quaternion of zeros has no length to normalise by, so it is read as the identity. Both
    /// layouts have the extra knot at the same place and differ only in its rotation, so their
    /// points must match exactly.
    /// </summary>
    [Fact]
    public void An_anchor_rotation_of_zeros_counts_as_no_turn()
    {
        var zero = Build(Layouts.Save("Steel", true, [.. Oval()[..3], Anchor(2, 0, 1.5f, rotation: new Quaternion(0, 0, 0, 0)), .. Oval()[3..]]));
        var identity = Build(Layouts.Save("Steel", true, [.. Oval()[..3], Anchor(2, 0, 1.5f), .. Oval()[3..]]));
        Assert.Equal(identity.Points, zero.Points);
    }

    /// <summary>
    /// The lift is 0.18 layout units, 0.18 · 16 = 2.88 m, and applies to the rear knot and the
    /// station point alike, which keeps the station level.
    /// </summary>
    [Fact]
    public void An_inverted_type_raises_both_station_knots()
    {
        var layout = Build(Layouts.Save("Hanging", false, []));
        AssertNear(new Vector3(0, 2.88f, 5.6f), layout.StationExit);
        Assert.Equal(2.88f, layout.StationEntry.Y, 4);
    }

    /// <summary>
    /// Every anchor is turned by 70 degrees and shifted along with the station. Build has to undo
    /// the shift first and then the turn, for positions and rotations alike, to arrive at the
    /// points of the unmoved layout.
    /// </summary>
    [Fact]
    public void The_station_heading_and_position_are_taken_out_of_every_knot()
    {
        var plain = Build(Layouts.Save("Steel", true, Oval()));
        var turn = Quaternion.AngleAxis(70, Vector3.Up);
        var origin = new Vector3(3, 0.5f, -2);
        var moved = Layouts.Save("Steel", true, [.. Oval().Select(a => Anchor(
            (origin + turn * a.Position).X, (origin + turn * a.Position).Y, (origin + turn * a.Position).Z, rotation: turn * a.Rotation))]);
        moved.Station = new() { Position = origin, Heading = 70 };
        var layout = Build(moved);
        // Points are compared pair by pair, which only means something when both layouts were
        // sampled equally often.
        Assert.Equal(plain.Points.Count, layout.Points.Count);
        for (int i = 0; i < plain.Points.Count; i++) AssertNear(plain.Points[i], layout.Points[i], 2e-3f);
    }

    [Fact]
    public void The_bounds_hold_the_station_point_and_every_sampled_point()
    {
        var layout = Build(Layouts.Save("Steel", true, Oval()));
        // Points that define the bounds lie on their faces, where rounding could put them just
        // outside, so the box is widened by a millimetre on each side.
        var grown = new Bounds(layout.Bounds.Center, layout.Bounds.Extents + Vector3.One * 1e-3f);
        Assert.All(layout.Points, p => Assert.True(grown.Contains(p)));
        Assert.True(grown.Contains(layout.StationExit));
        // The oval is 2 layout units wide, which is 32 m; the comparison rounds to whole metres.
        Assert.Equal(16f * 2f, layout.Bounds.Size.X, 0);
    }
}

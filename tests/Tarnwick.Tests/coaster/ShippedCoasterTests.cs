/*
 * Loads each shipped coaster layout and checks it from raw asset to finished ride: shape, frames,
 * clearance, track mesh and one simulated lap. Codes feeds the layout names to the theories, and
 * each case loads its own layout by name through Asset and Layout, so no state passes between
 * cases. Record goes round the loader to look at the parsed save itself. The closing test looks at
 * all layouts together, since no single one has to use every feature.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Coaster;

/// <summary>Every coaster layout that ships with the game, checked as the theme park will use it.</summary>
public class ShippedCoasterTests
{
    /// <summary>The support builder's budget, which the track keeps to as well.</summary>
    private const int TriangleBudget = 250000;

    /// <summary>
    /// Taken from the shipped assets, so an added layout joins the theories without an edit here.
    /// </summary>
    public static TheoryData<string> Codes => [.. CoasterLayout.Available().Select(a => a.Name)];

    /// <summary>
    /// Single throws when the name is missing or carried by two assets.
    /// </summary>
    private static CoasterAsset Asset(string code) => CoasterLayout.Available().Single(a => a.Name == code);
    /// <summary>
    /// The ! only quiets the compiler: a null from Load still reaches the caller, so the loading
    /// test asserts on it first.
    /// </summary>
    private static CoasterLayout Layout(string code) => CoasterLayout.Load(Asset(code), 1f)!;
    private static CoasterLayout.Save Record(string code) => CoasterLayout.ParseSave(CoasterLayout.ReadCoasterJson(Asset(code).Bytes)!);

    [Fact]
    public void There_is_one_layout_per_coaster_type_listed_in_ordinal_order_without_the_credits()
    {
        var names = CoasterLayout.Available().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Credits", names);
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        // Both sides are sorted, so this fails for a train type without a layout as well as for a
        // layout whose type has no train. Distinct lets layouts share a type.
        Assert.Equal(CoasterLayout.Trains.Keys.Order(StringComparer.Ordinal), names.Select(n => Layout(n).Type).Distinct().Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_layout_loads_as_a_credited_closed_loop_that_fits_beside_the_road(string code)
    {
        var layout = Layout(code);
        Assert.NotNull(layout);
        Assert.NotEqual("", layout.Author);
        Assert.True(layout.Loops);
        // The step that closes the loop may be a little longer than the 1.01 allowed between
        // neighbouring points.
        Assert.True(Vector3.Distance(layout.Points[^1], layout.Points[0]) < 1.2f);
        Assert.True(layout.Bounds.Size.X < 160f && layout.Bounds.Size.Z < 160f, $"{layout.Bounds.Size}");
        // The rails never run underground, and hung cars stay clear of it too.
        float lowest = layout.Points.Min(p => p.Y);
        Assert.True(lowest >= (layout.Inverted ? 2.5f : -0.01f), $"lowest rail at {lowest}");
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Frames_are_orthonormal_and_change_smoothly_along_the_track(string code)
    {
        var layout = Layout(code);
        // The step is about a hundredth of the point spacing, so frames blended between points are
        // checked too, not just those at the points.
        for (float d = 0f; d < layout.Length; d += 0.01f)
        {
            var f = layout.FrameAt(d);
            Assert.Equal(1f, f.Forward.Length, 3);
            Assert.Equal(1f, f.Right.Length, 3);
            Assert.Equal(1f, f.Up.Length, 3);
            Assert.Equal(0f, Vector3.Dot(f.Forward, f.Right), 3);
            Assert.Equal(0f, Vector3.Dot(f.Forward, f.Up), 3);
            Assert.Equal(0f, Vector3.Dot(f.Right, f.Up), 3);
        }
        for (int i = 1; i < layout.Points.Count; i++)
        {
            Assert.True(Vector3.Distance(layout.Points[i], layout.Points[i - 1]) <= 1.01f, $"gap before point {i}");
            Assert.True(Vector3.Angle(layout.Forwards[i], layout.Forwards[i - 1]) < 12f, $"kink at point {i}");
            // Roll may change faster than direction: 45° a point against 12°.
            Assert.True(Vector3.Angle(layout.Ups[i], layout.Ups[i - 1]) < 45f, $"roll jump at point {i}");
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_track_never_runs_through_itself(string code)
    {
        var points = Layout(code).Points;
        var along = new float[points.Count];
        // Running distance from the first point, so along[^1] is the length up to the last point.
        for (int i = 1; i < points.Count; i++) along[i] = along[i - 1] + Vector3.Distance(points[i], points[i - 1]);
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                // The shorter way round the loop. With 500 m of track, points at 10 m and 490 m
                // are 20 m apart, not 480, so the pair across the station end is skipped as
                // neighbours.
                float apart = Math.Min(along[j] - along[i], along[^1] - (along[j] - along[i]));
                if (apart > 25f) Assert.True(Vector3.Distance(points[i], points[j]) > 3.5f, $"points {i} and {j} meet");
            }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_track_mesh_is_finite_and_within_the_budget(string code)
    {
        var mesh = CoasterTrackMesh.Build(Layout(code));
        // The lower bound catches a mesh that came out empty or nearly so.
        Assert.InRange(mesh.TriangleCount, 1000, TriangleBudget);
        Assert.All(mesh.Positions, p => Assert.True(p.IsFinite));
        Assert.All(mesh.Normals, n => Assert.True(n.IsFinite));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_train_completes_a_lap_and_waits_in_the_station(string code)
    {
        var layout = Layout(code);
        var ride = CoasterRide.Attach(new GameObject(new Scene(), "Coaster"), layout);
        float start = ride.Distance;
        bool rolled = false;
        const float frame = 1f / 30f;
        // At most 7200 steps of 1/30 s, four minutes of ride. Without rolled, a wait before
        // departure would end the loop before the train had moved.
        for (int i = 0; i < 30 * 240 && !(rolled && ride.Wait > 0f); i++)
        {
            ride.Advance(frame);
            rolled |= ride.Distance > start;
        }
        Assert.True(rolled && ride.Wait > 0f, "the train never came round");
        // Distance keeps counting past the lap instead of wrapping to zero, so one lap adds
        // exactly the track length.
        Assert.Equal(start + ride.Length, ride.Distance, 2);
        // Standing again: the last car on the train's rear in the station, the front car toward the station point.
        // Rounding may leave the last car on the polyline's final point, one sampling step short of its first.
        Assert.True(Vector3.Distance(layout.StationEntry, ride.Cars[^1].LocalPosition) < 1.05f);
        float frontToExit = Vector3.Distance(layout.StationExit, ride.Cars[0].LocalPosition);
        float trainBehindFront = ride.Spacing * (ride.Cars.Count - 1);
        // The front car stops short of the exit by the station length less the train length. With
        // a 20 m station and six cars 3 m apart that is 20 - 15 = 5 m, allowed from 4.95 to 6.05;
        // the wider side takes up the sampling step.
        Assert.InRange(frontToExit, Vector3.Distance(layout.StationEntry, layout.StationExit) - trainBehindFront - 0.05f,
            Vector3.Distance(layout.StationEntry, layout.StationExit) - trainBehindFront + 1.05f);
        Assert.All(ride.Cars, c => Assert.True(c.LocalPosition.IsFinite && c.LocalRotation.IsFinite));
    }

    [Fact]
    public void Between_them_the_layouts_use_every_kind_and_feature()
    {
        var codes = CoasterLayout.Available().Select(a => a.Name).ToList();
        var layouts = codes.Select(Layout).ToList();
        var kinds = layouts.SelectMany(l => Enumerable.Range(0, l.CurveCount).Select(l.CurveType)).ToHashSet();
        // Superset takes the required set first; further kinds in the layouts do not fail it.
        Assert.Superset(new HashSet<string> { "Track", "ChainLift", "Brakes", "FrictionWheels", "Launch" }, kinds);
        // A loop or roll turns an upright train upside down; a wooden track rolls past vertical.
        Assert.Contains(layouts, l => !l.Inverted && l.Ups.Any(u => u.Y < -0.9f));
        Assert.Contains(layouts, l => l.Wooden && l.Ups.Any(u => u.Y < 0f));
        Assert.Contains(layouts, l => l.SteelLift && (l.Type is "Wooden" or "Hybrid") && Enumerable.Range(0, l.CurveCount).Any(c => l.CurveType(c) == "ChainLift"));
        Assert.Contains(codes, c => Record(c).Track!.BackwardsAnchors!.Count > 0);
        // At least one asset does not begin as plain JSON text, so ReadCoasterJson must cope with
        // both forms.
        Assert.Contains(codes, c => Asset(c).Bytes[0] != (byte)'{');
    }
}

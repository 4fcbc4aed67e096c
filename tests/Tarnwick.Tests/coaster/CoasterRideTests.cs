/*
 * Checks how a train is placed on a layout and moved along it. Attach puts the cars at the
 * station, Advance first uses up the wait and then rolls the train at the speed SpeedAt gives for
 * its height, and Sample turns a distance into a point on the track. A finished lap brings the
 * train back to its starting place with a new wait. The tests share one closed, hilly layout and
 * vary only the coaster type.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Coaster.Layouts;

namespace Tarnwick.Tests.Coaster;

public class CoasterRideTests
{
    private static CoasterRide Ride(CoasterLayout layout) => CoasterRide.Attach(new GameObject(new Scene(), "Coaster"), layout);

    /// <summary>
    /// A closed circuit whose second anchor is the hill, 0.6 layout units or 9.6 m up. The
    /// rotations point each knot along the direction of travel: out along +z, across, back along -z
    /// and round to the station.
    /// </summary>
    private static CoasterLayout Hill(string type) => Build(Layouts.Save(type, true,
    [
        Anchor(0, 0, 1.5f),
        Anchor(1, 0.6f, 2.5f, rotation: Quaternion.AngleAxis(90, Vector3.Up)),
        Anchor(2, 0, 1.5f, rotation: Quaternion.AngleAxis(180, Vector3.Up)),
        Anchor(2, 0, -1f, rotation: Quaternion.AngleAxis(180, Vector3.Up)),
        Anchor(1, 0, -2f, rotation: Quaternion.AngleAxis(270, Vector3.Up)),
        Anchor(0, 0, -1.2f),
    ]));

    /// <summary>
    /// With a single car, the first car is also the last, so it stands on the first point itself.
    /// </summary>
    [Fact]
    public void A_water_coaster_stands_its_single_car_on_the_first_point()
    {
        var layout = Hill("Water");
        var ride = Ride(layout);
        Assert.Single(ride.Cars);
        Assert.Equal(0f, ride.Distance);
        Assert.Equal(5.76f, ride.Spacing, 4);
        AssertNear(layout.Points[0], ride.Cars[0].LocalPosition);
    }

    [Fact]
    public void The_train_starts_with_its_last_car_on_the_first_point_and_the_rest_ahead()
    {
        var layout = Hill("Steel");
        var ride = Ride(layout);
        Assert.Equal(4, ride.Cars.Count);
        AssertNear(layout.Points[0], ride.Cars[^1].LocalPosition);
        for (int i = 0; i + 1 < ride.Cars.Count; i++)
            Assert.Equal(ride.Spacing, Vector3.Distance(ride.Cars[i].LocalPosition, ride.Cars[i + 1].LocalPosition), 1);
        // The cars look along the track toward the station point.
        Assert.True(Vector3.Dot(ride.Cars[0].LocalRotation * Vector3.Forward, Vector3.Forward) > 0.99f);
    }

    /// <summary>
    /// Speed is 0.9 · √(2 · 9.81 · drop) with a floor of 4.5. A drop of 0.5 would give only 2.82
    /// and is lifted to 4.5, and a height above the top, where the root would be of a negative
    /// number, gives the floor as well.
    /// </summary>
    [Fact]
    public void Speed_follows_the_drop_below_the_top_and_never_falls_below_a_crawl()
    {
        var ride = Ride(Hill("Steel"));
        float highest = ride.Top - 1.5f;
        // 0.9 · √(1.5 · 2 · 9.81) = 4.882.
        Assert.Equal(4.882f, ride.SpeedAt(highest), 3);
        Assert.Equal(0.9f * MathF.Sqrt((ride.Top + 20f) * 2f * 9.81f), ride.SpeedAt(-20f), 3);
        Assert.Equal(4.5f, ride.SpeedAt(ride.Top + 3f));
        Assert.Equal(4.5f, ride.SpeedAt(ride.Top - 0.5f));
    }

    /// <summary>
    /// Twenty steps of 0.25 add up to exactly 5 in floating point, so the wait ends on the last of
    /// them with no time left over to move the train.
    /// </summary>
    [Fact]
    public void The_train_waits_five_seconds_before_it_rolls()
    {
        var ride = Ride(Hill("Steel"));
        float start = ride.Distance;
        for (int i = 0; i < 20; i++) ride.Advance(0.25f);
        Assert.Equal(start, ride.Distance);
        ride.Advance(0.25f);
        Assert.True(ride.Distance > start);
    }

    /// <summary>
    /// The first call uses up the wait. The second would cover many laps, but the train stops at
    /// the end of the first and the rest of the frame is dropped: Wait is back at its full value.
    /// </summary>
    [Fact]
    public void A_frame_longer_than_a_lap_still_ends_with_the_last_car_on_the_first_point_and_a_stop()
    {
        var layout = Hill("Steel");
        var ride = Ride(layout);
        ride.Advance(5f);
        ride.Advance(1000f);
        Assert.Equal(CoasterRide.StationWait, ride.Wait);
        AssertNear(layout.Points[0], ride.Cars[^1].LocalPosition, 1e-2f);
    }

    /// <summary>
    /// Mesh positions are relative to the car, whose origin rides on the track, so the sign of Y
    /// tells hanging from standing.
    /// </summary>
    [Fact]
    public void An_inverted_train_hangs_its_cars_and_seats_below_the_track()
    {
        var ride = Ride(Hill("Hanging"));
        var car = ride.Cars[0];
        Assert.All(car.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions, p => Assert.True(p.Y < 0f));
        Assert.All(car.Find("Seats")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions, p => Assert.True(p.Y < 0f));
        Assert.All(Ride(Hill("Steel")).Cars[0].GameObject.GetComponent<MeshRenderer>()!.Mesh!.Positions, p => Assert.True(p.Y > 0f));
    }

    /// <summary>
    /// One metre before the start is one metre before the end, and two laps plus 3 m is 3 m.
    /// Rounding grows with the distance, so the long one is compared more loosely.
    /// </summary>
    [Fact]
    public void Sampling_wraps_negative_and_long_distances_onto_the_polyline()
    {
        var ride = Ride(Hill("Steel"));
        ride.Sample(-1f, out var behind, out _, out _);
        ride.Sample(ride.Length - 1f, out var nearEnd, out _, out _);
        AssertNear(nearEnd, behind, 1e-3f);
        ride.Sample(2f * ride.Length + 3f, out var twice, out _, out _);
        ride.Sample(3f, out var once, out _, out _);
        AssertNear(once, twice, 1e-2f);
    }
}

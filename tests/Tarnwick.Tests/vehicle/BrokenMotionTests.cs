/*
 * Breaks a driving car's motion with an infinite or NaN value and checks that a single physics
 * step repairs it. The car first gets up to speed on a flat scene, then one quantity is spoiled,
 * and after the next step it must be finite, close to its last position and reported once in the
 * log. The pedal stays down throughout, so further steps show whether it can still drive.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class BrokenMotionTests
{
    /// <summary>
    /// The first three spoil the chassis; NaNPartSpin spoils an attached part, so the guard has to
    /// look beyond the main body.
    /// </summary>
    public enum Break { InfiniteSpeed, NaNSpeed, NaNPosition, NaNPartSpin }

    [Theory]
    [InlineData(Break.InfiniteSpeed)]
    [InlineData(Break.NaNSpeed)]
    [InlineData(Break.NaNPosition)]
    [InlineData(Break.NaNPartSpin)]
    public void A_car_whose_motion_went_non_finite_is_put_back_at_rest_and_drives_on(Break what)
    {
        var scene = HandlingBench.FlatScene();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.6f, 0), Quaternion.Identity);
        var lines = new List<string>();
        // Only the guard's own lines are kept, so other log output cannot upset the count below.
        using var sink = OwnLog.Listen((_, line) => { if (line.StartsWith("[Fling guard]", StringComparison.Ordinal)) lines.Add(line); });
        car.Pedal = 1f;
        HandlingBench.Steps(scene, 150);
        var body = car.Body!;
        var before = body.Position;
        Assert.True(body.Velocity.Length > 5f);

        switch (what)
        {
            case Break.InfiniteSpeed: body.Velocity = new Vector3(0, 0, float.PositiveInfinity); break;
            case Break.NaNSpeed: body.Velocity = new Vector3(float.NaN, 0, 0); break;
            case Break.NaNPosition: body.Position = new Vector3(float.NaN, float.NaN, float.NaN); break;
            case Break.NaNPartSpin: car.PartBodies[0].AngularVelocity = new Vector3(0, float.NaN, 0); break;
        }
        // One step only: the broken value must be caught before it spreads over several steps.
        HandlingBench.Steps(scene, 1);
        Assert.True(Finite(body.Position) && Finite(body.Velocity), "the car is sound again");
        // Back where the last sound step left it, within what one step at its speed moves it.
        Assert.True((body.Position - before).Length < 1f, "put back at " + body.Position);
        Assert.Single(lines, l => l.Contains("put back at rest", StringComparison.Ordinal));

        HandlingBench.Steps(scene, 150);
        Assert.True(Finite(body.Position) && Finite(body.Velocity));
        foreach (var part in car.PartBodies) Assert.True(Finite(part.Velocity) && Finite(part.AngularVelocity));
        Assert.True(body.Velocity.Length > 5f, "drives again at " + body.Velocity.Length + " m/s");
    }

    /// <summary>
    /// IsFinite is false for NaN as well as for both infinities, and each component is tested since
    /// one bad one is enough.
    /// </summary>
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

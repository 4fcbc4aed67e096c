/*
 * Compares the starter car's measured handling with reference figures and checks that parked cars
 * hold still. The figures come from one shared bench run, which the table test and the drift test
 * both read. The programme test makes its own run and captures the report from the log. The
 * parking tests build their own scene, let the car settle, note where it rests and then measure
 * how far it creeps.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class HandlingTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the result is static: the first
    /// test to ask pays for the measurement and the others reuse it.
    /// </summary>
    private static readonly Lazy<HandlingBench.Figures> starter = new(() => HandlingBench.Measure(VehicleDesign.Starter()));

    // The starter car's reference handling on concrete.
    [Theory]
    [InlineData("0-50 km/h, s", 3.92f)]
    [InlineData("0-80 km/h, s", 8.24f)]
    [InlineData("top speed, km/h", 93.7f)]
    [InlineData("braking from top speed, m", 27.0f)]
    [InlineData("full lock speed, km/h", 81f)]
    [InlineData("full lock lateral, g", 1.03f)]
    [InlineData("front sag, cm", 6.0f)]
    [InlineData("rear sag, cm", 7.6f)]
    public void The_starter_car_handles_within_five_percent_of_the_reference(string figure, float reference)
    {
        var f = starter.Value;
        // The last arm takes any other name, so a new row in the table needs its own arm or it
        // will be compared with the rear sag.
        float measured = figure switch
        {
            "0-50 km/h, s" => f.To50,
            "0-80 km/h, s" => f.To80,
            "top speed, km/h" => f.TopSpeed,
            "braking from top speed, m" => f.BrakingDistance,
            "full lock speed, km/h" => f.LockSpeed,
            "full lock lateral, g" => f.LockG,
            "front sag, cm" => f.SagFront,
            _ => f.SagRear,
        };
        // For the 3.92 s row this accepts 3.724 to 4.116 s.
        Assert.InRange(measured, reference * 0.95f, reference * 1.05f);
    }

    [Fact]
    public void Unsteered_the_starter_car_drifts_slowly_left()
    {
        var f = starter.Value;
        // Left is negative. The upper bound lies below zero, so a car that runs perfectly straight
        // fails as well.
        Assert.InRange(f.DriftPerSecond, -1.5f, -0.01f);
    }

    [Fact]
    public void The_handling_programme_reports_the_reference_top_speed_roll_and_pitch()
    {
        var lines = new List<string>();
        // The log may carry other lines during the run, so only those with the programme's prefix
        // are kept. Disposing the listener ends the capture with the test.
        using var sink = OwnLog.Listen((_, line) => { if (line.StartsWith("[DriveTest]", StringComparison.Ordinal)) lines.Add(line); });
        var test = HandlingBench.Programme(VehicleDesign.Starter());
        Assert.True(test.Done);
        var (top, roll, pitch, flipped) = test.Summary;
        // The programme has its own reference of 83, apart from the 93.7 in the table above; the
        // accepted range is 78.85 to 87.15.
        Assert.InRange(top, 83f * 0.95f, 83f * 1.05f);
        // Small angles: within half a degree of the reference.
        Assert.InRange(roll, 1.0f, 2.0f);
        Assert.InRange(pitch, 2.2f, 3.2f);
        Assert.False(flipped);
        // The whole report must arrive as one log entry, ending in a line break.
        var report = Assert.Single(lines);
        Assert.Contains("full lock: ", report);
        Assert.EndsWith("flipped False\n", report);
    }

    [Fact]
    public void A_parked_car_stays_still_on_the_flat()
    {
        var scene = HandlingBench.FlatScene();
        var car = HandlingBench.Settled(scene, VehicleDesign.Starter());
        var rest = car.Transform.Position;
        HandlingBench.Steps(scene, HandlingBench.StepsFor(10f));
        Assert.True((car.Transform.Position - rest).Length < 0.01f, $"moved {(car.Transform.Position - rest).Length} m");
        Assert.True(car.Body!.Velocity.Length < 0.01f);
    }

    // Slope in degrees, the car's heading on it (0 uphill, 180 downhill, 90 across), its drop onto it and how it is left.
    [Theory]
    [InlineData("starter", 10f, 0f, 0.02f, "released")]
    [InlineData("starter", 10f, 180f, 0.02f, "released")]
    [InlineData("starter", 10f, 90f, 0.02f, "released")]
    [InlineData("starter", 10f, 0f, 0.02f, "locked")]
    [InlineData("starter", 10f, 90f, 0.02f, "locked")]
    [InlineData("starter", 30f, 180f, 0.02f, "locked")]
    [InlineData("starter", 30f, 90f, 0.02f, "handbrake")]
    [InlineData("starter", 20f, 180f, 0.05f, "released")]
    [InlineData("starter", 25f, 0f, 0.2f, "released")]
    [InlineData("starter", 30f, 90f, 0.3f, "handbrake")]
    [InlineData("wheels straight on the chassis", 30f, 180f, 0.02f, "released")]
    [InlineData("wheels straight on the chassis", 20f, 90f, 0.05f, "handbrake")]
    public void A_parked_car_set_down_on_a_slope_stays_put(string design, float slopeDegrees, float yaw, float drop, string left)
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var ground = new GameObject(scene, "Slope");
        // The negative angle about x raises the +z side, which is why a yaw of 0 faces uphill.
        ground.Transform.Rotation = Quaternion.AngleAxis(-slopeDegrees, Vector3.Right);
        ground.AddComponent<MeshCollider>().Mesh = HandlingBench.FlatMesh(200f, 10);
        var slope = ground.Transform.Rotation;
        // The drop is measured along the slope's normal. At 30 degrees a drop of 0.3 starts the
        // car at about (0, 0.26, -0.15).
        var start = slope * new Vector3(0, drop, 0);
        // The yaw is applied first and the slope after it, so the car turns within the plane of
        // the slope and its wheels stay parallel to the ground.
        var car = VehicleBody.Spawn(scene, design == "starter" ? VehicleDesign.Starter() : StraightWheels(), start, slope * Quaternion.Euler(0, yaw, 0));
        car.Locked = left == "locked";
        car.Handbrake = left == "handbrake";
        HandlingBench.Steps(scene, HandlingBench.StepsFor(3f));
        // Settling and creeping are judged apart: up to 0.5 m is allowed in the first three
        // seconds, but only 5 mm in the ten after them.
        var rest = car.Transform.Position;
        Assert.True((rest - start).Length < 0.5f, $"came to rest {(rest - start).Length} m from where it was set down");
        HandlingBench.Steps(scene, HandlingBench.StepsFor(10f));
        Assert.True((car.Transform.Position - rest).Length < 0.005f, $"crept {(car.Transform.Position - rest).Length} m in 10 s");
    }

    /// <summary>
    /// Two wheels a side, mirrored about x = 0: one pair fills x from -2 to -1, the other from 1 to
    /// 2. No steering hinge is added.
    /// </summary>
    private static VehicleDesign StraightWheels() => TestDesigns.Core(
        TestDesigns.B(BlockType.RoadWheel, -2, 1, 1, 1, 3, 3), TestDesigns.B(BlockType.RoadWheel, 1, 1, 1, 1, 3, 3),
        TestDesigns.B(BlockType.RoadWheel, -2, 1, -4, 1, 3, 3), TestDesigns.B(BlockType.RoadWheel, 1, 1, -4, 1, 3, 3));
}

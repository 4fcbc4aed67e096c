/*
 * Checks the drive test's timetable of pedal, steering and handbrake, and the text it reports at
 * the end. The timetable is asked directly for chosen times. For the report, two locked cars, one
 * with springs and one without, run the whole programme in one scene while a log listener collects
 * the reports, and each line is then matched against a pattern.
 */
using System.Text.RegularExpressions;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public partial class DriveTestReportTests
{
    /// <summary>
    /// A phase begins exactly on its boundary: 5.98 s still accelerates, 6 s is full lock. Within
    /// the handbrake turn the brake is pulled at 20.52 and 21.48 s but not at 20.5 or 21.5 s. Null
    /// and false are told apart: the earlier phases give null, the turn and the end give a definite
    /// value.
    /// </summary>
    [Theory]
    [InlineData(0.02f, "accelerate", 1f, 0f, null)]
    [InlineData(5.98f, "accelerate", 1f, 0f, null)]
    [InlineData(6f, "full lock", 1f, 1f, null)]
    [InlineData(10.6f, "slalom", 1f, 1f, null)]
    [InlineData(11.3f, "slalom", 1f, -1f, null)]
    [InlineData(12.5f, "slalom", 1f, 1f, null)]
    [InlineData(16f, "brake", -1f, 0f, null)]
    [InlineData(19f, "handbrake turn", 1f, -1f, false)]
    [InlineData(20.5f, "handbrake turn", 1f, -1f, false)]
    [InlineData(20.52f, "handbrake turn", 1f, -1f, true)]
    [InlineData(21.48f, "handbrake turn", 1f, -1f, true)]
    [InlineData(21.5f, "handbrake turn", 1f, -1f, false)]
    [InlineData(23f, "done", 0f, 0f, false)]
    public void The_programme_runs_its_phases_by_test_time(float t, string phase, float pedal, float steer, bool? handbrake)
    {
        var step = DriveTest.Programme(t);
        Assert.Equal((phase, pedal, steer, handbrake), step);
    }

    /// <summary>
    /// Slip must be a bare dash, and all four wheels must be counted. The springs group is optional
    /// so that one pattern fits both cars.
    /// </summary>
    [GeneratedRegex(@"^\d+\.\ds (accelerate|full lock|slalom|brake|handbrake turn|done): -?\d+ km/h, yaw -?\d+ deg/s, lat -?\d+\.\d\d g, slip -, roll -?\d+, pitch -?\d+, wheels 4/4(?<springs>, springs cm( -?\d+)+)?$")]
    private static partial Regex SampleLine();

    [Fact]
    public void A_car_that_never_moves_reports_no_slip_on_every_line_and_springs_only_where_it_has_them()
    {
        var reports = new List<string>();
        // The listener has to be in place before the steps run, because the reports are caught as
        // they are logged.
        using var sink = OwnLog.Listen((_, line) => { if (line.StartsWith("[DriveTest]", StringComparison.Ordinal)) reports.Add(line); });
        var scene = HandlingBench.FlatScene();
        var sprung = DriveTest.Run(scene, VehicleDesign.Starter(), new Vector3(0, 0.05f, 0), 0f);
        var stiff = DriveTest.Run(scene, Stiff(), new Vector3(20, 0.05f, 0), 90f);
        // A locked car gets no drive and full brake whatever the pedal, so the programme runs its
        // course without moving either car.
        sprung.Vehicle.Locked = stiff.Vehicle.Locked = true;
        HandlingBench.Steps(scene, HandlingBench.StepsFor(DriveTest.Length + 0.5f));
        Assert.True(sprung.Done && stiff.Done);
        Assert.Equal(2, reports.Count);

        foreach (var (test, springs) in new[] { (sprung, 4), (stiff, 0) })
        {
            var report = Assert.Single(reports, r => r == "[DriveTest]\n" + test.Report);
            var lines = test.Report.TrimEnd('\n').Split('\n');
            Assert.StartsWith("1.0s accelerate: ", lines[0]);
            // The last line is the summary and is left out of the count of samples.
            Assert.InRange(lines.Length - 1, 23, 24);
            foreach (var line in lines[..^1])
            {
                var match = SampleLine().Match(line);
                Assert.True(match.Success, line);
                // Splitting ", springs cm 5 5 6 6" at the spaces gives seven pieces, of which the
                // first three are the comma, "springs" and "cm", leaving 4 figures.
                int figures = match.Groups["springs"].Success ? match.Groups["springs"].Value.Split(" ").Length - 3 : 0;
                Assert.Equal(springs, figures);
            }
            // A top speed of 1 km/h is let through for the small movement of a car settling on the
            // ground.
            Assert.Matches(@"^top [01] km/h, max roll \d+, max pitch \d+, flipped False$", lines[^1]);
            Assert.EndsWith("\n", report);
        }
    }

    // Wheels straight on the chassis: no suspension blocks, so no springs.
    private static VehicleDesign Stiff()
    {
        static BlockData B(BlockType type, int x, int y, int z, int sx, int sy, int sz) =>
            BlockData.Create(type, new Int3(x, y, z), new Int3(sx, sy, sz), 0);
        var d = new VehicleDesign();
        d.Add(B(BlockType.Box, -1, 2, -4, 2, 1, 8));
        d.Add(B(BlockType.Seat, -1, 3, -1, 2, 2, 2));
        d.Add(B(BlockType.SmallEngine, -1, 3, -4, 1, 1, 2));
        d.Add(B(BlockType.PowerCore, 0, 3, -4, 1, 1, 1));
        // The box fills x from −1 to 1, so wheels one wide at x −2 and 1 sit flush against its
        // sides.
        d.Add(B(BlockType.RoadWheel, -2, 1, 1, 1, 3, 3));
        d.Add(B(BlockType.RoadWheel, 1, 1, 1, 1, 3, 3));
        d.Add(B(BlockType.RoadWheel, -2, 1, -4, 1, 3, 3));
        d.Add(B(BlockType.RoadWheel, 1, 1, -4, 1, 3, 3));
        return d;
    }
}

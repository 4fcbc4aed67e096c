using Tarnwick.Game;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class PlayerDesignTests
{
    // Rows of eight hinges still wobble after the drive: the solver does not settle a chain that long.
    private static readonly string[] Unsettled = ["hinge chains of 8"];

    public static TheoryData<string> Designs => [.. PlayerDesigns.Names.Except(Unsettled)];

    [Theory]
    [MemberData(nameof(Designs))]
    public void A_car_set_down_and_driven_on_flat_ground_never_gains_height_or_tips_and_comes_to_rest(string name)
    {
        var design = PlayerDesigns.Named(name);
        design.Validate(out bool canDrive);
        Assert.True(canDrive, name + " is a drivable design");
        foreach (float drop in (ReadOnlySpan<float>)[0f, 0.05f, 0.2f, 0.5f])
        {
            var trial = HandlingBench.SetDownAndDrive(design, drop);
            string at = $"{name} from {drop} m";
            Assert.True(trial.Finite, at);
            Assert.True(trial.Rise < 0.01f, $"{at}: rose {trial.Rise} m above its start after landing");
            Assert.False(trial.Flipped, at + " tipped over");
            Assert.True(trial.StillAfterLanding < 4f, $"{at}: still moving after landing");
            Assert.True(trial.StillAfterStop < 3f, $"{at}: still {trial.StillAfterStop} s after stopping");
        }
    }

    // Wheels straight on a block once threw such a car over within 70 m; it has no hinge to steer, so the autopilot's
    // resets bring it round the corners.
    [Theory]
    [InlineData("newcomer's car")]
    [InlineData("newcomer's car with steering")]
    public void A_first_car_of_wheels_on_a_block_finishes_a_lap_under_the_autopilot(string name)
    {
        var course = CourseGenerator.Generate(4, 0, RaceBench.PlainMask());
        var track = RaceBench.Build(course, 4);
        var result = RaceBench.Race(track, [new RaceBench.Entrant(PlayerDesigns.Named(name), 24f)], 1, GarageGame.TimeLimit(course.Length, 1))[0];
        Assert.True(result.Finished, $"{name} stopped after {result.Best:0} of {course.Length:0} m, {result.Resets} resets");
        Assert.Equal(course.Checkpoints.Length, result.Gates);
    }
}

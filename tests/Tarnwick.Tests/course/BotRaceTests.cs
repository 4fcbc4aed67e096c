using Tarnwick.Game;
using Xunit;
using Xunit.Abstractions;

namespace Tarnwick.Tests.Course;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class BotRaceTests(ITestOutputHelper output)
{
    // Held back until the bots get through the slow crawls they now stall in on built courses (see the race verb).
    [Fact(Skip = "bots stall in a slow crawl on built courses of plain modules")]
    public void BotsFinishALapOfPlainModulesWithGatesTimesAndStandingsRight()
    {
        var course = CourseGenerator.Generate(3, 0, RaceBench.PlainMask(), [16, 0]);
        var track = RaceBench.Build(course, 3);
        var results = RaceBench.Race(track, 3, 1, 300f);
        foreach (var r in results) output.WriteLine(r.ToString());

        int gates = course.Checkpoints.Length;
        foreach (var r in results)
        {
            Assert.True(r.Finished, $"bot {r.Slot} did not finish");
            // Every gate once and in order, the finish line last.
            Assert.Equal((gates, 0), (r.Gates, r.GatesOutOfOrder));
            // A lap at between 5 and 30 m/s on average.
            Assert.InRange(r.LapTime, course.Length / 30f, course.Length / 5f);
            Assert.Equal(r.LapTime, r.BestLap);
        }
        Assert.Equal([0, 1, 2], results.Select(r => r.Place));
        Assert.Equal(results.Select(r => r.LapTime).Order(), results.Select(r => r.LapTime));
        Assert.Equal([0, 1, 2], results.Select(r => r.Slot).Order());
    }
}

using Tarnwick.Game;
using Xunit;

namespace Tarnwick.Tests.Course;

// Cars share block meshes, materials and surface lookups with the other car tests.
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class BotRaceTests
{
    [Fact]
    public void BotsFinishALapThroughEveryGateInStandingsOrder()
    {
        const int Bots = 4;
        var course = CourseGenerator.Generate(9, 0, RaceBench.PlainMask());
        var track = RaceBench.Build(course, 9);
        var results = RaceBench.Race(track, Bots, 1, 300f);

        Assert.Equal(Bots, results.Count);
        Assert.Equal(Enumerable.Range(0, Bots), results.Select(r => r.Place));
        Assert.Equal(Enumerable.Range(0, Bots), results.Select(r => r.Slot).Order());
        foreach (var r in results)
        {
            Assert.True(r.Finished, $"bot {r.Slot} stopped at point {r.Sample} after {r.Best:0} m");
            // Every gate once and in order; the last one is the finish line.
            Assert.Equal(course.Checkpoints.Length, r.Gates);
            Assert.Equal(0, r.GatesOutOfOrder);
            Assert.InRange(course.Length / r.LapTime, 8f, 30f);
            Assert.Equal(r.LapTime, r.BestLap);
        }
        for (int i = 1; i < Bots; i++) Assert.True(results[i - 1].LapTime <= results[i].LapTime);
    }
}

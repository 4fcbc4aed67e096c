/*
 * Drives a CourseRun around a synthetic ring and checks lap and gate counting, lap times,
 * standings, resets and the wrong-way warning. A test builds a RaceRing, makes a run for a car in
 * a grid slot, usually calls Begin, and then moves the car with Put (one step at a point) or Drive
 * (from point to point in a given time) before it reads the run's state. Positions are unwrapped
 * point numbers that keep growing from lap to lap, so 305 and 605 are the same place one lap
 * apart.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Course;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class CourseRunTests
{
    // The ring has 300 points 2 m apart; slot 0 stands 4 points behind the line, so unwrapped point u lies
    // 2 × (u − 300) m past the start line and laps end at u = 600, 900, 1200.
    private const int Grid = 296;

    [Fact]
    public void LapsCountFromTheFurthestProgressAndGatesInOrder()
    {
        var ring = new RaceRing(gates: [0, 100, 200]);
        var run = new CourseRun(ring.Track, ring.Car(), 0);
        // Slot 0 is at point 296, which is 2 × (296 − 300) = −8 m. Gate 0 is the finish line, so
        // the first gate to pass is number 1.
        Assert.True(run.Progress < 0);
        Assert.Equal(1, run.NextGate);
        run.Begin();

        // Crossing the line forwards, back and forwards again moves Progress between 10 and −10 m
        // but must not earn a lap.
        RaceRing.Put(run, 305);
        Assert.Equal(10f, run.Progress, 3);
        RaceRing.Put(run, 295);
        Assert.Equal(-10f, run.Progress, 3);
        RaceRing.Put(run, 305);
        Assert.Equal(10f, run.Progress, 3);
        Assert.Equal(0, run.Lap);

        // The drive passes gates 1 and 2 at u = 400 and 500, so the next gate wraps to 0: the
        // finish line is what remains of the lap.
        RaceRing.Drive(run, 305, 595, 59f);
        Assert.Equal((0, 0), (run.Lap, run.NextGate));
        // The lap time is 59 s of driving plus this 0.7 s step; the other 0.3 s comes from the
        // three Puts before the drive.
        RaceRing.Put(run, 605, 0.7f);
        Assert.Equal((1, 1), (run.Lap, run.NextGate));
        Assert.Equal(60f, run.LastLap, 3);
        Assert.Equal(60f, run.BestLap, 3);
    }

    [Fact]
    public void AShortcutPassesTheGatesItSkippedOnePerStep()
    {
        var ring = new RaceRing(gates: [0, 100, 105, 110]);
        var run = new CourseRun(ring.Track, ring.Car(), 0);
        run.Begin();
        RaceRing.Drive(run, Grid, 395, 20f);
        Assert.Equal(1, run.NextGate);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // u = 420 is beyond the gates at 400, 405 and 410. The steps take them one at a time,
            // giving 2, 3 and 0; the fourth changes nothing because the line at 600 is still
            // ahead.
            RaceRing.Put(run, 420);
            seen.Add(run.NextGate);
        }
        Assert.Equal([2, 3, 0, 0], seen);
        RaceRing.Drive(run, 420, 600, 20f);
        Assert.Equal(1, run.Lap);
    }

    [Fact]
    public void OneGateCountsOnlyFinishLineCrossings()
    {
        var ring = new RaceRing(gates: [0]);
        var run = new CourseRun(ring.Track, ring.Car(), 0);
        run.Begin();
        var gates = new HashSet<int>();
        // The last step of this loop is u = 596, just short of the line. The lap then counts at
        // exactly 600.
        for (int u = Grid; u < 600; u += 10)
        {
            RaceRing.Put(run, u);
            gates.Add(run.NextGate);
        }
        Assert.Equal(0, run.Lap);
        RaceRing.Put(run, 600);
        Assert.Equal(1, run.Lap);
        Assert.Equal([0], gates);
    }

    [Fact]
    public void LapTimesBestLapFinishAndStandings()
    {
        var ring = new RaceRing(gates: [0, 150]);
        var winner = new CourseRun(ring.Track, ring.Car(), 0);
        var behind = new CourseRun(ring.Track, ring.Car(), 1);
        var last = new CourseRun(ring.Track, ring.Car(), 2);
        foreach (var run in new[] { winner, behind, last }) run.Begin();

        RaceRing.Drive(winner, Grid, 600, 62.4f);
        Assert.Equal((62.4f, 62.4f), (Round(winner.LastLap), Round(winner.BestLap)));
        RaceRing.Drive(winner, 600, 900, 58.1f);
        Assert.Equal((58.1f, 58.1f), (Round(winner.LastLap), Round(winner.BestLap)));
        Assert.False(winner.Finished);
        // The third lap ends the race. The slower 60 s replaces LastLap but not BestLap, and the
        // total is 62.4 + 58.1 + 60 = 180.5 s.
        RaceRing.Drive(winner, 900, 1200, 60f);
        Assert.Equal((60f, 58.1f), (Round(winner.LastLap), Round(winner.BestLap)));
        Assert.True(winner.Finished);
        float time = winner.Time;
        Assert.Equal(180.5f, time, 2);
        // Driving on after the finish must leave the clock stopped.
        RaceRing.Put(winner, 1210);
        Assert.Equal(time, winner.Time);

        // Both cars end in their second lap, at 2 × 500 = 1000 m and 2 × 400 = 800 m, so progress
        // within the lap has to separate them. The list starts out of order to give the sort work
        // to do.
        RaceRing.Drive(behind, Grid, 800, 200f);
        RaceRing.Drive(last, Grid, 700, 200f);
        var standings = new List<CourseRun> { last, winner, behind };
        standings.Sort(CourseRun.Compare);
        Assert.Equal([winner, behind, last], standings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFallenCarIsResetAfterOneAndAHalfSecondsOnlyWithAutoReset(bool autoReset)
    {
        var ring = new RaceRing();
        var run = new CourseRun(ring.Track, ring.Car(), 0) { AutoReset = autoReset };
        run.Begin();
        RaceRing.Put(run, 310);
        // Three half-second steps make 1.5 s, and the car must still be down there; the fourth
        // step goes past the limit. Without AutoReset it stays below, so the height check yields
        // false.
        for (int i = 0; i < 3; i++) RaceRing.Put(run, 310, 0.5f, below: 7f);
        Assert.True(run.Car.Transform.Position.Y < -6f);
        RaceRing.Put(run, 310, 0.5f, below: 7f);
        // Back on the ring's surface, 0.3 m raised and lifted 0.1 m.
        Assert.Equal(autoReset, Math.Abs(run.Car.Transform.Position.Y - 0.4f) < 0.01f);
    }

    [Fact]
    public void WrongWayShowsAfterOverASecondMoreThan15MetresBehind()
    {
        var ring = new RaceRing();
        var run = new CourseRun(ring.Track, ring.Car(), 0);
        run.Begin();
        // Furthest progress is 200 m. Point 392 is at 184 m, 16 m behind and just over the limit,
        // while point 395 is 10 m behind and clears the warning at once.
        RaceRing.Drive(run, Grid, 400, 20f);
        // Four steps of 0.25 s make exactly one second, which is not yet enough; the fifth makes
        // 1.25 s.
        for (int i = 0; i < 4; i++) RaceRing.Put(run, 392, 0.25f);
        Assert.False(run.WrongWay);
        RaceRing.Put(run, 392, 0.25f);
        Assert.True(run.WrongWay);
        RaceRing.Put(run, 395, 0.25f);
        Assert.False(run.WrongWay);
    }

    /// <summary>
    /// A negative time means no time yet and gives dashes. Rounding to hundredths comes before the
    /// split into minutes, so 59.996 becomes 1:00.00 and not 0:60.00.
    /// </summary>
    [Theory]
    [InlineData(-1f, "--:--.--")]
    [InlineData(0f, "0:00.00")]
    [InlineData(600f, "10:00.00")]
    [InlineData(65.3f, "1:05.30")]
    [InlineData(59.996f, "1:00.00")]
    [InlineData(119.994f, "1:59.99")]
    [InlineData(9.004f, "0:09.00")]
    public void FormatTime(float seconds, string text) => Assert.Equal(text, CourseRun.FormatTime(seconds));

    /// <summary>
    /// The expected height is the ground plus 0.4 m, for example 2.5 + 0.4 = 2.9, so the reset has
    /// to follow the surface it finds and not the course point.
    /// </summary>
    [Theory]
    [InlineData(0f, null, 0.4f)]
    [InlineData(2.5f, null, 2.9f)] // ground raised over the course height, as in a dune
    [InlineData(-1.5f, null, -1.1f)] // the road lower than the course point, as on a bank's low side
    [InlineData(0f, 7f, 0.4f)] // a deck overhead is not the road
    public void AResetLandsOnTheRealSurface(float ground, float? deck, float carHeight)
    {
        var ring = new RaceRing(groundHeight: ground);
        if (deck is { } height) ring.Plane("Deck", height);
        var run = new CourseRun(ring.Track, ring.Car(), 0);
        run.Begin();
        RaceRing.Put(run, 310);
        run.ResetToTrack();
        Assert.Equal(carHeight, run.Car.Transform.Position.Y, 2);
    }

    [Theory]
    [InlineData(ModuleFlags.None, 0f, null, 0f)]
    [InlineData(ModuleFlags.None, 0f, 0f, -6.5f)] // another car on the centre: the first side lane, (30 / 2 − 2) × −0.5
    [InlineData(ModuleFlags.NoRoad, 5f, null, 5f)] // off the road the lanes centre on the racing line
    [InlineData(ModuleFlags.Open, 5f, null, 5f)]
    [InlineData(ModuleFlags.Open, 5f, 5f, -0.1f)] // open ground, lanes 6 m apart around the line: ±3 m still touch the other car
    public void ResetLanes(ModuleFlags flags, float line, float? blockerAt, float expected)
    {
        var ring = new RaceRing(width: 30f);
        // Flags and line are the same at every point, so the result does not depend on which
        // sample the car is nearest to.
        Array.Fill(ring.Course.Flags, flags);
        Array.Fill(ring.Course.Line, line);
        var run = new CourseRun(ring.Track, ring.Car(), 0);
        run.Begin();
        // The car itself stands on the spot: its own bodies are no obstacle.
        RaceRing.Put(run, 350);
        // Sample follows the car, so it is read after the Put; the blocker and the measurement
        // below both use this point.
        int k = run.Sample;
        var right = ring.Course.Right(k);
        if (blockerAt is { } across)
            ring.Car().PlaceOn(ring.Track.WorldPoint(k) + right * across, ring.Track.WorldTangent(k), 0.05f);
        run.ResetToTrack();
        // The dot product with the right vector keeps the sideways part, so height and distance
        // along the road do not matter.
        var offset = run.Car.Body!.WorldCenterOfMass - ring.Track.WorldPoint(k);
        Assert.Equal(expected, Vector3.Dot(offset, right), 2);
    }

    /// <summary>
    /// Begin is not called here, so the reset must return the car to its own slot and not to the
    /// track near point 40.
    /// </summary>
    [Fact]
    public void BeforeTheStartAResetReturnsToTheGrid()
    {
        var ring = new RaceRing();
        var run = new CourseRun(ring.Track, ring.Car(), 3);
        var grid = run.Car.Transform.Position;
        RaceRing.Put(run, 40);
        run.ResetToTrack();
        Assert.Equal(0f, (run.Car.Transform.Position - grid).Length, 3);
        Assert.True(run.Progress < 0);
    }

    /// <summary>
    /// Lap times are sums of float steps; rounding to milliseconds lets the tuples above be
    /// compared exactly.
    /// </summary>
    private static float Round(float seconds) => MathF.Round(seconds, 3);
}

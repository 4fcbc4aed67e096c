/*
 * Checks how a bot steers, slows and gets itself unstuck. The first tests give plain numbers to
 * the autopilot's static functions; the others attach it to a car on a RaceRing and step the scene
 * by hand at the fixed step. For the reset tests StartedBot also begins a race, and the run must
 * be updated after each scene frame, as nothing else here advances it.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Xunit;

namespace Tarnwick.Tests.Course;

/// <summary>
/// xUnit runs the classes of one collection one after another, so car tests that share block meshes
/// do not overlap.
/// </summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class CourseAutopilotTests
{
    /// <summary>
    /// x is sideways to the right and z straight ahead, so steering is the bearing atan2(x, z)
    /// times 2.2, held within -1 to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, 1f)] // π/2 × 2.2, clamped
    [InlineData(-10f, 0f, -1f)]
    [InlineData(1f, 10f, 0.21932f)] // atan(0.1) × 2.2
    public void SteeringFollowsTheAimsBearing(float x, float z, float steer) =>
        Assert.Equal(steer, CourseAutopilot.SteerFor(new Vector3(x, 0, z)), 4);

    /// <summary>
    /// The full 22 holds up to a 20° bend and the floor of 9 from 120°. A bend of 70° is halfway
    /// between, and so is its cap: (22 + 9) / 2 = 15.5.
    /// </summary>
    [Theory]
    [InlineData(70f, 15.5f)]
    [InlineData(20f, 22f)]
    [InlineData(10f, 22f)]
    [InlineData(120f, 9f)]
    [InlineData(170f, 9f)]
    public void SpeedCapFallsBeforeBends(float bend, float cap) => Assert.Equal(cap, CourseAutopilot.SpeedCap(22f, bend), 4);

    [Fact]
    public void BendIsTheLargestTurnWithin38Metres()
    {
        // 360° over 300 points gives the 1.2° a point used below.
        var ring = new RaceRing(points: 300);
        // The ring turns 1.2° a point; 19 points ahead is the furthest looked at.
        Assert.Equal(19 * 1.2f, CourseAutopilot.Bend(ring.Course, 40), 2);
    }

    [Theory]
    [InlineData(0f, 1)] // the ring bends right, so the centre line ahead lies to the right
    [InlineData(8f, 1)]
    [InlineData(-8f, -1)]
    public void SteersTowardTheRacingLine(float line, int side)
    {
        var ring = new RaceRing();
        // A constant offset from the centre line, positive to the right.
        Array.Fill(ring.Course.Line, line);
        var car = ring.Car();
        // On the centre line and facing along the road, so the steering comes only from the bend
        // and the line's offset.
        car.PlaceOn(ring.Track.WorldPoint(50), ring.Track.WorldTangent(50), 0.05f);
        var pilot = CourseAutopilot.Attach(car, ring.Track, null);
        ring.Scene.Frame(Clock.FixedStep);
        // Only the side is compared, as the amount depends on how far ahead the pilot aims.
        Assert.Equal(side, Math.Sign(car.SteerInput));
        Assert.Equal(1f, car.Pedal);
        Assert.Null(car.PlayerInput);
        Assert.Same(ring.Track, pilot.Track);
    }

    /// <summary>A bot whose race has begun, placed on the ring's road at point 20.</summary>
    private static (CourseRun Run, CourseAutopilot Pilot) StartedBot(RaceRing ring)
    {
        var car = ring.Car();
        var run = new CourseRun(ring.Track, car, 0);
        var pilot = CourseAutopilot.Attach(car, ring.Track, run);
        run.Begin();
        // Placed after Begin, so the car starts from point 20 whatever Begin did with its
        // position.
        car.PlaceOn(ring.Track.WorldPoint(20), ring.Track.WorldTangent(20), 0.05f);
        return (run, pilot);
    }

    [Fact]
    public void ACarStuckAgainstAWallIsResetAfterTwoSeconds()
    {
        var ring = new RaceRing();
        var (run, pilot) = StartedBot(ring);
        var wall = new GameObject(ring.Scene, "Wall");
        // Three points ahead of the car. The box is 3 m high with its centre 1 m up, so it reaches
        // below the road and cannot be driven under.
        wall.Transform.SetPose(ring.Track.WorldPoint(23) + Vector3.Up, Quaternion.LookRotation(ring.Track.WorldTangent(23)));
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);

        float time = 0f;
        void Race(float seconds)
        {
            for (float t = 0; t < seconds; t += Clock.FixedStep)
            {
                ring.Scene.Frame(Clock.FixedStep);
                run.Update(Clock.FixedStep);
                time += Clock.FixedStep;
            }
        }
        // The car still has to reach the wall before its two stuck seconds can start, so no reset
        // is due yet.
        Race(2f);
        Assert.Equal(0, pilot.Resets);
        Race(4f);
        // Two are allowed because the wall stays, and a reset car can run into it again.
        Assert.InRange(pilot.Resets, 1, 2);
    }

    [Fact]
    public void ACarThatOnlyCrawlsOnBehindAnObstacleIsResetAfterItsStallTime()
    {
        var ring = new RaceRing();
        var (run, pilot) = StartedBot(ring);
        // A wall creeping along the road at 1 m/s holds the car pressed to it above the stuck speed, as cars
        // locked together in a pile-up crawl on.
        var home = ring.Track.WorldPoint(23) + Vector3.Up;
        var along = ring.Track.WorldTangent(23).Normalized;
        var wall = new GameObject(ring.Scene, "Wall");
        wall.Transform.SetPose(home, Quaternion.LookRotation(along));
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        var body = wall.AddComponent<Rigidbody>();
        // Kinematic, so the car's push cannot slow the wall or turn it.
        body.IsKinematic = true;

        float time = 0f;
        void Race(float seconds)
        {
            for (float t = 0; t < seconds; t += Clock.FixedStep)
            {
                time += Clock.FixedStep;
                // Worked out from the total time rather than added step by step, which keeps the
                // wall at 1 m/s along a straight line.
                body.MovePosition(home + along * (1f * time));
                ring.Scene.Frame(Clock.FixedStep);
                run.Update(Clock.FixedStep);
            }
        }
        // No reset up to here shows that the crawl does not count as stuck, which would have reset
        // the car much sooner.
        Race(CourseAutopilot.StallTime - 1f);
        Assert.Equal(0, pilot.Resets);
        Race(4f);
        Assert.True(pilot.Resets >= 1, "a car that gains too little ground is reset");
    }
}

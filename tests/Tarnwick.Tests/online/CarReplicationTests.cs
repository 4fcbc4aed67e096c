/*
 * Checks how poses received from another player become a smoothly moving car. The first tests use
 * PoseBuffer alone: Push takes a pose stamped with the sender's time plus the local arrival time,
 * and TrySample takes a local time and gives the pose to show. The last two run a whole car turned
 * into a proxy in a physics scene, with TimeSource replaced so that the test sets the clock.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public class CarReplicationTests
{
    /// <summary>
    /// The car moves along x alone, so the tests can read the sampled time straight from the
    /// position.
    /// </summary>
    private static CarState Pose(double time, float x, float speed = 0, float turnDegrees = 0) =>
        new(1, 0, time, new Vector3(x, 0, 0), Quaternion.AngleAxis(turnDegrees, Vector3.Up), new Vector3(speed, 0, 0), 0);

    [Fact]
    public void The_first_pose_snaps_and_a_pose_with_the_same_time_is_dropped()
    {
        var buffer = new PoseBuffer();
        Assert.True(buffer.Push(Pose(1, 0), 1.1));
        Assert.False(buffer.Push(Pose(1, 5), 1.2));
        // The second pose counts as received and as dropped, and it leaves the time of the last
        // reception at 1.1.
        Assert.Equal((2, 1, 1), (buffer.Received, buffer.Dropped, buffer.Count));
        Assert.Equal(1.1, buffer.LastReceived);
    }

    [Fact]
    public void With_a_steady_delay_the_car_shows_where_the_sender_was_0_12_s_earlier()
    {
        var buffer = new PoseBuffer();
        const double transport = 0.03;
        const float speed = 10;
        double sent = 0;
        for (int i = 0; i < 40; i++)
        {
            sent = i * 0.05;
            buffer.Push(Pose(sent, speed * (float)sent, speed), sent + transport);
        }
        // The offset is arrival time minus sender time, here 0.03. The last pose is sent at 39 ·
        // 0.05 = 1.95 and sampled at 1.98 local time; less the offset and the 0.12 delay that is
        // 1.83 for the sender, so x is about 18.3, between the poses of 1.80 and 1.85.
        Assert.Equal(transport, buffer.ClockOffset, 9);
        Assert.True(buffer.TrySample(sent + transport, out var shown));
        // The delay is a single-precision 0.12 widened to double.
        Assert.Equal(speed * (sent - 0.11999999731779099), shown.Position.X, 3);
        // Forty poses went in, so the buffer must let go of those it has passed.
        Assert.True(buffer.Count <= 4);
    }

    [Fact]
    public void A_pose_far_older_than_the_newest_restarts_the_buffer_and_the_clock_estimate()
    {
        var buffer = new PoseBuffer();
        buffer.Push(Pose(10, 0), 10.5);
        buffer.Push(Pose(10.05, 1), 10.55);
        // 9.4 is 0.65 s behind the newest pose. Instead of being dropped as late it replaces
        // everything held, and the clock offset is taken afresh from it alone, 10.6 instead of
        // 0.5.
        Assert.True(buffer.Push(Pose(9.4, 7), 20));
        Assert.Equal(1, buffer.Count);
        Assert.Equal(20 - 9.4, buffer.ClockOffset, 9);
        Assert.Equal(0, buffer.Dropped);
    }

    [Fact]
    public void Two_poses_twenty_metres_apart_jump_instead_of_sliding()
    {
        var buffer = new PoseBuffer();
        buffer.Push(Pose(0, 0), 0);
        buffer.Push(Pose(0.05, 20), 0.05);
        // Halfway between the two in sender time.
        Assert.True(buffer.TrySample(0.025 + 0.12, out var shown));
        // Blending would give x = 10 here; at this distance the newer pose is shown at once.
        Assert.Equal(20f, shown.Position.X, 4);
    }

    [Fact]
    public void A_single_old_pose_is_carried_on_by_its_velocity_for_at_most_0_3_s()
    {
        var buffer = new PoseBuffer();
        buffer.Push(Pose(5, 2, speed: 4, turnDegrees: 30), 5);
        // Local time 6 less the 0.12 delay is 5.88, which is 0.88 s past the only pose. The
        // carry-on is cut to 0.3 s, so x = 2 + 4 · 0.3 = 3.2 and the rotation stays as sent.
        Assert.True(buffer.TrySample(6, out var shown));
        Assert.Equal(2 + 4 * 0.3f, shown.Position.X, 4);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.AngleAxis(30, Vector3.Up), shown.Rotation), 2);
    }

    [Fact]
    public void Before_the_oldest_pose_the_car_shows_that_pose_unchanged()
    {
        var buffer = new PoseBuffer();
        buffer.Push(Pose(5, 2, speed: 4), 5);
        buffer.Push(Pose(5.05, 2.2f, speed: 4), 5);
        // The two arrivals give offsets of 0 and -0.05. With either one the sampled sender time,
        // 4.88 or 4.93, lies before the oldest pose, and its velocity isn't used to reach
        // backwards.
        Assert.True(buffer.TrySample(5, out var shown));
        Assert.Equal(2f, shown.Position.X);
    }

    [Fact]
    public void Poses_with_nan_or_a_zero_rotation_never_reach_the_buffer()
    {
        var buffer = new PoseBuffer();
        Assert.False(buffer.Push(Pose(1, float.NaN), 1));
        // A default quaternion is all zeros and stands for no rotation at all, unlike the
        // identity.
        Assert.False(buffer.Push(Pose(1, 0) with { Rotation = default }, 1));
        Assert.Equal((2, 2, 0), (buffer.Received, buffer.Dropped, buffer.Count));
        Assert.False(buffer.TrySample(2, out _));
    }

    [Fact]
    public void Interpolation_past_the_newest_pose_keeps_turning_at_the_same_rate()
    {
        // The factor isn't held to 0..1: 1.5 of a 40 degree turn is 60 degrees, and -0.5 of it is
        // -20.
        var turned = PoseBuffer.SlerpUnclamped(Quaternion.Identity, Quaternion.AngleAxis(40, Vector3.Up), 1.5f);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.AngleAxis(60, Vector3.Up), turned), 1);
        var before = PoseBuffer.SlerpUnclamped(Quaternion.Identity, Quaternion.AngleAxis(40, Vector3.Up), -0.5f);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.AngleAxis(-20, Vector3.Up), before), 1);
    }

    [Fact]
    public void A_network_copy_is_put_at_its_first_pose_at_once_then_follows_and_its_speed_ends_with_the_car()
    {
        var scene = HandlingBench.FlatScene();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.3f, 0), Quaternion.Identity);
        var proxy = car.MakeProxy();
        double now = 100;
        proxy.TimeSource = () => now;
        var at = new Vector3(5, 0.4f, -3);
        proxy.Push(new CarState(2, 0, 50, at, Quaternion.AngleAxis(90, Vector3.Up), new Vector3(0, 0, 3), 0.5f));
        // Checked before any physics step, so the push itself must have moved both the body and
        // the transform.
        Assert.True((car.Body!.Position - at).Length < 1e-4f);
        Assert.True((car.Transform.Position - at).Length < 1e-4f);

        proxy.Push(new CarState(2, 0, 50.05, at + new Vector3(0.15f, 0, 0), Quaternion.AngleAxis(90, Vector3.Up), new Vector3(3, 0, 0), 0.5f));
        // Long after the newest pose: carried on for 0.3 s at its 3 m/s.
        now = 100.5;
        // The clock stands still during these steps, so the target doesn't move and the body has
        // time to arrive at it.
        HandlingBench.Steps(scene, 5);
        Assert.True((car.Body.Position - (at + new Vector3(0.15f + 0.9f, 0, 0))).Length < 0.01f);
        Assert.Equal(3f, proxy.Speed, 3);
        Assert.Equal(0.5f, car.SteerInput);

        car.GameObject.Destroy();
        HandlingBench.Steps(scene, 1);
        Assert.Equal(0f, proxy.Speed);
    }

    [Fact]
    public void A_network_copy_whose_poses_stopped_lets_a_car_through_and_is_solid_again_when_they_come_back()
    {
        var scene = HandlingBench.FlatScene();
        VehicleBody.SetCarCollisions(scene, true);
        var copy = HandlingBench.Settled(scene, VehicleDesign.Starter());
        var at = copy.Transform.Position;
        var proxy = copy.MakeProxy();
        double now = 0, sent = 0;
        proxy.TimeSource = () => now;
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), at + new Vector3(0, 0, -8f), Quaternion.Identity);
        HandlingBench.Steps(scene, 25);

        // Run at the copy; with poses every 0.05 s it stands like a wall, and with none for longer than the
        // allowance the car rolls through it.
        float RunAt(bool posesCome)
        {
            // Each run starts 8 m before the copy and heads for it at 8 m/s, so it would arrive
            // after about a second of the 2.5. The result is how far past the copy the car ended:
            // negative means it was held in front.
            car.MoveTo(at + new Vector3(0, 0.05f, -8f), Quaternion.Identity);
            HandlingBench.Steps(scene, 10);
            car.Launch(new Vector3(0, 0, 8f));
            for (int i = 0; i < HandlingBench.StepsFor(2.5f); i++)
            {
                // The proxy's clock has to advance with the physics, since it decides from that
                // clock whether the poses have stopped.
                now += Clock.FixedStep;
                if (posesCome && now - sent >= 0.05)
                {
                    sent = now;
                    proxy.Push(new CarState(2, 0, sent, at, Quaternion.Identity, Vector3.Zero, 0));
                }
                HandlingBench.Steps(scene, 1);
            }
            return car.Transform.Position.Z - at.Z;
        }

        Assert.True(RunAt(posesCome: true) < -2f, "drove through a copy that is still sent");
        Assert.False(proxy.Ghost);
        // Jumps past the allowance, so the copy is already stale when the car sets off.
        now += CarProxy.StaleAfter + 0.5f;
        Assert.True(RunAt(posesCome: false) > 2f, "stopped at a copy whose poses stopped");
        Assert.True(proxy.Ghost);
        Assert.True(RunAt(posesCome: true) < -2f, "drove through a copy whose poses came back");
        Assert.False(proxy.Ghost);
    }
}

using System.Diagnostics;
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Game;

namespace Tarnwick.Tests.Online;

/// <summary>
/// A client that speaks the wire format itself races in a real room, sending poses along the course: honest ones, a
/// reset, a burst of late packets, and poses that move far faster than they claim. The room's frames step a simulated
/// clock, and every pose is handled in the frame it was sent in, so the room's arrival times are the script's.
/// </summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public sealed class RaceJumpTests : IDisposable
{
    private const float Frame = GameHarness.FrameSeconds;
    private const float Target = 500f;

    private readonly GameHarness host = new(s => GameHarness.QuickRoom(s, bots: 0));
    private readonly TestClient driver;
    private readonly List<string> lines = [];
    private readonly IDisposable sink;
    private double lastTime;

    public RaceJumpTests()
    {
        Assert.True(host.Game.StartServerRoom(new RoomOptions(0, "JUMP", 0, false, RoomSettings.Load(host.Scene.Settings))));
        driver = new TestClient(Server.Network!.Port, "Dee");
        sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
    }

    public void Dispose()
    {
        sink.Dispose();
        driver.Dispose();
        host.Game.LeaveRoom();
        host.Dispose();
    }

    private RoomServer Server => host.Game.Server!;

    private void Wait(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Wall.Patience) throw new Xunit.Sdk.XunitException("Gave up waiting for " + what);
            host.AwaitCourse();
            host.Host.Step(1);
            driver.Network.Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>Sends the poses, lets the room handle them at this frame's time, then runs the next frame.</summary>
    private void Step(int garage, IReadOnlyList<CarState> poses)
    {
        foreach (var pose in poses) driver.Send(NetProtocol.MyCar, pose.Write);
        var watch = Stopwatch.StartNew();
        while (poses.Count > 0 && Server.LastStates.GetValueOrDefault(garage).Time < poses[^1].Time)
        {
            if (watch.Elapsed > Wall.Patience) throw new Xunit.Sdk.XunitException("the room did not take the poses");
            Thread.Sleep(1);
            Server.Poll((float)host.Scene.Clock.UnscaledTime);
        }
        host.Host.Step(1);
        driver.Network.Poll();
    }

    /// <summary>A pose at a distance along the loop and across it, heading along the course at the claimed speed.</summary>
    private CarState PoseAt(float along, float across, float claimed)
    {
        var course = host.Game.Course;
        var c = course.Course!;
        float d = (along % c.Length + c.Length) % c.Length;
        int k = 0;
        while (k + 1 < c.Count && c.Distance[k + 1] <= d) k++;
        int next = c.Wrap(k + 1);
        float end = next == 0 ? c.Length : c.Distance[next];
        float f = (d - c.Distance[k]) / Math.Max(0.001f, end - c.Distance[k]);
        var local = c.Edge(k, across) + (c.Edge(next, across) - c.Edge(k, across)) * f;
        lastTime = Math.Max(host.Game.Now, lastTime + 0.001);
        return new CarState(0, 0, lastTime, course.Transform.TransformPoint(local) + Vector3.Up * 0.6f, Quaternion.Identity,
            course.WorldTangent(k) * claimed, 0f);
    }

    /// <summary>
    /// Each case: the speed its poses really move at and the speed they claim, m/s; how far along the race the
    /// car is when something happens (0 for nothing), and what: a reset 18 m back and 3 m across, or that many
    /// frames of poses held back and then sent at once, or one stray pose 300 m ahead; or a car that drives off
    /// during the countdown.
    /// </summary>
    public static TheoryData<string, float, float, float, string, int> Cases => new()
    {
        { "an honest lap", 30f, 30f, 0f, "", 0 },
        { "an R reset", 30f, 30f, 300f, "reset", 0 },
        { "a burst after 1.5 s of late packets", 30f, 30f, 200f, "late", 45 },
        { "a burst after 2 s of late packets, near the top speed", 55f, 55f, 200f, "late", 60 },
        { "a stray pose 300 m ahead", 30f, 30f, 200f, "stray", 0 },
        { "poses at 150 m/s that claim 30", 150f, 30f, 0f, "", 0 },
        { "a car that leaves the grid before the start", 30f, 30f, 0f, "early", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_car_whose_poses_move_further_than_it_can_drive_gains_nothing_from_it_and_resets_and_late_bursts_count_in_full(
        string name, float speed, float claimed, float at, string what, int heldFrames)
    {
        Wait(() => driver.Welcome != null && driver.Room != null, "the welcome");
        int garage = driver.Welcome!.Value.Garage;
        var slot = host.Game.SlotAt(garage)!;
        driver.Send(NetProtocol.MyDesign, w => w.WriteBytes(NetProtocol.Pack(VehicleDesign.Starter())), NetDelivery.ReliableFragmented);
        Wait(() => slot.Design != null, "the design");
        host.Game.TimeLeft = 0f;
        Wait(() => host.Game.State == GarageGame.Phase.Race && slot.Run != null, "the race");
        var run = slot.Run!;
        float length = run.C.Length;
        Assert.True(length > Target + 100, "a course of " + length + " m");
        var (_, grid) = CourseGenerator.GridSlot(run.C, run.Slot);
        float start = run.Best, along = start;
        while (!run.Started)
        {
            if (what == "early") along += speed * Frame;
            Step(garage, [PoseAt(along, grid, what == "early" ? claimed : 0f)]);
        }
        float early = along - start;

        // Along the centreline, whose length the progress counts: the honest cases on to 500 m, the cheat round the
        // whole lap and on.
        const float across = 0f;
        bool cheat = speed > PoseTravel.Speed;
        float end = cheat ? length + 100 : Target;
        float furthest = along;
        int frames = 0;
        bool done = at <= 0;
        var held = new List<CarState>();
        while (along < end)
        {
            along = Math.Min(end, along + speed * Frame);
            frames++;
            if (!done && along >= at)
            {
                done = true;
                if (what == "reset")
                {
                    furthest = Math.Max(furthest, along);
                    along -= 18f;
                    for (int i = 0; i < 30; i++) Step(garage, [PoseAt(along, across + 3f, 0f)]);
                    continue;
                }
                if (what == "stray")
                {
                    furthest = Math.Max(furthest, along);
                    Step(garage, [PoseAt(along + 300f, across, claimed)]);
                    continue;
                }
                for (int i = 0; i < heldFrames; i++)
                {
                    held.Add(PoseAt(along, across, claimed));
                    along += speed * Frame;
                    host.AwaitCourse();
                    host.Host.Step(1);
                }
                frames += heldFrames;
            }
            furthest = Math.Max(furthest, along);
            held.Add(PoseAt(along, across, claimed));
            Step(garage, held);
            held.Clear();
        }
        // Standing still at the end until the room's playback, which runs on the network's clock, has caught up.
        for (int i = 0; i < 30; i++)
        {
            Step(garage, [PoseAt(along, across, 0f)]);
            Thread.Sleep(15);
        }

        string jumped = "[room] Dee's car moved ";
        string log;
        lock (lines) log = string.Join('\n', lines.Where(l => l.StartsWith(jumped, StringComparison.Ordinal)));
        string seen = name + ": best " + run.Best + " m, finished " + run.Finished + ", drove to " + furthest + " m in " + frames + " frames; " + log;
        if (what == "early")
        {
            Assert.True(early > 100f, seen);
            Assert.InRange(run.Best, furthest - early - 3f, furthest - early + PoseTravel.HeldReach + 3f);
            Assert.Single(log.Split('\n'));
        }
        else if (cheat)
        {
            float allowed = start + PoseTravel.Speed * (PoseTravel.BurstSeconds + frames * Frame);
            Assert.False(run.Finished, seen);
            Assert.True(run.Best <= allowed + 20f, seen + "; at most " + allowed + " m");
            Assert.Single(log.Split('\n'));
            Assert.Contains(" further than a car drives: such moves count as resets and gain no progress", log);
        }
        else
        {
            Assert.InRange(run.Best, furthest - 3f, furthest + 3f);
            Assert.True(what == "stray" ? log.Split('\n').Length == 1 : log.Length == 0, seen);
        }
    }
}

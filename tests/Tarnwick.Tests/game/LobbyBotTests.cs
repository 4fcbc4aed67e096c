/*
 * Drives LobbyBot by hand through its phases, from building over driving and parking to parked,
 * and checks the cars it designs. Room plays the host: it builds a real lobby but lets the test
 * decide whether a test drive starts and which car the bot has. Time passes only through the
 * seconds given to Update or Drive; the scene itself is not stepped, so a car stays where it was
 * spawned or moved to. Several tests run a second SeededRandom with the bot's seed and must take
 * the same draws in the same order to predict what the bot does.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Game;

[Collection(BlockMeshCollection.Name)]
public class LobbyBotTests
{
    /// <summary>The room as a bot sees it: a built lobby, one car it may have, and a test drive that may refuse.</summary>
    private sealed class Room : ILobbyBotHost
    {
        public readonly Scene Scene = new() { RethrowComponentExceptions = true };
        public VehicleBody? Car;
        /// <summary>
        /// While false, StartTesting refuses and leaves Car untouched.
        /// </summary>
        public bool CanStart = true;
        public int StartRequests;

        public Room()
        {
            var obj = new GameObject(Scene, "Lobby");
            Lobby = obj.AddComponent<LobbyBuilder>();
            Lobby.Build();
        }

        public LobbyBuilder Lobby { get; }

        /// <summary>
        /// Gives the same car whatever bot asks, which is enough because each test has one bot per
        /// room. Setting Car to null is how a test takes the car away.
        /// </summary>
        public VehicleBody? CarOf(LobbyBot bot) => Car;

        public bool StartTesting(LobbyBot bot)
        {
            // Counted before the refusal, so that refused attempts show up as well.
            StartRequests++;
            if (!CanStart) return false;
            // Far from every target, so no waypoint is ever reached by standing still.
            Car ??= VehicleBody.Spawn(Scene, VehicleDesign.Starter(), new Vector3(0f, 0.5f, 60f), Quaternion.Identity);
            return true;
        }
    }

    /// <summary>
    /// Finds a seed whose third draw gives the wanted number of waypoints. The two discarded draws
    /// are the ones the bot's constructor spends on race speed and waiting time. The number must be
    /// one that Next(3, 7) can return, or the search does not end.
    /// </summary>
    private static int SeedDrawing(int waypoints)
    {
        for (int seed = 1; ; seed++)
        {
            var r = new SeededRandom(seed);
            r.NextDouble();
            r.NextDouble();
            if (r.Next(3, 7) == waypoints) return seed;
        }
    }

    [Fact]
    public void A_bot_waits_its_drawn_time_and_retries_a_refused_test_drive_every_frame()
    {
        var room = new Room();
        // Same seed as the bot, so these two draws must come in the bot's order: speed first, from
        // 22 up to 30, then the wait, from 8 up to 35 s.
        var draws = new SeededRandom(77);
        float speed = 22f + 8f * (float)draws.NextDouble();
        float wait = 8f + 27f * (float)draws.NextDouble();
        var bot = new LobbyBot(2, 77);
        Assert.Equal(speed, bot.RaceSpeed);
        Assert.Equal(wait, bot.WaitLeft);

        // Stops 0.01 s short of the wait. The next 0.02 s passes it, and from then on each refused
        // update asks again without a new wait, hence two requests.
        bot.Update(room, wait - 0.01f);
        Assert.Equal(0, room.StartRequests);
        room.CanStart = false;
        bot.Update(room, 0.02f);
        bot.Update(room, 0.02f);
        Assert.Equal(2, room.StartRequests);
        Assert.Equal(LobbyBot.Phase.Building, bot.State);

        room.CanStart = true;
        bot.Update(room, 0.02f);
        Assert.Equal(LobbyBot.Phase.Driving, bot.State);
        // The waypoint count is the bot's third draw, taken when the drive starts. The first
        // target, just outside the garage, is one of that number.
        Assert.Equal(draws.Next(3, 7), bot.WaypointsLeft);
        Assert.Equal(room.Lobby.Garages[2].Outside, bot.Target);
    }

    [Fact]
    public void After_its_garage_a_bot_with_three_waypoints_visits_two_random_points_then_parks()
    {
        var room = new Room();
        int seed = SeedDrawing(3);
        var draws = new SeededRandom(seed);
        draws.NextDouble();
        draws.NextDouble();
        draws.Next(3, 7);
        var bot = new LobbyBot(5, seed);
        // The longest wait is 8 + 27 = 35 s, so one update of 40 s starts the drive for any seed.
        bot.Update(room, 40f);
        Assert.Equal(LobbyBot.Phase.Driving, bot.State);

        var visited = new List<Vector3> { bot.Target };
        // The car stands still the whole time, so the bot moves on from a target only because its
        // time for it runs out. Each change of target is recorded, and 200 s bounds the loop.
        for (int second = 0; second < 200 && bot.State == LobbyBot.Phase.Driving; second++)
        {
            bot.Update(room, 1f);
            if (bot.Target != visited[^1]) visited.Add(bot.Target);
        }
        Assert.Equal(LobbyBot.Phase.Parking, bot.State);
        // The garage exit, two random points and the parking approach.
        Assert.Equal(4, visited.Count);
        for (int i = 1; i <= 2; i++)
        {
            // Each point takes three draws, in this order: distance to the side, which side, and
            // depth. With 0.2, 0.3 and 0.5 that is x = -(30 + 9) = -39 and z = 35.
            float u1 = (float)draws.NextDouble(), u2 = (float)draws.NextDouble(), u3 = (float)draws.NextDouble();
            float x = (30f + 45f * u1) * (u2 < 0.5f ? -1f : 1f);
            Assert.Equal(new Vector3(x, 0f, 70f * u3), visited[i]);
        }
        var spot = room.Lobby.ReadySpot(5);
        // Parking begins with an approach point 14 m in front of the spot along +z, not with the
        // spot itself.
        Assert.Equal(spot + new Vector3(0f, 0f, 14f), visited[3]);

        // Near the approach point the bot turns in to its spot, and near the spot it parks and locks.
        room.Car!.MoveTo(visited[3] + new Vector3(0f, 0.3f, 2f), Quaternion.AngleAxis(180f, Vector3.Up));
        // The car now stands 2 m from the approach point, turned to face the spot. This changes
        // the target but not yet the phase.
        bot.Update(room, 0.02f);
        Assert.Equal(spot, bot.Target);
        Assert.Equal(LobbyBot.Phase.Parking, bot.State);
        room.Car.MoveTo(spot + new Vector3(0f, 0.3f, 1.5f), Quaternion.AngleAxis(180f, Vector3.Up));
        bot.Update(room, 0.02f);
        Assert.Equal(LobbyBot.Phase.Parked, bot.State);
        Assert.True(room.Car.Locked);
    }

    [Fact]
    public void A_bot_whose_car_is_gone_starts_over()
    {
        var room = new Room();
        var bot = new LobbyBot(0, 9);
        bot.Update(room, 40f);
        Assert.Equal(LobbyBot.Phase.Driving, bot.State);
        room.Car = null;
        room.CanStart = false;
        bot.Update(room, 0.02f);
        Assert.Equal(LobbyBot.Phase.Building, bot.State);
        // A lost car costs the bot a fresh wait from the full range, not an immediate retry.
        Assert.InRange(bot.WaitLeft, 8f, 35f);
    }

    [Fact]
    public void A_stuck_bot_reverses_with_opposite_steering_after_two_and_a_half_seconds()
    {
        var room = new Room();
        var bot = new LobbyBot(0, 1);
        // Called on the room directly, only to get a car; the bot's own phase is not involved in
        // Drive here.
        room.StartTesting(bot);
        var car = room.Car!;
        // 0.2 rad to the right of straight ahead, 30 m off: steering at twice the angle.
        var target = car.Transform.TransformPoint(new Vector3(30f * Maths.Sin(0.2f), 0f, 30f * Maths.Cos(0.2f)));

        // Six calls of 0.5 s still push forward, and the seventh is the first to reverse. Drive
        // returns the distance to the target, and the steering is 2 x 0.2 = 0.4.
        for (int i = 0; i < 6; i++)
        {
            Assert.Equal(30f, bot.Drive(car, target, 16f, 0.5f), 0.05f);
            Assert.Equal(1f, car.Pedal);
            Assert.Equal(0.4f, car.SteerInput, 0.01f);
        }
        // Reversing lasts these four calls, 2 s in all, at full lock to the other side. The call
        // after them drives forward again.
        for (int i = 0; i < 4; i++)
        {
            bot.Drive(car, target, 16f, 0.5f);
            Assert.Equal(-1f, car.Pedal);
            Assert.Equal(-1f, car.SteerInput);
        }
        bot.Drive(car, target, 16f, 0.5f);
        Assert.Equal(1f, car.Pedal);
        Assert.Equal(0.4f, car.SteerInput, 0.01f);
    }

    /// <summary>
    /// Variants 0 and 3 keep the starter's engine and wheels; 4 changes only the engine and 5 only
    /// the wheels.
    /// </summary>
    [Theory]
    [InlineData(0, BlockType.SmallEngine, BlockType.RoadWheel)]
    [InlineData(3, BlockType.SmallEngine, BlockType.RoadWheel)]
    [InlineData(4, BlockType.ElectricMotor, BlockType.RoadWheel)]
    [InlineData(5, BlockType.SmallEngine, BlockType.OffroadWheel)]
    public void A_bot_car_is_the_starter_car_in_its_colour_with_a_variant_engine_or_wheels(int variant, BlockType engine, BlockType wheel)
    {
        var paint = LobbyBuilder.PlayerColors[11];
        var starter = VehicleDesign.Starter();
        var design = LobbyBot.DesignFor(variant, paint);

        Assert.Equal(starter.Count, design.Count);
        Assert.Equal(1, design.CountOf(engine));
        Assert.Equal(4, design.CountOf(wheel));
        design.Validate(out bool canDrive);
        Assert.True(canDrive);
        for (int i = 0; i < design.Count; i++)
        {
            // Blocks are compared by index, so DesignFor has to keep the starter's order and
            // replace parts in place.
            var was = starter.Blocks[i];
            var now = design.Blocks[i];
            if (was.Type is BlockType.Box or BlockType.Wedge) Assert.Equal(paint.ToColor32(), now.Color.ToColor32());
            else if (now.Type == was.Type) Assert.Equal(was, now);
            else if (now.Type == BlockType.ElectricMotor)
                Assert.Equal(new BlockData(BlockType.ElectricMotor, was.Min, Int3.One, was.Orientation, new Color(0.2f, 0.62f, 0.55f, 1f)), now);
            else
            {
                // The wider wheel grows outward: one cell further out on the left, from the same cell on the right.
                Assert.Equal(BlockType.OffroadWheel, now.Type);
                Assert.Equal(new Int3(2, 3, 3), now.Size);
                // A left wheel whose cells began at x = -3 now begins at -4 and covers -4 and -3,
                // so its inner side stays against the car.
                Assert.Equal(was.Min.X < 0 ? was.Min.X - 1 : was.Min.X, now.Min.X);
            }
        }
    }
}

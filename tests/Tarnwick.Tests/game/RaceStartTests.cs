/*
 * Tests how a race begins and ends in GarageGame, from the request in the lobby to the results. A
 * start is asked for with F5 or by the lobby timer; the game then waits for its course, queues the
 * race build and enters the Race phase with a countdown. The tests step a GameHarness frame by
 * frame and read the game's own flags, such as waitingForRaceCourse and raceBuildQueued, to stop
 * at one chosen point of that path. Several also depend on whether the local player has a car that
 * can drive.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Game;

[Collection(BlockMeshCollection.Name)]
public class RaceStartTests
{
    /// <summary>
    /// Without a stored car the local player has nothing to drive, which some tests need. Bots
    /// bring their own cars either way.
    /// </summary>
    private static GameHarness Room(bool storedCar, int bots)
    {
        var h = new GameHarness(s =>
        {
            if (storedCar) GameHarness.StarterCar(s);
            GameHarness.QuickRoom(s, bots);
        });
        h.Game.CreateRoom();
        return h;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_start_waiting_for_its_course_goes_on_when_the_course_is_ready_though_its_trigger_is_gone(bool bySkip)
    {
        using var h = Room(storedCar: true, bots: 0);
        var game = h.Game;
        if (bySkip) h.Press(Key.F5);
        else
        {
            // Less than one frame is left, so a single step runs the timer out and asks for the
            // race.
            game.TimeLeft = 0.01f;
            h.Host.Step(1);
            // The timer is back above zero, as when the build minutes change.
            game.TimeLeft = 100f;
        }
        Assert.Equal(GarageGame.Phase.Lobby, game.State);
        Assert.Equal("Preparing the course…", game.LoadingText);
        // This flag alone carries the start on: the key is no longer pressed and the timer is
        // above zero again.
        Assert.True(game.waitingForRaceCourse);

        h.RunUntil(() => game.State == GarageGame.Phase.Race, 60f, "the race start");
        Assert.Null(game.LoadingText);
        Assert.False(game.waitingForRaceCourse);
        Assert.True(game.TimeLeft > 0f);
        AssertCourseClearOfLobby(game);
    }

    /// <summary>
    /// The two cases leave at different points: while the course is still being prepared, and after
    /// the build has been queued for a later frame. Leaving has to cancel both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_room_drops_the_loading_screen_and_the_race_build_behind_it(bool buildQueued)
    {
        using var h = Room(storedCar: true, bots: 1);
        var game = h.Game;
        h.Press(Key.F5);
        if (buildQueued) h.RunUntil(() => game.raceBuildQueued, 60f, "the queued race build");
        game.LeaveRoom();
        Assert.Null(game.LoadingText);
        Assert.False(game.waitingForRaceCourse);

        // Long enough for a race to have been built, had anything still asked for one.
        h.AwaitCourse();
        // Frames must keep running here, since a leftover request would act only in a later frame.
        h.Host.RunFor(3f);
        Assert.Equal(GarageGame.Phase.Menu, game.State);
        Assert.Null(game.Course.Course);
        Assert.Null(game.LoadingText);
        Assert.Empty(game.Slots);
    }

    [Fact]
    public void A_race_in_which_no_car_can_drive_ends_on_its_first_update()
    {
        using var h = Room(storedCar: false, bots: 0);
        var game = h.Game;
        h.Press(Key.F5);
        h.RunUntil(() => game.State != GarageGame.Phase.Lobby, 60f, "the race start");
        // The race is entered even with no cars, and the next update ends it. Standings are empty,
        // and a player who has no car in the race has place 0.
        Assert.Equal(GarageGame.Phase.Race, game.State);
        Assert.Equal("Your car can't drive, so you're watching this race", game.Message);
        Assert.Null(game.Vehicle);
        Assert.Empty(game.Standings);
        Assert.Equal(0, game.PlaceOf(game.Local!));
        h.Host.Step(1);
        Assert.Equal(GarageGame.Phase.Results, game.State);
        // The results stay up for 12 s; the tolerance covers the frame already run.
        Assert.Equal(12f, game.TimeLeft, 0.05f);
    }

    [Fact]
    public void Cars_stay_locked_through_the_countdown_and_the_race_clock_runs_from_the_frame_after_it()
    {
        using var h = Room(storedCar: true, bots: 1);
        var game = h.Game;
        h.Press(Key.F5);
        h.RunUntil(() => game.State == GarageGame.Phase.Race, 60f, "the race start");
        double start = h.Scene.Clock.Time;
        Assert.Equal(3f, game.countdown);
        h.RunUntil(() => game.countdown <= 0f, 4f, "the start signal");
        Assert.Equal(3.0, h.Scene.Clock.Time - start, 0.05);
        // The frame that ends the countdown unlocks the cars and starts their runs, but adds
        // nothing to the race clock. The first frame counted is the next one.
        Assert.Equal(0f, game.raceClock);
        Assert.All(game.Slots, s => Assert.False(s.Car!.Locked));
        Assert.All(game.Slots, s => Assert.True(s.Run!.Started));
        h.Host.Step(1);
        Assert.Equal(GameHarness.FrameSeconds, game.raceClock, 0.001f);
    }

    [Fact]
    public void A_car_that_cannot_drive_leaves_its_grid_position_empty()
    {
        using var h = Room(storedCar: false, bots: 3);
        var game = h.Game;
        // Has to be set before F5, because the grid is drawn from this generator during the start.
        // An extra draw before the grid would put the replay below out of step.
        game.draws = new Random(7);
        // The grid drawn as the room draws it: slot position i inserted at a random place among those before it.
        var expected = new List<int>();
        var replay = new Random(7);
        // Inserting at 0, 1, 0 for the first three, for example, gives [0], [0, 1] and then [2, 0,
        // 1].
        for (int i = 0; i < 4; i++) expected.Insert(replay.Next(0, expected.Count + 1), i);

        h.Press(Key.F5);
        h.RunUntil(() => game.State == GarageGame.Phase.Race, 60f, "the race start");
        for (int k = 0; k < 4; k++)
        {
            var slot = game.Slots[expected[k]];
            // The others keep their drawn position k: nobody moves up into the empty place.
            if (slot.IsLocal) Assert.Null(slot.Run);
            else Assert.Equal(k, slot.Run!.Slot);
        }
    }

    /// <summary>
    /// Three laps of 3000 m are 9000 / 12 = 750 s. Three of 1200 m would be 300 s, so the minimum
    /// of 600 applies.
    /// </summary>
    [Theory]
    [InlineData(3000f, 3, 750f)]
    [InlineData(1200f, 3, 600f)]
    public void The_race_time_limit_is_the_laps_at_twelve_metres_a_second_but_never_under_ten_minutes(float length, int laps, float limit)
    {
        using var h = new GameHarness();
        Assert.Equal(limit, h.Game.RaceTimeLimit(length, laps), 0.01f);
        // The workbench's races stop where a room's would.
        Assert.Equal(limit, GarageGame.TimeLimit(length, laps), 0.01f);
    }

    /// <summary>
    /// The parts are joined by colons in the order seed, dirt, module mask, plan. The mask of -1
    /// goes in as it is, and the order of the plan is part of the key.
    /// </summary>
    [Fact]
    public void The_course_key_holds_the_seed_dirt_unclamped_mask_and_plan()
    {
        using var h = new GameHarness();
        var game = h.Game;
        Assert.Equal(-1, game.Settings.Modules);
        game.ModulePlan.AddRange([4, 17, 9]);
        Assert.Equal("123456:1:-1:4,17,9", game.CurrentCourseKey(123456));
    }

    private static void AssertCourseClearOfLobby(GarageGame game)
    {
        var lobby = game.Lobby.Footprint.Transformed(game.Lobby.Transform.LocalToWorld);
        foreach (var renderer in game.Course.Root!.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var b = renderer.WorldBounds;
            // A gap along x or along z is enough, and height is ignored, so a course piece above
            // the lobby counts as reaching it. Edges that just touch don't count as apart.
            bool apart = b.Min.X > lobby.Max.X || b.Max.X < lobby.Min.X || b.Min.Z > lobby.Max.Z || b.Max.Z < lobby.Min.Z;
            Assert.True(apart, renderer.GameObject.Name + " reaches the lobby");
        }
    }
}

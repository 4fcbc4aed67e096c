using Tarnwick.Game;
using Tarnwick.Platform;
using Tarnwick.Tests.Design;

namespace Tarnwick.Tests.Game;

[Collection(BlockMeshCollection.Name)]
public class OfflineRoundTests
{
    [Fact]
    public void Two_offline_rounds_run_from_the_menu_through_parking_racing_and_results_back_to_the_lobby()
    {
        using var h = new GameHarness(s =>
        {
            GameHarness.StarterCar(s);
            GameHarness.QuickRoom(s, bots: 2);
        });
        var game = h.Game;
        // The grace after the first finish is a tunable of the scene; a short one keeps the rounds quick.
        game.FinishGrace = 5f;
        Assert.Equal(GarageGame.Phase.Menu, game.State);
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var sink = OwnLog.Listen((_, line) => lines.Enqueue(line));

        ClickPlayOffline(h);
        Assert.Equal(GarageGame.Phase.Lobby, game.State);
        Assert.Equal(["Bot 1", "Bot 2", "You"], game.Slots.Select(s => s.Name));
        Assert.Equal(3, game.Local!.Index);

        int lastSeed = 0;
        for (int round = 0; round < 2; round++)
        {
            Assert.NotEqual(lastSeed, game.CourseSeed);
            lastSeed = game.CourseSeed;
            Assert.All(game.Slots, s => Assert.Null(s.Car));

            h.Press(Key.Tab);
            Assert.NotNull(game.Vehicle);
            h.ParkLocalCar();

            bool everyoneReady = false;
            h.RunUntil(() =>
            {
                everyoneReady |= game.Message == "Everyone's ready!";
                return game.State == GarageGame.Phase.Race;
            }, 400f, "the bots to park and the race to start");
            Assert.True(everyoneReady);
            Assert.True(game.TimeLeft > 0f, "the race started on everyone being ready, not on the timer");
            Assert.Equal(3, game.Standings.Count);
            Assert.All(game.Slots, s => Assert.True(s.Car!.Locked));
            // The test-drive car is gone by now; the race car still reads the shared input.
            Assert.Same(game.DriveInput, game.Vehicle!.PlayerInput);
            Assert.All(game.DriveInput!.Actions, a => Assert.True(a.Enabled));

            h.RunUntil(() => game.State == GarageGame.Phase.Results, 900f, "the race to end");
            var finishers = game.Standings.Where(s => s.Result.Finished).ToList();
            Assert.NotEmpty(finishers);
            Assert.All(finishers, s => Assert.True(s.IsBot));
            Assert.False(game.Local.Result.Finished, "nobody drove the local car");
            Assert.Equal(Enumerable.Range(1, 3), game.Standings.Select(s => s.Result.Place));
            // One line per finisher, in the order they crossed the line, one per car still racing, then the end with its reason.
            string[] places = ["1st", "2nd", "3rd"];
            var expected = finishers.Select(s => "[room] " + s.Name + " finished " + places[s.Result.Place - 1] + " in "
                + CourseRun.FormatTime(s.Result.Time) + " (best lap " + CourseRun.FormatTime(s.Result.BestLap) + ")").ToList();
            // The local car never drove: it stands on the grid, just before the line at the end of the loop, unless a
            // bot pushed it a little way on.
            double length = Math.Round(game.Course.Course!.Length);
            const string notFinished = "[room] You did not finish: ";
            expected.Add(notFinished);
            expected.Add("[room] results, " + finishers.Count + " of 3 finished (5 s after the first finish)");
            var logged = lines.Where(l => expected.Contains(l) || l.StartsWith(notFinished, StringComparison.Ordinal)).ToList();
            Assert.Equal(expected, logged.Select(l => l.StartsWith(notFinished, StringComparison.Ordinal) ? notFinished : l));
            var parts = logged.Single(l => l.StartsWith(notFinished, StringComparison.Ordinal))[notFinished.Length..].Split(' ');
            // "D of L m, now N m into a lap"
            Assert.Equal(["of", length.ToString(System.Globalization.CultureInfo.InvariantCulture), "m,", "now"], parts[1..5]);
            Assert.Equal(["m", "into", "a", "lap"], parts[6..]);
            Assert.InRange(double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), 0, 100);
            double now = double.Parse(parts[5], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(now >= length - 100 || now <= 100, "the local car stands near the line, not " + now + " m into the lap");
            lines.Clear();

            h.RunUntil(() => game.State == GarageGame.Phase.Lobby, 13f, "the next lobby");
        }
    }

    private static void ClickPlayOffline(GameHarness h)
    {
        var input = h.Scene.Input;
        // The offline button sits below the new room's settings and "Create online room".
        input.BeginFrame();
        input.MouseMoved(new Vector2(454, 800 - 651), new Vector2(1, 0));
        input.ButtonDown(MouseButton.Left);
        input.ButtonUp(MouseButton.Left);
        h.Scene.Frame(GameHarness.FrameSeconds);
        Assert.Equal(GarageGame.Phase.Menu, h.Game.State);
        h.Host.Step(1);
    }
}

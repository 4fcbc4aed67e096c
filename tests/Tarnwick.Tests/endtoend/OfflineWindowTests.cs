using System.Diagnostics;
using System.Globalization;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.EndToEnd;

[Collection(Tarnwick.Tests.Rendering.DisplayCollection.Name)]
public class OfflineWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    // One lap of a course of two plain modules takes the car about two minutes of game time, and the race's own time
    // limit ends it after ten. Drawn in software on a busy machine a frame can take a second of real time, and then
    // the clock and the physics fall behind: so the race is waited on by the work the game does, which a loaded
    // machine slows but does not change. At a load of 130 the race took 460 processor-seconds.
    private static readonly TimeSpan RaceWork = TimeSpan.FromMinutes(30);

    [Fact]
    public void Real_clicks_and_keys_play_offline_drive_out_and_start_a_race_which_the_self_driving_car_finishes_and_the_next_lobby_opens_and_closing_the_window_saves_and_exits_cleanly()
    {
        using var display = VirtualDisplay.Start("1280x800x24");
        string home = Directory.CreateTempSubdirectory("tarnwick-home").FullName;
        var stored = new Settings(home);
        string car = VehicleDesign.Starter().ToJson();
        stored.SetString(BlockBuilder.SaveKey, car);
        stored.SetString(RoomSettings.Key, new RoomSettings { Bots = 0, Laps = 1, ModuleCount = 2, Modules = RaceBench.PlainMask() }.ToJson());
        stored.Flush();

        var watch = Stopwatch.StartNew();
        using var game = new RunningGame(new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Name,
            ["SDL_VIDEO_DRIVER"] = null,
            ["SDL_AUDIO_DRIVER"] = "dummy",
            ["TARNWICK_HOME"] = home,
        }, "-autodrive");
        string x = display.Name;
        string Output() => string.Join("\n", game.Lines);
        Assert.True(WaitFor(() => XWindows.Find(x, "Tarnwick") != 0), "no game window");

        // The button stands below the new room's settings; clicks before the first frame are lost, so they repeat.
        Assert.True(game.WaitForLine("[room] lobby", Patience, () => XWindows.Tool(x, "mousemove", "454", "651", "click", "1")),
            "Play offline did not open a lobby:\n" + Output());
        // OpenGL draws in software here: a small window draws several times faster, so the race runs nearer real time.
        XWindows.Tool(x, "windowsize", XWindows.Find(x, "Tarnwick").ToString(CultureInfo.InvariantCulture), "480", "300");
        XWindows.Tool(x, "key", "Tab");
        XWindows.Tool(x, "keydown", "w", "sleep", "2", "keyup", "w");
        Assert.True(game.WaitForLine("[room] race on course", Patience, () => XWindows.Tool(x, "key", "F5")),
            "F5 did not start the race:\n" + Output());

        var race = Stopwatch.StartNew();
        var workBefore = game.WorkDone;
        Assert.True(game.WaitForLineWhileWorking("[room] results, ", RaceWork, Patience),
            $"no results {race.Elapsed.TotalSeconds:0} s and {(game.WorkDone - workBefore).TotalSeconds:0} processor-seconds after the race start:\n" + Output());
        output.WriteLine($"race: {race.Elapsed.TotalSeconds:0} s, {(game.WorkDone - workBefore).TotalSeconds:0} processor-seconds");
        int results = game.IndexOf("[room] results, ");
        int finish = game.IndexOf("[room] You finished 1st in ");
        Assert.True(finish >= 0 && finish < results && game.Lines[results] == "[room] results, 1 of 1 finished (everyone finished)",
            $"the car did not finish, {race.Elapsed.TotalSeconds:0} s after the race start:\n" + Output());
        Assert.True(game.WaitForLine("[room] lobby, next course ", Patience, skip: results + 1),
            $"no lobby after the results, {race.Elapsed.TotalSeconds:0} s after the race start, {watch.Elapsed.TotalSeconds:0} s in all:\n" + Output());

        XWindows.Close(x, XWindows.Find(x, "Tarnwick"));
        Assert.True(game.WaitForExit(Patience), "the game did not exit");
        Assert.Equal(0, game.ExitCode);
        Assert.Equal(car, new Settings(home).GetString(BlockBuilder.SaveKey));
    }

    private static bool WaitFor(Func<bool> condition)
    {
        var end = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(250);
        }
        return false;
    }
}

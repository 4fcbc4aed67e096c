using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.EndToEnd;

[Collection(Tarnwick.Tests.Rendering.DisplayCollection.Name)]
public class OfflineWindowTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Fact]
    public void Real_clicks_and_keys_play_offline_drive_out_and_skip_to_the_race_and_closing_the_window_saves_and_exits_cleanly()
    {
        using var display = VirtualDisplay.Start("1280x800x24");
        string home = Directory.CreateTempSubdirectory("tarnwick-home").FullName;
        var stored = new Settings(home);
        string car = VehicleDesign.Starter().ToJson();
        stored.SetString(BlockBuilder.SaveKey, car);
        stored.SetString(RoomSettings.Key, new RoomSettings { Bots = 1, Laps = 1, ModuleCount = 2, Modules = RaceBench.PlainMask() }.ToJson());
        stored.Flush();

        using var game = new RunningGame(new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Name,
            ["SDL_VIDEO_DRIVER"] = null,
            ["SDL_AUDIO_DRIVER"] = "dummy",
            ["TARNWICK_HOME"] = home,
        });
        string x = display.Name;
        Assert.True(WaitFor(() => XWindows.Find(x, "Tarnwick") != 0), "no game window");

        // The button stands below the new room's settings; clicks before the first frame are lost, so they repeat.
        Assert.True(game.WaitForLine("[room] lobby", Patience, () => XWindows.Tool(x, "mousemove", "454", "651", "click", "1")),
            "Play offline did not open a lobby:\n" + string.Join("\n", game.Lines));
        XWindows.Tool(x, "key", "Tab");
        XWindows.Tool(x, "keydown", "w", "sleep", "2", "keyup", "w");
        Assert.True(game.WaitForLine("[room] race on course", Patience, () => XWindows.Tool(x, "key", "F5")),
            "F5 did not start the race:\n" + string.Join("\n", game.Lines));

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

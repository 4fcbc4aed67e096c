using Tarnwick.Game;

namespace Tarnwick.Tests.Online;

/// <summary>Real processes: a master, the room it starts, and two scripted test clients that race in it.</summary>
[Collection(OnlineProcessCollection.Name)]
public class OnlineProcessTests
{
    private static readonly TimeSpan Patience = Wall.Patience;

    // One lap of a course of two plain modules takes the autopilots about two minutes, and the room ends a race at
    // its time limit of ten. A client's network line comes every 10 s of its own game time, which a busy machine
    // slows: the race is waited on in those lines, with room for the room's clock to lag the client's.
    private const int RaceLines = 90;

    [Fact]
    public async Task A_client_creates_a_room_another_joins_by_code_both_park_each_sees_the_others_car_in_the_race_both_finish_and_the_next_lobby_opens()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var master = ServerProcess.Master(out int port, "-perf", "0");
        string via = "127.0.0.1:" + port;
        // The room Ann creates takes its course modules from her stored settings: the shortest plain course.
        string annHome = Directory.CreateTempSubdirectory("tarnwick-home").FullName;
        var stored = new Tarnwick.Platform.Settings(annHome);
        stored.SetString(RoomSettings.Key, new RoomSettings { ModuleCount = 2, Modules = RaceBench.PlainMask() }.ToJson());
        Assert.True(stored.Flush());
        using var ann = new ServerProcess(annHome, ["-batchmode", "-create", via, "-name", "Ann", "-bots", "0", "-laps", "1", "-build", "3",
            "-autodrive", "-park"]);
        string code = await CodeOfTheRoom(port);
        // Two autopilots of one speed keep to one line touching, and one of them once fell more than the 45 s of
        // grace behind; a slower Bo soon drives alone and still finishes well within the grace.
        using var bo = new ServerProcess("-batchmode", "-joincode", code.ToLowerInvariant(), "-via", via, "-name", "Bo", "-autodrive", "-park",
            "-speed", "20");

        master.WaitForLine("[room] Ann is ready", Patience);
        master.WaitForLine("[room] Bo is ready", Patience);
        master.WaitForLine("[room] race on course", Patience);
        // The race lines come every 10 s; on a busy machine the first may come before the other car's poses.
        ann.WaitForMatch(@"\[net\] Race, me garage.*\| Bo: .*, car shown, last pose \d+ ms ago", Patience);
        bo.WaitForMatch(@"\[net\] Race, me garage.*\| Ann: .*, car shown, last pose \d+ ms ago", Patience);

        string results = master.WaitForLineAfter("[room] race on course", "[room] results, ", ann, "[net] Race, ", RaceLines, Patience);
        var finishes = master.Lines.Where(l => l.Contains("[room] Ann finished ", StringComparison.Ordinal) || l.Contains("[room] Bo finished ", StringComparison.Ordinal));
        Assert.True(results.EndsWith("[room] results, 2 of 2 finished (everyone finished)", StringComparison.Ordinal) && finishes.Count() == 2,
            "not both cars finished:\n" + string.Join('\n', master.Lines) + "\n--- Ann:\n" + string.Join('\n', ann.Lines) + "\n--- Bo:\n" + string.Join('\n', bo.Lines));
        master.WaitForLineAfter("[room] results, ", "[room] lobby, next course ", Patience);

        string maps = ann.MappedFiles();
        Assert.DoesNotContain("SDL3", maps);
        Assert.DoesNotContain("libGL", maps);
        Assert.DoesNotContain("libasound", maps);

        master.Terminate();
        Assert.Equal(0, master.WaitForExit(Patience));
        Assert.Contains("[server] stopped", master.Lines);
        bo.WaitForLine("[net] Lost the connection to the server.", Patience);
        ann.Terminate();
        Assert.Equal(0, ann.WaitForExit(Patience));
    }

    private static async Task<string> CodeOfTheRoom(int port)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            var lines = (await MasterClient.Ask("127.0.0.1", port, "LIST", 2000, 1)).Split('\n');
            if (lines.Length > 1 && lines[1].Split('|') is [var code, "Ann", ..]) return code;
            await Task.Delay(200);
        }
        throw new TimeoutException("no room of Ann's was listed");
    }
}

/*
 * Checks how start switches become room options and decide the kind of start. Args turns a written
 * command line into the array the program would get, and RoomOptions.Read or the CommandLine
 * helpers are then asked about it.
 */
using Tarnwick.Game;

namespace Tarnwick.Tests.Online;

public class CommandLineTests
{
    /// <summary>
    /// The first element stands for the program's name. Splitting at blanks means that a value in
    /// these tests can't contain one.
    /// </summary>
    private static string[] Args(string line) => ["Tarnwick", .. line.Split(' ', StringSplitOptions.RemoveEmptyEntries)];

    [Fact]
    public void The_first_port_switch_followed_by_a_number_gives_the_port_and_a_last_code_switch_gives_none()
    {
        var options = RoomOptions.Read(Args("-port abc -port 7790 -code"), new RoomSettings());
        Assert.Equal(7790, options.Port);
        Assert.Equal("", options.Code);
        Assert.Equal("room ABCD", RoomOptions.Read(Args("-code ABCD"), new RoomSettings()).Label);
        Assert.Equal("room port 7777", RoomOptions.Read(Args("-code"), new RoomSettings()).Label);
        // The word after the switch is taken as its value even when it is a switch itself; the
        // fallback isn't used here.
        Assert.Equal("-bots", CommandLine.StringArg(Args("-create -bots 3"), "-create", "127.0.0.1"));
    }

    [Fact]
    public void Room_switches_are_clamped_and_the_bots_ignore_the_stored_settings()
    {
        var stored = new RoomSettings { Bots = 6, DirtLevel = 2, PowerCores = 5, BuildMinutes = 7, Laps = 4, ModuleCount = 6 };
        var s = RoomOptions.Read(Args("-bots 12 -laps 0 -sections 1 -modules 0 -port 99999 -master 7777 -private"), stored);
        // Bots 12 become 7, laps 0 become 1 and sections 1 become 2. An empty module mask turns
        // into all modules.
        Assert.Equal((7, 1, 2, CourseModules.AllMask), (s.Settings.Bots, s.Settings.Laps, s.Settings.ModuleCount, s.Settings.Modules));
        Assert.Equal((65535, 7777, true), (s.Port, s.MasterPort, s.Private));
        var plain = RoomOptions.Read(Args("-server"), stored).Settings;
        // Without -bots the count is 3 and not the stored 6, while the other values come from the
        // stored settings.
        Assert.Equal((3, 2, 5, 7, 4, 6), (plain.Bots, plain.DirtLevel, plain.PowerCores, plain.BuildMinutes, plain.Laps, plain.ModuleCount));
        Assert.Equal(6, stored.Bots);
    }

    [Theory]
    [InlineData("-batchmode -connect 127.0.0.1:7790", false, true)]
    [InlineData("-server -connect 127.0.0.1", true, true)]
    [InlineData("-batchmode -nographics", true, false)]
    [InlineData("-joincode ABCD -via 127.0.0.1", false, true)]
    [InlineData("", false, false)]
    public void A_start_is_a_dedicated_server_or_a_test_client_by_its_switches(string line, bool server, bool client)
    {
        // The two answers are independent: -server with -connect gives both, whereas -batchmode
        // with -connect is only a client.
        Assert.Equal(server, CommandLine.IsDedicatedServer(Args(line)));
        Assert.Equal(client, CommandLine.IsTestClient(Args(line)));
    }
}

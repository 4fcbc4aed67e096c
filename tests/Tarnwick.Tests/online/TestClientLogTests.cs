/*
 * Runs a real room and two scripted clients as separate processes and compares what each one logs.
 * Ann joins first and is host; ending her process makes Bo the host, which the room must log and
 * Bo must not. Each step waits for a line of the room before the next begins, since the order of
 * joining decides who is host.
 */
namespace Tarnwick.Tests.Online;

/// <summary>What a scripted test client writes to its log, as real processes beside a real room.</summary>
public class TestClientLogTests
{
    private static readonly TimeSpan Patience = Wall.Patience;

    [Fact]
    public void The_room_logs_its_short_messages_and_a_test_client_that_becomes_host_logs_none()
    {
        if (!OperatingSystem.IsLinux()) return;
        int port = ServerProcess.FreeUdpPort();
        using var room = new ServerProcess("-server", "-port", port.ToString(), "-bots", "0", "-perf", "0");
        room.WaitForLine("[server] listening on port " + port, Patience);
        string address = "127.0.0.1:" + port;
        using var ann = new ServerProcess("-batchmode", "-connect", address, "-name", "Ann");
        room.WaitForLine("[room] Ann joined and is the host", Patience);
        using var bo = new ServerProcess("-batchmode", "-connect", address, "-name", "Bo");
        room.WaitForLine("[room] Bo joined", Patience);

        ann.Terminate();
        room.WaitForLine("[room] Bo is the host now", Patience);
        // A network line of Bo's that no longer lists Ann comes after the room state that made Bo the host.
        int seen = bo.Lines.Count;
        // Lines already printed are skipped, so a match proves that Bo has handled a newer state;
        // only then does the absence of a host line mean anything.
        var deadline = DateTime.UtcNow + Patience;
        while (!bo.Lines.Skip(seen).Any(l => l.Contains("[net] Lobby, me garage", StringComparison.Ordinal) && !l.Contains("| Ann:", StringComparison.Ordinal)))
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("no network line of Bo's without Ann; got:\n" + string.Join('\n', bo.Lines));
            Thread.Sleep(100);
        }
        Assert.DoesNotContain(bo.Lines, l => l.Contains("[room]", StringComparison.Ordinal) || l.Contains("You are the host now", StringComparison.Ordinal));
        Assert.DoesNotContain(ann.Lines, l => l.Contains("[room]", StringComparison.Ordinal));

        bo.Terminate();
        room.Terminate();
        // The room must end by itself on the termination signal, with exit code 0.
        Assert.Equal(0, room.WaitForExit(Patience));
    }
}

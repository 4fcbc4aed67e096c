/*
 * Starts the master server as a process of its own and checks its log lines, exit codes and UDP
 * answers from outside. Requests wait for the "listening" line, and the last log line is read only
 * after the process has ended. Off Linux both tests return at once and count as passed.
 */
using System.Net;
using System.Net.Sockets;
using Tarnwick.Game;

namespace Tarnwick.Tests.Online;

public class MasterProcessTests
{
    /// <summary>
    /// The longest a wait may take before the test fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_headless_master_answers_loads_no_display_or_sound_library_and_stops_on_sigterm()
    {
        if (!OperatingSystem.IsLinux()) return;
        int port = ServerProcess.FreeUdpPort();
        using var master = new ServerProcess("-server", "-masterserver", "-port", port.ToString());
        Assert.Equal("[master] listening on UDP port " + port + " (version 12.2, protocol 12), rooms on ports 7778-7797, at most 12",
            master.WaitForLine("[master] listening", Patience));
        Assert.Equal("LIST", await MasterClient.Ask("127.0.0.1", port, "LIST", 5000, 3));
        // Raw adds no tag of its own, so this request can claim protocol 13 against the master's
        // 12.
        Assert.Equal("ERR|This server is out of date.", Raw(port, "TW13|LIST"));

        string maps = master.MappedFiles();
        Assert.DoesNotContain("SDL3", maps);
        Assert.DoesNotContain("libGL", maps);
        Assert.DoesNotContain("libasound", maps);

        master.Terminate();
        Assert.Equal(0, master.WaitForExit(Patience));
        Assert.Equal("[master] stopped", master.Lines[^1]);
    }

    [Fact]
    public void A_master_whose_port_is_taken_says_so_and_exits_with_an_error()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Port 0 takes any free port, and the open socket holds it until the test ends.
        holder.Bind(new IPEndPoint(IPAddress.Any, 0));
        int port = ((IPEndPoint)holder.LocalEndPoint!).Port;
        using var master = new ServerProcess("-server", "-masterserver", "-port", port.ToString());
        Assert.Equal(1, master.WaitForExit(Patience));
        Assert.Contains(master.Lines, l => l.StartsWith("error: [master] couldn't listen on UDP port " + port, StringComparison.Ordinal));
    }

    /// <summary>
    /// Sends the text as it is and returns the one datagram answered; 5 s of silence makes Receive
    /// throw.
    /// </summary>
    private static string Raw(int port, string text)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5000 };
        socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        socket.Send(System.Text.Encoding.UTF8.GetBytes(text));
        var buffer = new byte[1024];
        return System.Text.Encoding.UTF8.GetString(buffer, 0, socket.Receive(buffer));
    }
}

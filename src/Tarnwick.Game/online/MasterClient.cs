using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarnwick.Game;

/// <summary>The client side of the master protocol: the tag, address splitting and one request with retries.</summary>
public static class MasterClient
{
    /// <summary>"TW" and the protocol number: the first field of every request.</summary>
    public static readonly string Tag = "TW" + NetProtocol.Version.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Splits "host" or "host:port" (trimmed); the port is 7777 unless the last ':' stands after the first
    /// character and a decimal integer follows it.
    /// </summary>
    public static void Split(string? input, out string host, out int port)
    {
        host = (input ?? "").Trim();
        port = NetProtocol.DefaultPort;
        int colon = host.LastIndexOf(':');
        if (colon > 0 && int.TryParse(host[(colon + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int p))
        {
            port = p;
            host = host[..colon];
        }
    }

    /// <summary>
    /// Sends tag|request to the master and waits for one answer per attempt. Never fails: every failure is an
    /// answer beginning "ERR|".
    /// </summary>
    public static Task<string> Ask(string host, int port, string request, int timeoutMs, int attempts) =>
        Task.Run(() => AskNow(host, port, request, timeoutMs, attempts));

    private static async Task<string> AskNow(string host, int port, string request, int timeoutMs, int attempts)
    {
        Socket? socket = null;
        try
        {
            var address = (await Dns.GetHostAddressesAsync(host)).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
            if (address == null) return "ERR|Couldn't find " + host + ".";
            socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = timeoutMs };
            socket.Connect(new IPEndPoint(address, port));
            var datagram = Encoding.UTF8.GetBytes(Tag + "|" + request);
            var answer = new byte[65536];
            for (int attempt = 0; attempt < attempts; attempt++)
            {
                try
                {
                    socket.Send(datagram);
                    int length = socket.Receive(answer);
                    return Encoding.UTF8.GetString(answer, 0, length);
                }
                catch (SocketException) { }
            }
            return "ERR|No answer from " + host + ":" + port.ToString(CultureInfo.InvariantCulture) + ". Is the server running?";
        }
        catch (SocketException)
        {
            return "ERR|Couldn't reach " + host + ".";
        }
        catch (Exception e)
        {
            return "ERR|" + e.Message;
        }
        finally
        {
            socket?.Dispose();
        }
    }
}

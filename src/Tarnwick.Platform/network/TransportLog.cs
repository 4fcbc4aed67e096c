using System.Diagnostics;
using System.Globalization;
using LiteNetLib;

namespace Tarnwick.Platform;

/// <summary>
/// The transport's own diagnostics, which it would otherwise print on standard output: into our log as
/// warnings, a few per ten seconds, because any datagram from anywhere can cause one.
/// </summary>
internal sealed class TransportLog : INetLogger
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private readonly LineLimiter limiter = new(5, 10);

    /// <summary>Installs it once for the process; every network shares the transport's one logger.</summary>
    public static void Install()
    {
        if (NetDebug.Logger is not TransportLog) NetDebug.Logger = new TransportLog();
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (!limiter.Allow(Clock.Elapsed.TotalSeconds, out int left)) return;
        string text;
        try { text = args.Length == 0 ? str : string.Format(CultureInfo.InvariantCulture, str, args); }
        catch (FormatException) { text = str; }
        Log.Warning("[net] transport: " + text + (left > 0 ? " (" + left + " more transport lines left out)" : ""));
    }
}

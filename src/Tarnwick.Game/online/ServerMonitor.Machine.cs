/*
 * Reads memory, CPU, load and container figures from Linux's /proc and /sys/fs/cgroup and turns
 * them into fragments of the monitor's log lines. The readers rest on FileLines, which gives null
 * when a file can't be read, so a missing file drops its piece of text instead of failing the
 * report. Start adds ContainerText once, while Report calls MachineText for each window. CPU
 * shares are differences from statAtStart, which BeginWindow takes, so a window must be open
 * before MachineText can show them.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tarnwick.Game;

// The machine's side of the report, read from /proc and /sys; every reader fails softly to nothing.
public sealed partial class ServerMonitor
{
    private string ContainerText()
    {
        if (!linux) return "";
        var text = "";
        if (MemoryTable().TryGetValue("MemTotal", out long total)) text += ", machine " + Mb(total * 1024);
        // With no limit set the file holds "max", which NumberIn turns into 0, so the limit is
        // left out.
        long limit = NumberIn("/sys/fs/cgroup/memory.max");
        if (limit > 0) text += ", container limit " + Mb(limit);
        return text;
    }

    private string MachineText()
    {
        var text = new System.Text.StringBuilder();
        var now = CpuCounters();
        if (now is { Length: > 0 } && statAtStart != null)
        {
            int both = Math.Min(now.Length, statAtStart.Length);
            long total = 0;
            // The counters only grow since boot, so the window's share comes from differences.
            // Their order is the kernel's: user, nice, system, idle, iowait, irq, softirq, steal.
            for (int i = 0; i < both; i++) total += now[i] - statAtStart[i];
            long idle = both >= 5 ? now[3] - statAtStart[3] : 0;
            long iowait = both >= 5 ? now[4] - statAtStart[4] : 0;
            long steal = both >= 8 ? now[7] - statAtStart[7] : 0;
            // Two readings within one tick give a total of 0, which can't be divided by. With
            // total 1000, idle 700 and iowait 100, the line says 20% busy and iowait 10%; steal
            // counts as busy too.
            if (total > 0)
            {
                text.Append("; machine CPU ").Append(Whole((total - idle - iowait) * 100.0 / total)).Append("% busy, iowait ")
                    .Append(Whole(iowait * 100.0 / total)).Append('%');
                if (steal > 0) text.Append(", steal ").Append(Whole(steal * 100.0 / total)).Append('%');
            }
        }
        if (FirstLine("/proc/loadavg")?.Split(' ', StringSplitOptions.RemoveEmptyEntries) is { Length: >= 3 } load)
            text.Append(", load ").Append(load[0]).Append(' ').Append(load[1]).Append(' ').Append(load[2]).Append(" (")
                .Append(Environment.ProcessorCount).Append(" threads)");
        var memory = MemoryTable();
        if (memory.TryGetValue("MemTotal", out long memTotal) && memory.TryGetValue("MemAvailable", out long available))
        {
            text.Append("; machine RAM ").Append(Mb(available * 1024)).Append(" free of ").Append(Mb(memTotal * 1024));
            // A machine without swap reports a SwapTotal of 0 and gets no swap text.
            if (memory.TryGetValue("SwapTotal", out long swapTotal) && memory.TryGetValue("SwapFree", out long swapFree) && swapTotal > 0)
                text.Append(", swap used ").Append(Mb((swapTotal - swapFree) * 1024));
        }
        long current = NumberIn("/sys/fs/cgroup/memory.current");
        if (current > 0)
        {
            text.Append(", container ").Append(Mb(current));
            long max = NumberIn("/sys/fs/cgroup/memory.max");
            if (max > 0) text.Append(" of ").Append(Mb(max));
        }
        return text.ToString();
    }

    private static string[]? FileLines(string path)
    {
        try { return File.ReadAllText(path).Split('\n'); }
        catch (Exception) { return null; }
    }

    /// <summary>
    /// Split gives at least one piece even for an empty file, so index 0 exists whenever the file
    /// was read.
    /// </summary>
    private static string? FirstLine(string path) => FileLines(path)?[0];

    /// <summary>The first line of a file as a whole number; 0 when missing or not a number ("max" included).</summary>
    internal static long NumberIn(string path) =>
        long.TryParse(FirstLine(path)?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) ? value : 0;

    /// <summary>The first whole number among the blank-separated pieces of a line; 0 when none.</summary>
    internal static long KilobyteField(string line)
    {
        foreach (var piece in line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries))
            if (long.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value)) return value;
        return 0;
    }

    /// <summary>
    /// Values stay in kB as the kernel writes them, so callers multiply by 1024 before Mb.
    /// "MemTotal: 16000 kB" becomes the key "MemTotal" with 16000.
    /// </summary>
    private static Dictionary<string, long> MemoryTable()
    {
        var table = new Dictionary<string, long>();
        foreach (var line in FileLines("/proc/meminfo") ?? [])
        {
            int colon = line.IndexOf(':');
            if (colon < 1) continue;
            table[line[..colon]] = KilobyteField(line[(colon + 1)..]);
        }
        return table;
    }

    private static long ResidentBytes()
    {
        // VmRSS is in kB, hence the factor; without that line the runtime's own working set is
        // used.
        foreach (var line in FileLines("/proc/self/status") ?? [])
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return KilobyteField(line[6..]) * 1024;
        try { return Process.GetCurrentProcess().WorkingSet64; }
        catch (Exception) { return 0; }
    }

    private static long[]? CpuCounters()
    {
        var line = FirstLine("/proc/stat");
        // The blank after "cpu" matters: it picks the line summed over all cores, not "cpu0".
        if (line == null || !line.StartsWith("cpu ", StringComparison.Ordinal)) return null;
        // Stops at steal, because the guest times that follow are already contained in user and
        // nice and would count twice.
        var pieces = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Take(8);
        // A piece that doesn't parse becomes 0 rather than being dropped, so the later counters
        // keep their positions.
        return [.. pieces.Select(p => long.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : 0)];
    }
}

using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Workbench;

/// <summary>The benchmark's figures: one line each as it is measured, with its target and the load, then a table of all.</summary>
internal static class BenchTable
{
    private readonly record struct Row(string What, string Measured, string Target, bool? Met, string Load);

    private static readonly List<Row> rows = [];

    /// <summary>Logs "[perf] what: measured (target …)" with the load average; met is null where no target is set.</summary>
    public static void Add(string what, string measured, string target, bool? met)
    {
        string load = LoadAverage();
        rows.Add(new Row(what, measured, target, met, load));
        string verdict = met == false ? ", missed" : "";
        Log.Info($"[perf] {what}: {measured} (target {target}{verdict}; load {load})");
    }

    /// <summary>A figure that could not be measured here, and why.</summary>
    public static void NotMeasured(string what, string target, string why) => Add(what, "not measured, " + why, target, null);

    public static void PrintSummary()
    {
        Log.Info("[perf] summary");
        Log.Info("| figure | measured | target | met | load |");
        Log.Info("|---|---|---|---|---|");
        foreach (var r in rows)
            Log.Info($"| {Cell(r.What)} | {Cell(r.Measured)} | {Cell(r.Target)} | {(r.Met switch { true => "yes", false => "no", null => "—" })} | {r.Load} |");
        int missed = rows.Count(r => r.Met == false);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[perf] {rows.Count} figures, {missed} missed"));
        rows.Clear();
    }

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    /// <summary>The one-minute load average of the machine, or "n/a" where the system does not tell.</summary>
    public static string LoadAverage()
    {
        try
        {
            return OperatingSystem.IsLinux() ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "n/a";
        }
        catch (IOException)
        {
            return "n/a";
        }
    }

    public static string Ms(double milliseconds, string format = "0") =>
        milliseconds.ToString(format, CultureInfo.InvariantCulture) + " ms";
}

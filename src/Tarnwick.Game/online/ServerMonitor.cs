/*
 * Gathers frame times, physics steps and process counters over a window and logs them as one line
 * when the window ends. Start opens the first window; Update adds each frame, logs slow ones, and
 * once the interval has passed calls Report and then BeginWindow. Report only reads the window's
 * state, so BeginWindow must follow it to reset the sums and take new baselines for CPU,
 * collections and wall time. Failures in Report or in the Extra callback are caught, so monitoring
 * doesn't stop the host.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// A headless server's health in its log: one "[perf] " line per interval with frame times, physics rate,
/// collections, CPU and memory (and the machine's on Linux), and a line for each slow frame.
/// </summary>
public sealed partial class ServerMonitor : Component
{
    /// <summary>Seconds between reports.</summary>
    public float Interval = 30;

    /// <summary>A frame longer than this, in seconds, is slow.</summary>
    public float SlowFrame = 0.25f;

    public string Label = "server";

    /// <summary>Extra state added to every line, such as the room's.</summary>
    public Func<string?>? Extra;

    /// <summary>The frame rate the host aims at, shown in the report.</summary>
    public int TargetFrameRate = 60;

    /// <summary>
    /// Holds the window's unscaled frame times in seconds; 30 s at 60 frames a second is 1800
    /// entries, so the list needn't grow at the default settings.
    /// </summary>
    private readonly List<float> frames = new(4096);
    private readonly int[] gcAtStart = new int[3];
    private float windowReal, windowGame, timer;
    /// <summary>
    /// Starts at -10 so that a slow frame in the first second of the clock is still logged.
    /// </summary>
    private double lastSlowLog = -10;
    private int fixedSteps, slowFrames;
    private TimeSpan cpuAtStart;
    private DateTime wallAtStart;
    /// <summary>
    /// Null off Linux or when /proc/stat can't be read; MachineText then leaves out the CPU part.
    /// </summary>
    private long[]? statAtStart;
    private bool linux;

    protected override void Start()
    {
        // Must come before BeginWindow and ContainerText, which both look at it.
        linux = OperatingSystem.IsLinux();
        BeginWindow();
        Log.Info("[perf] " + Label + ": monitoring every " + Whole(Interval) + " s; " + ProcessorText() + ", " + Environment.ProcessorCount
            + " threads, " + Whole(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / 1048576.0) + " MB RAM" + ContainerText());
    }

    protected override void FixedUpdate() => fixedSteps++;

    protected override void Update()
    {
        float dt = Clock.UnscaledDeltaTime;
        frames.Add(dt);
        windowReal += dt;
        windowGame += Clock.DeltaTime;
        if (dt > SlowFrame)
        {
            slowFrames++;
            // Logs at most one slow frame a second, while slowFrames still counts them all for the
            // report.
            if (Clock.UnscaledTime - lastSlowLog > 1)
            {
                lastSlowLog = Clock.UnscaledTime;
                Log.Info("[perf] " + Label + ": slow frame " + Whole(dt * 1000) + " ms" + ExtraText());
            }
        }
        timer += dt;
        if (timer < Interval) return;
        try
        {
            if (Report() is { } line) Log.Info(line);
        }
        catch (Exception e)
        {
            Log.Warning("[perf] " + Label + ": report failed: " + e.Message);
        }
        // Runs even after a failed report; otherwise timer would stay past Interval and the report
        // would be tried again on every frame.
        BeginWindow();
    }

    private void BeginWindow()
    {
        frames.Clear();
        windowGame = timer = windowReal = 0;
        fixedSteps = slowFrames = 0;
        for (int g = 0; g < 3; g++) gcAtStart[g] = GC.CollectionCount(g);
        cpuAtStart = CpuTime() ?? TimeSpan.Zero;
        wallAtStart = DateTime.UtcNow;
        statAtStart = linux ? CpuCounters() : null;
    }

    /// <summary>The report line of the window, none when it had no frames.</summary>
    internal string? Report()
    {
        int n = frames.Count;
        if (n == 0) return null;
        // Sorts a copy, so frames keeps its order of arrival.
        var sorted = frames.ToArray();
        Array.Sort(sorted);
        // The floor keeps the rates finite when the window is very short or the system clock was
        // set back.
        double wall = Math.Max(0.001, (DateTime.UtcNow - wallAtStart).TotalSeconds);
        var line = new System.Text.StringBuilder();
        line.Append("[perf] ").Append(Label).Append(": ").Append(OneDecimal(n / wall)).Append(" fps (target ").Append(TargetFrameRate)
            .Append("), frame avg ").Append(OneDecimal(windowReal / n * 1000)).Append(" / p95 ").Append(Whole(Percentile(sorted, 0.95f)))
            .Append(" / p99 ").Append(Whole(Percentile(sorted, 0.99f))).Append(" / max ").Append(Whole(Percentile(sorted, 1f)))
            .Append(" ms, ").Append(slowFrames).Append(" over ").Append(Whole(SlowFrame * 1000)).Append(" ms");
        // Compares unscaled with game time: 30 s real against 28.5 s game reads "game clock lost
        // 1.5 s". Gaps up to 0.05 s are ignored.
        if (windowReal - windowGame > 0.05f) line.Append(", game clock lost ").Append(OneDecimal(windowReal - windowGame)).Append(" s");
        line.Append("; physics ").Append(Whole(fixedSteps / wall)).Append("/s");
        // Collections of older generations also count as generation 0, so this one difference
        // covers them all.
        line.Append("; GC ").Append(GC.CollectionCount(0) - gcAtStart[0]).Append('x');
        // Measured against one core, so it can pass 100: 45 s of CPU time in a 30 s window gives
        // 150%.
        if (CpuTime() is { } cpu) line.Append("; CPU ").Append(Whole((cpu - cpuAtStart).TotalSeconds / wall * 100)).Append("% of a core");
        var memory = GC.GetGCMemoryInfo();
        line.Append("; RAM process ").Append(Mb(ResidentBytes())).Append(", managed ").Append(Mb(GC.GetTotalMemory(false)))
            .Append(", reserved ").Append(Mb(memory.TotalCommittedBytes));
        if (linux) line.Append(MachineText());
        line.Append(ExtraText());
        return line.ToString();
    }

    /// <summary>The frame time at a quantile, ms: the ⌈n·q⌉-th smallest.</summary>
    internal static float Percentile(float[] sorted, float quantile)
    {
        int n = sorted.Length;
        // The array must be ascending and not empty; Report returns early for no frames. With 200
        // frames, 0.95 gives rank 190 and index 189; with 10 it gives rank 10, the longest frame.
        int index = Math.Clamp((int)MathF.Ceiling(n * quantile) - 1, 0, n - 1);
        return sorted[index] * 1000;
    }

    /// <summary>Megabytes as a whole number and " MB"; "?" for nothing known.</summary>
    public static string Mb(long bytes) => bytes <= 0 ? "?" : Whole(bytes / 1048576.0) + " MB";

    private string ExtraText()
    {
        // Extra is the host's code and runs inside Update as well, so an exception there costs
        // only this piece of text, not the frame.
        try
        {
            string? text = Extra?.Invoke();
            return string.IsNullOrEmpty(text) ? "" : "; " + text;
        }
        catch (Exception)
        {
            return "";
        }
    }

    private static TimeSpan? CpuTime()
    {
        try { return Process.GetCurrentProcess().TotalProcessorTime; }
        catch (Exception) { return null; }
    }

    private static string ProcessorText()
    {
        // Some processors, many ARM ones among them, have no "model name" line; the architecture's
        // name is given instead.
        if (FileLines("/proc/cpuinfo") is { } lines)
            foreach (var l in lines)
                if (l.StartsWith("model name", StringComparison.Ordinal) && l.IndexOf(':') is int colon and > 0)
                    return l[(colon + 1)..].Trim();
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    /// <summary>
    /// Math.Round takes halves to the even neighbour: 2.5 gives "2" and 3.5 gives "4".
    /// </summary>
    private static string Whole(double value) => Math.Round(value).ToString("0", CultureInfo.InvariantCulture);

    private static string OneDecimal(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}

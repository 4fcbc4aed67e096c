/*
 * Checks how ServerMonitor turns frame times, byte counts and memory files into numbers and log
 * lines. The first three tests call its static helpers with plain values or files in a temporary
 * folder. The last one drives a real monitor component through a Scene, one frame per call with a
 * chosen frame length, and reads the outcome from a Log sink and from Report.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Online;

public class ServerMonitorTests
{
    [Fact]
    public void Percentiles_are_the_ceiling_rank_of_the_sorted_frame_times()
    {
        // Frame times go in as seconds and come out as milliseconds: 0.95 of 100 samples is rank
        // 95, so 0.095 s gives 95.
        var hundred = Enumerable.Range(1, 100).Select(i => i / 1000f).ToArray();
        Assert.Equal(95f, ServerMonitor.Percentile(hundred, 0.95f), 3);
        Assert.Equal(99f, ServerMonitor.Percentile(hundred, 0.99f), 3);
        Assert.Equal(100f, ServerMonitor.Percentile(hundred, 1f), 3);
        float[] one = [0.02f];
        Assert.All(new[] { 0.95f, 0.99f, 1f }, q => Assert.Equal(20f, ServerMonitor.Percentile(one, q), 3));
    }

    /// <summary>
    /// 1572864 bytes are 1.5 MB and show as 2, so the figure is rounded, not cut off.
    /// </summary>
    [Theory]
    [InlineData(0L, "?")]
    [InlineData(-5L, "?")]
    [InlineData(536870912L, "512 MB")]
    [InlineData(1572864L, "2 MB")]
    public void Megabytes_are_whole_numbers_and_nothing_known_is_a_question_mark(long bytes, string text)
    {
        Assert.Equal(text, ServerMonitor.Mb(bytes));
    }

    [Fact]
    public void A_limit_of_max_is_no_number_and_a_kilobyte_field_is_the_first_number_of_its_line()
    {
        string folder = Directory.CreateTempSubdirectory("tarnwick-monitor").FullName;
        File.WriteAllText(Path.Combine(folder, "memory.max"), "max\n");
        File.WriteAllText(Path.Combine(folder, "memory.current"), " 536870912 \n");
        Assert.Equal(0, ServerMonitor.NumberIn(Path.Combine(folder, "memory.max")));
        Assert.Equal(536870912, ServerMonitor.NumberIn(Path.Combine(folder, "memory.current")));
        Assert.Equal(0, ServerMonitor.NumberIn(Path.Combine(folder, "missing")));
        Assert.Equal(16325412, ServerMonitor.KilobyteField("     16325412 kB"));
        Assert.Equal(0, ServerMonitor.KilobyteField("\tno number here"));
    }

    [Fact]
    public void A_slow_frame_is_logged_with_the_room_state_at_most_once_a_second_and_a_throwing_extra_only_loses_its_text()
    {
        var scene = new Scene();
        var monitor = new GameObject(scene, "Monitor").AddComponent<ServerMonitor>();
        monitor.Label = "room ABCD";
        monitor.Interval = 1000;
        monitor.Extra = () => "Lobby, 1 players + 3 bots, 0 cars";
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        // The sink also hears tests that log on other threads, so only lines of this thread are
        // kept.
        using var sink = Log.AddSink((_, line) => { if (Environment.CurrentManagedThreadId == thread) lines.Add(line); });
        scene.Frame(1f / 60f);
        scene.Frame(0.3f);
        scene.Frame(1f / 60f);
        // Comes about a third of a second after the logged 0.3 s frame, so it is counted but not
        // logged.
        scene.Frame(0.5f);
        Assert.Single(lines, l => l.Contains("slow frame"));
        Assert.Contains("[perf] room ABCD: slow frame 300 ms; Lobby, 1 players + 3 bots, 0 cars", lines);

        monitor.Extra = () => throw new InvalidOperationException("gone");
        // 80 frames of 1/60 s are 1.33 s, enough for the next slow frame to be logged again.
        for (int i = 0; i < 80; i++) scene.Frame(1f / 60f);
        scene.Frame(0.4f);
        Assert.Contains("[perf] room ABCD: slow frame 400 ms", lines);
        string report = monitor.Report()!;
        Assert.StartsWith("[perf] room ABCD: ", report);
        // Game time stops at a third of a second per frame: 0.5 s and 0.4 s frames lose 0.23 s of it.
        Assert.True(report.Contains(", 3 over 250 ms, game clock lost 0.2 s; physics "), report);
    }
}

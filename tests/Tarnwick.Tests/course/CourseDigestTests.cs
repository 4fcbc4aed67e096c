/*
 * Pins the output of course generation: a course built from a seed, dirt level, module mask and
 * plan is hashed and compared with a stored digest. The Courses table feeds the same check on the
 * test's own thread and on a pool thread. Two of its rows run again in a separate workbench
 * process with hardware intrinsics off, and another after unrelated courses on the same thread.
 * The last test shows that the digest reacts to a small change.
 */
using System.Diagnostics;
using Tarnwick.Game;

namespace Tarnwick.Tests.Course;

public class CourseDigestTests
{
    // Plain modules only (0 … 3, 16 … 18).
    private const int PlainMask = 458767;

    // Seed, dirt level, mask, plan ("-" for none), and the digest measured once and kept: any change to a draw,
    // its order or a rounding anywhere in generation shows up here.
    public static TheoryData<int, int, int, string, string> Courses => new()
    {
        { 1, 1, PlainMask, "-", "a7d8794d6346bb31b3d8de3205ddfa8fb6a3ab6bb4ed895aab4342104f11669b" },
        { 999999, 3, PlainMask, "0,2,16", "b673ddbcc98bd48976696456a1c0f5cb3014a8123859007c6bb7877da3222a60" },
        { 424242, 0, 7, "", "0c145013e1d8f8b2d3faf3326e4445a71ae105c97e745c1110898a4fb6b12caa" },
        { -17, 2, PlainMask, "18,17,3,1", "11fb15d43729c055e036d093b75f90500820b2d4789021d0903f4604993854ac" },
        // Default courses with the whole catalogue: the old town with a hairpin, and the jungle trail with farmland.
        { 3, 1, -1, "-", "2a3aad7c1fed3d9617ed39770f7b2825e6c3eefd4e0908db2bc0065170f82135" },
        { 12345, 1, -1, "-", "6ba0b03ea869771288215b7643a74a51a57c2b17c941d315ced7bb11e8d4807a" },
    };

    private static string Digest(int seed, int dirt, int mask, string plan) =>
        CourseDigest.Of(CourseGenerator.Generate(seed, dirt, mask, Workbench.CourseReport.ParsePlan(plan)));

    [Theory]
    [MemberData(nameof(Courses))]
    public void A_course_keeps_its_digest_on_this_thread(int seed, int dirt, int mask, string plan, string digest) =>
        Assert.Equal(digest, Digest(seed, dirt, mask, plan));

    /// <summary>
    /// Task.Run moves generation to a pool thread, so a result that leaned on settings made earlier
    /// on the test's thread would differ here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Courses))]
    public async Task A_course_keeps_its_digest_on_a_worker_thread(int seed, int dirt, int mask, string plan, string digest) =>
        Assert.Equal(digest, await Task.Run(() => Digest(seed, dirt, mask, plan)));

    [Fact]
    public void A_course_keeps_its_digest_after_other_courses_on_the_same_thread()
    {
        // Returns the digest of the fourth row of Courses, so the constant below has to change
        // together with that row. It runs once on the test's thread and once on a fresh one.
        string Run()
        {
            // Different length scales and dirt levels first: the per-thread settings must not leak.
            CourseGenerator.Generate(5, 3, -1, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12]);
            CourseGenerator.Generate(6, 0);
            return Digest(-17, 2, PlainMask, "18,17,3,1");
        }
        Assert.Equal("11fb15d43729c055e036d093b75f90500820b2d4789021d0903f4604993854ac", Run());
        string? onThread = null;
        var thread = new Thread(() => onThread = Run());
        thread.Start();
        thread.Join();
        Assert.Equal("11fb15d43729c055e036d093b75f90500820b2d4789021d0903f4604993854ac", onThread);
    }

    /// <summary>
    /// Repeats the second and last rows of Courses as text, because the values become command-line
    /// arguments.
    /// </summary>
    [Theory]
    [InlineData("999999", "3", "458767", "0,2,16", "b673ddbcc98bd48976696456a1c0f5cb3014a8123859007c6bb7877da3222a60")]
    [InlineData("12345", "1", "-1", "-", "6ba0b03ea869771288215b7643a74a51a57c2b17c941d315ced7bb11e8d4807a")]
    public async Task A_course_keeps_its_digest_without_hardware_intrinsics(string seed, string dirt, string mask, string plan, string digest)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tarnwick.Workbench.dll"));
        foreach (var a in new[] { "course", "digest", seed, dirt, mask, plan })
            start.ArgumentList.Add(a);
        // The runtime reads this setting at startup, which is why the check needs a child process
        // and cannot run in this one.
        start.Environment["DOTNET_EnableHWIntrinsic"] = "0";
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs. A child that fills a redirected pipe blocks
        // on its write, and waiting for its exit first could then hang.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(Wall.Patience * 3);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait leaves the child running, so it is killed together with its own
            // children.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the workbench did not finish");
        }
        Assert.True(process.ExitCode == 0, await errors);
        Assert.Equal(digest, (await output).Trim());
    }

    [Fact]
    public void The_digest_changes_with_any_point()
    {
        var course = CourseGenerator.Generate(1, 1, PlainMask);
        string before = CourseDigest.Of(course);
        // One Line value halfway round moves by 0.001.
        course.Line[course.Count / 2] += 1e-3f;
        Assert.NotEqual(before, CourseDigest.Of(course));
    }
}

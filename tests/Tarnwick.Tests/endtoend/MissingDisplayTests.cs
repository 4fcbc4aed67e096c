using System.Diagnostics;

namespace Tarnwick.Tests.EndToEnd;

[Collection(Tarnwick.Tests.Rendering.DisplayCollection.Name)]
public class MissingDisplayTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_an_error()
    {
        var result = GameProcess.Run(new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
            ["SDL_VIDEO_DRIVER"] = null,
            ["TARNWICK_HOME"] = Directory.CreateTempSubdirectory("tarnwick-home").FullName,
        }, Patience);
        Assert.NotEqual(0, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains("needs a display", line);
    }

    [Fact]
    public void Without_OpenGL_3_3_the_game_says_so_in_one_line_and_exits_with_an_error()
    {
        using var display = VirtualDisplay.Start();
        var result = GameProcess.Run(new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Name,
            ["SDL_VIDEO_DRIVER"] = null,
            // Mesa then offers no 3.3 core context.
            ["MESA_GL_VERSION_OVERRIDE"] = "3.1",
            ["TARNWICK_HOME"] = Directory.CreateTempSubdirectory("tarnwick-home").FullName,
        }, Patience);
        Assert.NotEqual(0, result.ExitCode);
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains("needs OpenGL 3.3", line);
    }

    /// <summary>An X server of our own on a free display number, ended with the test.</summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private readonly Process server;

        private VirtualDisplay(Process server, string name)
        {
            this.server = server;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay Start()
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var server = Process.Start(start)!;
            _ = server.StandardError.ReadToEndAsync();
            // With -displayfd the server writes its display number once it accepts clients.
            string? number = server.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
            return new VirtualDisplay(server, ":" + number!.Trim());
        }

        public void Dispose()
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }
}

/*
 * Runs the real game where it cannot open its window, once without a display and once with too old
 * an OpenGL, and expects a failing exit code and a single error line. Each run gets a new
 * temporary home folder, so no stored settings affect it.
 */
namespace Tarnwick.Tests.EndToEnd;

[Collection(Tarnwick.Tests.Rendering.DisplayCollection.Name)]
public class MissingDisplayTests
{
    /// <summary>
    /// A game that hangs longer than this fails the test through the TimeoutException of
    /// GameProcess.Run.
    /// </summary>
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
        // A working X server rules out the missing display as the cause, leaving only the OpenGL
        // version.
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
}

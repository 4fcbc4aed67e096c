/*
 * Starts the game, waits for it to end and only then reads its exit code and output. A run past
 * the timeout throws, and the using declaration still disposes of the program.
 */
namespace Tarnwick.Tests.EndToEnd;

/// <summary>Runs the real program beside the tests to its end and collects what it prints.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string[] OutLines, string[] ErrorLines);

    public static Result Run(IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args)
    {
        using var program = new Program(args, environment);
        if (!program.ExitedIn(timeout)) throw new TimeoutException("the game did not exit within " + timeout);
        return new Result(program.ExitCode, Lines(program.OutputLines), Lines(program.ErrorLines));
    }

    /// <summary>
    /// Blank lines are dropped so that callers can count the messages themselves.
    /// </summary>
    private static string[] Lines(string[] printed) =>
        [.. printed.Select(static l => l.Trim()).Where(static l => l.Length > 0)];

    /// <summary>
    /// Gives the enclosing class a way to the wait inherited from StartedProgram.
    /// </summary>
    private sealed class Program(string[] args, IReadOnlyDictionary<string, string?> environment) : StartedProgram(args, environment)
    {
        public bool ExitedIn(TimeSpan timeout) => ExitedWithin(timeout);
    }
}

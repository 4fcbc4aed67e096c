using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>
/// A log sink that hears only the lines logged on the test's own thread: other tests run games of their own on
/// other threads at the same time, and their cars log the same kinds of lines.
/// </summary>
internal static class OwnLog
{
    public static IDisposable Listen(Action<LogLevel, string> sink)
    {
        int thread = Environment.CurrentManagedThreadId;
        return Log.AddSink((level, line) =>
        {
            if (Environment.CurrentManagedThreadId == thread) sink(level, line);
        });
    }
}

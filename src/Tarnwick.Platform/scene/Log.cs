namespace Tarnwick.Platform;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The process's log. Lines go to every sink in the order they were added; safe from any thread.</summary>
public static class Log
{
    private static readonly object gate = new();
    private static Action<LogLevel, string>[] sinks = [];

    /// <summary>Adds a sink and returns the handle that removes it again.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks = [.. sinks, sink];
        return new Removal(sink);
    }

    public static void Info(string line) => Write(LogLevel.Info, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    public static void Error(string line) => Write(LogLevel.Error, line);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Error, context + ": " + e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace);

    public static void Write(LogLevel level, string line)
    {
        Action<LogLevel, string>[] current;
        lock (gate) current = sinks;
        foreach (var sink in current)
        {
            try { sink(level, line); }
            catch (IOException) { }
        }
    }

    private sealed class Removal(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (gate) sinks = [.. sinks.Where(s => s != sink)];
        }
    }
}

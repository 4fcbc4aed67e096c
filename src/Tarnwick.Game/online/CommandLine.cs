using System.Globalization;

namespace Tarnwick.Game;

/// <summary>The process's switches: whole, case-sensitive arguments, each value the argument after its switch.</summary>
public static class CommandLine
{
    /// <summary>The argument list with the program first; tests hand in their own.</summary>
    public static IReadOnlyList<string> Args { get; set; } = Environment.GetCommandLineArgs();

    public static bool HasArg(string option) => Args.Contains(option);

    /// <summary>The argument after the first one equal to the option, taken as it stands; the fallback when there is none.</summary>
    public static string StringArg(string option, string fallback)
    {
        for (int i = 0; i < Args.Count - 1; i++)
            if (Args[i] == option) return Args[i + 1];
        return fallback;
    }

    /// <summary>The first occurrence of the option followed by a decimal integer gives it; else the fallback.</summary>
    public static int IntArg(string option, int fallback)
    {
        for (int i = 0; i < Args.Count - 1; i++)
            if (Args[i] == option && int.TryParse(Args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                return value;
        return fallback;
    }

    /// <summary>Started without a window or graphics.</summary>
    public static bool BatchMode => HasArg("-batchmode");

    /// <summary>A room or master server: "-server", or a batch-mode start that is not a test client.</summary>
    public static bool DedicatedServer => HasArg("-server") || (BatchMode && !TestClient);

    /// <summary>A scripted client that joins or creates a room by itself.</summary>
    public static bool TestClient => HasArg("-connect") || HasArg("-create") || HasArg("-joincode");
}

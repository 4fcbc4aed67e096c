using System.Globalization;

namespace Tarnwick.Game;

/// <summary>The process's switches: whole, case-sensitive arguments, each value the argument after its switch.</summary>
public static class CommandLine
{
    /// <summary>The process's argument list, the program first.</summary>
    public static IReadOnlyList<string> Args { get; } = Environment.GetCommandLineArgs();

    public static bool HasArg(string option) => HasArg(Args, option);
    public static string StringArg(string option, string fallback) => StringArg(Args, option, fallback);
    public static int IntArg(string option, int fallback) => IntArg(Args, option, fallback);

    public static bool HasArg(IReadOnlyList<string> args, string option) => args.Contains(option);

    /// <summary>The argument after the first one equal to the option, taken as it stands; the fallback when there is none.</summary>
    public static string StringArg(IReadOnlyList<string> args, string option, string fallback)
    {
        for (int i = 0; i < args.Count - 1; i++)
            if (args[i] == option) return args[i + 1];
        return fallback;
    }

    /// <summary>The first occurrence of the option followed by a decimal integer gives it; else the fallback.</summary>
    public static int IntArg(IReadOnlyList<string> args, string option, int fallback)
    {
        for (int i = 0; i < args.Count - 1; i++)
            if (args[i] == option && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                return value;
        return fallback;
    }

    /// <summary>The device the desktop window stands in for ("-device headset"); empty for the desktop itself.</summary>
    public static string Device => StringArg("-device", "");

    /// <summary>Started without a window or graphics.</summary>
    public static bool BatchMode => HasArg("-batchmode");

    /// <summary>A room or master server: "-server", or a batch-mode start that is not a test client.</summary>
    public static bool DedicatedServer => IsDedicatedServer(Args);

    /// <summary>A scripted client that joins or creates a room by itself.</summary>
    public static bool TestClient => IsTestClient(Args);

    public static bool IsDedicatedServer(IReadOnlyList<string> args) =>
        HasArg(args, "-server") || (HasArg(args, "-batchmode") && !IsTestClient(args));

    public static bool IsTestClient(IReadOnlyList<string> args) =>
        HasArg(args, "-connect") || HasArg(args, "-create") || HasArg(args, "-joincode");
}

namespace Tarnwick.Game;

/// <summary>A dedicated room server's switches: its port, code, master, privacy and room settings, clamped.</summary>
public readonly record struct RoomOptions(int Port, string Code, int MasterPort, bool Private, RoomSettings Settings)
{
    /// <summary>Bots of a room server started without "-bots", whatever the stored settings say.</summary>
    public const int DefaultBots = 3;

    /// <summary>The exit code of a room server that could not listen on its port; its master then tries another.</summary>
    public const int PortRefusedExit = 1;

    /// <summary>Reads the switches; settings not given keep the stored values, except the bots and the module mask.</summary>
    public static RoomOptions Read(IReadOnlyList<string> args, RoomSettings stored)
    {
        var s = stored.Copy();
        s.Bots = Math.Clamp(CommandLine.IntArg(args, "-bots", DefaultBots), 0, 7);
        s.DirtLevel = Math.Clamp(CommandLine.IntArg(args, "-dirt", s.DirtLevel), 0, CourseGenerator.DirtLevels.Length - 1);
        s.PowerCores = Math.Clamp(CommandLine.IntArg(args, "-cores", s.PowerCores), 1, 8);
        s.BuildMinutes = Math.Clamp(CommandLine.IntArg(args, "-build", s.BuildMinutes), 1, 10);
        s.Laps = Math.Clamp(CommandLine.IntArg(args, "-laps", s.Laps), 1, 5);
        s.Modules = RoomSettings.CleanModules(CommandLine.IntArg(args, "-modules", CourseModules.AllMask));
        s.ModuleCount = Math.Clamp(CommandLine.IntArg(args, "-sections", s.ModuleCount), RoomSettings.MinModuleCount, RoomSettings.MaxModuleCount);
        return new RoomOptions(Math.Clamp(CommandLine.IntArg(args, "-port", NetProtocol.DefaultPort), 1, 65535),
            CommandLine.StringArg(args, "-code", ""), CommandLine.IntArg(args, "-master", 0), CommandLine.HasArg(args, "-private"), s);
    }

    /// <summary>The name a room goes by in its performance lines: its code, or its port.</summary>
    public string Label => Code.Length > 0 ? "room " + Code : "room port " + Port;
}

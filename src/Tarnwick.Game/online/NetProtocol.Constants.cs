using System.Reflection;
using Tarnwick.Platform;

namespace Tarnwick.Game;

public static partial class NetProtocol
{
    /// <summary>Protocol number: compared at approval and part of the master tag.</summary>
    public const int Version = 12;

    /// <summary>Build number, shown only in <see cref="VersionText"/>.</summary>
    public const int Build = 2;

    public const string VersionText = "12.2";

    /// <summary>Room port when none is given; also the master's default port.</summary>
    public const ushort DefaultPort = 7777;

    /// <summary>The master server asked when the player has typed none; set with the build property TarnwickMasterHost.</summary>
    public static readonly string DefaultAddress = typeof(NetProtocol).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "Tarnwick.DefaultAddress" && !string.IsNullOrWhiteSpace(a.Value))?.Value ?? "127.0.0.1";

    public const string Welcome = "tw.welcome";
    public const string Room = "tw.room";
    public const string Design = "tw.design";
    public const string Cars = "tw.cars";
    public const string ColorAsk = "tw.colorask";
    public const string Notice = "tw.notice";
    public const string Testing = "tw.testing";
    public const string MyDesign = "tw.mydesign";
    public const string MyCar = "tw.mycar";
    public const string Settings = "tw.settings";
    public const string PickColor = "tw.color";
    public const string ColorReply = "tw.colorreply";
    public const string Admin = "tw.admin";
    public const string Vote = "tw.vote";

    /// <summary>Admin actions.</summary>
    public const byte Kick = 1, Ban = 2;

    /// <summary>Answers to a colour-swap question.</summary>
    public const byte SwapNo = 0, SwapYes = 1, SwapBlockPlayer = 2, SwapBlockEveryone = 3;

    /// <summary>Least time between two swap requests of one client, s.</summary>
    public const float ColorAskCooldown = 60f;

    /// <summary>Life of a swap request on the server, s.</summary>
    public const float ColorAskTimeout = 30f;

    /// <summary>Period of the pose messages, s.</summary>
    public const float SendInterval = 0.05f;

    /// <summary>Period of the room state, s.</summary>
    public const float RoomInterval = 0.2f;

    /// <summary>Largest message a writer may grow to, in bytes.</summary>
    public const int MaxMessage = MessageWriter.MaxMessage;

    /// <summary>Longest connect payload the server reads, in bytes.</summary>
    public const int MaxPayload = 512;

    /// <summary>A new message writer of the given start size; dispose it after sending, also when that failed.</summary>
    public static MessageWriter Writer(int startBytes) => new(startBytes);
}

using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One garage's player: the local player, a remote player or a bot, with its car and race state.</summary>
public sealed class PlayerSlot : IRoomSlot
{
    /// <summary>Garage index 0..7; the slot list is sorted by it.</summary>
    public int Index;
    public string Name = "";
    public Color Color;

    /// <summary>Index into the 16 player colours, −1 none.</summary>
    public int ColorIndex = -1;
    public bool IsLocal;
    public Garage Garage = null!;

    /// <summary>The design a non-local slot drives: a bot's design or a received one.</summary>
    public VehicleDesign? Design;

    /// <summary>The lobby driver of a simulated bot; none for humans.</summary>
    public LobbyBot? Bot;
    public bool IsRemote;
    public ulong ClientId;
    public bool WantsTesting;
    public bool IsBot;

    /// <summary>Version 0..249 of the slot's replicated design.</summary>
    public int DesignVersion;
    public bool Testing;

    /// <summary>A client's view of the grid position, 255 none.</summary>
    public int GridIndex;
    public CarProxy? Proxy;

    /// <summary>The car out on the pad, strip or course; none while building.</summary>
    public VehicleBody? Car;
    public CourseRun? Run;

    /// <summary>Parked on the READY platform.</summary>
    public bool Ready;
    public RaceResult Result;

    /// <summary>"ready", "test driving" or "building".</summary>
    public string Status => Ready ? "ready" : Car != null || Testing ? "test driving" : "building";

    int IRoomSlot.Index => Index;
    string IRoomSlot.Name => Name;
    int IRoomSlot.ColorIndex => ColorIndex;
    bool IRoomSlot.IsBot => IsBot || Bot != null;
    bool IRoomSlot.IsRemote => IsRemote;
    ulong IRoomSlot.ClientId => ClientId;
    VehicleDesign? IRoomSlot.Design { get => Design; set => Design = value; }
    int IRoomSlot.DesignVersion { get => DesignVersion; set => DesignVersion = value; }
    bool IRoomSlot.WantsTesting { get => WantsTesting; set => WantsTesting = value; }
    VehicleBody? IRoomSlot.Car => Car;
    CarProxy? IRoomSlot.Proxy => Proxy;
    CourseRun? IRoomSlot.Run => Run;
}

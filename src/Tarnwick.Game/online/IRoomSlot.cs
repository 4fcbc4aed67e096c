namespace Tarnwick.Game;

/// <summary>What the room server reads and writes of one garage's player slot; game flow's slot provides it.</summary>
public interface IRoomSlot
{
    /// <summary>Garage number, 0–7.</summary>
    int Index { get; }

    string Name { get; }

    /// <summary>Colour table index, −1 for none.</summary>
    int ColorIndex { get; }

    /// <summary>Driven by a lobby bot.</summary>
    bool IsBot { get; }

    /// <summary>A player on a client of this server.</summary>
    bool IsRemote { get; }

    ulong ClientId { get; }

    VehicleDesign? Design { get; set; }

    /// <summary>0–249, raised on every spawn of the slot's car.</summary>
    int DesignVersion { get; set; }

    bool WantsTesting { get; set; }

    /// <summary>The slot's car in play, none while in the garage.</summary>
    VehicleBody? Car { get; }

    /// <summary>The car's network copy component when another machine drives it.</summary>
    CarProxy? Proxy { get; }

    /// <summary>The car's race on the course, none outside a race.</summary>
    CourseRun? Run { get; }
}

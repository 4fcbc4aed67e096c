using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The time base of rooms: the room network's shared clock while one listens, else the scene's game time.</summary>
public static class NetClock
{
    /// <summary>The room network of this process, none while offline.</summary>
    public static RoomNetwork? Network { get; set; }

    public static double Now(Scene scene) =>
        Network is { IsListening: true } network ? network.Time : scene.Clock.Time;
}

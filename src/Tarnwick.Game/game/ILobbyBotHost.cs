namespace Tarnwick.Game;

/// <summary>What a lobby bot needs of the game that runs the room: the lobby, its car, and starting a test drive.</summary>
public interface ILobbyBotHost
{
    LobbyBuilder Lobby { get; }

    /// <summary>The bot slot's car, or none while it has no test drive.</summary>
    VehicleBody? CarOf(LobbyBot bot);

    /// <summary>Starts the bot slot's test drive: the car on the garage pad and the door open. False when it cannot.</summary>
    bool StartTesting(LobbyBot bot);
}

namespace Tarnwick.Game;

/// <summary>What a car reads from the seated player's driver input every frame.</summary>
public interface IDriverInput
{
    float Pedal { get; }
    float Steer { get; }
    bool Handbrake { get; }

    /// <summary>True in the frame the player asks for a reset.</summary>
    bool ResetPressed { get; }

    /// <summary>Starts listening to the player's controls.</summary>
    void Enable();

    /// <summary>Stops listening to the player's controls.</summary>
    void Disable();
}

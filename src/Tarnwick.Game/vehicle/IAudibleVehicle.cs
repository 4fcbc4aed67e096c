using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>What the car sound reads of the car on its object, each frame.</summary>
public interface IAudibleVehicle
{
    /// <summary>False while the car has no chassis body (not built yet, or gone): the car is then silent.</summary>
    bool HasChassis { get; }

    /// <summary>World velocity of the chassis, m/s.</summary>
    Vector3 Velocity { get; }

    /// <summary>The world direction the car faces (car space +z) and its right (car space +x).</summary>
    Vector3 Forward { get; }
    Vector3 Right { get; }

    /// <summary>The block type of the car's main engine.</summary>
    BlockType MainEngine { get; }

    /// <summary>True for a network-driven copy, whose controls are not known here.</summary>
    bool Proxy { get; }

    bool Locked { get; }

    /// <summary>−1 … 1: braking or reversing below 0.</summary>
    float Pedal { get; }

    bool Handbrake { get; }

    int GroundedWheels { get; }

    IReadOnlyList<IAudibleWheel> Wheels { get; }
}

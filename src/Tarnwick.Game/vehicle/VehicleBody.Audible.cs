/*
 * Gives the car sound its view of the car through explicit interface members, with HasChassis
 * turning false when the body is missing or destroyed.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

// What the car sound reads of the car.
public sealed partial class VehicleBody : IAudibleVehicle
{
    bool IAudibleVehicle.HasChassis => Body is { IsDestroyed: false };
    Vector3 IAudibleVehicle.Forward => Transform.Forward;
    Vector3 IAudibleVehicle.Right => Transform.Right;
    IReadOnlyList<IAudibleWheel> IAudibleVehicle.Wheels => Wheels;
    float IAudibleVehicle.Pedal => Pedal;
    bool IAudibleVehicle.Locked => Locked;
    bool IAudibleVehicle.Handbrake => Handbrake;
}

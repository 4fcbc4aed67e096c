using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class VehicleBody
{
    /// <summary>World velocity of the car, in m/s: the network's for a copy, else the chassis body's.</summary>
    public Vector3 Velocity => Proxy ? ProxyVelocity : ChassisVelocity;

    /// <summary>The chassis body's world velocity, written by the physics step.</summary>
    internal Vector3 ChassisVelocity { get; set; }
}

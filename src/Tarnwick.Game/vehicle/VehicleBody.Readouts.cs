using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class VehicleBody
{
    /// <summary>World velocity: the network's on a copy, else the chassis's; zero without a chassis.</summary>
    public Vector3 Velocity => Proxy ? ProxyVelocity : ChassisVelocity;

    /// <summary>The chassis body's velocity, m/s; zero without a chassis.</summary>
    internal Vector3 ChassisVelocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set { if (Body != null) Body.Velocity = value; }
    }
}

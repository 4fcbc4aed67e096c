using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class VehicleBody
{
    /// <summary>World velocity: the network's on a copy, else the chassis's; zero without a chassis.</summary>
    public Vector3 Velocity => Proxy ? ProxyVelocity : ChassisVelocity;

    /// <summary>The chassis body's velocity, m/s. A car put together by hand without a chassis keeps what it was given.</summary>
    internal Vector3 ChassisVelocity
    {
        get => Body?.Velocity ?? velocityWithoutChassis;
        set
        {
            if (Body != null) Body.Velocity = value;
            else velocityWithoutChassis = value;
        }
    }

    private Vector3 velocityWithoutChassis;
}

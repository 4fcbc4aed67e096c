using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The car in play: its bodies, joints, wheels and visuals, and the driver controls that move it.</summary>
public sealed partial class VehicleBody : Component
{
    /// <summary>Above 0 throttle, below 0 brake, or reverse at half force when nearly stopped.</summary>
    public float Pedal;

    /// <summary>Steering request, −1 … 1, positive toward the car's right.</summary>
    public float SteerInput;

    public bool Handbrake;

    /// <summary>No drive and full brake: the grid before the start, parked bots.</summary>
    public bool Locked;

    /// <summary>Called instead of the upright reset when the seated player asks for a reset.</summary>
    public Action<VehicleBody>? ResetOverride;

    /// <summary>World velocity of a network copy, in m/s.</summary>
    public Vector3 ProxyVelocity;

    /// <summary>The wheels, in the order of their blocks in the design.</summary>
    public List<RaycastWheel> Wheels { get; } = [];

    /// <summary>True for a network copy, posed by the network instead of driven.</summary>
    public bool Proxy { get; private set; }

    /// <summary>Wheels that found ground in the last physics step.</summary>
    public int GroundedWheels { get; private set; }

    /// <summary>Sum of the attached engines' drive forces, in newtons.</summary>
    public float EngineForce { get; private set; }

    /// <summary>Sum of the attached engines' power, in watts.</summary>
    public float EnginePower { get; private set; }

    /// <summary>The attached engine with the most power; the small engine when there is none.</summary>
    public BlockType MainEngine { get; private set; } = BlockType.SmallEngine;

    /// <summary>The driver's head point in car space.</summary>
    public Vector3 HeadLocal { get; private set; }

    /// <summary>The seat's visual, or none without a seat.</summary>
    public GameObject? Seat { get; private set; }

    public GameObject? SteeringWheel { get; private set; }
    public GameObject? ThrottleLever { get; private set; }
    public GameObject? HandbrakeLever { get; private set; }
}

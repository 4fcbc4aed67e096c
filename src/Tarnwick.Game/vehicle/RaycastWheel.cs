using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One wheel of a car: a ray suspension with a tyre-force model and its contact state.</summary>
public sealed partial class RaycastWheel
{
    public RaycastWheel(WheelSpec spec, bool steers, bool suspended, Vector3 anchor, Vector3 axleLocal)
    {
        Spec = spec;
        Steers = steers;
        Suspended = suspended;
        Anchor = anchor;
        AxleLocal = axleLocal;
    }

    /// <summary>Radius, width, grip, top speed and rolling resistance of the wheel type.</summary>
    public WheelSpec Spec { get; }

    /// <summary>The wheel's body is a swing or hangs below one.</summary>
    public bool Steers { get; }

    /// <summary>The wheel hangs on a suspension and is not on a sprung part: it gets the soft ray spring.</summary>
    public bool Suspended { get; }

    /// <summary>Wheel centre at zero compression, in car space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Unit axle direction in car space.</summary>
    public Vector3 AxleLocal { get; }

    /// <summary>The ray found ground in the last physics step.</summary>
    public bool Grounded { get; set; }

    /// <summary>Spring compression, 0 … travel, in metres.</summary>
    public float Compression { get; set; }

    /// <summary>Contact-point velocity across the tyre, in m/s.</summary>
    public float SlipLateral { get; set; }

    /// <summary>Contact-point velocity along the tyre's heading, in m/s.</summary>
    public float SpeedAlong { get; set; }

    public Vector3 ContactPoint { get; set; }
    public Vector3 ContactNormal { get; set; }

    /// <summary>The ground kind at the last contact.</summary>
    public SurfaceType Surface { get; set; }
}

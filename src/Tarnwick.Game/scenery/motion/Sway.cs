using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Rocks its object back and forth about its rest pose; decoration only, not shared between peers.</summary>
public sealed class Sway : Component
{
    /// <summary>Axis of the rocking in the object's own frame.</summary>
    public Vector3 Axis = Vector3.Right;

    /// <summary>Amplitude of the swing.</summary>
    public float Degrees = 4;

    /// <summary>Seconds of one full swing; must be positive.</summary>
    public float Period = 5;

    /// <summary>Offset into the cycle, in periods.</summary>
    public float Phase;

    private Quaternion rest = Quaternion.Identity;

    protected override void Start() => rest = Transform.LocalRotation;

    // Recomputed from the rest pose every frame, so nothing accumulates.
    protected override void Update()
    {
        double cycle = Clock.Time / Period + Phase;
        float angle = Degrees * (float)Maths.SinD(2 * Math.PI * cycle);
        Transform.LocalRotation = rest * Quaternion.AngleAxis(angle, Axis);
    }
}

using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Circles a point slowly; dragging with the left button turns the view, the wheel moves closer.</summary>
public sealed class OrbitCamera : Component
{
    private const float AutoTurnRate = 12f;
    private const float DragDegreesPerPixel = 0.3f;
    private const float MinDistance = 2.5f;
    private const float MaxDistance = 14f;

    public Vector3 Target { get; set; }
    public float Distance { get; set; } = 5.2f;
    public float Yaw { get; set; } = 215f;
    public float Pitch { get; set; } = 22f;

    private double lastDrag = double.NegativeInfinity;

    protected internal override void LateUpdate()
    {
        var input = Scene.Input;
        if (input.Held(MouseButton.Left))
        {
            Yaw += input.MouseDelta.X * DragDegreesPerPixel;
            Pitch = Maths.Clamp(Pitch - input.MouseDelta.Y * DragDegreesPerPixel, 4f, 80f);
            lastDrag = Clock.UnscaledTime;
        }
        // Resume the slow turn a few seconds after the player lets go.
        else if (Clock.UnscaledTime - lastDrag > 3.0)
        {
            Yaw += AutoTurnRate * Clock.UnscaledDeltaTime;
        }
        Distance = Maths.Clamp(Distance * Maths.Pow(0.9f, input.Scroll), MinDistance, MaxDistance);

        var rotation = Quaternion.Euler(Pitch, Yaw, 0);
        Transform.Position = Target - rotation * Vector3.Forward * Distance;
        Transform.Rotation = rotation;
    }
}

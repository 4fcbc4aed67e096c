using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Turns its object steadily about a local axis; decoration only, not shared between peers.</summary>
public sealed class Spin : Component
{
    /// <summary>Axis of the turn in the object's own frame.</summary>
    public Vector3 Axis = Vector3.Up;

    /// <summary>Turning rate; negative turns the other way.</summary>
    public float DegreesPerSecond = 10;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.AngleAxis(DegreesPerSecond * Clock.DeltaTime, Axis);
}

using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The network copy's driver: poses a car that another machine drives, its part bodies keeping their poses
/// relative to the chassis. The playback of received poses is online play's part of it.
/// </summary>
public sealed partial class CarProxy : Component
{
    private readonly List<(Vector3 Position, Quaternion Rotation)> partPoses = [];

    /// <summary>The car this copy poses.</summary>
    public VehicleBody? Vehicle { get; internal set; }

    /// <summary>The chassis pose asked for in the current physics step, if any.</summary>
    internal (Vector3 Position, Quaternion Rotation)? TargetPose { get; private set; }

    /// <summary>Moves the copy to a world pose over the next physics step, so that it pushes what it meets.</summary>
    public void Pose(Vector3 position, Quaternion rotation, Vector3 velocity, float steer)
    {
        var car = Vehicle;
        if (car?.Body == null) return;
        if (partPoses.Count != car.PartBodies.Count) RememberPartPoses(car);
        car.Body.MovePosition(position);
        car.Body.MoveRotation(rotation);
        car.ProxyVelocity = velocity;
        car.SteerInput = steer;
        TargetPose = (position, rotation);
    }

    internal (Vector3 Position, Quaternion Rotation) PartPose(int index) =>
        index < partPoses.Count ? partPoses[index] : (Vector3.Zero, Quaternion.Identity);

    private void RememberPartPoses(VehicleBody car)
    {
        partPoses.Clear();
        var inverse = car.Body!.Rotation.Inverse;
        foreach (var part in car.PartBodies)
            partPoses.Add((inverse * (part.Position - car.Body.Position), (inverse * part.Rotation).Normalized));
    }
}

using Tarnwick.Platform;

namespace Tarnwick.Game;

// Teleports that carry every part body along, the upright reset, and turning a car into a network copy.
public sealed partial class VehicleBody
{
    private CarProxy? proxyComponent;

    /// <summary>Moves the whole car to a world pose, keeping the parts' poses relative to the chassis; all motion stops.</summary>
    public void MoveTo(Vector3 position, Quaternion rotation)
    {
        if (Body == null) return;
        var inverse = Body.Rotation.Inverse;
        var chassisPosition = Body.Position;
        Span<(Vector3 Position, Quaternion Rotation)> relative = partBodies.Count <= 64
            ? stackalloc (Vector3, Quaternion)[partBodies.Count]
            : new (Vector3, Quaternion)[partBodies.Count];
        for (int i = 0; i < partBodies.Count; i++)
            relative[i] = (inverse * (partBodies[i].Position - chassisPosition), inverse * partBodies[i].Rotation);
        StopSwings();
        if (!Body.IsKinematic)
        {
            Body.Velocity = Vector3.Zero;
            Body.AngularVelocity = Vector3.Zero;
        }
        Body.Rotation = rotation;
        Body.Position = position;
        Transform.SetPose(position, rotation);
        for (int i = 0; i < partBodies.Count; i++)
        {
            var part = partBodies[i];
            var partPosition = position + rotation * relative[i].Position;
            var partRotation = (rotation * relative[i].Rotation).Normalized;
            part.Rotation = partRotation;
            part.Position = partPosition;
            part.Transform.SetPose(partPosition, partRotation);
        }
        prevVelocity = prevAngular = Vector3.Zero;
        parked = true;
    }

    /// <summary>Sets the whole car moving at a velocity as if it had been driving so, without the fling guard cutting it.</summary>
    internal void Launch(Vector3 velocity)
    {
        if (Body == null) return;
        Body.Velocity = velocity;
        foreach (var part in partBodies) if (!part.IsKinematic) part.Velocity = velocity;
        prevVelocity = velocity;
        // On the move as if driven there: the parked brake is off.
        parked = false;
    }

    /// <summary>Stops every moving part body.</summary>
    public void StopSwings()
    {
        foreach (var part in partBodies)
        {
            if (part.IsKinematic) continue;
            part.Velocity = Vector3.Zero;
            part.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>Puts the car on a ground point facing a level heading, its centre of mass over the point and its bottom lift metres above.</summary>
    public void PlaceOn(Vector3 ground, Vector3 forward, float lift)
    {
        forward = new Vector3(forward.X, 0, forward.Z);
        forward = forward.SqrLength < 1e-4f ? Vector3.Forward : forward.Normalized;
        var rotation = Quaternion.LookRotation(forward, Vector3.Up);
        var center = Body?.CenterOfMass ?? Vector3.Zero;
        var offset = rotation * new Vector3(center.X, 0, center.Z);
        MoveTo(ground - offset + new Vector3(0, lift, 0), rotation);
    }

    /// <summary>Stands the car upright 1.2 m higher at its place and heading, to drop back onto its wheels.</summary>
    public void ResetUpright()
    {
        if (Body == null) return;
        var heading = Flat(Transform.Forward);
        // On its nose or tail the car's up still points along its heading.
        if (heading.SqrLength < 0.01f) heading = Flat(Transform.Up);
        var rotation = Quaternion.LookRotation(heading.Normalized, Vector3.Up);
        MoveTo(Body.Position + new Vector3(0, 1.2f, 0), rotation);

        static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    }

    /// <summary>Turns a just-built car into a network copy: no joints, kinematic bodies, posed by the returned component.</summary>
    public CarProxy MakeProxy()
    {
        if (proxyComponent != null) return proxyComponent;
        Proxy = true;
        UsePlayerInput(null);
        foreach (var hinge in hinges) hinge.Joint.Destroy();
        foreach (var spring in springs)
        {
            spring.Joint?.Destroy();
            spring.Joint = null;
        }
        foreach (var part in partBodies) part.IsKinematic = true;
        hinges.Clear();
        if (Body != null)
        {
            Body.IsKinematic = true;
            Body.Interpolate = true;
        }
        proxyComponent = AddComponent<CarProxy>();
        proxyComponent.Vehicle = this;
        return proxyComponent;
    }

    // Kinematic parts do not ride along with a moving root by themselves: they follow the chassis's new pose.
    private void FollowWithParts()
    {
        if (Body == null || partBodies.Count == 0) return;
        var target = proxyComponent?.TargetPose;
        if (target is not { } pose) return;
        for (int i = 0; i < partBodies.Count; i++)
        {
            var (localPosition, localRotation) = proxyComponent!.PartPose(i);
            partBodies[i].MovePosition(pose.Position + pose.Rotation * localPosition);
            partBodies[i].MoveRotation((pose.Rotation * localRotation).Normalized);
        }
    }

    internal IReadOnlyList<Rigidbody> PartBodies => partBodies;
}

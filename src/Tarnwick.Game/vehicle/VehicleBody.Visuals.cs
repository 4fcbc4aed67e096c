/*
 * Poses the car's moving visuals each frame from driver controls and physics state. LateUpdate
 * runs wheels, linkages, sprung parts and controls in turn. The levers ease through their own
 * shown values, and the spring displacement measured here is what SpringCompression reports.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

// Late in the frame: wheel spinners, suspension rigs, the steering wheel and the levers.
public sealed partial class VehicleBody
{
    private float throttleShown;
    private float handbrakeShown;

    protected override void LateUpdate()
    {
        float dt = Clock.DeltaTime;
        // In the air a wheel spins as if driving at 15 m/s per unit of pedal.
        foreach (var wheel in Wheels) wheel.UpdateVisual(dt, Pedal * 15f);
        PoseLinkages();
        PoseSprungParts();
        PoseControls(dt);
    }

    private void PoseLinkages()
    {
        foreach (var linkage in linkages)
        {
            var rig = linkage.Wheel.Rig;
            if (rig == null) continue;
            // Goes through world space because each suspension rig may be turned differently from
            // the wheel's rig.
            var offset = rig.Transform.TransformDirection(new Vector3(0, linkage.Wheel.Compression, 0));
            foreach (var suspension in linkage.Rigs)
                suspension.SetOffset(suspension.Transform.InverseTransformDirection(offset));
        }
    }

    private void PoseSprungParts()
    {
        foreach (var spring in springs)
        {
            // Measured from transforms, not the joint, so it still works after MakeProxy has
            // cleared the joints. Only movement along Travel counts: (0.02, 0.1, 0) on an up axis
            // gives 0.1.
            spring.Compression = Vector3.Dot(spring.Parent.InverseTransformPoint(spring.Body.Position), spring.Travel);
            spring.Rig?.SetOffset(spring.Rig.Transform.InverseTransformDirection(
                spring.Parent.TransformDirection(spring.Travel * spring.Compression)));
        }
    }

    private void PoseControls(float dt)
    {
        // Already eased by FixedUpdate, so steer is used directly: 0.5 turns the wheel by -60
        // degrees.
        if (SteeringWheel != null)
            SteeringWheel.Transform.LocalRotation = BlockMeshes.SteeringWheelTilt * Quaternion.AngleAxis(-SteeringWheelTurn * steer, Vector3.Forward);
        // Exponential easing keeps lever speed independent of frame rate: 1/60 s closes about 18%
        // of the gap, two such frames about 33%.
        float follow = Maths.Clamp01(1f - Maths.Exp(-12f * dt));
        throttleShown += ((Locked ? 0f : Pedal) - throttleShown) * follow;
        handbrakeShown += ((Handbrake ? 1f : 0f) - handbrakeShown) * follow;
        if (ThrottleLever != null)
            ThrottleLever.Transform.LocalRotation = Quaternion.AngleAxis(throttleShown * BlockMeshes.ThrottleTravel, Vector3.Right);
        if (HandbrakeLever != null)
        {
            float angle = BlockMeshes.HandbrakeOff - (BlockMeshes.HandbrakeOff - BlockMeshes.HandbrakeOn) * Maths.Clamp01(handbrakeShown);
            HandbrakeLever.Transform.LocalRotation = Quaternion.AngleAxis(angle, Vector3.Right);
        }
    }

    /// <summary>The eased steering value, −1 … 1.</summary>
    internal float Steer => steer;
}

using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The second line behind the fling guard: a car whose motion went infinite or NaN is put back where it last was sound.
public sealed partial class VehicleBody
{
    private Vector3 soundPosition;
    private Quaternion soundRotation = Quaternion.Identity;
    private (Vector3 Position, Quaternion Rotation)[] soundParts = [];
    private double lastRecoveryLog = -10;

    /// <summary>
    /// Once any number of the chassis or a part is infinite or NaN, puts the car back at rest at its pose of the
    /// last sound step, and true. NaN fails every comparison the fling guard makes, so such a car would never
    /// move again and its poses would be refused by every peer.
    /// </summary>
    public bool RecoverFromBadNumbers()
    {
        if (Body == null) return false;
        if (MotionIsSound())
        {
            RememberSoundPose();
            return false;
        }
        PutBackSound();
        if (Clock.FixedTime - lastRecoveryLog <= 2.0) return true;
        lastRecoveryLog = Clock.FixedTime;
        var p = Transform.Position;
        Log.Info("[Fling guard] " + GameObject.Name + " had a broken motion: put back at rest at (" + F0(p.X) + ", " + F0(p.Y) + ", " + F0(p.Z) + ")");
        return true;

        static string F0(float v) => v.ToString("F0", CultureInfo.InvariantCulture);
    }

    private bool MotionIsSound()
    {
        if (!Sound(Body!)) return false;
        foreach (var part in partBodies)
            if (!Sound(part)) return false;
        return float.IsFinite(steer);

        static bool Sound(Rigidbody rb) => Finite(rb.Position) && Finite(rb.Velocity) && Finite(rb.AngularVelocity)
            && float.IsFinite(rb.Rotation.X + rb.Rotation.Y + rb.Rotation.Z + rb.Rotation.W);
        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }

    private void RememberSoundPose()
    {
        var body = Body!;
        soundPosition = body.Position;
        soundRotation = body.Rotation;
        if (soundParts.Length != partBodies.Count) soundParts = new (Vector3, Quaternion)[partBodies.Count];
        var inverse = soundRotation.Inverse;
        for (int i = 0; i < partBodies.Count; i++)
            soundParts[i] = (inverse * (partBodies[i].Position - soundPosition), (inverse * partBodies[i].Rotation).Normalized);
    }

    // Every car has a sound pose from its first step: the spawn is checked before any physics step.
    private void PutBackSound()
    {
        var body = Body!;
        steer = 0f;
        SteerInput = 0f;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Rotation = soundRotation;
        body.Position = soundPosition;
        Transform.SetPose(soundPosition, soundRotation);
        for (int i = 0; i < partBodies.Count && i < soundParts.Length; i++)
        {
            var part = partBodies[i];
            var (relativePosition, relativeRotation) = soundParts[i];
            var position = soundPosition + soundRotation * relativePosition;
            var rotation = (soundRotation * relativeRotation).Normalized;
            if (!part.IsKinematic)
            {
                part.Velocity = Vector3.Zero;
                part.AngularVelocity = Vector3.Zero;
            }
            part.Rotation = rotation;
            part.Position = position;
            part.Transform.SetPose(position, rotation);
        }
        foreach (var wheel in Wheels) wheel.ForgetContact();
        prevVelocity = prevAngular = Vector3.Zero;
    }
}

using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// The physics step: fling guard, steering, ground sensing, drive, brake, tyre forces and drag.
public sealed partial class VehicleBody
{
    private float steer;
    private float wheelbase;
    private Vector3 prevVelocity, prevAngular;
    private double lastFlingLog = -10;

    // Set down and left alone: the parked brake holds until the pedal is pressed.
    private bool parked = true;

    // Speed along the heading, m/s, past which a shove lets the parked brake go.
    private const float ParkedBrakeRelease = 2f;

    protected override void FixedUpdate()
    {
        if (Body == null || Body.IsDestroyed) return;
        float dt = Clock.FixedStep;
        if (!Proxy)
        {
            RecoverFromBadNumbers();
            GuardAgainstFlings();
            prevVelocity = Body.Velocity;
            prevAngular = Body.AngularVelocity;
        }
        steer = Maths.MoveTowards(steer, SteerInput, SteerRate * dt);
        float forwardSpeed = Vector3.Dot(Body.Velocity, Transform.Forward);
        if (!Proxy) DriveHinges(steer * LockAngle(Maths.Abs(forwardSpeed)));
        SenseGround(dt);
        if (Proxy)
        {
            float along = Vector3.Dot(ProxyVelocity, Transform.Forward);
            foreach (var wheel in Wheels) wheel.SpeedAlong = along;
            FollowWithParts();
            return;
        }
        MapPedal(forwardSpeed, out float drive, out float brake, out bool reverse);
        ApplyTyreForces(dt, forwardSpeed, drive, brake, reverse);
        var v = Body.Velocity;
        Body.AddForce(-0.5f * 1.2f * DragArea * v.Length * v);
    }

    private void SenseGround(float dt)
    {
        GroundedWheels = 0;
        foreach (var wheel in Wheels)
            if (wheel.Rig != null && wheel.Sense(wheel.Rig, dt, Wheels.Count)) GroundedWheels++;
    }

    /// <summary>Turns the pedal into drive (signed fraction of the engine) and brake (0 … 1).</summary>
    internal void MapPedal(float forwardSpeed, out float drive, out float brake, out bool reverse)
    {
        float pedal = Locked ? 0f : Pedal;
        reverse = pedal < 0 && forwardSpeed < 1f;
        drive = pedal > 0 ? pedal : reverse ? 0.5f * pedal : 0f;
        brake = pedal < 0 && !reverse ? -pedal : 0f;
        // A parked car holds still. Its speed along the heading decides, so settling on its springs after a spawn on a
        // slope does not release the brake and let it roll away. Once on, the brake stays on until the pedal is pressed or
        // the car is shoved past 2 m/s: a car set down on a slope lands faster than the parking speed, and a parked car
        // bumped past it rolled away. Holding against harder shoves only makes the solver throw the cars apart.
        bool released = Maths.Abs(pedal) < 0.05f;
        float along = Maths.Abs(forwardSpeed);
        if (!released || along > ParkedBrakeRelease) parked = false;
        else if (along < 0.4f) parked = true;
        if (released && parked) brake = 0.6f;
        if (Locked) brake = 1f;
    }

    private void ApplyTyreForces(float dt, float forwardSpeed, float drive, float brake, bool reverse)
    {
        float perWheel = GroundedWheels > 0
            ? Maths.Min(EngineForce, EnginePower / Maths.Max(Maths.Abs(forwardSpeed), 1f)) / GroundedWheels
            : 0f;
        var rootForward = Transform.Forward;
        foreach (var wheel in Wheels)
        {
            if (!wheel.Grounded || wheel.Rig == null) continue;
            var rig = wheel.Rig;
            var heading = Vector3.Cross(rig.Transform.TransformDirection(wheel.AxleLocal), rig.Transform.Up);
            if (Vector3.Dot(heading, rootForward) < 0) heading = -heading;
            float top = reverse ? ReverseTopSpeed : wheel.Spec.TopSpeed;
            float ratio = Maths.Clamp(Maths.Abs(Vector3.Dot(heading, rig.GetPointVelocity(wheel.ContactPoint))) / top, 0f, 1f);
            var (wheelBrake, grip) = WheelBraking(wheel, brake);
            wheel.Apply(rig, heading, drive * perWheel * (1f - ratio * ratio), wheelBrake, grip, RollAssist, dt, GroundedWheels);
        }
    }

    /// <summary>A wheel's brake and lateral grip scale: the handbrake locks and loosens only the wheels that do not steer.</summary>
    internal (float Brake, float LateralGripScale) WheelBraking(RaycastWheel wheel, float brake) =>
        Handbrake && !wheel.Steers ? (brake + 1.2f, 0.45f) : (brake, 1f);

    /// <summary>The steering lock in degrees for a forward speed in m/s: less at speed, never more than the grip turns.</summary>
    public float LockAngle(float speed)
    {
        float high = Maths.Clamp(speed / HighSpeed, 0f, 1f);
        float grip = 0f;
        int grounded = 0;
        foreach (var wheel in Wheels)
        {
            if (!wheel.Grounded) continue;
            grip += wheel.Spec.Grip * wheel.SurfaceGrip;
            grounded++;
        }
        grip = grounded > 0 ? grip / grounded : 1f;
        float slow = Maths.Max(speed, 1f);
        float physical = Maths.Atan(Wheelbase * grip * MaxCorneringG * 9.81f / (slow * slow)) * Maths.Rad2Deg;
        float byGrip = Maths.Max(physical + SteerSlipAllowance, MinLockAngle);
        return Maths.Min(MaxSteerAngle - (MaxSteerAngle - HighSpeedSteerAngle) * high, byGrip);
    }

    /// <summary>Distance between the steering and the other axles, m, at least 1; cached once the car has wheels.</summary>
    public float Wheelbase
    {
        get
        {
            if (wheelbase > 0) return wheelbase;
            float steering = 0, others = 0, min = float.MaxValue, max = float.MinValue;
            int steeringCount = 0, otherCount = 0;
            foreach (var wheel in Wheels)
            {
                float z = wheel.Anchor.Z;
                min = Maths.Min(min, z);
                max = Maths.Max(max, z);
                if (wheel.Steers) { steering += z; steeringCount++; }
                else { others += z; otherCount++; }
            }
            if (Wheels.Count == 0) return 1f;
            float span = steeringCount > 0 && otherCount > 0
                ? Maths.Abs(steering / steeringCount - others / otherCount)
                : max - min;
            wheelbase = Maths.Max(span, 1f);
            return wheelbase;
        }
    }

    /// <summary>Drives every steering hinge's motor toward the steering angle in degrees.</summary>
    public void DriveHinges(float steerAngle)
    {
        foreach (var hinge in hinges)
        {
            var pin = hinge.Parent.Transform.TransformDirection(hinge.Pin);
            var onParent = hinge.Parent.Transform.TransformDirection(hinge.Reference);
            var onSwing = hinge.Body.Transform.TransformDirection(hinge.Reference);
            float root = Maths.Sqrt(onParent.SqrLength * onSwing.SqrLength);
            float angle = root < 1e-15f ? 0f
                : Maths.Acos(Maths.Clamp(Vector3.Dot(onParent, onSwing) / root, -1f, 1f)) * Maths.Rad2Deg;
            if (Vector3.Dot(pin, Vector3.Cross(onParent, onSwing)) < 0) angle = -angle;
            hinge.Angle = angle;
            float target = Maths.Clamp(hinge.Sign * steerAngle, -65f, 65f);
            hinge.Joint.MotorTargetVelocity = Maths.Clamp((target - angle) * HingeGain, -HingeMaxRate, HingeMaxRate);
        }
    }

    /// <summary>Caps what one step may add to the bodies' speed and spin, against the solver's rare violent pushes.</summary>
    public void GuardAgainstFlings()
    {
        if (Body == null) return;
        bool cut = false;
        if (!pushedByKinematic) cut |= CapChassisVelocity();
        pushedByKinematic = false;
        var spin = Body.AngularVelocity;
        float spinCap = prevAngular.Length + MaxStepSpinGain;
        if (spin.Length > spinCap)
        {
            Body.AngularVelocity = spin.Normalized * spinCap;
            cut = true;
        }
        cut |= CapPartMotion();
        if (cut && Clock.FixedTime - lastFlingLog > 2.0)
        {
            lastFlingLog = Clock.FixedTime;
            var p = Transform.Position;
            Log.Info("[Fling guard] " + GameObject.Name + " cut a sudden push at (" + F0(p.X) + ", " + F0(p.Y) + ", " + F0(p.Z) + ")");
        }

        static string F0(float v) => v.ToString("F0", CultureInfo.InvariantCulture);
    }

    private bool CapChassisVelocity()
    {
        var v = Body!.Velocity;
        float riseCap = Maths.Max(prevVelocity.Y, 0f) + MaxStepRise;
        var capped = new Vector3(v.X, Maths.Min(v.Y, riseCap), v.Z);
        float speedCap = prevVelocity.Length + MaxStepSpeedGain;
        if (capped.Length > speedCap)
        {
            Body.Velocity = capped.Normalized * speedCap;
            return true;
        }
        if (v.Y > riseCap)
        {
            Body.Velocity = capped;
            return true;
        }
        return false;
    }

    private bool CapPartMotion()
    {
        bool cut = false;
        var chassisSpin = Body!.AngularVelocity;
        foreach (var part in partBodies)
        {
            if (part.IsKinematic) continue;
            var carried = Body.GetPointVelocity(part.WorldCenterOfMass);
            var slip = part.Velocity - carried;
            if (slip.Length > MaxPartSlip)
            {
                part.Velocity = carried + slip.Normalized * MaxPartSlip;
                cut = true;
            }
            var spin = part.AngularVelocity - chassisSpin;
            if (spin.Length > MaxPartSpin)
            {
                part.AngularVelocity = chassisSpin + spin.Normalized * MaxPartSpin;
                cut = true;
            }
        }
        return cut;
    }

    protected override void OnContactBegin(Contact contact) => LimitHit(contact);
    protected override void OnContactStay(Contact contact) => LimitHit(contact);

    /// <summary>Keeps a wall hit from spinning the car up or launching it.</summary>
    public void LimitHit(Contact contact)
    {
        if (Proxy || Body == null) return;
        if (contact.OtherBody != null)
        {
            // A network copy pushes with the speed it really has; the guard must not cut that push.
            if (contact.OtherBody.IsKinematic) pushedByKinematic = true;
            return;
        }
        bool wall = false;
        foreach (var point in contact.Points.Span)
            if (Maths.Abs(point.Normal.Y) < 0.5f) { wall = true; break; }
        if (!wall) return;
        var spin = Body.AngularVelocity;
        float spinCap = Maths.Max(prevAngular.Length, MaxHitSpin);
        if (spin.Length > spinCap) Body.AngularVelocity = spin.Normalized * spinCap;
        float liftCap = Maths.Max(prevVelocity.Y, 0f) + MaxHitLift;
        var v = Body.Velocity;
        if (v.Y > liftCap) Body.Velocity = new Vector3(v.X, liftCap, v.Z);
    }

    private bool pushedByKinematic;
}

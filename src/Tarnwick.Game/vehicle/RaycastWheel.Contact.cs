using Tarnwick.Platform;

namespace Tarnwick.Game;

// Ground sensing and the tyre forces of one wheel.
public sealed partial class RaycastWheel
{
    /// <summary>
    /// One hit buffer for every wheel of every car stepped on a thread. Scenes stepped on other threads at the same
    /// time (tests, tools) get buffers of their own, so no wheel reads the ground another scene found.
    /// </summary>
    [ThreadStatic]
    private static RaycastHit[]? hitBuffer;

    /// <summary>Casts the wheel's ray and turns its penetration into a spring load; true when grounded.</summary>
    public bool Sense(Rigidbody body, float dt, int wheelCount)
    {
        var hits = hitBuffer ??= new RaycastHit[8];
        var up = body.Transform.Up;
        var origin = body.Transform.TransformPoint(Anchor) + up * Travel;
        float length = Travel + Spec.Radius;
        int count = PhysicsWorld.Of(body.Scene).Raycast(origin, -up, length, ~VehicleBody.LayerMask, hits);
        int chosen = NearestForeignHit(hits, body, count);
        if (chosen < 0)
        {
            Grounded = false;
            lastCompression = lastPenetration = Compression = Load = 0f;
            Array.Clear(hits);
            return false;
        }

        var hit = hits[chosen];
        Grounded = true;
        ContactPoint = hit.Point;
        ContactNormal = hit.Normal;
        Surface = Game.Surface.At(hit);
        Spec.OnSurface(Surface, out surfaceGrip, out surfaceRolling);
        Array.Clear(hits);

        float penetration = length - hit.Distance;
        float x = Maths.Clamp(penetration, 0f, Travel);
        float speed = (x - lastCompression) / dt;
        float inward = (penetration - lastPenetration) / dt;
        Compression = lastCompression = x;
        lastPenetration = penetration;
        float force = OnSprungPart
            ? SprungPartSpring(body, dt, penetration, x, speed)
            : ChassisSpring(body, dt, wheelCount, hit.Point, up, penetration, x, speed, inward);
        Load = Maths.Max(force, 0f) * Maths.Max(Vector3.Dot(up, hit.Normal), 0.2f);
        return true;
    }

    /// <summary>Forgets the last contact, as for a car just put down: nothing of it feeds the next spring step.</summary>
    internal void ForgetContact()
    {
        Grounded = false;
        lastCompression = lastPenetration = Compression = Load = 0f;
        SlipLateral = SpeedAlong = 0f;
    }

    private static int NearestForeignHit(RaycastHit[] hits, Rigidbody body, int count)
    {
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Body == body) continue;
            if (chosen < 0 || hits[i].Distance < hits[chosen].Distance) chosen = i;
        }
        return chosen;
    }

    // A slider joint already springs the part; the ray only adds what the tyre itself gives, kept stable for a light body.
    private float SprungPartSpring(Rigidbody body, float dt, float penetration, float x, float speed)
    {
        float mass = body.Mass;
        float stiffness = Maths.Min(SpringRate, 0.9f * mass / (dt * dt));
        float damping = Maths.Min(Damping, 0.6f * mass / dt);
        float force = stiffness * x + damping * speed;
        if (penetration > Travel) force += 2f * stiffness * (penetration - Travel);
        return force;
    }

    // The spring's force is worked out once per step and held through it, so it is kept within what the mass it moves
    // (this wheel's share of the chassis at the contact) takes in one step without overshooting.
    private float ChassisSpring(Rigidbody body, float dt, int wheelCount, Vector3 point, Vector3 up, float penetration, float x,
        float speed, float inward)
    {
        float share = EffectiveMass(Chassis ?? body, point, point, up) / Maths.Max(wheelCount, 1);
        float stiffness = Maths.Min(SpringRate, 0.9f * share / (dt * dt));
        float damping = Maths.Min(Damping, DamperLimit * share / dt);
        float force = stiffness * x + damping * speed;
        // Past full travel the bump stop takes out the compression speed the damper leaves, read from the unclamped
        // penetration, and nothing more: it stops the wheel but never pushes back harder than the wheel came in. A
        // stiff spring there overshot at a step of 0.02 s and threw light cars up.
        if (penetration > Travel) force += Maths.Max(share * inward / dt - damping * Maths.Max(speed, 0f), 0f);
        return force;
    }

    /// <summary>The mass a body presents to an impulse along dir applied at one point and observed at another.</summary>
    public static float EffectiveMass(Rigidbody body, Vector3 at, Vector3 measured, Vector3 dir)
    {
        var center = body.WorldCenterOfMass;
        var q = (body.Rotation * body.InertiaTensorRotation).Normalized;
        var inertia = body.InertiaTensor;
        var local = q.Inverse * Vector3.Cross(at - center, dir);
        var w = q * new Vector3(Divide(local.X, inertia.X), Divide(local.Y, inertia.Y), Divide(local.Z, inertia.Z));
        float k = 1f / body.Mass + Vector3.Dot(dir, Vector3.Cross(w, measured - center));
        return k > 1e-5f ? 1f / k : body.Mass;

        static float Divide(float a, float b) => b > 1e-12f ? a / b : 0f;
    }

    /// <summary>Applies the spring load, drive, brake, rolling resistance and lateral grip at the contact.</summary>
    public void Apply(Rigidbody body, Vector3 heading, float drive, float brake, float lateralGripScale, float rollAssist,
        float dt, int groundedWheels)
    {
        if (!Grounded) return;
        var normal = ContactNormal;
        heading -= normal * Vector3.Dot(heading, normal);
        heading = heading.Length > 1e-5f ? heading / heading.Length : Vector3.Zero;
        var side = Vector3.Cross(normal, heading);

        // A wheel on bare steering hinges pushes the chassis itself: the hinges carry its load rigidly, and the full
        // corner load on a light swing kicked it against its joints each step and threw the car about. Its slip is
        // read from the body it pushes, so the tyre damps what it drives.
        var pushed = OnSprungPart || Chassis == null ? body : Chassis;
        var pointVelocity = pushed.GetPointVelocity(ContactPoint);
        SlipLateral = Vector3.Dot(side, pointVelocity);
        SpeedAlong = Vector3.Dot(heading, pointVelocity);
        float speed = Maths.Abs(SpeedAlong);

        var gravity = PhysicsWorld.Of(body.Scene).Gravity;
        float g = Maths.Max(-gravity.Y, 0.1f);
        float loadMass = Load / g;
        float bias = Steers ? 1f : RearGripBias;
        float maxGrip = Spec.Grip * surfaceGrip * Load * bias;

        var massBody = Chassis ?? body;
        var center = massBody.WorldCenterOfMass;
        var up = body.Transform.Up;
        var at = ContactPoint + up * (Vector3.Dot(up, center - ContactPoint) * rollAssist);

        int share = Maths.Max(groundedWheels, 1);
        float lateralMass = Maths.Min(loadMass, EffectiveMass(massBody, at, ContactPoint, side) / share);
        float alongMass = Maths.Min(loadMass, EffectiveMass(massBody, at, ContactPoint, heading) / share);

        float lateral = LateralForce(lateralMass, speed, maxGrip, lateralGripScale, dt);
        if (TractionLimit > 0) drive = Maths.Clamp(drive, -TractionLimit * maxGrip, TractionLimit * maxGrip);

        float stop = speed * alongMass / dt;
        float held = HeldMass(normal, gravity, g);
        if (brake > 0)
        {
            drive -= Maths.Sign(SpeedAlong) * Maths.Min(maxGrip * brake * 1.05f, stop);
            // The brake holds the car on a slope.
            if (speed < 1f) drive -= held * Vector3.Dot(heading, gravity);
        }
        // At a standstill the tyre holds the whole sideways pull: the handbrake's loose grip is for sliding, and with it a
        // car parked across a slope slid down it.
        lateral -= held * Vector3.Dot(side, gravity) * (speed < 1f ? 1f : lateralGripScale);
        float rolling = Maths.Min(Spec.RollingResistance * surfaceRolling * Load, 0.5f * stop);
        drive -= Maths.Sign(SpeedAlong) * rolling;

        float total = Maths.Sqrt(lateral * lateral + drive * drive);
        if (total > maxGrip)
        {
            float scale = maxGrip / total;
            lateral *= scale;
            drive *= scale;
        }

        pushed.AddForceAtPosition(normal * Load, ContactPoint);
        pushed.AddForceAtPosition(side * lateral + heading * drive, at);
    }

    // The mass whose weight this wheel carries. Its load bears only the part of that weight that presses into the
    // ground, cos(slope) of it; holding the load's own mass along the slope left the rest of the pull to the speed-bound
    // terms, and a parked car crept downhill at g sin(slope) (1 − cos(slope)) of unheld pull.
    private float HeldMass(Vector3 normal, Vector3 gravity, float g) =>
        Load / Maths.Max(-Vector3.Dot(normal, gravity), 0.2f * g);

    private float LateralForce(float lateralMass, float speed, float maxGrip, float lateralGripScale, float dt)
    {
        // Cancels 55 % of the sideways slip within one step.
        float force = -0.55f * lateralMass * SlipLateral / dt * lateralGripScale;
        if (!SlipAngleTires) return force;
        float blend = Maths.Min((speed - 3f) / 5f, 1f);
        if (blend <= 0) return force;
        float slipAngle = Maths.Atan2(SlipLateral, Maths.Max(speed, 1f));
        float tyre = -Maths.Sign(slipAngle) * Maths.Sin(TireShape * Maths.Atan(Maths.Abs(slipAngle) * TireStiffness)) * maxGrip * lateralGripScale;
        return force + (tyre - force) * blend;
    }
}

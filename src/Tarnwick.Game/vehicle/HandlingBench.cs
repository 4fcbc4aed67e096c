using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Handling figures of a car on flat concrete, measured with a simulated clock.</summary>
public static class HandlingBench
{
    /// <summary>The measured figures: times in s, speeds in km/h, distances in m, sag in cm, lateral acceleration in g.</summary>
    public readonly record struct Figures(
        float To50, float To80, float TopSpeed, float BrakingDistance, float LockSpeed, float LockG,
        float SagFront, float SagRear, float DriftPerSecond);

    /// <summary>A scene with a flat ground mesh of 4 km square at y = 0.</summary>
    public static Scene FlatScene()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        var ground = new GameObject(scene, "Ground");
        ground.AddComponent<MeshCollider>().Mesh = FlatMesh(4000f, 80);
        return scene;
    }

    public static Mesh FlatMesh(float size, int cells)
    {
        int n = cells + 1;
        var positions = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                positions[z * n + x] = new Vector3(-size / 2 + size * x / cells, 0, -size / 2 + size * z / cells);
        var triangles = new int[cells * cells * 6];
        int at = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * n + x;
                triangles[at++] = i; triangles[at++] = i + n; triangles[at++] = i + 1;
                triangles[at++] = i + 1; triangles[at++] = i + n; triangles[at++] = i + n + 1;
            }
        return new Mesh("Flat ground") { Positions = positions, Triangles = triangles };
    }

    public static void Steps(Scene scene, int count)
    {
        for (int i = 0; i < count; i++) scene.Frame(Clock.FixedStep);
    }

    public static int StepsFor(float seconds) => (int)Math.Round(seconds / Clock.FixedStep);

    /// <summary>Spawns the car at the origin heading +z and lets it settle for three seconds.</summary>
    public static VehicleBody Settled(Scene scene, VehicleDesign design, float drop = 0.05f)
    {
        var car = VehicleBody.Spawn(scene, design, new Vector3(0, drop, -1800f), Quaternion.Identity);
        Steps(scene, StepsFor(3f));
        return car;
    }

    public static Figures Measure(VehicleDesign design)
    {
        var (sagFront, sagRear) = Sag(design);
        var (to50, to80, top, braking, drift) = StraightLine(design);
        var (lockSpeed, lockG) = FullLock(design);
        return new Figures(to50, to80, top, braking, lockSpeed, lockG, sagFront, sagRear, drift);
    }

    /// <summary>Mean spring compression of the springs ahead of and behind the centre of mass, cm, at rest.</summary>
    public static (float Front, float Rear) Sag(VehicleDesign design)
    {
        var scene = FlatScene();
        var car = Settled(scene, design);
        Steps(scene, StepsFor(2f));
        float front = 0, rear = 0;
        int frontCount = 0, rearCount = 0;
        float comZ = car.Body!.CenterOfMass.Z;
        for (int i = 0; i < car.SpringCount; i++)
        {
            var part = car.PartBodies[i];
            float z = car.Transform.InverseTransformPoint(part.WorldCenterOfMass).Z;
            if (z >= comZ) { front += car.SpringCompression(i); frontCount++; }
            else { rear += car.SpringCompression(i); rearCount++; }
        }
        return (frontCount > 0 ? front / frontCount * 100f : 0f, rearCount > 0 ? rear / rearCount * 100f : 0f);
    }

    private static (float To50, float To80, float Top, float Braking, float Drift) StraightLine(VehicleDesign design)
    {
        var scene = FlatScene();
        var car = Settled(scene, design);
        float to50 = float.NaN, to80 = float.NaN, top = 0, time = 0, sinceBest = 0;
        var start = car.Transform.Position;
        car.Pedal = 1f;
        while (time < 120f && sinceBest < 8f)
        {
            Steps(scene, 1);
            time += Clock.FixedStep;
            float speed = car.SpeedKmh;
            if (float.IsNaN(to50) && speed >= 50f) to50 = time;
            if (float.IsNaN(to80) && speed >= 80f) to80 = time;
            if (speed > top + 0.01f) { top = speed; sinceBest = 0; }
            else sinceBest += Clock.FixedStep;
        }
        var run = car.Transform.Position - start;
        float drift = Vector3.Dot(run, Vector3.Right) / time;
        car.Pedal = -1f;
        var brakeStart = car.Transform.Position;
        for (float t = 0; t < 20f && car.SpeedKmh > 0.5f; t += Clock.FixedStep) Steps(scene, 1);
        float braking = (car.Transform.Position - brakeStart).Length;
        return (to50, to80, top, braking, drift);
    }

    private static (float Speed, float G) FullLock(VehicleDesign design)
    {
        var scene = FlatScene();
        var car = Settled(scene, design);
        car.Pedal = 1f;
        car.SteerInput = 1f;
        Steps(scene, StepsFor(30f));
        float speed = 0, g = 0;
        int samples = StepsFor(5f);
        for (int i = 0; i < samples; i++)
        {
            Steps(scene, 1);
            var body = car.Body!;
            speed += Maths.Abs(car.SpeedKmh);
            g += Maths.Abs(Vector3.Dot(body.AngularVelocity, Vector3.Up)) * body.Velocity.Length / 9.81f;
        }
        return (speed / samples, g / samples);
    }

    /// <summary>Runs the 24 s handling programme on flat concrete and returns the finished test.</summary>
    public static DriveTest Programme(VehicleDesign design)
    {
        var scene = FlatScene();
        var test = DriveTest.Run(scene, design, new Vector3(0, 0.05f, -1800f), 0f);
        for (int i = 0; i < StepsFor(DriveTest.Length + 1f) && !test.Done; i++) Steps(scene, 1);
        return test;
    }

    /// <summary>
    /// How a car fared in a free drive: finite throughout, fastest speed (m/s) and spin (rad/s) of any of its bodies,
    /// distance from the start (m), whether it tipped over, and its wheels on the ground at the end.
    /// </summary>
    public readonly record struct Trial(bool Finite, float MaxSpeed, float MaxSpin, float Distance, bool Flipped, int GroundedWheels);

    /// <summary>Drives a car at full throttle on flat concrete, switching the steering every two seconds.</summary>
    public static Trial Drive(VehicleDesign design, float seconds, float steerAmount = 0.5f)
    {
        var scene = FlatScene();
        var car = VehicleBody.Spawn(scene, design, new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var start = car.Transform.Position;
        bool finite = true, flipped = false;
        float maxSpeed = 0, maxSpin = 0;
        car.Pedal = 1f;
        int steps = StepsFor(seconds);
        for (int i = 0; i < steps; i++)
        {
            car.SteerInput = (i / StepsFor(2f)) % 2 == 0 ? steerAmount : -steerAmount;
            Steps(scene, 1);
            foreach (var rb in car.GameObject.GetComponentsInChildren<Rigidbody>())
            {
                if (!rb.Position.IsFinite || !rb.Velocity.IsFinite || !rb.AngularVelocity.IsFinite || !rb.Rotation.IsFinite) finite = false;
                maxSpeed = Maths.Max(maxSpeed, rb.Velocity.Length);
                maxSpin = Maths.Max(maxSpin, rb.AngularVelocity.Length);
            }
            if (!finite) break;
            if (Vector3.Dot(car.Transform.Up, Vector3.Up) < 0.2f) flipped = true;
        }
        return new Trial(finite, maxSpeed, maxSpin, (car.Transform.Position - start).Length, flipped, car.GroundedWheels);
    }

    /// <summary>
    /// How a car fared set down on flat concrete and driven: its highest rise above the start after first touching the
    /// ground (m), whether it ever tipped past 60°, the time from the set-down until every body was still (s), the
    /// time from the parked brake taking over after the drive until every body was still again (s), and whether it
    /// stayed finite.
    /// </summary>
    public readonly record struct SetDownTrial(float Rise, bool Flipped, float StillAfterLanding, float StillAfterStop, bool Finite);

    /// <summary>Sets a car down from a height, lets it settle, then drives it at full throttle, at full lock and brakes it.</summary>
    public static SetDownTrial SetDownAndDrive(VehicleDesign design, float drop)
    {
        const float Settle = 4f, StillFor = 6f;
        var scene = FlatScene();
        var car = VehicleBody.Spawn(scene, design, new Vector3(0, drop, 0), Quaternion.Identity);
        var bodies = car.GameObject.GetComponentsInChildren<Rigidbody>();
        float start = car.Transform.Position.Y, rise = float.NegativeInfinity;
        bool landed = false, flipped = false, finite = true;
        float time = 0, stillSince = float.NaN;

        void Step()
        {
            Steps(scene, 1);
            time += Clock.FixedStep;
            foreach (var rb in bodies)
                if (!rb.Position.IsFinite || !rb.Velocity.IsFinite || !rb.AngularVelocity.IsFinite) finite = false;
            if (Vector3.Dot(car.Transform.Up, Vector3.Up) < 0.5f) flipped = true;
            bool still = true;
            foreach (var rb in bodies)
                if (rb.Velocity.Length > 0.05f || rb.AngularVelocity.Length > 0.05f) still = false;
            if (!still) stillSince = float.NaN;
            else if (float.IsNaN(stillSince)) stillSince = time;
        }

        for (int i = 0; i < StepsFor(Settle) && finite; i++)
        {
            Step();
            landed |= car.GroundedWheels > 0 || car.Transform.Position.Y < start - 0.01f;
            if (landed) rise = Maths.Max(rise, car.Transform.Position.Y - start);
        }
        float stillAfterLanding = float.IsNaN(stillSince) ? float.PositiveInfinity : stillSince;

        car.Pedal = 1f;
        for (int i = 0; i < StepsFor(4f) && finite; i++) Step();
        car.SteerInput = 1f;
        for (int i = 0; i < StepsFor(4f) && finite; i++) Step();
        car.SteerInput = 0f;
        // Braked while the pedal brakes (below 1 m/s forward it reverses), else released, until the car nearly stands.
        for (int i = 0; i < StepsFor(10f) && finite && car.Body!.Velocity.Length >= 0.4f; i++)
        {
            car.Pedal = car.SpeedKmh > 3.6f ? -1f : 0f;
            Step();
        }
        car.Pedal = 0f;
        float stopped = time;
        stillSince = float.NaN;
        for (int i = 0; i < StepsFor(StillFor) && finite && float.IsNaN(stillSince); i++) Step();
        float stillAfterStop = float.IsNaN(stillSince) ? float.PositiveInfinity : stillSince - stopped;
        return new SetDownTrial(rise, flipped, stillAfterLanding, stillAfterStop, finite);
    }
}

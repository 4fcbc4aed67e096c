/*
 * Checks the numbers behind RaycastWheel, and the ground kind that Surface reports, against values
 * worked out by hand or by formulas repeated here. The first tests call Tune, UpdateVisual and
 * EffectiveMass on wheels without a car. The force tests share PressedWheel and keep a fixed
 * order: Tune sets the springs, Sense finds the ground and the load, Apply adds the tyre forces,
 * and the sum is read from the body's StepForce without stepping the scene. One test drives whole
 * cars in parallel scenes to show that they don't disturb each other.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so this class does not overlap
/// with the others in it.
/// </summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class WheelContactTests
{
    private static readonly WheelSpec Road = WheelSpec.For(BlockType.RoadWheel);

    [Theory]
    [InlineData(true, false, 0.375f, 0.221f, 10.681416f, 1.3f)]
    [InlineData(true, true, 0.375f, 0.221f, 10.681416f, 1.3f)]
    [InlineData(true, false, 0.3f, 0.17f, 10.681416f, 1.3f)]
    [InlineData(false, true, 0.375f, 0.07f, 26.389378f, 1.5f)]
    [InlineData(false, false, 0.375f, 0.04f, 26.389378f, 1.5f)]
    [InlineData(false, false, 0.25f, 0.04f, 26.389378f, 1.5f)]
    public void Springs_are_tuned_by_suspension_sprung_part_and_wheel_size(
        bool suspended, bool onSprungPart, float radius, float travel, float omega, float dampingFactor)
    {
        var wheel = new RaycastWheel(Road with { Radius = radius }, false, suspended, Vector3.Zero, Vector3.Right, null, null, null)
        {
            OnSprungPart = onSprungPart,
        };
        wheel.Tune(100f);
        // A spring that swings a mass m at omega rad/s has the rate omega² · m: 10.681416² · 100
        // is about 11409 N/m, and 26.389378² · 100 about 69640 N/m.
        float rate = omega * omega * 100f;
        Assert.Equal(travel, wheel.Travel, 1e-5f);
        Assert.Equal(rate, wheel.SpringRate, rate * 1e-5f);
        // Critical damping is 2 · sqrt(rate · mass), so the factors 1.3 and 1.5 mean 65 % and 75 %
        // of it. For the first row that is 1.3 · 10.681416 · 100, about 1389 N·s/m.
        Assert.Equal(dampingFactor * MathF.Sqrt(rate * 100f), wheel.Damping, rate * 1e-5f);
    }

    /// <summary>
    /// At 3 m/s for 0.1 s a wheel of radius 0.375 m turns 0.8 rad, or 45.84 degrees. Rolling
    /// backward wraps to 360 - 45.84 = 314.16, and 30 m/s gives 8 rad = 458.37, less one turn
    /// 98.37.
    /// </summary>
    [Theory]
    [InlineData(3f, 45.83662f)]
    [InlineData(-3f, 314.16338f)]
    [InlineData(30f, 98.3662f)]
    public void Wheels_on_both_sides_roll_forward_together(float speedAlong, float angle)
    {
        var scene = new Scene();
        RaycastWheel Make(Vector3 axle)
        {
            var pivot = new GameObject(scene, "Wheel pivot").Transform;
            var spinner = new GameObject(scene, "Spinner", pivot).Transform;
            // Grounded and SpeedAlong are set by hand because neither Sense nor Apply runs here;
            // the wheel has no body.
            return new RaycastWheel(Road, false, true, Vector3.Zero, axle, pivot, spinner, null) { Grounded = true, SpeedAlong = speedAlong };
        }
        var right = Make(Vector3.Right);
        var left = Make(Vector3.Left);
        right.UpdateVisual(0.1f, 0f);
        left.UpdateVisual(0.1f, 0f);
        // speed / radius in rad/s, over 0.1 s, kept within one turn.
        Assert.Equal(angle, right.SpinAngle, 0.01f);
        Assert.Equal(angle, left.SpinAngle, 0.01f);
        // Both wheels are held to the same turn about +x although their axles point opposite ways;
        // a spinner that ignored the side would roll one of them backward. Turned vectors are
        // compared, not quaternions, since q and -q are the same rotation.
        var expected = Quaternion.AngleAxis(angle, Vector3.Right) * Vector3.Up;
        Assert.True((right.Spinner!.LocalRotation * Vector3.Up - expected).Length < 1e-4f);
        Assert.True((left.Spinner!.LocalRotation * Vector3.Up - expected).Length < 1e-4f);
    }

    /// <summary>
    /// The expected value is 1 / (1/mass + the turning part). With an arm of 1 m along z, a push
    /// along x turns the body about y: 1 / (1/2 + 1/2) = 1 kg. A push along y turns it about x: 1 /
    /// (1/2 + 1/1) = 0.667 kg.
    /// </summary>
    [Theory]
    // Mass 2 kg, principal inertia (1, 2, 4) kg·m².
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 2f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f, 1f, 0f, 0f, 0.6666667f)]
    // Turned a quarter about z, the body's x axis lies along world y: the same push meets the inertia of 2 instead of 1.
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f, 1f, 0f, 90f, 1f)]
    // Pushed at +z and watched at −z the point does not move at all: no finite mass, the body's own is taken.
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f, 1f, 0f, 0f, 0f, 2f)]
    public void Effective_mass_follows_the_lever_arm_and_the_turned_inertia(
        float ax, float ay, float az, float mx, float my, float mz, float dx, float dy, float dz, float turn, float expected)
    {
        var scene = new Scene();
        var go = new GameObject(scene, "Body");
        // Away from the origin, so lever arms taken from the world origin instead of the centre of
        // mass would give wrong results.
        go.Transform.SetPose(new Vector3(3, 1, -2), Quaternion.AngleAxis(turn, Vector3.Forward));
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        // The centre of mass and the inertia are fixed by hand, so the collider's shape has no say
        // in them and the point called center below is the true centre of mass.
        body.AutomaticCenterOfMass = false;
        body.CenterOfMass = Vector3.Zero;
        body.InertiaTensor = new Vector3(1, 2, 4);
        body.InertiaTensorRotation = Quaternion.Identity;
        var center = new Vector3(3, 1, -2);
        float mass = RaycastWheel.EffectiveMass(body, center + new Vector3(ax, ay, az), center + new Vector3(mx, my, mz), new Vector3(dx, dy, dz));
        Assert.Equal(expected, mass, 1e-4f);
    }

    /// <summary>
    /// The names are keys as well as labels: the test picks paint, surface and ray position by the
    /// same strings. A misspelt name falls through to no paint, so change both places together.
    /// </summary>
    public static TheoryData<string, SurfaceType> Grounds => new()
    {
        { "rock under snow", SurfaceType.Concrete },
        { "dirt over sand", SurfaceType.Dirt },
        { "snow", SurfaceType.Snow },
        { "faint paint", SurfaceType.Grass },
        { "unpainted mesh", SurfaceType.Mud },
        { "fixed sand", SurfaceType.Sand },
        { "no surface", SurfaceType.Concrete },
        { "dirt fading east, west end", SurfaceType.Dirt },
        { "dirt fading east, east end", SurfaceType.Grass },
    };

    [Theory]
    [MemberData(nameof(Grounds))]
    public void A_wheel_ray_reads_the_ground_kind_from_the_surface_and_its_paint(string ground, SurfaceType expected)
    {
        var scene = new Scene();
        var mesh = HandlingBench.FlatMesh(10f, 1);
        // Red alone reads as dirt, green as sand and alpha as snow. Dirt wins over equally strong
        // sand, yet red 0.6 with 0.3 in both blue and alpha reads as concrete. The faint paint
        // adds up to 1 over its channels and still counts as bare grass.
        Color[]? paint = ground switch
        {
            "rock under snow" => [.. mesh.Positions.Select(_ => new Color(0.6f, 0f, 0.3f, 0.3f))],
            "dirt over sand" => [.. mesh.Positions.Select(_ => new Color(0.6f, 0.6f, 0f, 0f))],
            "snow" => [.. mesh.Positions.Select(_ => new Color(0f, 0f, 0f, 0.6f))],
            "faint paint" => [.. mesh.Positions.Select(_ => new Color(0.3f, 0.3f, 0.2f, 0.2f))],
            "dirt fading east, west end" or "dirt fading east, east end" =>
                [.. mesh.Positions.Select(p => p.X < 0 ? new Color(1f, 0f, 0f, 0f) : new Color(0f, 0f, 0f, 0f))],
            _ => null,
        };
        if (paint != null) mesh.Colors = paint;
        var go = new GameObject(scene, "Ground");
        go.AddComponent<MeshCollider>().Mesh = mesh;
        if (ground != "no surface")
        {
            var surface = go.AddComponent<Surface>();
            surface.FromVertexPaint = ground != "fixed sand";
            // Mud is a type that none of the painted rows expects, so getting it shows that an
            // unpainted mesh falls back to Type.
            surface.Type = ground == "fixed sand" ? SurfaceType.Sand : SurfaceType.Mud;
        }
        // Four metres to either side of the middle: the paint is interpolated between the
        // vertices, so the west ray meets mostly dirt and the east ray mostly bare ground.
        float x = ground.EndsWith("east end", StringComparison.Ordinal) ? 4f : -4f;
        Assert.True(PhysicsWorld.Of(scene).Raycast(new Vector3(x, 1, 0.5f), Vector3.Down, out var hit, 5f));
        Assert.Equal(expected, Surface.At(hit));
    }

    [Fact]
    public void A_hit_without_a_collider_is_concrete_and_repainting_counts_after_a_refresh()
    {
        Assert.Equal(SurfaceType.Concrete, Surface.At(default(RaycastHit)));

        var scene = new Scene();
        var mesh = HandlingBench.FlatMesh(10f, 1);
        mesh.Colors = [.. mesh.Positions.Select(_ => new Color(0f, 0.8f, 0f, 0f))];
        var go = new GameObject(scene, "Ground");
        go.AddComponent<MeshCollider>().Mesh = mesh;
        var surface = go.AddComponent<Surface>();
        surface.FromVertexPaint = true;
        Assert.True(PhysicsWorld.Of(scene).Raycast(new Vector3(1, 1, 1), Vector3.Down, out var hit, 5f));
        Assert.Equal(SurfaceType.Sand, Surface.At(hit));
        // The same hit is read again after this, with no new ray. It still says sand until
        // Refresh, so code that repaints a mesh must call Refresh for the wheels to notice.
        mesh.Colors = [.. mesh.Positions.Select(_ => new Color(0f, 0f, 0f, 0.9f))];
        Assert.Equal(SurfaceType.Sand, Surface.At(hit));
        surface.Refresh();
        Assert.Equal(SurfaceType.Snow, Surface.At(hit));
    }

    [Fact]
    public void Cars_stepped_on_several_threads_at_once_drive_exactly_as_they_do_alone()
    {
        // Tests and tools step several scenes at once: no wheel may read the ground another scene found.
        (float Yaw, float X, float Pedal, float Steer)[] runs = [(0f, 0f, 1f, 0f), (90f, 300f, 0.6f, 0.4f), (200f, -300f, 1f, -1f), (45f, 0f, -1f, 0.2f)];
        // Builds a scene of its own for each run, and being static it can't capture locals of the
        // test, so anything shared between runs would have to come from the game code.
        static Vector3 Drive((float Yaw, float X, float Pedal, float Steer) run)
        {
            var scene = HandlingBench.FlatScene();
            var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(run.X, 0.05f, 600f), Quaternion.Euler(0, run.Yaw, 0));
            car.Pedal = run.Pedal;
            car.SteerInput = run.Steer;
            HandlingBench.Steps(scene, 200);
            return car.Body!.Position;
        }

        // ToArray forces the runs to finish one by one here, before the parallel rounds start.
        // Positions are then compared without a tolerance, as any difference would mean shared
        // state.
        var alone = runs.Select(Drive).ToArray();
        var together = new Vector3[runs.Length];
        // A race may not show at the first try, hence several rounds. Each run writes its own slot
        // of the array, so no lock is needed.
        for (int round = 0; round < 3; round++)
        {
            Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = runs.Length }, i => together[i] = Drive(runs[i]));
            Assert.Equal(alone, together);
        }
    }

    private const float Dt = 0.02f;
    private const float CarMass = 100f;
    private const float StiffOmega = 26.389378f;

    /// <summary>A wheel hanging straight on a free body (no suspension), pressed into flat or tilted ground by press metres.</summary>
    private static (RaycastWheel Wheel, Rigidbody Body) PressedWheel(bool onSprungPart, float press, float slopeDegrees = 0f)
    {
        var scene = new Scene();
        var ground = new GameObject(scene, "Ground");
        ground.Transform.Rotation = Quaternion.AngleAxis(slopeDegrees, Vector3.Forward);
        ground.AddComponent<MeshCollider>().Mesh = HandlingBench.FlatMesh(10f, 1);
        var body = new GameObject(scene, "Car").AddComponent<Rigidbody>();
        body.Mass = CarMass;
        // So large that a push off the centre hardly turns the body: an arm of 0.375 m adds 0.14 /
        // 1e6 to 1/100, and the effective mass stays practically 100 kg.
        body.InertiaTensor = new Vector3(1e6f, 1e6f, 1e6f);
        // The ground tilts about the z axis through the origin, so at x = 0 its height is 0 for
        // any slope, and a ray straight down finds the same press.
        body.Transform.Position = new Vector3(0, Road.Radius - press, 0.5f);
        var wheel = new RaycastWheel(Road, false, false, Vector3.Zero, Vector3.Right, null, null, body)
        {
            OnSprungPart = onSprungPart,
            Chassis = body,
        };
        // Comes after OnSprungPart is set, because the travel depends on it: 0.07 m with it and
        // 0.04 m without.
        wheel.Tune(CarMass);
        return (wheel, body);
    }

    [Theory]
    [InlineData(false, 0.02f, 0f)]
    [InlineData(false, 0.09f, 0f)]
    [InlineData(true, 0.05f, 0f)]
    [InlineData(true, 0.12f, 0f)]
    [InlineData(false, 0.02f, 80f)]
    public void The_ray_spring_loads_a_wheel_by_its_press_its_press_speed_and_the_bump_stop(bool onSprungPart, float press, float slope)
    {
        var (wheel, body) = PressedWheel(onSprungPart, press, slope);
        float travel = onSprungPart ? 0.07f : 0.04f;
        float rate = StiffOmega * StiffOmega * CarMass;
        float damping = 1.5f * MathF.Sqrt(rate * CarMass);
        // The contact lies straight under the centre of mass, so the chassis presents its whole mass, a quarter per wheel.
        const float Share = CarMass / 4;
        // The limits keep one step from overshooting. On the chassis 0.9 · 25 / 0.0004 = 56250 N/m
        // cuts the rate of 69640, and 1.2 · 25 / 0.02 = 1500 cuts the damping of 3958. On a sprung
        // part the stiffness limit is 225000, so the rate stands, but the damping drops to 3000.
        float stiffness = onSprungPart ? MathF.Min(rate, 0.9f * CarMass / (Dt * Dt)) : MathF.Min(rate, 0.9f * Share / (Dt * Dt));
        float damper = onSprungPart ? MathF.Min(damping, 0.6f * CarMass / Dt) : MathF.Min(damping, 1.2f * Share / Dt);
        // Splits the press at full travel. For 0.09 m on the chassis x is 0.04 and beyond 0.05:
        // the spring gives 2250 N, the damper 1500 · 2 = 3000 N, and the stop 25 · 4.5 / 0.02 -
        // 3000 = 2625 N, together 7875 N.
        float x = MathF.Min(press, travel), beyond = press - x;
        // Past full travel the chassis path's stop takes out the rest of the press speed in one step, and no more.
        float Force(float speed, float inward) => stiffness * x + damper * speed + (beyond <= 0 ? 0
            : onSprungPart ? 2 * stiffness * beyond : MathF.Max(Share * inward / Dt - damper * speed, 0));
        // A steep face under the ray still carries a fifth of the spring force.
        float facing = MathF.Max(MathF.Cos(slope * MathF.PI / 180f), 0.2f);

        // The first Sense counts the whole press as made within this step, hence the speeds x / Dt
        // and press / Dt. The body does not move before the second one, so there the speed terms
        // vanish.
        Assert.True(wheel.Sense(body, Dt, 4));
        Assert.Equal(x, wheel.Compression, 1e-5f);
        Assert.Equal(Force(x / Dt, press / Dt) * facing, wheel.Load, Force(x / Dt, press / Dt) * 1e-3f);
        Assert.True(wheel.Sense(body, Dt, 4));
        Assert.Equal(Force(0, 0) * facing, wheel.Load, Force(0, 0) * 1e-3f);
    }

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(5.5f, 0.5f)]
    [InlineData(10f, 1f)]
    public void Sideways_slip_is_cancelled_at_walking_pace_and_follows_the_slip_angle_curve_from_8_metres_per_second(float speed, float blend)
    {
        var (wheel, body) = PressedWheel(false, 0.02f);
        wheel.Sense(body, Dt, 4);
        // The second Sense leaves the load free of the press speed: 56250 · 0.02 = 1125 N.
        wheel.Sense(body, Dt, 4);
        const float Slip = 0.2f;
        body.Velocity = new Vector3(Slip, 0, speed);
        wheel.Apply(body, Vector3.Forward, 0f, 0f, 1f, 0f, Dt, 4);

        float load = wheel.Load, loadMass = load / 9.81f;
        float maxGrip = Road.Grip * load * RaycastWheel.RearGripBias;
        // The load stands for 1125 / 9.81 = 115 kg, but a quarter of the body is 25 kg, and the
        // smaller one counts. The cancelling force is then -0.55 · 25 · 0.2 / 0.02 = -137.5 N,
        // which takes out 55 % of the slip in one step.
        float lateralMass = MathF.Min(loadMass, RaycastWheel.EffectiveMass(body, wheel.ContactPoint, wheel.ContactPoint, Vector3.Right) / 4);
        float cancelling = -0.55f * lateralMass * Slip / Dt;
        float angle = MathF.Atan2(Slip, MathF.Max(speed, 1f));
        // The sine of an arctangent rises steeply with the slip angle and then levels off, so the
        // force can't exceed maxGrip; the minus sign makes it oppose the slip.
        float curve = -MathF.Sin(RaycastWheel.TireShape * MathF.Atan(angle * RaycastWheel.TireStiffness)) * maxGrip;
        float alongMass = MathF.Min(loadMass, RaycastWheel.EffectiveMass(body, wheel.ContactPoint, wheel.ContactPoint, Vector3.Forward) / 4);
        // The cap lets rolling resistance take at most half the speed in one step, so it can't
        // push the wheel backward: at 2 m/s that is 0.5 · 2 · 25 / 0.02 = 1250 N.
        float rolling = MathF.Min(Road.RollingResistance * load, 0.5f * speed * alongMass / Dt);

        Assert.Equal(Slip, wheel.SlipLateral, 1e-4f);
        Assert.Equal(speed, wheel.SpeedAlong, 1e-4f);
        var force = body.StepForce;
        Assert.Equal(cancelling + (curve - cancelling) * blend, force.X, 0.05f);
        Assert.Equal(load, force.Y, load * 1e-5f);
        Assert.Equal(-rolling, force.Z, 0.05f);
    }

    // At a standstill on tilted ground the wheel carries its whole share of the weight: the spring's load and the slope
    // hold together push straight up, along the slope (braked) or across it (the tyre, loosened by the handbrake or not).
    [Theory]
    [InlineData(10f, true, 1f, 1f)]
    [InlineData(30f, true, 0.6f, 1f)]
    [InlineData(20f, false, 0f, 1f)]
    [InlineData(30f, false, 1.2f, 0.45f)]
    public void A_wheel_at_a_standstill_on_tilted_ground_carries_its_weight_straight_up(float slope, bool headingDownhill, float brake, float lateralGripScale)
    {
        var (wheel, body) = PressedWheel(false, 0.02f, slope);
        wheel.Sense(body, Dt, 4);
        wheel.Sense(body, Dt, 4);
        wheel.Apply(body, headingDownhill ? Vector3.Right : Vector3.Forward, 0f, brake, lateralGripScale, 0f, Dt, 4);
        float cos = MathF.Cos(slope * MathF.PI / 180f);
        Assert.Equal(0f, body.StepForce.X, wheel.Load * 1e-3f);
        // The spring pushes with Load along the tilted normal and the tyre holds with Load ·
        // tan(slope) along the surface. The sideways parts cancel and the upright parts add up to
        // Load / cos, at 30 degrees 1.155 times the load.
        Assert.Equal(wheel.Load / cos, body.StepForce.Y, wheel.Load * 1e-3f);
    }

    [Fact]
    public void A_braked_wheel_at_a_standstill_holds_against_the_pull_of_the_slope()
    {
        var (wheel, body) = PressedWheel(false, 0.02f);
        // A pull of 1 m/s² backward along the heading, as on a slope of about 6 degrees.
        PhysicsWorld.Of(body.Scene).Gravity = new Vector3(0, -9.81f, -1f);
        wheel.Sense(body, Dt, 4);
        wheel.Sense(body, Dt, 4);
        wheel.Apply(body, Vector3.Forward, 0f, 1f, 1f, 0f, Dt, 4);
        // The hold equals the mass the load stands for times the pull of 1 m/s², 1125 / 9.81 =
        // 114.7 N, and points forward because the pull is backward.
        Assert.Equal(wheel.Load / 9.81f, body.StepForce.Z, 1e-3f);
        Assert.Equal(0f, body.StepForce.X, 1e-3f);
    }
}

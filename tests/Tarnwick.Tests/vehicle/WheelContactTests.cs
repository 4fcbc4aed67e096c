using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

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
        float rate = omega * omega * 100f;
        Assert.Equal(travel, wheel.Travel, 1e-5f);
        Assert.Equal(rate, wheel.SpringRate, rate * 1e-5f);
        Assert.Equal(dampingFactor * MathF.Sqrt(rate * 100f), wheel.Damping, rate * 1e-5f);
    }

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
            return new RaycastWheel(Road, false, true, Vector3.Zero, axle, pivot, spinner, null) { Grounded = true, SpeedAlong = speedAlong };
        }
        var right = Make(Vector3.Right);
        var left = Make(Vector3.Left);
        right.UpdateVisual(0.1f, 0f);
        left.UpdateVisual(0.1f, 0f);
        // speed / radius in rad/s, over 0.1 s, kept within one turn.
        Assert.Equal(angle, right.SpinAngle, 0.01f);
        Assert.Equal(angle, left.SpinAngle, 0.01f);
        var expected = Quaternion.AngleAxis(angle, Vector3.Right) * Vector3.Up;
        Assert.True((right.Spinner!.LocalRotation * Vector3.Up - expected).Length < 1e-4f);
        Assert.True((left.Spinner!.LocalRotation * Vector3.Up - expected).Length < 1e-4f);
    }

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
        go.Transform.SetPose(new Vector3(3, 1, -2), Quaternion.AngleAxis(turn, Vector3.Forward));
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.AutomaticCenterOfMass = false;
        body.CenterOfMass = Vector3.Zero;
        body.InertiaTensor = new Vector3(1, 2, 4);
        body.InertiaTensorRotation = Quaternion.Identity;
        var center = new Vector3(3, 1, -2);
        float mass = RaycastWheel.EffectiveMass(body, center + new Vector3(ax, ay, az), center + new Vector3(mx, my, mz), new Vector3(dx, dy, dz));
        Assert.Equal(expected, mass, 1e-4f);
    }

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
            surface.Type = ground == "fixed sand" ? SurfaceType.Sand : SurfaceType.Mud;
        }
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
        static Vector3 Drive((float Yaw, float X, float Pedal, float Steer) run)
        {
            var scene = HandlingBench.FlatScene();
            var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(run.X, 0.05f, 600f), Quaternion.Euler(0, run.Yaw, 0));
            car.Pedal = run.Pedal;
            car.SteerInput = run.Steer;
            HandlingBench.Steps(scene, 200);
            return car.Body!.Position;
        }

        var alone = runs.Select(Drive).ToArray();
        var together = new Vector3[runs.Length];
        for (int round = 0; round < 3; round++)
        {
            Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = runs.Length }, i => together[i] = Drive(runs[i]));
            Assert.Equal(alone, together);
        }
    }
}

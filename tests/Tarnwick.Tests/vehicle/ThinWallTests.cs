using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class ThinWallTests
{
    /// <summary>Far from the origin, as a course's walls are.</summary>
    private static readonly Vector3 At = new(300f, 0, 500f);

    /// <summary>A wall of no thickness: one quad in the plane z = 500, facing the car that comes from below.</summary>
    private static Mesh Quad() => new("Thin wall")
    {
        Positions = [At + new Vector3(-40, 0, 0), At + new Vector3(40, 0, 0), At + new Vector3(-40, 3, 0), At + new Vector3(40, 3, 0)],
        Triangles = [0, 2, 1, 1, 2, 3],
    };

    /// <summary>How far the car's chassis, and the furthest of all its bodies, reached past the wall.</summary>
    private static (float Chassis, float Any) Deepest(VehicleBody car)
    {
        float chassis = float.NegativeInfinity, any = float.NegativeInfinity;
        foreach (var c in car.GameObject.GetComponentsInChildren<Collider>())
        {
            var rotation = c.WorldRotation;
            c.Support.SupportMap((rotation.Inverse * Vector3.Forward).ToJ(), out var furthest);
            float past = (c.WorldPosition + rotation * furthest.ToOurs()).Z - At.Z;
            any = Maths.Max(any, past);
            if (c.AttachedRigidbody == car.Body) chassis = Maths.Max(chassis, past);
        }
        return (chassis, any);
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(45f, 30f)]
    [InlineData(45f, 60f)]
    [InlineData(60f, 15f)]
    [InlineData(60f, 30f)]
    [InlineData(60f, 60f)]
    [InlineData(60f, 90f)]
    public void A_fast_car_stays_on_its_side_of_a_wall_of_no_thickness(float speed, float angle)
    {
        // Where a substep leaves the car when it reaches the wall decides how deep it would sink: try several.
        var runs = Enumerable.Range(0, 6).Select(phase => Drive(speed, angle, phase * 0.05f)).ToList();
        float chassis = runs.Max(r => r.Chassis), any = runs.Max(r => r.Any);
        // Without a swept contact the chassis sinks in by up to a substep's travel, 0.15-0.3 m here.
        Assert.True(chassis < 0.03f, $"at {speed} m/s and {angle} degrees the chassis reached {chassis:0.000} m past the wall");
        // A light sprung part, pressed on by the chassis through its joint, may give a little more for a moment.
        Assert.True(any < 0.25f, $"at {speed} m/s and {angle} degrees a part reached {any:0.000} m past the wall");
    }

    private static (float Chassis, float Any) Drive(float speed, float angle, float further)
    {
        var scene = HandlingBench.FlatScene();
        new GameObject(scene, "Thin wall").AddComponent<MeshCollider>().Mesh = Quad();
        // The car meets the wall at the given angle, 8 m before it along its heading.
        var heading = Quaternion.Euler(0, 90f - angle, 0);
        var direction = heading * Vector3.Forward;
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), At + new Vector3(0, 0.05f, -2f) - direction * (8f + further), heading);
        HandlingBench.Steps(scene, 25);
        car.Launch(direction * speed);
        (float Chassis, float Any) deepest = (float.NegativeInfinity, float.NegativeInfinity);
        for (int i = 0; i < HandlingBench.StepsFor(1f); i++)
        {
            HandlingBench.Steps(scene, 1);
            var now = Deepest(car);
            deepest = (Maths.Max(deepest.Chassis, now.Chassis), Maths.Max(deepest.Any, now.Any));
        }
        return deepest;
    }
}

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

    /// <summary>How far the car's furthest point has reached past the wall.</summary>
    private static float Deepest(VehicleBody car)
    {
        float deepest = float.NegativeInfinity;
        foreach (var c in car.GameObject.GetComponentsInChildren<Collider>())
        {
            var rotation = c.WorldRotation;
            c.Support.SupportMap((rotation.Inverse * Vector3.Forward).ToJ(), out var furthest);
            deepest = Maths.Max(deepest, (c.WorldPosition + rotation * furthest.ToOurs()).Z - At.Z);
        }
        return deepest;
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
        var worst = Enumerable.Range(0, 6).Select(phase => Drive(speed, angle, phase * 0.05f)).Max();
        // A hit at speed may overlap the wall by a few centimetres before the solver pushes the car back; a car that
        // meets the wall without a swept contact sinks in by up to a substep's travel, 0.15-0.3 m here.
        Assert.True(worst < 0.1f, $"at {speed} m/s and {angle} degrees the car reached {worst:0.000} m past the wall");
    }

    private static float Drive(float speed, float angle, float further)
    {
        var scene = HandlingBench.FlatScene();
        new GameObject(scene, "Thin wall").AddComponent<MeshCollider>().Mesh = Quad();
        // The car meets the wall at the given angle, 8 m before it along its heading.
        var heading = Quaternion.Euler(0, 90f - angle, 0);
        var direction = heading * Vector3.Forward;
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), At + new Vector3(0, 0.05f, -2f) - direction * (8f + further), heading);
        HandlingBench.Steps(scene, 25);
        car.Launch(direction * speed);
        float deepest = float.NegativeInfinity;
        for (int i = 0; i < HandlingBench.StepsFor(1f); i++)
        {
            HandlingBench.Steps(scene, 1);
            deepest = Maths.Max(deepest, Deepest(car));
        }
        return deepest;
    }
}

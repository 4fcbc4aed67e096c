using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

/// <summary>Driving must not feed the garbage collector: a collection mid-race is a visible hitch.</summary>
[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class SteppingAllocationTests
{
    private const int Cars = 8;

    [Fact]
    public void Eight_starter_cars_driving_on_a_rolling_mesh_allocate_nothing()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        new GameObject(scene, "Ground").AddComponent<MeshCollider>().Mesh = RollingGround(400f, 160);
        var cars = new VehicleBody[Cars];
        var start = new Vector3[Cars];
        for (int i = 0; i < Cars; i++)
        {
            // Far enough apart that their circles never touch: car-to-car crashes are not driving.
            start[i] = new Vector3((i % 4) * 45f - 67.5f, 1.2f, (i / 4) * 60f - 30f);
            cars[i] = VehicleBody.Spawn(scene, VehicleDesign.Starter(), start[i], Quaternion.Euler(0, i * 45f, 0));
            cars[i].Pedal = 0.6f;
            cars[i].SteerInput = i % 2 == 0 ? 0.5f : -0.5f;
        }
        HandlingBench.Steps(scene, HandlingBench.StepsFor(3f));

        long before = GC.GetAllocatedBytesForCurrentThread();
        HandlingBench.Steps(scene, 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The cars really drove: each is on its wheels and well away from where it started.
        for (int i = 0; i < Cars; i++)
        {
            Assert.True(cars[i].GroundedWheels >= 3, $"car {i} has {cars[i].GroundedWheels} wheels down");
            Assert.True((cars[i].Transform.Position - start[i]).Length > 5f, $"car {i} stayed at {cars[i].Transform.Position}");
        }
    }

    /// <summary>A square of gentle waves, so that the cars' bodies meet sloped triangles and inner edges.</summary>
    private static Mesh RollingGround(float size, int cells)
    {
        int n = cells + 1;
        float cell = size / cells;
        var positions = new Vector3[n * n];
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n; col++)
            {
                float x = col * cell - size / 2, z = row * cell - size / 2;
                positions[row * n + col] = new Vector3(x, 0.4f * Maths.Sin(x * 0.15f) * Maths.Cos(z * 0.11f), z);
            }
        var triangles = new int[cells * cells * 6];
        int at = 0;
        for (int row = 0; row < cells; row++)
            for (int col = 0; col < cells; col++)
            {
                int corner = row * n + col;
                triangles[at++] = corner; triangles[at++] = corner + n; triangles[at++] = corner + 1;
                triangles[at++] = corner + 1; triangles[at++] = corner + n; triangles[at++] = corner + n + 1;
            }
        return new Mesh("Rolling ground") { Positions = positions, Triangles = triangles };
    }
}

/*
 * Spawns a car, lets it touch the ground and a parked car, destroys it, and repeats this in one
 * scene to see whether the physics world keeps anything per removed car. The counts after ten
 * cycles are the baseline for the counts after two hundred, so whatever is filled once and then
 * kept does not fail the test, while growth with each car does.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class CarRemovalTests
{
    /// <summary>What the physics world holds: ignored pairs, colliders, bodies, joints and the solver's bodies and contacts.</summary>
    private static (int Pairs, int Colliders, int Bodies, int Joints, int SolverBodies, int Contacts) Held(Scene scene)
    {
        var world = PhysicsWorld.Of(scene);
        int contacts = 0;
        foreach (var body in world.Solver.RigidBodies) contacts += body.Contacts.Count;
        return (world.IgnoredPairCount, world.ColliderCount, world.BodyCount, world.JointCount, world.SolverBodyCount, contacts);
    }

    public static TheoryData<string> Designs => ["starter", "chain of four hinges"];

    /// <summary>
    /// Any name but "starter" gets the hinge chain, so a new entry in Designs needs its own arm
    /// here or it silently repeats that case.
    /// </summary>
    private static VehicleDesign Design(string name) => name switch
    {
        "starter" => VehicleDesign.Starter(),
        _ => TestDesigns.Core(
            B(BlockType.SteeringHinge, 1, 2, 3), B(BlockType.SteeringHinge, 2, 2, 3), B(BlockType.SteeringHinge, 3, 2, 3),
            B(BlockType.SteeringHinge, 4, 2, 3), TestDesigns.B(BlockType.RoadWheel, 5, 1, 2, 1, 3, 3),
            TestDesigns.B(BlockType.RoadWheel, -2, 1, 1, 1, 3, 3), TestDesigns.B(BlockType.RoadWheel, -2, 1, -4, 1, 3, 3),
            TestDesigns.B(BlockType.RoadWheel, 1, 1, -4, 1, 3, 3)),
    };

    private static BlockData B(BlockType type, int x, int y, int z) => TestDesigns.B(type, x, y, z, 1, 1, 1);

    [Theory]
    [MemberData(nameof(Designs))]
    public void Two_hundred_cars_spawned_and_removed_leave_no_more_behind_than_ten(string design)
    {
        var scene = HandlingBench.FlatScene();
        var parked = HandlingBench.Settled(scene, VehicleDesign.Starter());
        void SpawnAndRemove(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // Dropped beside the parked car and onto the ground, so that it touches both before it goes.
                var car = VehicleBody.Spawn(scene, Design(design), parked.Transform.Position + new Vector3(3f, 0.3f, 0), Quaternion.Identity);
                HandlingBench.Steps(scene, 8);
                car.GameObject.Destroy();
                // This step runs without the car, so the counts are taken only after the world has
                // stepped past the removal.
                HandlingBench.Steps(scene, 1);
            }
        }
        SpawnAndRemove(10);
        var afterTen = Held(scene);
        SpawnAndRemove(190);
        // Tuple equality compares all six counts at once, so a rise in one cannot be hidden by a
        // fall in another.
        Assert.Equal(afterTen, Held(scene));
    }
}

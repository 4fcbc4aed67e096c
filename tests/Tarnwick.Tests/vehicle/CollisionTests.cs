/*
 * Drives cars into a wall, over a finely divided ground, and into each other, and checks that they
 * neither pass through, trip nor fly apart. Each test builds its own scene, spawns cars, and
 * advances time only through HandlingBench.Steps. Where a brief fault could heal by itself, the
 * test steps one at a time and checks or records the worst value on each step. Whether cars
 * collide with each other is set per scene through SetCarCollisions.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class CollisionTests
{
    /// <summary>
    /// The wall is 60 m long, 0.75 m high and 1 m deep, with its near face at z = 0. It is low
    /// enough that a car could climb it, so the test guards against going over as well as through.
    /// </summary>
    private static Scene WalledScene(out MeshCollider wall)
    {
        var scene = HandlingBench.FlatScene();
        var o = new GameObject(scene, "Wall");
        wall = o.AddComponent<MeshCollider>();
        wall.Mesh = Physics.PhysicsTestScene.Block(new Vector3(-30, 0, 0), new Vector3(30, 0.75f, 1));
        return scene;
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(45f)]
    [InlineData(90f)]
    public void A_car_at_30_metres_per_second_never_passes_through_or_over_a_low_wall(float angle)
    {
        var scene = WalledScene(out _);
        // The wall runs along x at z = 0 … 1; the car comes from −z, meeting it at the given angle.
        var heading = Quaternion.Euler(0, 90f - angle, 0);
        // At 90 degrees the yaw is 0 and the car runs straight along +z. At 15 degrees the yaw is
        // 75, and only 30 · sin 15° ≈ 7.8 m/s of the speed goes into the wall.
        var direction = heading * Vector3.Forward;
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), -direction * 12f + new Vector3(0, 0.05f, -2f), heading);
        // The car is spawned slightly above the ground, so it gets these steps to settle before
        // the launch.
        HandlingBench.Steps(scene, 25);
        car.Launch(direction * 30f);
        car.Pedal = 1f;
        for (int i = 0; i < HandlingBench.StepsFor(3f); i++)
        {
            HandlingBench.Steps(scene, 1);
            // Wheels and other parts have bodies of their own and could cross while the chassis
            // stays back, so each one is checked on each step. The limit allows a centre of mass
            // 0.3 m past the near face.
            foreach (var rb in car.GameObject.GetComponentsInChildren<Rigidbody>())
                Assert.True(rb.WorldCenterOfMass.Z < 0.3f, $"{rb.GameObject.Name} reached z {rb.WorldCenterOfMass.Z}");
        }
    }

    [Fact]
    public void A_car_slides_across_the_inner_edges_of_a_fine_ground_mesh_without_tripping()
    {
        var scene = new Scene { RethrowComponentExceptions = true };
        new GameObject(scene, "Fine ground").AddComponent<MeshCollider>().Mesh = HandlingBench.FlatMesh(400f, 400);
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0.3f, 0.05f, -150f), Quaternion.Euler(0, 30f, 0));
        HandlingBench.Steps(scene, 50);
        // Sideways and fast, so the body's corners scrape across many triangle edges.
        car.Launch(new Vector3(25f, 0, 10f));
        float worstTilt = 0;
        for (int i = 0; i < HandlingBench.StepsFor(4f); i++)
        {
            HandlingBench.Steps(scene, 1);
            // The worst tilt is kept because a car that trips and lands upright again would pass a
            // check made only at the end.
            worstTilt = Maths.Max(worstTilt, Vector3.Angle(car.Transform.Up, Vector3.Up));
        }
        Assert.True(worstTilt < 20f, $"tilted {worstTilt} degrees");
    }

    [Fact]
    public void Cars_spawned_overlapping_part_gently()
    {
        var scene = HandlingBench.FlatScene();
        VehicleBody.SetCarCollisions(scene, true);
        var a = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.05f, 0), Quaternion.Identity);
        var b = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.05f, 2f), Quaternion.Identity);
        float fastest = 0;
        for (int i = 0; i < HandlingBench.StepsFor(2f); i++)
        {
            HandlingBench.Steps(scene, 1);
            fastest = Maths.Max(fastest, Maths.Max(Flat(a.Body!.Velocity).Length, Flat(b.Body!.Velocity).Length));
        }
        // The lower bound shows that the overlap really pushed the cars apart; the upper one rules
        // out a violent ejection.
        Assert.True(fastest is > 0.3f and < 5f, $"parted at {fastest} m/s");
        // The chassis is 3 m long: spawned 2 m apart, the cars overlapped by a metre.
        Assert.True(b.Transform.Position.Z - a.Transform.Position.Z > 2.9f, $"still overlapping: {a.Transform.Position} {b.Transform.Position} fastest {fastest}");
    }

    /// <summary>
    /// Drops the vertical part, so that settling from the spawn height does not count as parting
    /// speed.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Fact]
    public void A_network_copy_at_30_metres_per_second_does_not_pass_through_a_parked_car()
    {
        var scene = HandlingBench.FlatScene();
        VehicleBody.SetCarCollisions(scene, true);
        var parked = HandlingBench.Settled(scene, VehicleDesign.Starter());
        var parkedStart = parked.Transform.Position;
        var copy = VehicleBody.Spawn(scene, VehicleDesign.Starter(), parkedStart + new Vector3(0, 0, -15f), Quaternion.Identity);
        var proxy = copy.MakeProxy();
        var position = copy.Transform.Position;
        for (int i = 0; i < HandlingBench.StepsFor(1.5f); i++)
        {
            // The path is reckoned here and not read back from the copy, so hitting the parked car
            // cannot slow it. In 1.5 s it covers 45 m from a start 15 m behind, which leaves room
            // for the push of more than 20 m asked for at the end.
            position += new Vector3(0, 0, 30f * Clock.FixedStep);
            proxy.Pose(position, Quaternion.Identity, new Vector3(0, 0, 30f), 0f);
            HandlingBench.Steps(scene, 1);
            // Pushed at full force, the parked car may slew aside and let the copy by; passing through it brings the
            // two chassis together, ahead or beside.
            var apart = parked.Body!.WorldCenterOfMass - copy.Body!.WorldCenterOfMass;
            // The z distance is signed: once the parked car is no longer over 1 m ahead, only a
            // sideways gap above 1.2 m passes.
            Assert.True(apart.Z > 1f || Maths.Abs(apart.X) > 1.2f,
                $"the copy at {copy.Body.WorldCenterOfMass} passed through the parked car at {parked.Body.WorldCenterOfMass}");
        }
        Assert.True(parked.Transform.Position.Z - parkedStart.Z > 20f, "the parked car was pushed along");
    }

    [Fact]
    public void Two_cars_collide_only_while_car_collisions_are_on_and_a_car_never_touches_itself()
    {
        var scene = HandlingBench.FlatScene();
        VehicleBody.SetCarCollisions(scene, false);
        var a = HandlingBench.Settled(scene, VehicleDesign.Starter());
        var b = VehicleBody.Spawn(scene, VehicleDesign.Starter(), a.Transform.Position + new Vector3(0, 0, -8f), Quaternion.Identity);
        HandlingBench.Steps(scene, 25);
        b.Launch(new Vector3(0, 0, 8f));
        HandlingBench.Steps(scene, HandlingBench.StepsFor(1.5f));
        Assert.True(a.Body!.Velocity.Length < 0.2f, "ghosted through while collisions are off");
        // At 8 m/s for 1.5 s the car can cover up to 12 m, more than the 8 m between them, so
        // unhindered it ends up ahead.
        Assert.True(b.Transform.Position.Z > a.Transform.Position.Z, $"b stopped at {b.Transform.Position} behind a at {a.Transform.Position}");

        // The same two cars are used again, so the switch must also take effect on cars that were
        // spawned while it was off.
        VehicleBody.SetCarCollisions(scene, true);
        b.MoveTo(a.Transform.Position + new Vector3(0, 0, -8f), Quaternion.Identity);
        HandlingBench.Steps(scene, 25);
        b.Launch(new Vector3(0, 0, 8f));
        HandlingBench.Steps(scene, HandlingBench.StepsFor(1.5f));
        // Either sign of a collision is enough: the struck car is still moving, or the other was
        // held more than 2 m behind it. A car that ghosted through would show neither.
        Assert.True(a.Body.Velocity.Length > 1f || a.Transform.Position.Z - b.Transform.Position.Z > 2f, "no collision while on");
    }
}

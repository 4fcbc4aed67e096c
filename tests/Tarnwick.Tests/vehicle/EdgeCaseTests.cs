/*
 * Pins down single behaviours of the starter car that a driving figure would not show: its build
 * totals, placing, resetting and the change into a network copy. Nearly all tests spawn the car on
 * the flat bench scene, put it in one exact state and read it back after a call or a few steps.
 * The paint test alone needs no scene, as it only maps four weights to a ground kind. MakeProxy is
 * the one-way step here: the tests call it after the spawn and then look at what the car has given
 * up.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class EdgeCaseTests
{
    /// <summary>
    /// The order of the checks matters where two weights are strong: red and green at 0.6 together
    /// give dirt, while green alone gives sand. With no weight above 0.3 the answer is grass, and
    /// blue alone counts as concrete.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0f, 0.3f, 0.3f, SurfaceType.Concrete)]
    [InlineData(0.6f, 0.6f, 0f, 0f, SurfaceType.Dirt)]
    [InlineData(0f, 0f, 0f, 0.6f, SurfaceType.Snow)]
    [InlineData(0.3f, 0.3f, 0.2f, 0.2f, SurfaceType.Grass)]
    [InlineData(0f, 0.7f, 0f, 0f, SurfaceType.Sand)]
    [InlineData(0f, 0f, 0.6f, 0f, SurfaceType.Concrete)]
    public void Vertex_paint_reads_as_the_first_matching_ground_kind(float r, float g, float b, float a, SurfaceType expected) =>
        Assert.Equal(expected, Surface.Classify(r, g, b, a));

    [Fact]
    public void The_starter_car_builds_with_its_masses_springs_and_engine()
    {
        var scene = HandlingBench.FlatScene();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), Vector3.Zero, Quaternion.Identity);
        // Child bodies are included, so mass that does not sit on the root body still counts
        // towards the total.
        float total = car.GameObject.GetComponentsInChildren<Rigidbody>().Sum(rb => rb.Mass);
        Assert.Equal(245.9f, total, 0.05f);
        Assert.Equal(4, car.Wheels.Count);
        Assert.Equal(4, car.SpringCount);
        Assert.Equal(2, car.HingeCount);
        // An index outside the range reads as zero instead of throwing. Both ends are tried: -1
        // here, and the hinge count, one past the last hinge, below.
        Assert.Equal(0f, car.SpringCompression(-1));
        Assert.Equal(0f, car.HingeAngle(car.HingeCount));
        Assert.Equal(BlockType.SmallEngine, car.MainEngine);
        Assert.Equal(1000f, car.EngineForce);
        // The lowest block (the wheels' bottom, one cell above nothing) lies at car-space y = 0: anchors at the radius.
        Assert.All(car.Wheels, w => Assert.Equal(0.375f, w.Anchor.Y, 0.001f));
        Assert.Equal(Layers.Vehicle, car.GameObject.Layer);
    }

    [Fact]
    public void A_network_copy_has_no_hinges_keeps_its_springs_and_applies_no_forces()
    {
        var scene = HandlingBench.FlatScene();
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.3f, 0), Quaternion.Identity);
        var proxy = car.MakeProxy();
        Assert.True(car.Proxy);
        Assert.Equal(0, car.HingeCount);
        Assert.Equal(4, car.SpringCount);
        Assert.Null(car.PlayerInput);
        car.Pedal = 1f;
        Assert.Equal(1f, car.Pedal);
        // The pose gives 5 m/s forward but a fixed place. After 50 steps the height is still 0.3,
        // so gravity has not moved the copy, and the wheels report the posed speed although the
        // pedal is at 1.
        proxy.Pose(new Vector3(0, 0.3f, 0), Quaternion.Identity, new Vector3(0, 0, 5f), 0f);
        HandlingBench.Steps(scene, 50);
        Assert.Equal(0.3f, car.Transform.Position.Y, 0.001f);
        Assert.All(car.Wheels, w => Assert.Equal(5f, w.SpeedAlong, 0.001f));
    }

    [Fact]
    public void Placing_faces_a_level_heading_and_resetting_stands_the_car_up_higher()
    {
        var scene = HandlingBench.FlatScene();
        var car = HandlingBench.Settled(scene, VehicleDesign.Starter());
        // The clearance is added to the point's height, 2 + 0.05 = 2.05. Sideways it is the centre
        // of mass that lands on x = 10, not the car's origin, hence the sum with com.X below.
        car.PlaceOn(new Vector3(10, 2, 10), Vector3.Up, 0.05f);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.Forward) > 0.9999f);
        Assert.Equal(2.05f, car.Transform.Position.Y, 0.001f);
        var com = car.Body!.CenterOfMass;
        Assert.Equal(10f, car.Transform.Position.X + com.X, 0.001f);

        // Facing east with the roof down, so the reset has to turn the car over and still keep its
        // heading.
        var east = Quaternion.LookRotation(Vector3.Right, Vector3.Down);
        car.MoveTo(new Vector3(0, 1, 0), east);
        var before = car.Body.Position;
        car.ResetUpright();
        Assert.True((car.Body.Position - (before + new Vector3(0, 1.2f, 0))).Length < 1e-4f);
        Assert.True(car.Body.AngularVelocity.Length < 1e-4f);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.Right) > 0.999f);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.Up) > 0.999f);
        Assert.True(car.Body.Velocity.Length < 1e-4f);
        // Bodies other than the root must be turned as well, or the hinged parts would be left at
        // the old angle.
        Assert.All(car.GameObject.GetComponentsInChildren<Rigidbody>(), rb => Assert.True(Vector3.Dot(rb.Transform.Up, Vector3.Up) > 0.99f));
    }

    [Fact]
    public void A_network_copy_no_longer_follows_the_local_players_input()
    {
        var scene = HandlingBench.FlatScene();
        var input = new VehicleInput(scene);
        var car = VehicleBody.Spawn(scene, VehicleDesign.Starter(), new Vector3(0, 0.3f, 0), Quaternion.Identity);
        car.UsePlayerInput(input);
        scene.Input.BeginFrame();
        scene.Input.KeyDown(Key.W);
        scene.Input.KeyDown(Key.D);
        scene.Frame(1f / 60f);
        Assert.Equal(1f, car.Pedal);
        Assert.Equal(1f, car.SteerInput);

        car.MakeProxy();
        // Cleared by hand because W and D are still held: if the copy went on reading the input,
        // the next frame would set both back to 1.
        car.Pedal = 0f;
        car.SteerInput = 0f;
        scene.Input.BeginFrame();
        scene.Frame(1f / 60f);
        Assert.Null(car.PlayerInput);
        Assert.Equal(0f, car.Pedal);
        Assert.Equal(0f, car.SteerInput);
        // Its actions were switched off with it: the held keys no longer count at all.
        Assert.Equal(0f, input.Pedal);
    }
}

/*
 * Checks what VehicleBody.Spawn makes of a design: engine totals, the masses of the separate rigid
 * bodies, the suspension spring and the car's own coordinate space. Designs come from the
 * TestDesigns helpers Core and B or from the starter car, and Build spawns them without running a
 * step, so the values are those of assembly, before any motion. Bodies are found by their object
 * names, such as "Vehicle", "Sprung part 1" and "Swing 1", so renaming those breaks the tests. The
 * last test moves an assembled car as a whole.
 */
using Tarnwick.Game;
using Tarnwick.Platform;
using static Tarnwick.Tests.Vehicle.TestDesigns;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class CarAssemblyTests
{
    /// <summary>
    /// Angular frequency of the suspension spring: stiffness is mass × this squared, about 114.09
    /// for each kilogram carried.
    /// </summary>
    private const float SoftOmega = 10.681416f;

    private static VehicleBody Build(VehicleDesign design) =>
        VehicleBody.Spawn(new Scene { RethrowComponentExceptions = true }, design, new Vector3(0, 5, 0), Quaternion.Identity);

    /// <summary>
    /// Single throws when no body or more than one has the name, so a missing or doubled part fails
    /// the test here.
    /// </summary>
    private static float MassOf(VehicleBody car, string bodyName) =>
        car.GameObject.GetComponentsInChildren<Rigidbody>().Single(rb => rb.GameObject.Name == bodyName).Mass;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_strongest_engine_is_the_main_one_and_every_engine_adds_its_force_and_power(bool motorFirst)
    {
        var design = Core();
        var motor = B(BlockType.ElectricMotor, 0, 4, -4, 1, 1, 1);
        // Putting the motor before the small engine shows that the main engine is picked by
        // strength and not by its place in the list.
        if (motorFirst) design.Blocks.Insert(0, motor);
        else design.Add(motor);
        var car = Build(design);
        Assert.Equal(BlockType.SmallEngine, car.MainEngine);
        Assert.Equal(1000f + 1400f, car.EngineForce);
        Assert.Equal(24000f + 17000f, car.EnginePower);

        var withoutEngine = Core();
        withoutEngine.Blocks.RemoveAll(b => b.Type == BlockType.SmallEngine);
        var bare = Build(withoutEngine);
        // Without an engine the main one still reads SmallEngine, so only the zero force and power
        // tell that the car has none.
        Assert.Equal(BlockType.SmallEngine, bare.MainEngine);
        Assert.Equal(0f, bare.EngineForce);
        Assert.Equal(0f, bare.EnginePower);
    }

    // The chassis core weighs 40 + 12 + 18 + 4 kg and its driver 45 kg; the support box 2.5 kg and the suspension 6 kg
    // belong to it too. The suspension hangs an axle box on its right point, and the wheels on that box.
    [Theory]
    [InlineData(5, 2, 12.5f + 2 * 9f, 0.221f)]
    [InlineData(5, 0, 12.5f, 0.17f)]
    [InlineData(1, 0, 8f, 0.17f)]
    public void A_sprung_part_is_sprung_for_the_wheels_it_carries_and_weighs_at_least_8_kg(
        int axleDepth, int wheels, float sprungPartMass, float travel)
    {
        var blocks = new List<BlockData>
        {
            B(BlockType.Box, 1, 2, 0, 1, 1, 1),
            B(BlockType.Suspension, 1, 0, 0, 3, 2, 1),
            B(BlockType.Box, 4, 0, 0, 1, 1, axleDepth),
        };
        // Any count above zero adds exactly two wheels, so the cases may only use 0 or 2.
        if (wheels > 0)
        {
            blocks.Add(B(BlockType.RoadWheel, 5, 0, -2, 1, 3, 3));
            blocks.Add(B(BlockType.RoadWheel, 5, 0, 2, 1, 3, 3));
        }
        var car = Build(Core([.. blocks]));

        const float MainMass = 40f + 12f + 18f + 4f + 45f + 2.5f + 6f;
        Assert.Equal(MainMass, MassOf(car, "Vehicle"), 1e-3f);
        // The box weighs 2.5 kg a cell: depth 5 gives 12.5 kg, plus 2 × 9 for the wheels makes
        // 30.5. Depth 1 would be 2.5 kg and is raised to the minimum of 8.
        Assert.Equal(sprungPartMass, MassOf(car, "Sprung part 1"), 1e-3f);
        Assert.Equal(wheels, car.Wheels.Count);

        var slider = Assert.Single(car.GameObject.GetComponentsInChildren<SliderJoint>());
        // With wheels the spring carries their share of the whole car, else the part's own mass.
        float springMass = wheels > 0 ? MainMass + sprungPartMass : sprungPartMass;
        float stiffness = springMass * SoftOmega * SoftOmega;
        Assert.Equal(stiffness, slider.Stiffness, stiffness * 1e-5f);
        // As the root of mass × stiffness equals mass × SoftOmega, the damper grows in line with
        // the mass: 1.3 × 158 × 10.68 is about 2194.
        Assert.Equal(1.3f * MathF.Sqrt(springMass * stiffness), slider.Damper, stiffness * 1e-5f);
        Assert.Equal(travel, slider.Limit, 1e-5f);
    }

    /// <summary>
    /// The wheel's 9 kg stand as they are, without the hinge's own weight; the headlight is lighter
    /// than the minimum and is raised to 0.5.
    /// </summary>
    [Theory]
    [InlineData(BlockType.RoadWheel, 1, 3, 3, 9f)]
    [InlineData(BlockType.Headlight, 2, 1, 1, 0.5f)]
    public void A_swing_weighs_its_blocks_but_at_least_half_a_kilogram(BlockType carried, int sx, int sy, int sz, float mass)
    {
        var car = Build(Core(B(BlockType.SteeringHinge, 1, 2, 0, 1, 1, 1), B(carried, 2, 2, 0, sx, sy, sz)));
        Assert.Equal(1, car.HingeCount);
        Assert.Equal(mass, MassOf(car, "Swing 1"), 1e-4f);
    }

    [Fact]
    public void A_car_built_a_cell_higher_on_the_grid_still_stands_on_car_space_zero()
    {
        var low = VehicleDesign.Starter();
        var high = new VehicleDesign();
        // The with expression copies each block, so the low design keeps its place for the
        // comparison.
        foreach (var b in low.Blocks) high.Add(b with { Min = b.Min + new Int3(0, 1, 0) });
        var lowCar = Build(low);
        var highCar = Build(high);
        // Equal wheel anchors, head and centre of mass mean that heights are measured from the
        // car's own lowest point and not from grid zero.
        Assert.All(highCar.Wheels, w => Assert.Equal(0.375f, w.Anchor.Y, 1e-4f));
        Assert.True((lowCar.HeadLocal - highCar.HeadLocal).Length < 1e-5f);
        Assert.True((lowCar.Body!.CenterOfMass - highCar.Body!.CenterOfMass).Length < 1e-5f);
    }

    [Fact]
    public void A_move_carries_every_part_along_in_its_pose_relative_to_the_chassis_and_stops_all_motion()
    {
        var car = Build(VehicleDesign.Starter());
        var chassis = car.Body!;
        var swing = car.GameObject.GetComponentsInChildren<Rigidbody>().First(rb => rb.GameObject.Name.StartsWith("Swing ", StringComparison.Ordinal));
        // The steering swing stands turned by 20 degrees and a little out of place, and everything moves.
        var turned = Quaternion.AngleAxis(20f, Vector3.Up);
        swing.Rotation = chassis.Rotation * turned;
        // The chassis was spawned unturned, so this world offset is also the swing's offset in
        // chassis space, which the check after the move turns by the new pose.
        swing.Position = chassis.Position + new Vector3(0.3f, 0.1f, 0.2f);
        foreach (var rb in car.GameObject.GetComponentsInChildren<Rigidbody>())
        {
            rb.Velocity = new Vector3(1, 2, 3);
            rb.AngularVelocity = new Vector3(0, 4, 0);
        }

        var pose = Quaternion.AngleAxis(130f, Vector3.Up) * Quaternion.AngleAxis(40f, Vector3.Right);
        var target = new Vector3(12, 3, -7);
        car.MoveTo(target, pose);

        Assert.True((chassis.Position - target).Length < 1e-5f);
        Assert.True((car.Transform.Position - target).Length < 1e-5f);
        var relative = chassis.Rotation.Inverse * swing.Rotation;
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(Maths.Abs(Quaternion.Dot(relative, turned)) > 0.99999f);
        Assert.True((swing.Position - (target + pose * new Vector3(0.3f, 0.1f, 0.2f))).Length < 1e-4f);
        // The body and its transform hold positions of their own, and both must have moved without
        // a physics step in between.
        Assert.True((swing.Transform.Position - swing.Position).Length < 1e-5f);
        Assert.All(car.GameObject.GetComponentsInChildren<Rigidbody>(), rb =>
        {
            Assert.Equal(Vector3.Zero, rb.Velocity);
            Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        });
    }
}

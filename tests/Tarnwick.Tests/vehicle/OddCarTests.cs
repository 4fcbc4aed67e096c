/*
 * Drives valid but unusual cars and checks that the physics stays finite and bounded while they
 * still move. Each name in the list selects a design that is built from blocks on a common core,
 * checked for validity and then driven with some steering. The sideways seat and the block-cap car
 * both start from the plain four-wheel design and alter it. A separate test spawns the
 * sideways-seat car to see which way it faces.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Vehicle;

[Collection(Tarnwick.Tests.Design.BlockMeshCollection.Name)]
public class OddCarTests
{
    private static BlockData B(BlockType type, int x, int y, int z, int sx, int sy, int sz, int orientation = 0) => TestDesigns.B(type, x, y, z, sx, sy, sz, orientation);

    private static VehicleDesign Core(params BlockData[] more) => TestDesigns.Core(more);

    /// <summary>
    /// Each name is both the test case's label and the key that Named looks up. Only the last has
    /// no arm of its own and falls through to Big, so a new name needs an arm.
    /// </summary>
    public static TheoryData<string> Names => ["wheels straight on the chassis", "chain of four hinges", "three wheels", "seat facing sideways", "300 blocks"];

    /// <summary>
    /// Sideways and Big call back into this method, but only for the first name, whose arm builds
    /// its design directly, so the recursion ends there.
    /// </summary>
    private static VehicleDesign Named(string name) => name switch
    {
        "wheels straight on the chassis" => Core(
            B(BlockType.RoadWheel, -2, 1, 1, 1, 3, 3), B(BlockType.RoadWheel, 1, 1, 1, 1, 3, 3),
            B(BlockType.RoadWheel, -2, 1, -4, 1, 3, 3), B(BlockType.RoadWheel, 1, 1, -4, 1, 3, 3)),
        "chain of four hinges" => Core(
            B(BlockType.SteeringHinge, 1, 2, 3, 1, 1, 1), B(BlockType.SteeringHinge, 2, 2, 3, 1, 1, 1),
            B(BlockType.SteeringHinge, 3, 2, 3, 1, 1, 1), B(BlockType.SteeringHinge, 4, 2, 3, 1, 1, 1),
            B(BlockType.RoadWheel, 5, 1, 2, 1, 3, 3), B(BlockType.RoadWheel, -2, 1, 1, 1, 3, 3),
            B(BlockType.RoadWheel, -2, 1, -4, 1, 3, 3), B(BlockType.RoadWheel, 1, 1, -4, 1, 3, 3)),
        "three wheels" => Core(
            B(BlockType.SteeringHinge, 1, 2, 3, 1, 1, 1), B(BlockType.RoadWheel, 2, 1, 2, 1, 3, 3),
            B(BlockType.RoadWheel, -2, 1, -4, 1, 3, 3), B(BlockType.RoadWheel, 1, 1, -4, 1, 3, 3)),
        "seat facing sideways" => Sideways(),
        _ => Big(),
    };

    private static VehicleDesign Sideways()
    {
        var d = Named("wheels straight on the chassis");
        int seat = d.SeatIndex();
        // Only the orientation changes; the copied block keeps its type, cell and size, so the
        // seat still fits where it was.
        d.Replace(seat, d.Blocks[seat] with { Orientation = GridOrientation.Turn(0, 1, false) });
        return d;
    }

    /// <summary>
    /// Adds boxes in passes until the part cap is reached. The loops check the cap again before
    /// each box, so no pass can go beyond it.
    /// </summary>
    private static VehicleDesign Big()
    {
        var d = Named("wheels straight on the chassis");
        // Builds upwards from y = 4 over a base two cells wide and eight deep. A box goes only
        // into an empty cell with a block right below it, so the lower layers must be laid first.
        for (int y = 4; y < 16 && d.Count < BlockCatalog.PartCap; y++)
            for (int x = -1; x <= 0 && d.Count < BlockCatalog.PartCap; x++)
                for (int z = -4; z < 4 && d.Count < BlockCatalog.PartCap; z++)
                    if (d.BlockAt(new Int3(x, y, z)) < 0 && d.BlockAt(new Int3(x, y - 1, z)) >= 0)
                        d.Add(B(BlockType.Box, x, y, z, 1, 1, 1));
        // Widens the search to a 24 by 24 area, but only at y = 5, and takes a cell only if the
        // placement check has no objection and a block lies beneath it.
        for (int z = -12; d.Count < BlockCatalog.PartCap && z < 12; z++)
            for (int x = -12; x < 12 && d.Count < BlockCatalog.PartCap; x++)
                if (d.CheckPlacement(B(BlockType.Box, x, 5, z, 1, 1, 1)) == null && d.BlockAt(new Int3(x, 4, z)) >= 0)
                    d.Add(B(BlockType.Box, x, 5, z, 1, 1, 1));
        while (d.Count < BlockCatalog.PartCap) d.Add(B(BlockType.Box, d.Count % 20 - 10, 15, -12, 1, 1, 1));
        return d;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Odd_but_valid_cars_stay_finite_and_drive(string name)
    {
        var design = Named(name);
        design.Validate(out bool canDrive);
        // Checked before the drive, so that a broken design is reported as such and not as a
        // driving failure.
        Assert.True(canDrive, name + " is a valid design");
        var trial = HandlingBench.Drive(design, 10f, steerAmount: 0.3f);
        // Comes first because a NaN speed would also fail the next comparison, with a misleading
        // message.
        Assert.True(trial.Finite);
        Assert.True(trial.MaxSpeed < 40f, $"top body speed {trial.MaxSpeed} m/s");
        Assert.True(trial.Distance > 2f, $"moved only {trial.Distance} m");
    }

    [Fact]
    public void A_sideways_seat_faces_the_root_forward_and_the_head_sits_above_and_behind_it()
    {
        var scene = HandlingBench.FlatScene();
        var car = VehicleBody.Spawn(scene, Sideways(), Vector3.Zero, Quaternion.Identity);
        // The seat block was turned in the design, yet the spawned seat must still look along the
        // car's forward: the car takes its front from the seat.
        var seatForward = car.Seat!.Transform.Rotation * Vector3.Forward;
        Assert.True(Vector3.Dot(seatForward, car.Transform.Forward) > 0.999f);
        // Brought into car space, since the head position it is compared with is given there too.
        var seatCentre = car.Transform.InverseTransformPoint(car.Seat.Transform.Position);
        var offset = car.HeadLocal - seatCentre;
        Assert.Equal(0.5f, offset.Y, 0.001f);
        Assert.Equal(-0.17f, offset.Z, 0.001f);
    }
}

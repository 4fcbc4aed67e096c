using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class VehicleDesign
{
    /// <summary>A new copy of the built-in starter car: chassis, seat, small engine, two sprung axles, steering at the front.</summary>
    public static VehicleDesign Starter()
    {
        var design = new VehicleDesign();
        BuildCentre(design);
        BuildSide(design, -1);
        BuildSide(design, +1);
        return design;
    }

    private static void Place(VehicleDesign design, BlockType type, int x, int y, int z, Int3 size, int orientation = 0) =>
        design.Add(BlockData.Create(type, new Int3(x, y, z), size, orientation));

    private static void BuildCentre(VehicleDesign design)
    {
        Place(design, BlockType.Box, -1, 3, -7, new(2, 1, 12));
        Place(design, BlockType.Seat, -1, 4, -3, new(2, 2, 2));
        Place(design, BlockType.Box, -1, 4, -7, new(2, 1, 1));
        Place(design, BlockType.SmallEngine, -1, 4, -6, new(1, 1, 2));
        Place(design, BlockType.PowerCore, 0, 4, -6, new(1, 1, 1));
        Place(design, BlockType.Box, 0, 4, -5, new(1, 1, 1));
        Place(design, BlockType.Wedge, -1, 4, 2, new(2, 1, 3));
    }

    /// <summary>
    /// One side's corners, side −1 left or +1 right. Offsets count outward from the chassis edge, so one recipe
    /// serves both sides; the left suspensions are mirrored so their joints still face the chassis and the wheel.
    /// </summary>
    private static void BuildSide(VehicleDesign design, int side)
    {
        int X(int offset, int width) => side > 0 ? offset + 1 : -(offset + width) - 1;
        int suspension = side > 0 ? 0 : GridOrientation.MirrorX(0, BlockCatalog.SymmetryAxis(BlockType.Suspension));

        // Front corner: support box, suspension, steering hinge, road wheel.
        Place(design, BlockType.Box, X(0, 1), 3, 2, new(1, 1, 1));
        Place(design, BlockType.Suspension, X(0, 3), 1, 2, new(3, 2, 1), suspension);
        Place(design, BlockType.SteeringHinge, X(3, 1), 1, 2, new(1, 1, 1));
        Place(design, BlockType.RoadWheel, X(4, 1), 0, 1, new(1, 3, 3));

        // Rear corner: support box, suspension, road wheel.
        Place(design, BlockType.Box, X(0, 2), 3, -6, new(2, 1, 1));
        Place(design, BlockType.Suspension, X(1, 3), 1, -6, new(3, 2, 1), suspension);
        Place(design, BlockType.RoadWheel, X(4, 1), 0, -7, new(1, 3, 3));
    }
}

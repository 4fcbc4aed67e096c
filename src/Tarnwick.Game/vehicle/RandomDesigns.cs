/*
 * Builds cars by random trial and keeps the first one that validation calls drivable. Next calls
 * Attempt repeatedly; Attempt lays down a chassis, puts the seat, engine and power core on it,
 * then adds extra blocks and wheels. Each placement goes through Add, which drops a block that
 * CheckPlacement refuses, so a step may add nothing. The choices are drawn from the caller's
 * Random, and rejected attempts use up draws too.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Random drivable designs for shaking the car physics: a chassis, a seat, an engine, wheels and random blocks.</summary>
public static class RandomDesigns
{
    /// <summary>
    /// Drawn uniformly, so repeats act as weights: a box comes up 3 times in 13.
    /// </summary>
    private static readonly BlockType[] Extras =
    [
        BlockType.Box, BlockType.Box, BlockType.Box, BlockType.Wedge, BlockType.Suspension, BlockType.SteeringHinge,
        BlockType.WideSteeringHinge, BlockType.SmallEngine, BlockType.ElectricMotor, BlockType.Headlight,
        BlockType.Spoiler, BlockType.RoadWheel, BlockType.OffroadWheel,
    ];

    /// <summary>A design that passes validation, with about extraBlocks random blocks beyond its core.</summary>
    public static VehicleDesign Next(Random random, int extraBlocks)
    {
        while (true)
        {
            var design = Attempt(random, extraBlocks);
            design.Validate(out bool canDrive);
            if (canDrive) return design;
        }
    }

    private static VehicleDesign Attempt(Random random, int extraBlocks)
    {
        var design = new VehicleDesign();
        // Upper bounds are exclusive: width 2 to 5, length 4 to 12, height 2 to 4.
        int width = random.Next(2, 6), length = random.Next(4, 13), height = random.Next(2, 5);
        // The chassis must go in first, since OnTop takes Blocks[0] for it. Integer division
        // centres it roughly: width 5 starts at -2 and covers -2 to 2.
        Add(design, BlockData.Create(BlockType.Box, new Int3(-width / 2, height, -length / 2), new Int3(width, 1, length), 0));
        int yaw = random.Next(4);
        int seatOrientation = 0;
        for (int i = 0; i < yaw; i++) seatOrientation = GridOrientation.Turn(seatOrientation, 1, false);
        OnTop(design, random, BlockData.Create(BlockType.Seat, default, new Int3(2, 2, 2), seatOrientation));
        OnTop(design, random, BlockData.Create(BlockType.SmallEngine, default, new Int3(1, 1, 2), 0));
        OnTop(design, random, BlockData.Create(BlockType.PowerCore, default, Int3.One, 0));
        // Counts tries, not successes, so the design may gain fewer than extraBlocks.
        for (int i = 0; i < extraBlocks && design.Count < BlockCatalog.PartCap; i++) Beside(design, random);
        int wheels = random.Next(2, 7);
        // Wheels that Beside happened to place count towards the target. Four tries per wanted
        // wheel bound the loop, which may therefore end short of it.
        for (int i = 0; i < wheels * 4 && design.CountOf(BlockType.RoadWheel) + design.CountOf(BlockType.OffroadWheel) < wheels; i++)
            WheelOn(design, random);
        return design;
    }

    private static bool Add(VehicleDesign design, BlockData block)
    {
        if (design.CheckPlacement(block) != null) return false;
        design.Add(block);
        return true;
    }

    /// <summary>
    /// Replaces the block's Min with a random cell just above the one-cell-high chassis. Only that
    /// corner is sure to lie over the chassis, so larger parts can overhang. After 30 refused tries
    /// the part is left out, and validation in Next decides whether the design still counts.
    /// </summary>
    private static void OnTop(VehicleDesign design, Random random, BlockData block)
    {
        var chassis = design.Blocks[0];
        for (int tries = 0; tries < 30; tries++)
        {
            var min = new Int3(chassis.Min.X + random.Next(chassis.RotatedSize.X), chassis.Min.Y + 1, chassis.Min.Z + random.Next(chassis.RotatedSize.Z));
            if (Add(design, block with { Min = min })) return;
        }
    }

    private static void Beside(VehicleDesign design, Random random)
    {
        var type = Extras[random.Next(Extras.Length)];
        var size = BlockCatalog.IsResizable(type) && type != BlockType.Seat
            ? new Int3(random.Next(1, 4), random.Next(1, 3), random.Next(1, 4))
            : BlockCatalog.DefaultSize(type);
        var anchor = design.Blocks[random.Next(design.Count)];
        var direction = VehicleDesign.Directions[random.Next(VehicleDesign.Directions.Count)];
        var cells = anchor.Cells().ToList();
        var cell = cells[random.Next(cells.Count)] + direction;
        var block = BlockData.Create(type, cell, size, random.Next(GridOrientation.Count));
        // The rotated size is needed because the orientation can swap the axes. Example for X with
        // cell 4 and extent 3: direction -1 gives min 2, covering 2 to 4, so the block ends at the
        // chosen cell; direction 0 gives a min of 2, 3 or 4, which still covers it.
        var extent = block.RotatedSize;
        // Grow away from the anchor so that the new block touches it.
        var min = new Int3(
            direction.X < 0 ? cell.X - extent.X + 1 : direction.X > 0 ? cell.X : cell.X - random.Next(extent.X),
            direction.Y < 0 ? cell.Y - extent.Y + 1 : direction.Y > 0 ? cell.Y : cell.Y - random.Next(extent.Y),
            direction.Z < 0 ? cell.Z - extent.Z + 1 : direction.Z > 0 ? cell.Z : cell.Z - random.Next(extent.Z));
        Add(design, block with { Min = min });
    }

    private static void WheelOn(VehicleDesign design, Random random)
    {
        var type = random.Next(4) == 0 ? BlockType.OffroadWheel : BlockType.RoadWheel;
        var anchor = design.Blocks[random.Next(design.Count)];
        // Landing on a wheel or cosmetic block uses up one of the caller's tries.
        if (BlockCatalog.IsWheel(anchor.Type) || BlockCatalog.IsCosmetic(anchor.Type)) return;
        var cells = anchor.Cells().ToList();
        var cell = cells[random.Next(cells.Count)];
        bool right = random.Next(2) == 0;
        var size = BlockCatalog.DefaultSize(type);
        // Sets the wheel flush against the anchor's left or right side and centres it on the cell
        // in Y and Z: a size of 3 starts one cell before it.
        var min = new Int3(right ? anchor.Min.X + anchor.RotatedSize.X : anchor.Min.X - size.X, cell.Y - size.Y / 2, cell.Z - size.Z / 2);
        Add(design, BlockData.Create(type, min, size, 0));
    }
}

/*
 * Lists the starter car's blocks as literal data: type, lowest cell, size in cells and
 * orientation. No game code computes it, so a comparison with the built car cannot share a mistake
 * in the recipe.
 */
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Tests.Design;

/// <summary>The starter car as tabulated, typed in independently of the recipe that builds it.</summary>
internal static class StarterCar
{
    /// <summary>
    /// Order matters, since ValidationTests picks blocks by these indices. Entry 0 covers x -1 to 0
    /// and z -7 to 4, as each size counts from the lowest cell. Entries 14 to 20 mirror 7 to 13 by
    /// x to -1 - x: the suspension over x -4 to -2 becomes 1 to 3, with orientation 0 instead of 2.
    /// </summary>
    public static readonly (BlockType Type, Int3 Min, Int3 Size, int Orientation)[] Table =
    [
        /*  0 */ (BlockType.Box, new(-1, 3, -7), new(2, 1, 12), 0),
        /*  1 */ (BlockType.Seat, new(-1, 4, -3), new(2, 2, 2), 0),
        /*  2 */ (BlockType.Box, new(-1, 4, -7), new(2, 1, 1), 0),
        /*  3 */ (BlockType.SmallEngine, new(-1, 4, -6), new(1, 1, 2), 0),
        /*  4 */ (BlockType.PowerCore, new(0, 4, -6), new(1, 1, 1), 0),
        /*  5 */ (BlockType.Box, new(0, 4, -5), new(1, 1, 1), 0),
        /*  6 */ (BlockType.Wedge, new(-1, 4, 2), new(2, 1, 3), 0),
        /*  7 */ (BlockType.Box, new(-2, 3, 2), new(1, 1, 1), 0),
        /*  8 */ (BlockType.Suspension, new(-4, 1, 2), new(3, 2, 1), 2),
        /*  9 */ (BlockType.SteeringHinge, new(-5, 1, 2), new(1, 1, 1), 0),
        /* 10 */ (BlockType.RoadWheel, new(-6, 0, 1), new(1, 3, 3), 0),
        /* 11 */ (BlockType.Box, new(-3, 3, -6), new(2, 1, 1), 0),
        /* 12 */ (BlockType.Suspension, new(-5, 1, -6), new(3, 2, 1), 2),
        /* 13 */ (BlockType.RoadWheel, new(-6, 0, -7), new(1, 3, 3), 0),
        /* 14 */ (BlockType.Box, new(1, 3, 2), new(1, 1, 1), 0),
        /* 15 */ (BlockType.Suspension, new(1, 1, 2), new(3, 2, 1), 0),
        /* 16 */ (BlockType.SteeringHinge, new(4, 1, 2), new(1, 1, 1), 0),
        /* 17 */ (BlockType.RoadWheel, new(5, 0, 1), new(1, 3, 3), 0),
        /* 18 */ (BlockType.Box, new(1, 3, -6), new(2, 1, 1), 0),
        /* 19 */ (BlockType.Suspension, new(2, 1, -6), new(3, 2, 1), 0),
        /* 20 */ (BlockType.RoadWheel, new(5, 0, -7), new(1, 3, 3), 0),
    ];
}

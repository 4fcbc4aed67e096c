/*
 * Chains two banked arcs, the second tighter, wider and turning further, with 8 m of straight
 * between them.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A long bend that tightens after a short straight: two apexes the same way.</summary>
public sealed class DoubleApexModule : CourseModule
{
    public override string Name => "Double apex";

    public override ModulePath Path(SeededRandom random)
    {
        // Both angles take this one factor, so the bends add up: 45 and 80 degrees leave the road
        // turned by 125.
        float side = Side(random);
        float firstRadius = Range(random, 55, 70);
        float firstAngle = Range(random, 40, 55);
        float secondRadius = Range(random, 30, 38);
        float secondAngle = Range(random, 70, 95);
        return new PathBuilder()
            .Straight(15)
            .Arc(firstRadius, firstAngle * side, width: 1, bank: 6)
            .Straight(8)
            .Arc(secondRadius, secondAngle * side, width: 3, bank: 10)
            .Straight(15)
            .Build(16);
    }
}

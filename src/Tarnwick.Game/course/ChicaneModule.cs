/*
 * Path draws side, angle and radius, in that order, and joins three arcs of that one radius
 * between narrowed straights.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A narrowed left-right-left flick that ends on the entry heading.</summary>
public sealed class ChicaneModule : CourseModule
{
    public override string Name => "Chicane";

    public override ModulePath Path(SeededRandom random)
    {
        float side = Side(random);
        float angle = Range(random, 30, 42);
        float radius = Range(random, 26, 34);
        // The turns cancel: an angle of 40 gives 40 − 80 + 40 = 0.
        return new PathBuilder()
            .Straight(20, width: -4)
            .Arc(radius, angle * side, width: -5)
            .Arc(radius, -2 * angle * side, width: -5)
            .Arc(radius, angle * side, width: -5)
            .Straight(20, width: -4)
            .Build(10);
    }
}

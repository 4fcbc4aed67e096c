/*
 * Chains four equal-radius arcs whose signed angles cancel.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Fast banked esses that end on the entry heading.</summary>
public sealed class EssesModule : CourseModule
{
    public override string Name => "Esses";

    public override ModulePath Path(SeededRandom random)
    {
        float side = Side(random);
        float radius = Range(random, 62, 85);
        // The turns are +1, -2, +2 and -1 times this angle: at 40 degrees the heading runs 40,
        // -40, 40, then 0. Changing one factor alone would leave the exit turned.
        float angle = Range(random, 34, 48);
        return new PathBuilder()
            .Straight(15)
            .Arc(radius, angle * side, bank: 8)
            .Arc(radius, -2 * angle * side, bank: 8)
            .Arc(radius, 2 * angle * side, bank: 8)
            .Arc(radius, -angle * side, bank: 8)
            .Straight(15)
            .Build(18);
    }
}

/*
 * Path draws radius, angle and side, in that order, and lays one arc between two equal straights.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One long, wide, banked bend.</summary>
public sealed class BankedSweeperModule : CourseModule
{
    public override string Name => "Banked sweeper";
    /// <summary>
    /// Against the default weight of 1, this is drawn 1.6 times as readily.
    /// </summary>
    public override float Weight => 1.6f;

    public override ModulePath Path(SeededRandom random)
    {
        float radius = Range(random, 38, 55);
        float angle = Range(random, 100, 150);
        float side = Side(random);
        return new PathBuilder()
            .Straight(15)
            .Arc(radius, angle * side, width: 2, bank: 11)
            .Straight(15)
            .Build(20);
    }
}

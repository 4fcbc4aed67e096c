/*
 * Chains a quarter turn one way, a half turn the other and a quarter turn back, so the headings
 * sum to zero.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Out wide, a tight widened half-turn, and back onto the entry heading.</summary>
public sealed class HairpinModule : CourseModule
{
    public override string Name => "Hairpin";

    public override ModulePath Path(SeededRandom random)
    {
        float side = Side(random);
        float swingRadius = Range(random, 30, 38);
        // Used both before and after the half-turn, so the sideways run out equals the run back.
        float straight = Range(random, 10, 25);
        float turnRadius = Range(random, 20, 22);
        return new PathBuilder()
            .Arc(swingRadius, -90 * side)
            .Straight(straight)
            .Arc(turnRadius, 180 * side, width: 4)
            .Straight(straight)
            .Arc(swingRadius, -90 * side)
            .Build(12);
    }
}

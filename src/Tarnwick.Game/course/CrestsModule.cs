/*
 * Draws two crest heights and builds the road from eased height changes; each Rise names the
 * height to reach, not a difference, so the final 0 returns to the base height.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Two crests in a row on a straight.</summary>
public sealed class CrestsModule : CourseModule
{
    public override string Name => "Crests";

    public override ModulePath Path(SeededRandom random)
    {
        float firstCrest = Range(random, 1.8f, 2.4f);
        float secondCrest = Range(random, 1.9f, 2.6f);
        return new PathBuilder()
            .Straight(10)
            .Rise(45, firstCrest)
            .Rise(40, 0.3f)
            .Rise(45, secondCrest)
            .Rise(45, 0)
            .Build(12);
    }
}

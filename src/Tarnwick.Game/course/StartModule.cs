using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The straight every course starts on; the line lies at <see cref="LineAt"/> of its length.</summary>
public sealed class StartModule : CourseModule
{
    public const float LineAt = 0.6f;

    public override string Name => "Start";
    public override float Valley => 55;

    public override ModulePath Path(SeededRandom random)
    {
        float length = Range(random, 150, 190);
        return new PathBuilder().Straight(length).Build(12);
    }
}

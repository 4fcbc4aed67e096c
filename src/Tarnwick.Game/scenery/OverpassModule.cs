using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A full loop: a straight, a climbing 270° arc onto a bridge over that straight, and a descending 90° arc.</summary>
public sealed class OverpassModule : CourseModule
{
    /// <summary>Bridge height, m.</summary>
    public const float Height = 8;

    public override string Name => "Overpass";
    public override bool LevelGround => true;

    public override ModulePath Path(SeededRandom random)
    {
        float s = Side(random);
        return new PathBuilder(0)
            .Straight(40, 0, 0)
            .Straight(90, 0, 0)
            .With(ModuleFlags.Bridge)
            .ArcRise(42, s * 270, Height, 0, 5)
            .Straight(27, 0, 0)
            // The stretch that passes over the first straight.
            .With(ModuleFlags.Bridge | ModuleFlags.NoBarrier)
            .Straight(30, 0, 0)
            .With(ModuleFlags.Bridge)
            .Straight(18, 0, 0)
            .ArcRise(60, s * 90, 0, 0, 0)
            .With(ModuleFlags.None)
            .Straight(50, 0, 0)
            .Build(16, ModuleFlags.None);
    }
}

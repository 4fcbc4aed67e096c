using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A climb onto a dam crest, along it, and two half-turns down that pass beneath the crest's end.</summary>
public sealed class DamModule : CourseModule
{
    /// <summary>The crest's height above the base, m.</summary>
    public const float CrestLift = 16;

    public override string Name => "Dam";
    public override float Valley => 50;
    public override float GroundReach => 160;
    public override Color[] WallColors => [new(0.7f, 0.7f, 0.72f, 1), new(0.88f, 0.88f, 0.9f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        float turn = random.NextDouble() < 0.5 ? -180 : 180;
        var path = new PathBuilder(0)
            .Straight(30, 0, 0)
            .Rise(175, CrestLift, 0)
            .Straight(Range(random, 170, 230), 0, 0);
        // Both turns ease down without a segment of their own: to 9 m over the first, to the base over the second.
        path.lift = 9;
        path.Arc(34, turn, 0, 5).Straight(14, 0, 0);
        path.lift = 0;
        return path.Arc(34, turn, 0, 5).Straight(30, 0, 0).Build(14, ModuleFlags.None);
    }
}

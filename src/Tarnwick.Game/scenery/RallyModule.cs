using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A narrowed, bumpy dirt stage of random bends with a crest.</summary>
public sealed class RallyModule : CourseModule
{
    private const float Narrower = -3;

    public override string Name => "Rally stage";
    public override float Valley => 45;
    public override Color? GroundPaint => new Color(1, 0, 0, 0);
    public override Color[] WallColors => [new(0.9f, 0.75f, 0.1f, 1), new(0.15f, 0.15f, 0.15f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        var path = new PathBuilder(random.Next()).Bumpy(0.28f, 8).Straight(40, Narrower, 0);
        // Each wiggle's length is drawn before its own bends.
        path.Wiggle(random, Range(random, 120, 170), 28, 55, Narrower);
        path.Rise(16, 1.6f, Narrower).Rise(16, 0, Narrower);
        path.Wiggle(random, Range(random, 90, 140), 28, 55, Narrower);
        return path.Straight(40, Narrower, 0).Build(14, ModuleFlags.Dirt);
    }
}

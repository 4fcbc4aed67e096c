using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A narrow, bumpy trail through dense jungle.</summary>
public sealed class JungleTrailModule : CourseModule
{
    public static readonly Color Fern = new(0.16f, 0.45f, 0.14f, 1);
    public static readonly Color FernLight = new(0.32f, 0.55f, 0.16f, 1);
    public static readonly Color Haze = new(0.55f, 0.66f, 0.5f, 1);

    public override string Name => "Jungle trail";
    public override float Valley => 35;
    public override Color? GroundPaint => new Color(0.45f, 0, 0, 0);

    public override ModulePath Path(SeededRandom random)
    {
        var path = new PathBuilder(random.Next()).Bumpy(0.35f, 9).Straight(55, -4);
        float length = Range(random, 220, 280);
        return path
            .Wiggle(random, length, 28, 55, -4)
            .Straight(55, -4)
            .Build(12, ModuleFlags.NoWalls | ModuleFlags.Dirt);
    }
}

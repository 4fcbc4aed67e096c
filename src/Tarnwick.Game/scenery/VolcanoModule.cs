using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A climb of 20 m and one full circle, without walls, around a lava crater.</summary>
public sealed class VolcanoModule : CourseModule
{
    /// <summary>Angular bins of the crater outline.</summary>
    public const int Bins = 48;

    /// <summary>Metres the crater floor sinks.</summary>
    public const float Drop = 6;

    /// <summary>Metres the lava surface lies below the smoothed road height.</summary>
    public const float LavaBelow = 1.4f;

    public override string Name => "Volcano rim";
    public override float Valley => 55;
    public override float GroundReach => 90;
    // Basalt: rock with a trace of snow.
    public override Color? GroundPaint => new Color(0, 0, 1, 0.02f);
    public override Color[] WallColors => [new(0.25f, 0.24f, 0.24f, 1), new(0.85f, 0.4f, 0.12f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        float s = random.NextDouble() < 0.5 ? -1 : 1;
        var path = new PathBuilder(0).Straight(40, 0, 0).Rise(110, 20, 0).Straight(100, 0, 0);
        // The two arcs turn the same way and close one circle of 80 m radius.
        path.lift = 16;
        path.Arc(80, s * 200, 0, 5).Straight(14, 0, 0);
        path.lift = 12;
        return path.Arc(80, s * 160, 0, 5).Rise(80, 0, 0).Straight(40, 0, 0).Build(14, ModuleFlags.NoWalls);
    }
}

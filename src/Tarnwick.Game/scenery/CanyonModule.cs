using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A road along a widened canyon floor between banded cliff walls, its racing line swinging across.</summary>
public sealed class CanyonModule : CourseModule
{
    /// <summary>Height of the canyon walls, m.</summary>
    public const float Rim = 26;

    /// <summary>Width added to the road on the floor, m.</summary>
    public const float Widen = 34;

    /// <summary>Lip depth of the cliff walls, m.</summary>
    public const float Lip = 16;

    public override string Name => "Canyon";
    public override float Valley => 35;
    public override float GroundReach => 130;

    public override ModulePath Path(SeededRandom random)
    {
        float s = Side(random);
        var path = new PathBuilder(random.Next())
            .Straight(45, 0, 0)
            .Rise(30, -3, Widen);
        path.Toward(s * 15).Arc(Range(random, 120, 180), s * 30, Widen, 0).Straight(60, Widen, 0);
        path.Toward(0).Straight(40, Widen, 0);
        path.Toward(s * -5).Arc(Range(random, 120, 180), s * -45, Widen, 0).Straight(50, Widen, 0);
        path.Toward(0).Rise(40, 0, Widen).Straight(45, 0, 0);
        return path.Build(16, ModuleFlags.NoRoad | ModuleFlags.NoWalls | ModuleFlags.Dirt);
    }
}

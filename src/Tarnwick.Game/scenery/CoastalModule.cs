using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Three sweeping bends along a sea cliff.</summary>
public sealed class CoastalModule : CourseModule
{
    public override string Name => "Coastal cliff";
    public override float Valley => 60;
    public override float GroundReach => 110;
    public override Color[] WallColors => [new(0.9f, 0.9f, 0.9f, 1), new(0.2f, 0.4f, 0.7f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        // Each bend's radius is drawn before its angle.
        float s = Side(random);
        var path = new PathBuilder(0).Straight(40, 0, 0);
        path.Arc(Range(random, 110, 150), s * Range(random, 35, 55), 0, 0).Straight(70, 0, 0);
        path.Arc(Range(random, 120, 170), -s * Range(random, 45, 70), 0, 0).Straight(50, 0, 0);
        path.Arc(Range(random, 100, 140), s * Range(random, 30, 50), 0, 0).Straight(50, 0, 0);
        return path.Build(14, ModuleFlags.None);
    }
}

using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A bumpy dirt road between fields and farm buildings.</summary>
public sealed class FarmlandModule : SceneryModule
{
    public override string Name => "Farmland";
    public override float Valley => 60;
    public override float GroundReach => 120;
    public override Color? GroundPaint => new Color(0.18f, 0, 0, 0);
    public override ModuleFlags TrackFlags => ModuleFlags.Dirt | ModuleFlags.GroundRoad;
    public override float WidthChange => -5;

    /// <summary>The wooded recipe with bumps: the bump seed is drawn first.</summary>
    public override ModulePath Path(SeededRandom random)
    {
        var path = new PathBuilder(random.Next()).Bumpy(0.14f, 12).Straight(45, WidthChange);
        float length = Range(random, 150, 230);
        return path
            .Wiggle(random, length, 38, 75, WidthChange)
            .Straight(45, WidthChange)
            .Build(14, TrackFlags);
    }
}

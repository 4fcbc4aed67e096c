using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A dirt road through a pine forest.</summary>
public sealed class ForestModule : SceneryModule
{
    public override string Name => "Pine forest";
    public override float Valley => 45;
    public override Color? GroundPaint => new Color(0.3f, 0, 0, 0);
    public override ModuleFlags TrackFlags => ModuleFlags.Dirt | ModuleFlags.GroundRoad;
    public override float WidthChange => -6;
}

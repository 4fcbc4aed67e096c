using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A dirt road through autumn woods.</summary>
public sealed class AutumnModule : SceneryModule
{
    /// <summary>The four leaf colours of the canopy and the litter.</summary>
    public static readonly Color[] Leaves =
    [
        new(0.85f, 0.35f, 0.1f, 1),
        new(0.9f, 0.6f, 0.12f, 1),
        new(0.7f, 0.18f, 0.12f, 1),
        new(0.8f, 0.7f, 0.2f, 1),
    ];

    public override string Name => "Autumn woods";
    public override float Valley => 45;
    public override Color? GroundPaint => new Color(0.4f, 0, 0, 0);
    public override ModuleFlags TrackFlags => ModuleFlags.Dirt | ModuleFlags.GroundRoad;
    public override float WidthChange => -6;
}

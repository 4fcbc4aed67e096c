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

    // Before any course looks these colours up, so the canopy and the litter are textured as leaves.
    static AutumnModule()
    {
        foreach (var leaf in Leaves) Surfaces.Register(leaf, SurfaceKind.Leaves);
    }

    public override string Name => "Autumn woods";
    public override float Valley => 45;
    public override Color? GroundPaint => new Color(0.4f, 0, 0, 0);
    public override ModuleFlags TrackFlags => ModuleFlags.Dirt | ModuleFlags.GroundRoad;
    public override float WidthChange => -6;

    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        PlantTrees(site, props);
        StrewLeafLitter(site, props);
        site.Spawn(props, "props");
    }

    // Each canopy mixes two drawn colours, which may be the same one.
    private static void PlantTrees(ModuleSite site, PropBuilder props) =>
        ModuleScatter.Beside(site, 3, 3, 45, (p, _) =>
        {
            float height = site.Range(6, 11);
            var leaves = Leaves[site.Random.Next(Leaves.Length)];
            var second = Leaves[site.Random.Next(Leaves.Length)];
            Scenery.Leafy(props, p, height, site.Random, leaves, second);
        }, 2);

    private static void StrewLeafLitter(ModuleSite site, PropBuilder props) =>
        ModuleScatter.Beside(site, 2, 0, 14, (p, _) =>
        {
            float yaw = site.Range(0, 90);
            float width = site.Range(1, 2.5f);
            float depth = site.Range(1, 2.5f);
            var color = Leaves[site.Random.Next(Leaves.Length)];
            props.Box(p + new Vector3(0, 0.05f, 0), Quaternion.Euler(0, yaw, 0), new Vector3(width, 0.1f, depth), color, collide: false);
        }, 0.5f);
}

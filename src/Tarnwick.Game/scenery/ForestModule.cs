/*
 * Dresses a narrowed dirt road with pines, undergrowth and rock outcrops. Decorate runs four
 * scatter helpers that place pieces beside the road; three fill a shared prop builder and the last
 * a separate rock mesh, and both are spawned at the end.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A dirt road through a pine forest.</summary>
public sealed class ForestModule : SceneryModule
{
    /// <summary>The dark green of the undergrowth.</summary>
    public static readonly Color Undergrowth = new(0.2f, 0.36f, 0.16f, 1);

    public override string Name => "Pine forest";
    public override float Valley => 45;
    public override Color? GroundPaint => new Color(0.3f, 0, 0, 0);
    public override ModuleFlags TrackFlags => ModuleFlags.Dirt | ModuleFlags.GroundRoad;
    public override float WidthChange => -6;

    /// <summary>
    /// The helpers use the site's random numbers in turn, so a new or moved call changes what later
    /// ones place. Spawning comes last because the builders must be full by then.
    /// </summary>
    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        var rocks = new MeshBuild();
        PlantRoadsidePines(site, props);
        PlantDeepForest(site, props);
        ScatterUndergrowth(site, props);
        ScatterOutcrops(site, rocks);
        site.SpawnNature(rocks, "rocks", collide: true);
        site.Spawn(props, "props");
    }

    private static void PlantRoadsidePines(ModuleSite site, PropBuilder props) =>
        ModuleScatter.Beside(site, 3, 3, 12, (p, _) => Scenery.Pine(props, p, site.Range(9, 15), site.Random), 2);

    /// <summary>
    /// Overlaps the roadside range of 9 to 15 but runs larger, up to 18.
    /// </summary>
    private static void PlantDeepForest(ModuleSite site, PropBuilder props) =>
        ModuleScatter.Beside(site, 2.5f, 12, 50, (p, _) => Scenery.Pine(props, p, site.Range(11, 18), site.Random), 2);

    private static void ScatterUndergrowth(ModuleSite site, PropBuilder props) =>
        ModuleScatter.Beside(site, 4, 0, 30, (p, _) => Scenery.Bush(props, p, site.Range(0.6f, 1.3f), site.Random, Undergrowth), 1);

    private static void ScatterOutcrops(ModuleSite site, MeshBuild rocks) =>
        ModuleScatter.Beside(site, 14, 3, 30, (p, _) => Nature.Outcrop(rocks, p, site.Range(1.5f, 4), site.Random, Nature.RockPaint), 2);
}

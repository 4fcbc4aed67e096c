using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>An open area: a wide floor the road crosses between two necks; a course holds at most one.</summary>
public abstract class AreaModule : CourseModule
{
    /// <summary>Length of each neck, m.</summary>
    public const float Neck = 70;

    /// <summary>Metres from the nearer module end at which the open floor counts as established.</summary>
    public const float OpenFrom = 100;

    /// <summary>Metres from the nearer module end past which the floor takes props.</summary>
    public const float OpenSpotFromEnd = 110;

    /// <summary>Flags of the floor: no tarmac and no walls, and no gates.</summary>
    public const ModuleFlags FloorFlags = ModuleFlags.NoRoad | ModuleFlags.NoWalls | ModuleFlags.Open;

    public override float Weight => 0.7f;
    public override bool IsArea => true;
    public override float Valley => 30;
    public override float GroundReach => 110;

    /// <summary>Metres added to the road width on the open floor.</summary>
    public virtual float Widen => 110;

    /// <summary>Peak height of the boundary hills, m; zero or less means none.</summary>
    public virtual float BoundaryHeight => 22;

    /// <summary>Ground paint of the floor; grass by default.</summary>
    public virtual Color FloorPaint => new(0, 0, 0, 0);

    /// <summary>Ground paint outside the floor.</summary>
    public virtual Color BoundaryPaint => FloorPaint;

    /// <summary>Course flags of both necks: dirt without walls by default.</summary>
    public virtual ModuleFlags NeckFlags => ModuleFlags.NoWalls | ModuleFlags.Dirt;

    /// <summary>
    /// Neck, floor, neck. The bump seed is the first draw and the floor's own draws follow, so every area's road
    /// depends on the same draws in the same order.
    /// </summary>
    public override ModulePath Path(SeededRandom random)
    {
        var path = new PathBuilder(random.Next());
        path.With(NeckFlags).Straight(Neck);
        path.With(FloorFlags);
        Shape(path, random, Widen);
        path.With(NeckFlags).Toward(0).Straight(Neck);
        return path.Build(30);
    }

    /// <summary>Appends the floor's segments, each widened by <paramref name="width"/>, drawing from <paramref name="random"/>.</summary>
    protected abstract void Shape(PathBuilder path, SeededRandom random, float width);

    /// <summary>Raw relief of the floor at a ground point, before the fades near the ends, the edge and the racing line.</summary>
    protected virtual float FloorHeight(CourseData course, GroundQuery query) => 0;

    /// <summary>A ring of hills rising past the floor's edge, kept clear of other roads and of the module's ends.</summary>
    protected virtual float Boundary(CourseData course, GroundQuery query)
    {
        if (BoundaryHeight <= 0) return 0;
        float rise = Smooth(query.Edge / 25);
        float fall = 1 - Smooth((query.Edge - 60) / 45);
        float clear = Maths.Clamp01((query.OtherEdge - 4) / 20);
        float ends = Smooth((FromEnd(query) - 30) / 50);
        float height = (0.55f + 0.9f * Perlin.Noise(query.Point.X * 0.025f + 11, query.Point.Y * 0.025f)) * BoundaryHeight;
        return rise * fall * clear * ends * height;
    }

    /// <summary>Fills the area's prop batch and rock mesh; nothing by default.</summary>
    protected virtual void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
    }

    public override float Ground(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (query.Edge >= 0) return Boundary(course, query);
        float meetRoad = MeetRoad(course, placement, query);
        float fromLine = Maths.Abs(query.Across - course.Line[query.Sample]);
        // In over 40 m past the necks, over the floor's outer 6 m, and down to 12 % within 5 m of the racing line.
        float weight = Smooth((FromEnd(query) - (OpenFrom - 10)) / 40) * Maths.Clamp01(-query.Edge / 6)
            * (0.12f + 0.88f * Smooth((fromLine - 5) / 25));
        return meetRoad + (weight <= 0 ? 0 : weight * FloorHeight(course, query));
    }

    // Searched either way along the course for the point level with a floor vertex.
    private const int LevelSearch = 40;

    // The floor meets the road this far below its surface, so that where the ground reaches under the road's
    // first metres it stays hidden beneath it.
    private const float BelowRoad = 0.05f;

    /// <summary>
    /// How far the roadless floor must rise to meet the road surface level with the vertex. Where the floor narrows
    /// into the exit neck its ground follows a wider point behind, which on a climbing road leaves it below the
    /// neck's road, whose slab then starts as a step that cars cannot climb.
    /// </summary>
    private static float MeetRoad(CourseData course, CourseData.Placement placement, GroundQuery query)
    {
        if (!course.Has(query.Sample, ModuleFlags.NoRoad)) return 0;
        int i = query.Sample, first = placement.From, last = placement.To;
        for (int n = 0; n < LevelSearch; n++)
        {
            var p = course.Points[i];
            var t = course.Tangents[i];
            float along = (query.Point.X - p.X) * t.X + (query.Point.Y - p.Z) * t.Z;
            int next = along > 1 ? course.Wrap(i + 1) : along < -1 ? course.Wrap(i - 1) : i;
            if (next == i || (along > 1 && i == last) || (along < -1 && i == first)) break;
            i = next;
        }
        float across = (query.Point.X - course.Points[i].X) * course.Right(i).X + (query.Point.Y - course.Points[i].Z) * course.Right(i).Z;
        return Maths.Max(0, course.Edge(i, across).Y - BelowRoad - query.Height);
    }

    public override Color? PaintAt(CourseData course, CourseData.Placement placement, GroundQuery query) =>
        query.Edge < 0 ? FloorPaint : BoundaryPaint;

    /// <summary>One prop batch and one rock mesh for the whole area, so the area spawns as a few objects.</summary>
    public override void Decorate(ModuleSite site)
    {
        var props = new PropBuilder();
        var rocks = new MeshBuild();
        Props(site, props, rocks);
        site.SpawnNature(rocks, "rocks", collide: true);
        site.Spawn(props, "props");
    }

    /// <summary>Metres of the query's module point from the nearer module end.</summary>
    public static float FromEnd(GroundQuery query) => 2 * Maths.Min(query.Step, query.Steps - 1 - query.Step);

    /// <summary>Whether sample k lies on the established open floor, past the first and last 110 m.</summary>
    public static bool IsOpen(ModuleSite site, int k) =>
        site.Course.Has(site.At(k), ModuleFlags.Open) && 2 * Maths.Min(k, site.SampleCount - 1 - k) > OpenSpotFromEnd;

    /// <summary>
    /// Up to <paramref name="tries"/> random ground points on the open floor, at least clearOfLine metres off the
    /// racing line and wallGap metres inside the floor's edge. Lazy: its draws interleave with the consumer's.
    /// </summary>
    public static IEnumerable<Vector3> Spots(ModuleSite site, int tries, float clearOfLine, float wallGap = 4)
    {
        for (int attempt = 0; attempt < tries; attempt++)
        {
            int k = site.Random.Next(site.SampleCount);
            if (!IsOpen(site, k)) continue;
            float half = site.Half(k);
            float across = site.Range(-(half - wallGap), half - wallGap);
            if (Maths.Abs(across - site.Course.Line[site.At(k)]) < clearOfLine) continue;
            var point = site.OnGround(site.Point(k, across));
            if (site.NearOtherRoad(point, 2)) continue;
            yield return point;
        }
    }

    /// <summary>One fog zone over the whole area, reaching 30 m past its widest floor.</summary>
    public static void AreaFog(ModuleSite site, Color color, float density)
    {
        float widest = 0;
        for (int k = 0; k < site.SampleCount; k++) widest = Maths.Max(widest, site.Half(k));
        site.Fog(site.Along(5), 30 + widest, color, density);
    }

    protected static float Smooth(float t) => Maths.SmoothStep01(t);
}

using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A climb through a hairpin to a high straight beside the falls, and down through the opposite hairpin.</summary>
public sealed class WaterfallModule : CourseModule
{
    public static readonly Color FallingWater = new(0.9f, 0.95f, 1, 0.6f);
    public static readonly Color Foam = new(0.95f, 0.98f, 1, 1);
    public static readonly Color Mist = new(0.85f, 0.9f, 0.95f, 1);

    private const float MistDensity = 0.02f;
    // Samples of the high run below which there is no room for the falls.
    private const int ShortestRun = 12;
    // A rock counts as on a road within this margin past its edge and between these heights around its surface.
    private const float RoadMargin = 0.5f;
    private const float UnderRoad = 0.3f;
    private const float OverRoad = 6;

    public override string Name => "Waterfall";
    public override float Valley => 50;
    public override Color[] WallColors => [new(0.55f, 0.57f, 0.55f, 1), new(0.75f, 0.78f, 0.75f, 1)];

    public override ModulePath Path(SeededRandom random)
    {
        float s = Side(random);
        var path = new PathBuilder(0).Straight(40, 0, 0).Rise(95, 9, 0);
        path.lift = 13;
        path.Arc(26, s * 180, 4, 7).Rise(85, 20, 0).Straight(80, 0, 0);
        path.lift = 12;
        return path.Arc(30, -s * 180, 4, 7).Rise(130, 0, 0).Straight(40, 0, 0).Build(14, ModuleFlags.None);
    }

    public override void Decorate(ModuleSite site)
    {
        if (HighRun(site) is not var (start, end)) return;
        var props = new PropBuilder();
        var rocks = new MeshBuild();
        int f = (start + end) / 2;
        int inner = -Scenic.Bias(site.Course, site.Placement, site.At(f));
        int g = Maths.Min((end - start) / 2, 16);
        RaiseRockWall(site, rocks, f, g, inner);
        PourTheFalls(site, props, f, inner);
        Scenic.WaterStrip(props, site, f - g, f + g, inner * (site.Half(f) + 4.2f), inner * (site.Half(f) + 8),
            k => site.Point(k, 0, 0).Y + 0.05f, Scenic.Water);
        site.Fog([site.Point(f, inner * (site.Half(f) + 6), 5)], 45, Mist, MistDensity);
        PlantTheBanks(site, props, rocks, inner);
        site.SpawnNature(rocks, "rocks", collide: true);
        site.Spawn(props, "props");
    }

    /// <summary>
    /// The longest run of samples within 0.6 m of the module's top lift, as its first and last sample; none when it is
    /// shorter than the falls need. The first of equally long runs wins, and a single sample is no run.
    /// </summary>
    private static (int Start, int End)? HighRun(ModuleSite site)
    {
        int n = site.SampleCount;
        float top = 0;
        for (int k = 0; k < n; k++) top = Maths.Max(top, site.Course.Lift[site.At(k)]);
        int bestStart = 0, bestEnd = 0, runStart = -1;
        for (int i = 0; i <= n; i++)
        {
            bool high = i < n && site.Course.Lift[site.At(i)] > top - 0.6f;
            if (high)
            {
                if (runStart < 0) runStart = i;
                continue;
            }
            if (runStart >= 0 && i - 1 - runStart > bestEnd - bestStart)
            {
                bestStart = runStart;
                bestEnd = i - 1;
            }
            runStart = -1;
        }
        return bestEnd - bestStart < ShortestRun ? null : (bestStart, bestEnd);
    }

    /// <summary>Three rows of boulders along the high straight, on the side away from the rest of the module.</summary>
    private static void RaiseRockWall(ModuleSite site, MeshBuild rocks, int f, int g, int inner)
    {
        for (int k = f - g; k <= f + g; k += 3)
            for (int row = 0; row < 3; row++)
            {
                float off = inner * (row * 8 + site.Half(k) + 9 + site.Range(0, 3));
                var p = site.Beside(k, off);
                float size = row * 4 + site.Range(13, 20);
                OutcropOffTheRoad(site, rocks, p + Vector3.Down * 3, size);
            }
    }

    /// <summary>Three falls 10 samples apart, each two sheets of water facing the road and a ring of foam.</summary>
    private static void PourTheFalls(ModuleSite site, PropBuilder props, int f, int inner)
    {
        int n = site.SampleCount;
        foreach (int d in (ReadOnlySpan<int>)[-10, 0, 10])
        {
            int l = Maths.Clamp(f + d, 2, n - 3);
            float x = inner * (site.Half(l) + 8.5f);
            var towardRoad = -inner * site.Course.Right(site.At(l));
            for (int sheet = 0; sheet < 2; sheet++)
            {
                float across = x + inner * 0.4f * sheet;
                props.Panel(site.Point(l - 2, across, 24), site.Point(l + 2, across, 24), site.Point(l + 2, across, 0.4f),
                    site.Point(l - 2, across, 0.4f), towardRoad, FallingWater, clear: true, collide: false, twoSided: true);
            }
            props.Prism(site.Point(l, x - 0.8f * inner, 0.1f), 0.3f, 2.6f, Foam, 12, 2.2f, collide: false);
        }
    }

    /// <summary>
    /// An outcrop, left out when it would stand on a road: the module's own start and end run below the high
    /// straight, within reach of the wall's boulders. It draws alike either way.
    /// </summary>
    private static void OutcropOffTheRoad(ModuleSite site, MeshBuild rocks, Vector3 ground, float size)
    {
        var outcrop = new MeshBuild();
        Nature.Outcrop(outcrop, ground, size, site.Random, Nature.RockPaint);
        if (StandsOnRoad(site.Course, outcrop)) return;
        int first = rocks.VertexCount;
        for (int v = 0; v < outcrop.VertexCount; v++)
            rocks.Vertex(outcrop.VertexAt(v), outcrop.NormalAt(v), outcrop.UvAt(v), Nature.RockPaint);
        var triangles = outcrop.Triangles;
        for (int t = 0; t < triangles.Count; t += 3)
            rocks.Tri(first + triangles[t], first + triangles[t + 1], first + triangles[t + 2]);
    }

    /// <summary>Whether any vertex lies over a road, from just under its surface to well above a car's roof.</summary>
    private static bool StandsOnRoad(CourseData course, MeshBuild mesh)
    {
        if (mesh.VertexCount == 0) return false;
        var min = mesh.VertexAt(0);
        var max = min;
        for (int v = 1; v < mesh.VertexCount; v++)
        {
            min = Vector3.Min(min, mesh.VertexAt(v));
            max = Vector3.Max(max, mesh.VertexAt(v));
        }
        for (int i = 0; i < course.Count; i++)
        {
            var road = course.Points[i];
            float reach = course.Widths[i] / 2 + RoadMargin;
            if (road.X < min.X - reach || road.X > max.X + reach || road.Z < min.Z - reach || road.Z > max.Z + reach) continue;
            if (max.Y < road.Y - UnderRoad || min.Y > road.Y + OverRoad) continue;
            for (int v = 0; v < mesh.VertexCount; v++)
            {
                var p = mesh.VertexAt(v);
                if (p.Y < road.Y - UnderRoad || p.Y > road.Y + OverRoad) continue;
                float dx = p.X - road.X, dz = p.Z - road.Z;
                if (dx * dx + dz * dz < reach * reach) return true;
            }
        }
        return false;
    }

    /// <summary>Pines and boulders on both banks, thinner on the wall side.</summary>
    private static void PlantTheBanks(ModuleSite site, PropBuilder props, MeshBuild rocks, int inner) =>
        ModuleScatter.Beside(site, 5, 4, 70, (g, side) =>
        {
            if (side == inner && site.Random.NextDouble() < 0.7) return;
            if (site.Random.NextDouble() < 0.6) Scenery.Pine(props, g, site.Range(8, 14), site.Random);
            else OutcropOffTheRoad(site, rocks, g, site.Range(2, 6));
        }, 2);
}

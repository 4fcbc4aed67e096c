using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The course ground as a height grid with the per-vertex values its paint needs. Every vertex is a pure function of
/// the course, the settings and the features, so rows are computed in parallel and the result never depends on the
/// number of workers.
/// </summary>
public sealed class GroundField
{
    /// <summary>Edge distance stored for vertices inside a module's roadless corridor.</summary>
    public const float Roadless = 99;
    private const float DeepRoad = 0.6f;
    private const float ShallowRoad = 0.02f;
    /// <summary>Ground under a raised bridge stays this far below its road surface, m: below the girders.</summary>
    private const float BridgeUnder = 2;

    private readonly CourseTerrain terrain;
    private readonly CourseData course;
    private readonly IReadOnlyList<TerrainFeature> features;
    private readonly float[] depth;
    /// <summary>Tangent of each point's bank, so the banked road height costs no trigonometry per vertex.</summary>
    private readonly float[] bankSlope;
    private readonly float meanRoadHeight, noise1, noise2;

    public GroundField(CourseTerrain terrain, float step, float margin, IReadOnlyList<TerrainFeature> features)
    {
        this.terrain = terrain;
        course = terrain.Course;
        this.features = features;
        Step = step;
        margin = Maths.Max(margin, 260);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue, sum = 0;
        foreach (var p in course.Points)
        {
            minX = Maths.Min(minX, p.X); maxX = Maths.Max(maxX, p.X);
            minZ = Maths.Min(minZ, p.Z); maxZ = Maths.Max(maxZ, p.Z);
            sum += p.Y;
        }
        OriginX = minX - margin;
        OriginZ = minZ - margin;
        CellsX = Maths.CeilToInt((maxX + margin - OriginX) / step);
        CellsZ = Maths.CeilToInt((maxZ + margin - OriginZ) / step);
        meanRoadHeight = sum / course.Count;
        depth = RoadDepths(course);
        bankSlope = new float[course.Count];
        for (int i = 0; i < course.Count; i++) bankSlope[i] = Maths.Tan(course.Bank[i] * Maths.Pi / 180f);
        noise1 = course.Seed % 1000 * 1.37f;
        noise2 = course.Seed % 777 * 2.11f;
        int count = (CellsX + 1) * (CellsZ + 1);
        Positions = new Vector3[count];
        EdgeDistances = new float[count];
        ModulePaint = new Color[count];
        ModulePaintWeight = new float[count];
        GroundRoadWeight = new float[count];
    }

    public float Step { get; }
    public float OriginX { get; }
    public float OriginZ { get; }
    public int CellsX { get; }
    public int CellsZ { get; }
    /// <summary>Half-width beyond the road edge within which the ground is held to road height along tunnels.</summary>
    public float TunnelFlat => Step * 1.5f + 2;

    public Vector3[] Positions { get; }
    /// <summary>Metres past the nearest road band, or <see cref="Roadless"/>.</summary>
    public float[] EdgeDistances { get; }
    public Color[] ModulePaint { get; }
    public float[] ModulePaintWeight { get; }
    public float[] GroundRoadWeight { get; }

    public int Index(int row, int column) => row * (CellsX + 1) + column;

    /// <summary>Ground below a road point: shallow at ground roads and roadless points, 0.6 m forty points away.</summary>
    public static float[] RoadDepths(CourseData course)
    {
        int n = course.Count;
        var distance = new float[n];
        for (int i = 0; i < n; i++)
            distance[i] = course.Has(i, ModuleFlags.GroundRoad) || course.Has(i, ModuleFlags.NoRoad) ? 0 : 1e9f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int m = 1; m <= 2 * n; m++)
            {
                int i = m % n, previous = (m - 1) % n;
                distance[i] = Maths.Min(distance[i], distance[previous] + 1);
            }
            for (int m = 2 * n - 1; m >= 0; m--)
            {
                int i = m % n, next = (m + 1) % n;
                distance[i] = Maths.Min(distance[i], distance[next] + 1);
            }
        }
        var result = new float[n];
        for (int i = 0; i < n; i++) result[i] = ShallowRoad + (DeepRoad - ShallowRoad) * CourseTerrain.Smooth01(distance[i] / 40);
        return result;
    }

    /// <summary>Fills every vertex, rows shared out among at most <paramref name="workers"/> threads.</summary>
    public void Compute(int workers)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = Maths.Max(1, workers) };
        Parallel.For(0, CellsZ + 1, options, () => new Scratch(CourseTerrain.PlacementSlots(course)), (row, _, scratch) =>
        {
            for (int column = 0; column <= CellsX; column++) Vertex(row, column, scratch);
            return scratch;
        }, _ => { });
    }

    /// <summary>Per-thread working arrays of the vertex scan.</summary>
    private sealed class Scratch(int slots)
    {
        public readonly float[] Edge = new float[slots];
        public readonly int[] Nearest = new int[slots];
        public readonly List<Candidate> Near = [];
        public readonly List<Candidate> Weighted = [];
    }

    /// <summary>A sample's contribution to the height weighting; Centre is its road's height on the centre line.</summary>
    private readonly record struct Candidate(float Edge, float RoadHeight, float Target, float Centre);

    private void Vertex(int row, int column, Scratch scratch)
    {
        float x = OriginX + Step * column, z = OriginZ + Step * row;
        var points = course.Points;
        var edge = scratch.Edge;
        var nearest = scratch.Nearest;
        Array.Fill(edge, float.MaxValue);
        float plainBest = float.MaxValue, nearestAny = float.MaxValue, groundRoadBest = float.MaxValue, bridgeBest = float.MaxValue;
        int plainSample = -1, f = -1, bridgeSample = -1;
        float overlapReach = TunnelFlat + 6;
        var near = scratch.Near;
        var weighted = scratch.Weighted;
        near.Clear();
        weighted.Clear();

        var (loX, hiX, loZ, hiZ) = terrain.NearRange(x, z);
        for (int cx = loX; cx <= hiX; cx++)
            for (int cz = loZ; cz <= hiZ; cz++)
            {
                if (terrain.Cells[cx, cz] is not { } list) continue;
                foreach (int s in list)
                {
                    var p = points[s];
                    var o = points[course.Wrap(s + 2)];
                    float dx = o.X - p.X, dz = o.Z - p.Z, lengthSquared = dx * dx + dz * dz;
                    float t = lengthSquared <= 0.0001f ? 0 : Maths.Clamp01(((x - p.X) * dx + (z - p.Z) * dz) / lengthSquared);
                    float ox = p.X + dx * t - x, oz = p.Z + dz * t - z;
                    float e = Maths.Sqrt(ox * ox + oz * oz) - course.Widths[s] * 0.5f - 0.5f;
                    int m = course.ModuleAt[s];
                    if (m >= 0)
                    {
                        if (e < edge[m]) { edge[m] = e; nearest[m] = s; }
                    }
                    else if (e < plainBest) { plainBest = e; plainSample = s; }
                    if (course.Has(s, ModuleFlags.Bridge))
                    {
                        if (e < bridgeBest) { bridgeBest = e; bridgeSample = s; }
                        continue;
                    }
                    if (e < nearestAny) { nearestAny = e; f = s; }
                    float w = RoadHeightNear(s, x, z, e);
                    if (course.Has(s, ModuleFlags.GroundRoad)) groundRoadBest = Maths.Min(groundRoadBest, e);
                    var candidate = new Candidate(e, w, w - depth[s], p.Y);
                    weighted.Add(candidate);
                    if (e < overlapReach) near.Add(candidate);
                }
            }

        float weightSum = 0, heightSum = 0;
        foreach (var c in weighted)
        {
            float q = Maths.Max(c.Edge, 0) + 0.5f;
            float q2 = q * q;
            float weight = 1 / (q2 * q2) * CrossingShare(c, near);
            weightSum += weight;
            heightSum += weight * c.Target;
        }

        float broad = Perlin.Noise(noise1 + x * 0.012f, noise2 + z * 0.012f);
        float detail = Perlin.Noise(noise2 + x * 0.05f, noise1 + z * 0.05f);
        if (f >= 0) nearestAny = terrain.EdgeDistance(f, x, z);
        if (plainSample >= 0) plainBest = terrain.EdgeDistance(plainSample, x, z);
        for (int m = 0; m < edge.Length; m++)
            if (edge[m] != float.MaxValue) edge[m] = terrain.EdgeDistance(nearest[m], x, z);

        const float far = CourseTerrain.FarWeight;
        float h0 = (heightSum + far * (meanRoadHeight * 0.5f + (broad - 0.5f) * 10 + (detail - 0.5f) * 1.5f)) / (weightSum + far);
        float height = h0 + FeatureHeight(x, z, h0, nearestAny);
        height += terrain.Mountain(x, z, edge, plainBest, terrain.Placements) *
                  CourseTerrain.Smooth01((nearestAny - 1) / CourseTerrain.MountainClearance);

        int index = Index(row, column);
        bool roadless = false;
        int governing = SmallestEdge(edge);
        if (governing >= 0 && terrain.Placements[governing] is { } placement)
        {
            int k = nearest[governing];
            float n = edge[governing];
            float other = plainBest;
            for (int m = 0; m < edge.Length; m++)
                if (m != governing && edge[m] < other) other = edge[m];
            var centre = points[k];
            var right = course.Right(k);
            var query = new GroundQuery(k, course.Wrap(k - placement.From), course.Wrap(placement.To - placement.From) + 1,
                (x - centre.X) * right.X + (z - centre.Z) * right.Z, course.Widths[k] * 0.5f, n, other, new Vector2(x, z), height);
            var module = placement.Module;
            float shaped = n < module.GroundReach ? height + module.Ground(course, placement, query) : height;
            var paint = module.PaintAt(course, placement, query);
            roadless = n < 0 && course.Has(k, ModuleFlags.NoRoad);
            height = shaped;
            if (paint is { } color)
            {
                ModulePaint[index] = color;
                ModulePaintWeight[index] = roadless ? 1 : 1 - CourseTerrain.Smooth01((n - 5) / 40);
            }
        }

        if (f >= 0 && course.Tunnel.Length == course.Count && nearestAny < TunnelFlat + 6 && NearTunnel(f))
            height = h0 + (height - h0) * CourseTerrain.Smooth01((nearestAny - TunnelFlat) / 6);

        if (bridgeSample >= 0) height = UnderBridge(bridgeSample, x, z, height);

        int border = Maths.Min(Maths.Min(column, CellsX - column), Maths.Min(row, CellsZ - row));
        height += 12 * CourseTerrain.Smooth01(1 - Step * border / 40);

        Positions[index] = new Vector3(x, height, z);
        EdgeDistances[index] = roadless ? Roadless : nearestAny;
        GroundRoadWeight[index] = groundRoadBest != float.MaxValue ? Maths.Clamp01(1 - (groundRoadBest - 0.5f) / 3) : 0;
    }

    /// <summary>
    /// Bridge samples neither pull the ground up nor count as road for the clearance of features and mountains, so a
    /// feature or a mountain near a bridge rose through its deck (21 m over the overpass under a mountain pass's
    /// peaks). The ground is held below the nearest bridge deck within 1 m of its band and blends back to the full
    /// terrain over the mountain clearance, as beside any road.
    /// </summary>
    private float UnderBridge(int s, float x, float z, float height)
    {
        float e = terrain.EdgeDistance(s, x, z);
        if (e >= 1 + CourseTerrain.MountainClearance) return height;
        // As deep as ordinary road where the bridge leaves the ground, under the girders once it is up.
        float under = Maths.Min(BridgeUnder, DeepRoad + course.Lift[s]);
        float limit = RoadHeightNear(s, x, z, e) - under;
        if (height <= limit) return height;
        return limit + (height - limit) * CourseTerrain.Smooth01((e - 1) / CourseTerrain.MountainClearance);
    }

    /// <summary>The road surface height sample s offers a vertex, following the bank and, on the band, the grade.</summary>
    private float RoadHeightNear(int s, float x, float z, float e)
    {
        var p = course.Points[s];
        float w;
        if (course.Bank[s] != 0)
        {
            var right = course.Right(s);
            float half = course.Widths[s] * 0.5f + 0.5f;
            float across = (x - p.X) * right.X + (z - p.Z) * right.Z;
            // The height of the banked surface at that offset, as the road's own edge formula gives it.
            w = p.Y - bankSlope[s] * Maths.Clamp(across, -half, half);
        }
        else w = p.Y;
        if (e < 0)
        {
            var tangent = course.Tangents[s];
            float along = (x - p.X) * tangent.X + (z - p.Z) * tangent.Z;
            w += (HeightOf(course.Wrap(s + 1)) - HeightOf(course.Wrap(s - 1))) * 0.25f * Maths.Clamp(along, -30, 30);
        }
        return w;

        float HeightOf(int i) => course.Points[i].Y;
    }

    /// <summary>
    /// Where a road passes over another without a bridge, the upper road's samples would drag the ground up onto the
    /// lower road; they fade out of the weighting as the vertex comes within the tunnel flat of the road below.
    /// </summary>
    private float CrossingShare(Candidate c, List<Candidate> near)
    {
        if (c.Edge >= TunnelFlat + 6) return 1;
        float share = 1;
        // Centre lines, as the splicer's lifts: between two banked roads the facing edges can stand 2 m closer, and
        // the volcano rim's approach, 7.2 m over its exit, then heaped its bank 3 m over the exit's edge.
        foreach (var below in near)
            if (below.Centre <= c.Centre - CourseTerrain.CrossingClearance)
                share = Maths.Min(share, CourseTerrain.Smooth01((below.Edge - TunnelFlat) / 6));
        return share;
    }

    private float FeatureHeight(float x, float z, float h0, float nearestAny)
    {
        float height = h0;
        foreach (var feature in features)
        {
            if (!feature.Basin)
            {
                float lift = feature.Lift(x, z);
                if (lift != 0) height += lift * CourseTerrain.Smooth01((nearestAny - 1) / Maths.Max(feature.Clearance, 0.1f));
            }
            else height += (feature.BasinY - height) * Maths.Clamp01(feature.Shape(x, z));
        }
        return height - h0;
    }

    private static int SmallestEdge(float[] edge)
    {
        int best = -1;
        float lowest = float.MaxValue;
        for (int m = 0; m < edge.Length; m++)
            if (edge[m] < lowest) { lowest = edge[m]; best = m; }
        return best;
    }

    private bool NearTunnel(int f)
    {
        int reach = Maths.CeilToInt(TunnelFlat / 2);
        for (int j = -reach - 2; j <= reach + 2; j += 2)
            if (course.Tunnel[course.Wrap(f + j)]) return true;
        return false;
    }

    /// <summary>The two triangles of every cell, facing up.</summary>
    public int[] Triangles()
    {
        var tris = new int[CellsX * CellsZ * 6];
        int t = 0;
        for (int r = 0; r < CellsZ; r++)
            for (int c = 0; c < CellsX; c++)
            {
                int v = Index(r, c), up = Index(r + 1, c);
                tris[t++] = v; tris[t++] = up; tris[t++] = v + 1;
                tris[t++] = v + 1; tris[t++] = up; tris[t++] = up + 1;
            }
        return tris;
    }

    /// <summary>Splat weights per vertex from the road distance, noise, slope and the module paint.</summary>
    public Color[] Paint(Vector3[] normals, int workers)
    {
        var colors = new Color[Positions.Length];
        var dirtPaint = new Color(1, 0, 0, 0);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Maths.Max(1, workers) };
        Parallel.For(0, CellsZ + 1, options, row =>
        {
            for (int column = 0; column <= CellsX; column++)
            {
                int i = Index(row, column);
                var p = Positions[i];
                float dirt = Maths.Clamp01(1 - (EdgeDistances[i] - 1) / 4);
                float sand = Maths.Clamp01((Perlin.Noise(noise2 + p.X * 0.03f, p.Z * 0.03f + 40) - 0.64f) * 6);
                float rock = Maths.Clamp01((0.9f - normals[i].Y) * 8);
                var color = new Color(dirt, (1 - dirt) * sand, rock, 0);
                float mix = Maths.Clamp01((1 - 0.6f * dirt) * ModulePaintWeight[i]);
                color = color + (ModulePaint[i] + color * -1) * mix;
                if (GroundRoadWeight[i] > 0) color = color + (dirtPaint + color * -1) * Maths.Clamp01(GroundRoadWeight[i]);
                colors[i] = color;
            }
        });
        return colors;
    }
}

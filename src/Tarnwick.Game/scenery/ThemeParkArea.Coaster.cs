using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class ThemeParkArea
{
    /// <summary>The support structure's triangle budget; wooden and hybrid supports thin out to fit.</summary>
    public const int SupportTriangles = 250000;

    /// <summary>Metres kept between the coaster's footprint and the floor's edge.</summary>
    public const float CoasterGap = 4.5f;

    /// <summary>Neither station end may come this close to a road edge zone, m.</summary>
    public const float StationRoadClearance = 6;

    /// <summary>A score at or above this rules a placement out.</summary>
    public const float Ruled = 1000;

    /// <summary>No support foot stands this close to a road edge zone, m.</summary>
    public const float FootRoadClearance = 1.5f;

    /// <summary>Ground this far below the station under any scored track point rules a spot out, m: its columns would outgrow the design.</summary>
    public const float MostDrop = 6;

    /// <summary>The cost of each scored track point per metre its ground lies below the station past the first 2 m.</summary>
    public const float DropCost = 0.05f;

    /// <summary>A station platform corner this far above or below its ground rules a spot out, m.</summary>
    public const float StationFit = 1.5f;

    /// <summary>Ground this far above the track's underside within <see cref="BuriedAcross"/> of it rules a spot out, m: the train would run into rock.</summary>
    public const float MostBuried = 1;

    /// <summary>Metres either side of the track within which the ground must stay below it.</summary>
    public const float BuriedAcross = 2.5f;

    /// <summary>How far a hung train's seats reach below its rail, m.</summary>
    public const float HungCarDepth = 1.9f;

    /// <summary>
    /// The lowest point of track point i that the ground must stay under, coaster-local metres: the rail of a
    /// sitting train, the underside of a hung train's seats (or its rail, where the track rolls them above it).
    /// </summary>
    public static Vector3 TrackUnderside(CoasterLayout layout, int i)
    {
        var rail = layout.Points[i];
        if (!layout.Inverted) return rail;
        var seats = rail - layout.Ups[i] * HungCarDepth;
        return seats.Y < rail.Y ? seats : rail;
    }

    /// <summary>The horizontal right of track point i, coaster-local; world right where the track runs straight up or down.</summary>
    public static Vector3 TrackAcross(CoasterLayout layout, int i)
    {
        var forward = layout.Forwards[i];
        var across = new Vector3(forward.Z, 0, -forward.X);
        return across.SqrLength < 1e-6f ? Vector3.Right : across / across.Length;
    }

    public static readonly Color PlatformColor = new(0.7f, 0.68f, 0.65f, 1);
    public static readonly Color FootingColor = new(0.62f, 0.62f, 0.6f, 1);

    private static readonly float[] Fractions = [0.5f, 0.35f, 0.65f];

    /// <summary>Picks one stored layout and places it beside the road at the best-scoring of 48 spots; true when one was built.</summary>
    public static bool PlaceCoaster(ModuleSite site, float preferredSide) => PlaceCoaster(site, preferredSide, out _);

    /// <summary>As above, also giving the ground the built coaster keeps for itself.</summary>
    public static bool PlaceCoaster(ModuleSite site, float preferredSide, out CoasterFootprint? footprint)
    {
        footprint = null;
        if (ChooseLayout(site) is not { } layout || layout.Points.Count <= 1) return false;
        var (origin, rotation, score) = BestPlacement(site, layout, preferredSide);
        if (score >= Ruled) return false;
        BuildCoaster(site, layout, origin, rotation);
        footprint = new CoasterFootprint(layout, origin, rotation);
        return true;
    }

    // A random start in the sorted list, then onward past any layout that does not load.
    private static CoasterLayout? ChooseLayout(ModuleSite site)
    {
        var list = CoasterLayout.Available();
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            int start = site.Random.Next(n);
            if (CoasterLayout.Load(list[(i + start) % n], 1) is { } layout) return layout;
        }
        return null;
    }

    /// <summary>The best of 48 candidate spots: three places along the park, eight headings, both sides; one jitter draw each.</summary>
    public static (Vector3 Origin, Quaternion Rotation, float Score) BestPlacement(ModuleSite site, CoasterLayout layout, float preferredSide)
    {
        float best = float.MaxValue;
        var bestOrigin = Vector3.Zero;
        var bestRotation = Quaternion.Identity;
        foreach (float side in (ReadOnlySpan<float>)[preferredSide, -preferredSide])
        {
            float penalty = side == preferredSide ? 0 : 0.3f;
            foreach (float fraction in Fractions)
            {
                int k = Maths.RoundToInt(fraction * (site.SampleCount - 1));
                for (int j = 0; j < 8; j++)
                {
                    var rotation = Quaternion.AngleAxis(45 * j, Vector3.Up) * site.Facing(k);
                    var origin = CandidateOrigin(site, layout, k, side, rotation);
                    float score = Score(site, layout, origin, rotation) + penalty + site.Range(0, 0.5f);
                    if (score < best)
                    {
                        best = score;
                        bestOrigin = origin;
                        bestRotation = rotation;
                    }
                }
            }
        }
        return (bestOrigin, bestRotation, best);
    }

    /// <summary>The origin that puts the turned footprint's near side 4.5 m past the floor's edge, on the ground.</summary>
    public static Vector3 CandidateOrigin(ModuleSite site, CoasterLayout layout, int k, float side, Quaternion rotation)
    {
        var centre = layout.Bounds.Center;
        var extents = layout.Bounds.Extents;
        var right = site.Course.Right(site.At(k));
        float reach = 0;
        for (int cx = -1; cx <= 1; cx += 2)
            for (int cz = -1; cz <= 1; cz += 2)
                reach = Maths.Max(reach, -side * Vector3.Dot(right, rotation * new Vector3(cx * extents.X, 0, cz * extents.Z)));
        var footing = site.Beside(k, side * (reach + site.Half(k) + CoasterGap));
        var origin = footing - rotation * new Vector3(centre.X, 0, centre.Z);
        return origin with { Y = site.GroundY(origin, footing.Y) };
    }

    /// <summary>Lower is better: a station near a road or an origin off the ground rules a spot out; buried, low or ungrounded track costs.</summary>
    public static float Score(ModuleSite site, CoasterLayout layout, Vector3 origin, Quaternion rotation)
    {
        float score = 0;
        if (site.NearAnyRoad(origin + rotation * layout.StationExit, StationRoadClearance)
            || site.NearAnyRoad(origin + rotation * layout.StationEntry, StationRoadClearance))
            score = Ruled;
        if (!site.HasGround(origin)) score += Ruled;
        // The station is built level at the origin's height, so it must stand where the ground is level with it.
        foreach (var corner in StationCorners(layout))
        {
            var c = origin + rotation * corner;
            float off = site.HasGround(c) ? Maths.Abs(origin.Y - site.GroundY(c)) : Ruled;
            score += off > StationFit ? Ruled : off;
        }
        var points = layout.Points;
        for (int i = 0; i < points.Count; i += 4)
        {
            var p = origin + rotation * points[i];
            if (!site.HasGround(p))
            {
                score += 5;
                continue;
            }
            float ground = site.GroundY(p);
            float height = p.Y - ground;
            if (height < -1) score += 0.5f;
            // Ground falling away below the station lengthens every column past what the design needs.
            float drop = origin.Y - ground;
            if (drop > MostDrop) score += Ruled;
            else if (drop > 2) score += (drop - 2) * DropCost;
            if (height < 7.5f && site.NearAnyRoad(p, 2)) score += 1;
        }
        // Rising ground is refused as falling ground is: checked every second point, under and beside the track,
        // where only a 0.5 cost for each buried scored point let the train run into a rock face.
        if (score < Ruled && Buries(site, layout, origin, rotation)) score += Ruled;
        return score;
    }

    /// <summary>Whether the ground within 2.5 m across the track stands more than 1 m above its underside anywhere (every second point).</summary>
    public static bool Buries(ModuleSite site, CoasterLayout layout, Vector3 origin, Quaternion rotation)
    {
        for (int i = 0; i < layout.Points.Count; i += 2)
        {
            var under = origin + rotation * TrackUnderside(layout, i);
            var across = rotation * TrackAcross(layout, i);
            for (int s = -1; s <= 1; s++)
                if (site.GroundY(under + across * (s * BuriedAcross), float.NegativeInfinity) > under.Y + MostBuried) return true;
        }
        return false;
    }

    /// <summary>The coaster's objects under the course root: track, station and running train.</summary>
    public static GameObject BuildCoaster(ModuleSite site, CoasterLayout layout, Vector3 origin, Quaternion rotation)
    {
        string name = "Coaster: " + layout.Name + (layout.Author.Length > 0 ? " by " + layout.Author : "");
        var root = new GameObject(name, site.Root);
        root.Transform.LocalPosition = origin;
        root.Transform.LocalRotation = rotation;
        LayTrack(root, layout);
        HangSupports(root, layout, CoasterSupports.Build(layout, SupportGround(site, origin, rotation), SupportForbidden(site, origin, rotation), SupportTriangles));
        BuildStation(layout).Spawn(root.Transform, "Station");
        CoasterRide.Attach(root, layout);
        return root;
    }

    private static void LayTrack(GameObject root, CoasterLayout layout)
    {
        var track = new GameObject("Track", root.Transform);
        track.Transform.LocalScale = Vector3.One * CoasterLayout.Scale;
        var renderer = track.AddComponent<MeshRenderer>();
        renderer.Mesh = track.Own(CoasterTrackMesh.Build(layout));
        renderer.Materials = [.. CoasterTrackMesh.SlotColors(layout).Select(c => (Material?)Surfaces.For(c))];
    }

    /// <summary>Hangs a support mesh, built in layout units, under the coaster with its three materials.</summary>
    public static GameObject HangSupports(GameObject root, CoasterLayout layout, Mesh supports)
    {
        var holder = new GameObject("Supports", root.Transform);
        holder.Transform.LocalScale = Vector3.One * CoasterLayout.Scale;
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.Mesh = holder.Own(supports);
        renderer.Materials = [.. SupportMaterials(layout)];
        return holder;
    }

    /// <summary>
    /// The ground under a coaster-local point in layout units, relative to the origin and in layout units; the
    /// origin's own height where the ground is missing.
    /// </summary>
    public static Func<Vector3, float> SupportGround(ModuleSite site, Vector3 origin, Quaternion rotation) =>
        // Cast from one height whatever the point's, so the answer never moves with it in the last bits.
        p => (site.GroundY((origin + rotation * (p * CoasterLayout.Scale)) with { Y = origin.Y }, origin.Y) - origin.Y) / CoasterLayout.Scale;

    /// <summary>Where no support foot may stand: within 1.5 m of any road's edge zone.</summary>
    public static Func<Vector3, bool> SupportForbidden(ModuleSite site, Vector3 origin, Quaternion rotation) =>
        p => site.NearAnyRoad(origin + rotation * (p * CoasterLayout.Scale), FootRoadClearance);

    /// <summary>The supports' three materials: structure, concrete footings and timber.</summary>
    public static Material[] SupportMaterials(CoasterLayout layout)
    {
        var timber = layout.Wooden || layout.Type == "Hybrid" ? layout.SupportsColor : Scenery.Wood;
        return
        [
            Surfaces.For(layout.Wooden ? SurfaceKind.Wood : SurfaceKind.Galvanized, layout.SupportsColor),
            Surfaces.For(SurfaceKind.Concrete, FootingColor),
            Surfaces.For(SurfaceKind.Wood, timber),
        ];
    }

    /// <summary>The top corners of the station's two platforms in coaster-local metres, level with the origin.</summary>
    public static List<Vector3> StationCorners(CoasterLayout layout)
    {
        var (middle, turn, sheltered) = StationFrame(layout);
        float half = sheltered / 2;
        var corners = new List<Vector3>(8);
        foreach (float across in (ReadOnlySpan<float>)[-PlatformOut, -PlatformIn, PlatformIn, PlatformOut])
            foreach (float along in (ReadOnlySpan<float>)[-half, half])
                corners.Add(middle + turn * new Vector3(across, 0, along));
        return corners;
    }

    // The platforms' inner and outer edges across the station track, m.
    private const float PlatformIn = 1.7f, PlatformOut = 4.7f;

    /// <summary>The station's middle on the origin's level, its heading, and the half-size of its roof across and along, coaster-local metres.</summary>
    public static (Vector3 Middle, Quaternion Turn, Vector2 Half) StationBox(CoasterLayout layout)
    {
        var (middle, turn, sheltered) = StationFrame(layout);
        return (middle, turn, new Vector2(RoofWidth / 2, (sheltered + 1) / 2));
    }

    private const float RoofWidth = 10;

    // The station's middle on the origin's level, its heading, and the sheltered length.
    private static (Vector3 Middle, Quaternion Turn, float Sheltered) StationFrame(CoasterLayout layout)
    {
        var entry = layout.StationEntry;
        var exit = layout.StationExit;
        var run = new Vector3(exit.X - entry.X, 0, exit.Z - entry.Z);
        if (run.Length < 1) run = new Vector3(0, 0, 10);
        float length = run.Length;
        var turn = Quaternion.LookRotation(run / length, Vector3.Up);
        // On the ground under the station rather than at the track's height: the platforms' tops lie there.
        var middle = ((entry + exit) * 0.5f) with { Y = 0 };
        return (middle, turn, length + 4);
    }

    /// <summary>
    /// Two platforms either side of the station track, four pillars and a roof, in coaster-local metres. The
    /// station's rails run at the origin's height, which is the ground's (a hung train's rails 2.88 m higher, so
    /// that its seats come out at a sitting train's height): the platforms' tops and the pillars' feet lie on that
    /// ground for both, where platforms set below the rails would be buried.
    /// </summary>
    public static PropBuilder BuildStation(CoasterLayout layout)
    {
        var (middle, turn, sheltered) = StationFrame(layout);
        var station = new PropBuilder();
        for (int s = -1; s <= 1; s += 2)
            station.Box(middle + turn * new Vector3(3.2f * s, -0.5f, 0), turn, new Vector3(3, 1, sheltered), PlatformColor, collide: true);
        for (int i = 0; i < 4; i++)
        {
            var foot = new Vector3(i % 2 == 0 ? -4.4f : 4.4f, 0, (i < 2 ? -1 : 1) * (sheltered - 1) / 2);
            station.Prism(middle + turn * foot, 6.5f, 0.25f, layout.SupportsColor, 6, -1, collide: true);
        }
        station.Box(middle + turn * new Vector3(0, 6.7f, 0), turn, new Vector3(RoofWidth, 0.4f, sheltered + 1), layout.TrackColor, collide: true);
        return station;
    }
}

using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One car's race on a built course: place along the loop, gates, laps, times, wrong way and resets.</summary>
public sealed class CourseRun
{
    /// <summary>Lateral lane factors of a reset row, in the order they are tried.</summary>
    public static readonly float[] ResetLanes = [0f, -0.5f, 0.5f, -0.85f, 0.85f];

    private const int NearestWindow = 30;
    private const float GridLift = 0.05f;
    private const float ResetRaise = 0.3f;
    private const float ResetLift = 0.1f;
    private const float OffRoadMargin = 4f;
    private const float FallDepth = 6f;
    private const float OffRoadGrace = 1.5f;
    private const float WrongWayMargin = 15f;
    private const float WrongWayGrace = 1f;
    private const float OpenLaneSpread = 6f;
    private const float ClearRadius = 3f;
    private const float ClearHeight = 1.5f;
    // Room a reset car needs over its spot, m.
    private const float Headroom = 2.5f;

    // Where a reset looks for the real road or ground around the course height: from under a deck 6.5 m
    // overhead, from high above raised ground, and down to 40 m below.
    private const float UnderDeck = 4f;
    private const float SurfaceSearchUp = 40f;
    private const float SurfaceSearchDown = 40f;

    // Shared by every run: only Clear and FindSurface use them, and neither is re-entered.
    private static readonly Collider[] overlaps = new Collider[16];
    private static readonly RaycastHit[] surfaceHits = new RaycastHit[8];
    private static readonly RaycastHit[] overheadHits = new RaycastHit[8];

    public CourseBuilder Track;
    public VehicleBody Car;
    public int Slot;
    public int Laps = 3;
    public bool AutoReset = true;

    private int sample;
    private int wraps;
    private float best;
    private float lapStart;
    private float offTrackFor;
    private float wrongFor;
    // Metres of the loop the car was carried rather than drove, taken off its progress.
    private float forfeit;
    private List<LavaPool>? lava;

    public CourseRun(CourseBuilder track, VehicleBody car, int slot)
    {
        Track = track;
        Car = car;
        Slot = slot;
        car.ResetOverride = _ => ResetToTrack();
        ToGrid();
    }

    public int Lap { get; private set; }
    public int NextGate { get; private set; }
    public bool Started { get; private set; }
    public bool Finished { get; private set; }
    public float Time { get; private set; }
    public float LastLap { get; private set; } = -1f;
    public float BestLap { get; private set; } = -1f;
    public bool WrongWay { get; private set; }

    /// <summary>The course point nearest the car in plan.</summary>
    public int Sample => sample;

    /// <summary>The furthest progress reached, m.</summary>
    public float Best => best;

    public float LapTime => Time - lapStart;

    /// <summary>Metres from the start line along the loop; negative on the grid.</summary>
    public float Progress => C.Length * wraps + C.Distance[sample] - forfeit;

    public CourseData C => Track.Course!;

    private bool CarGone => Car == null || Car.IsDestroyed || Car.GameObject.IsDestroyed || Car.Body == null;

    public void ToGrid()
    {
        PlaceOnGrid();
        Lap = 0;
        Started = Finished = WrongWay = false;
        offTrackFor = wrongFor = 0f;
        Time = lapStart = 0f;
        LastLap = -1f;
        NextGate = C.Checkpoints.Length > 1 ? 1 : 0;
    }

    /// <summary>The start signal: the race clock runs from zero.</summary>
    public void Begin()
    {
        Time = 0f;
        Started = true;
        lapStart = 0f;
    }

    /// <summary>One race step.</summary>
    public void Update(float dt)
    {
        if (CarGone) return;
        var p = Car.Body!.WorldCenterOfMass;
        FollowAlong(p);
        float progress = Progress;
        if (Started && !Finished)
        {
            Time += dt;
            best = Maths.Max(best, progress);
            PassGate();
        }
        wrongFor = Started && progress < best - WrongWayMargin ? wrongFor + dt : 0f;
        WrongWay = wrongFor > WrongWayGrace;
        CheckRoad(p, dt);
        if (AutoReset && Started && !Finished && InLava(p)) ResetToTrack();
    }

    /// <summary>Puts the car back on the road: onto the grid before the start, else at the first clear spot just behind it.</summary>
    public void ResetToTrack()
    {
        offTrackFor = 0f;
        if (CarGone) return;
        if (!Started)
        {
            PlaceOnGrid();
            return;
        }
        var course = C;
        int chosen = sample;
        Vector3? spot = null;
        for (int row = 0; row < 4 && spot == null; row++)
        {
            int k = course.Wrap(sample - 3 * row);
            foreach (float lane in ResetLanes)
            {
                var candidate = SurfaceAt(k, LaneOffset(k, lane));
                if (!Clear(candidate) || Buried(candidate, k)) continue;
                spot = candidate;
                chosen = k;
                break;
            }
        }
        spot ??= SurfaceAt(sample, LaneOffset(sample, 0f));
        Car.PlaceOn(spot.Value + Vector3.Up * ResetRaise, Track.WorldTangent(chosen), ResetLift);
    }

    /// <summary>
    /// The car was carried from a place it drove to, to one it cannot have driven to, as a reset carries it: the
    /// run finds it on the loop again, and the move gains no progress. A room calls this for a remote car whose
    /// poses jumped further than any car drives; without it the run followed such a car and counted every metre.
    /// A jump back gives back what earlier jumps forward withheld, so one stray pose far away costs nothing.
    /// </summary>
    public void Carried(Vector3 from, Vector3 to)
    {
        if (CarGone) return;
        Locate(from);
        float before = Progress;
        Locate(to);
        forfeit = Maths.Max(0f, forfeit + Progress - before);
    }

    /// <summary>Standings order: finished runs by time, then unfinished ones by furthest progress.</summary>
    public static int Compare(CourseRun a, CourseRun b)
    {
        if (a.Finished != b.Finished) return a.Finished ? -1 : 1;
        if (a.Finished) return a.Time.CompareTo(b.Time);
        return b.best.CompareTo(a.best);
    }

    /// <summary>Race time as minutes, seconds and hundredths, "--:--.--" for no time.</summary>
    public static string FormatTime(float t)
    {
        if (t < 0) return "--:--.--";
        // Rounded once to whole hundredths, so 59.996 s carries into the next minute instead of reading 0:60.00.
        long hundredths = (long)Math.Round(t * 100.0, MidpointRounding.ToEven);
        long minutes = hundredths / 6000;
        long rest = hundredths % 6000;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{rest / 100:00}.{rest % 100:00}");
    }

    private void FollowAlong(Vector3 p)
    {
        int n = C.Count;
        int nearest = Track.Nearest(p, sample, NearestWindow);
        if (sample > 3 * n / 4 && nearest < n / 4) wraps++;
        else if (sample < n / 4 && nearest > 3 * n / 4) wraps--;
        sample = nearest;
    }

    /// <summary>Puts the run at the course point nearest a world point, searched over the whole loop when the point is off the road nearby, with the loop count that moves it least.</summary>
    private void Locate(Vector3 p)
    {
        var course = C;
        float driven = Progress + forfeit;
        int near = Track.Nearest(p, sample, NearestWindow);
        if (OffRoad(p, near)) near = Track.Nearest(p);
        sample = near;
        wraps = (int)Math.Round((driven - course.Distance[near]) / course.Length, MidpointRounding.ToEven);
    }

    // At most one gate a step, so a shortcut past several gates passes them one frame at a time.
    private void PassGate()
    {
        var course = C;
        int gates = course.Checkpoints.Length;
        int lap = Lap;
        if (NextGate != 0)
        {
            if (best >= course.Length * lap + course.Distance[course.Checkpoints[NextGate]]) NextGate = (NextGate + 1) % gates;
            return;
        }
        if (best < course.Length * (lap + 1)) return;
        LastLap = Time - lapStart;
        if (BestLap < 0 || BestLap > LastLap) BestLap = LastLap;
        lapStart = Time;
        Lap = lap + 1;
        if (Lap >= Laps) Finished = true;
        NextGate = 1 % gates;
    }

    /// <summary>Counts time off the road and resets the car after a while.</summary>
    private void CheckRoad(Vector3 p, float dt)
    {
        if (!OffRoad(p, sample))
        {
            offTrackFor = 0f;
            return;
        }
        offTrackFor += dt;
        if (offTrackFor > OffRoadGrace && AutoReset) ResetToTrack();
    }

    /// <summary>Whether a world point lies beside the road of course point k by more than the margin, or far below it.</summary>
    private bool OffRoad(Vector3 p, int k)
    {
        var course = C;
        var q = Track.Transform.InverseTransformPoint(p);
        var c = course.Points[k];
        float dx = q.X - c.X, dz = q.Z - c.Z;
        float reach = course.Widths[k] / 2 + OffRoadMargin;
        return dx * dx + dz * dz > reach * reach || q.Y < c.Y - FallDepth;
    }

    // The pools are looked up once: a course gets them when it is decorated, before any run starts.
    private bool InLava(Vector3 p)
    {
        lava ??= Track.GameObject.GetComponentsInChildren<LavaPool>();
        foreach (var pool in lava)
            if (!pool.IsDestroyed && pool.Contains(p)) return true;
        return false;
    }

    private void PlaceOnGrid()
    {
        var (point, across) = CourseGenerator.GridSlot(C, Slot);
        if (!CarGone) Car.PlaceOn(SurfaceAt(point, across), Track.WorldTangent(point), GridLift);
        sample = point;
        wraps = -1;
        forfeit = 0f;
        best = Progress;
    }

    /// <summary>
    /// The lateral offset of a reset lane, m: lanes 6 m apart around the racing line on open ground and off the
    /// road, where the racing line is what keeps the car out of the scenery; across the road elsewhere.
    /// </summary>
    private float LaneOffset(int k, float lane)
    {
        var course = C;
        if (course.Has(k, ModuleFlags.Open)) return lane * OpenLaneSpread + course.Line[k];
        float across = (course.Widths[k] / 2 - 2) * lane;
        return course.Has(k, ModuleFlags.NoRoad) ? across + course.Line[k] : across;
    }

    /// <summary>
    /// The world point of the road or ground at a lateral offset of a course point. The course point alone knows
    /// neither bank nor terrain, so rays down find the real surface: of everything they meet, the surface nearest
    /// the banked road height. The low ray starts under any deck or roof overhead (one hit per collider would
    /// otherwise give the upper road of a crossing); the high one finds ground raised over the road height.
    /// </summary>
    private Vector3 SurfaceAt(int k, float offset)
    {
        var expected = Track.Transform.TransformPoint(C.Edge(k, offset));
        var found = expected;
        float nearest = float.PositiveInfinity;
        NearestHit(expected, UnderDeck, ref found, ref nearest);
        NearestHit(expected, SurfaceSearchUp, ref found, ref nearest);
        return found;
    }

    private void NearestHit(Vector3 expected, float above, ref Vector3 found, ref float nearest)
    {
        int mask = Layers.DefaultRaycastLayers & ~VehicleBody.LayerMask;
        int count = PhysicsWorld.Of(Track.Scene).Raycast(expected + Vector3.Up * above, Vector3.Down,
            above + SurfaceSearchDown, mask, surfaceHits);
        for (int i = 0; i < count; i++)
        {
            float gap = Maths.Abs(surfaceHits[i].Point.Y - expected.Y);
            if (gap >= nearest) continue;
            nearest = gap;
            found = surfaceHits[i].Point;
        }
        Array.Clear(surfaceHits);
    }

    /// <summary>Whether no other car stands within 3 m of a spot 1.5 m above the ground point.</summary>
    private bool Clear(Vector3 ground)
    {
        int count = PhysicsWorld.Of(Track.Scene).OverlapSphere(ground + Vector3.Up * ClearHeight, ClearRadius, overlaps,
            VehicleBody.LayerMask);
        bool clear = true;
        for (int i = 0; i < count && clear; i++)
            clear = IsOwnBody(overlaps[i].AttachedRigidbody);
        Array.Clear(overlaps);
        return clear;
    }

    /// <summary>
    /// Whether scenery stands on a spot of point k: the nearest thing over it is lower than a car, lower than a deck
    /// outside tunnels, or is met from its inside, as when a lane across open ground runs into a rock standing there.
    /// The ground seen from below is a tunnel's cover, not a rock.
    /// </summary>
    private bool Buried(Vector3 ground, int k)
    {
        int mask = Layers.DefaultRaycastLayers & ~VehicleBody.LayerMask;
        int count = PhysicsWorld.Of(Track.Scene).Raycast(ground + Vector3.Up * ResetRaise, Vector3.Up, SurfaceSearchUp, mask, overheadHits);
        float lowest = C.Tunnel.Length == C.Count && C.Tunnel[k] ? Headroom : UnderDeck + Headroom;
        bool buried = count > 0 && (overheadHits[0].Distance < lowest - ResetRaise || MetFromInside(overheadHits[0]));
        Array.Clear(overheadHits);
        return buried;
    }

    private bool MetFromInside(in RaycastHit hit)
    {
        if (hit.Collider == Track.GroundCollider || hit.Collider is not MeshCollider { Mesh: { } mesh } || hit.TriangleIndex < 0) return false;
        var corners = mesh.Triangles;
        var positions = mesh.Positions;
        int i = hit.TriangleIndex * 3;
        if (i + 2 >= corners.Length) return false;
        var a = positions[corners[i]];
        var front = Vector3.Cross(positions[corners[i + 1]] - a, positions[corners[i + 2]] - a);
        // A ray going up that meets a face from behind started inside the solid.
        return hit.Collider.Transform.TransformDirection(front).Y > 0;
    }

    // The car's wheels, hinged parts and sprung parts are its own too, not obstacles to its reset.
    private bool IsOwnBody(Rigidbody? body)
    {
        if (body == null) return false;
        if (body == Car.Body) return true;
        foreach (var part in Car.PartBodies)
            if (part == body) return true;
        return false;
    }
}

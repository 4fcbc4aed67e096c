using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Runs a decorative train over a built coaster: it waits in the station, then rolls at a speed set by its height.</summary>
public sealed class CoasterRide : Component
{
    public const float Gravity = 9.81f;

    /// <summary>The least speed, world units per second.</summary>
    public const float Crawl = 4.5f;

    /// <summary>Seconds the train stands at the start of each lap.</summary>
    public const float StationWait = 5f;

    private readonly List<Vector3> points = [];
    private readonly List<Vector3> ups = [];
    private readonly List<float> distances = [];
    private readonly List<Transform> cars = [];
    private float spacing;
    private float top;
    private float distance;
    private float wait;

    /// <summary>The car objects, front car first.</summary>
    public IReadOnlyList<Transform> Cars => cars;

    /// <summary>Distance between consecutive cars along the track, world units.</summary>
    public float Spacing => spacing;

    /// <summary>Height of the highest point plus 1.5: the speed grows with the drop below it.</summary>
    public float Top => top;

    /// <summary>Track distance of the front car; it grows without bound and positions wrap.</summary>
    public float Distance => distance;

    /// <summary>Seconds the train still stands.</summary>
    public float Wait => wait;

    /// <summary>Length of the sampled polyline, world units.</summary>
    public float Length => distances.Count == 0 ? 0f : distances[^1];

    /// <summary>Adds the ride to the coaster's root and stands the train with its last car at the start of the track.</summary>
    public static CoasterRide Attach(GameObject root, CoasterLayout layout)
    {
        var ride = root.AddComponent<CoasterRide>();
        ride.points.AddRange(layout.Points);
        ride.ups.AddRange(layout.Ups);
        float sum = 0f, highest = float.MinValue;
        for (int i = 0; i < ride.points.Count; i++)
        {
            if (i > 0) sum += Vector3.Distance(ride.points[i], ride.points[i - 1]);
            ride.distances.Add(sum);
            highest = Maths.Max(highest, ride.points[i].Y);
        }
        ride.top = highest + 1.5f;
        ride.spacing = Maths.Max(layout.CarSpacing, 1.5f);
        ride.BuildCars(layout);
        ride.wait = StationWait;
        ride.distance = ride.spacing * (Math.Max(layout.Cars, 1) - 1);
        ride.Place();
        return ride;
    }

    protected override void Update() => Advance(Clock.DeltaTime);

    /// <summary>One frame of the ride: stand while waiting, else roll on and stop again once the last car comes round.</summary>
    public void Advance(float seconds)
    {
        if (points.Count < 2) return;
        if (wait > 0f)
        {
            wait -= seconds;
            return;
        }
        Sample(distance, out var front, out _, out _);
        float speed = SpeedAt(front.Y);
        float old = distance;
        distance += seconds * speed;
        float rear = spacing * (cars.Count - 1), length = Length;
        float lap = Maths.Floor((distance - rear) / length);
        if (Maths.Floor((old - rear) / length) != lap)
        {
            wait = StationWait;
            distance = rear + length * lap;
        }
        Place();
    }

    /// <summary>The speed at a height: what the drop below the top would give, less a tenth, never below a crawl.</summary>
    public float SpeedAt(float height) => Maths.Max(0.9f * Maths.Sqrt(Maths.Max(0f, (top - height) * 2f * Gravity)), Crawl);

    /// <summary>The pose at a track distance, wrapped onto the polyline; forward is not normalised.</summary>
    public void Sample(float d, out Vector3 position, out Vector3 up, out Vector3 forward)
    {
        float length = Length;
        float a = (length + d % length) % length;
        int lo = 0, hi = distances.Count - 1;
        while (hi - lo >= 2)
        {
            int mid = (lo + hi) / 2;
            if (a >= distances[mid]) lo = mid;
            else hi = mid;
        }
        float span = distances[hi] - distances[lo];
        float f = span == 0f ? 0f : Maths.Clamp01((a - distances[lo]) / span);
        position = points[lo] + (points[hi] - points[lo]) * f;
        up = CoasterMath.Slerp(ups[lo], ups[hi], f);
        forward = points[hi] - points[lo];
        if (forward.SqrLength < 1e-6f) forward = Vector3.Forward;
    }

    /// <summary>Poses every car from the front car's distance.</summary>
    public void Place()
    {
        for (int i = 0; i < cars.Count; i++)
        {
            Sample(distance - spacing * i, out var position, out var up, out var forward);
            cars[i].SetLocalPose(position, Quaternion.LookRotation(forward, up));
        }
    }

    /// <summary>One body and one pair of seats per car, shared meshes and materials; hung below the track for an inverted type.</summary>
    public void BuildCars(CoasterLayout layout)
    {
        float carLength = Maths.Max(0.85f * spacing, 1.5f);
        float side = layout.Inverted ? -1f : 1f;

        var body = new MeshBuild();
        body.Box(new Vector3(0f, 0.75f * side, 0f), Quaternion.Identity, new Vector3(1.9f, 0.9f, carLength));
        var bodyMesh = GameObject.Own(body.ToMesh("Coaster car", recalcNormals: true));
        var seats = new MeshBuild();
        foreach (float along in (ReadOnlySpan<float>)[0.35f, 0.8f])
            seats.Box(new Vector3(0f, 1.45f * side, carLength * along - carLength / 2f), Quaternion.Identity, new Vector3(1.7f, 0.9f, 0.25f));
        var seatMesh = GameObject.Own(seats.ToMesh("Coaster seats", recalcNormals: true));

        var c = layout.CartColor;
        var bodyMaterial = Surfaces.For(c);
        var seatMaterial = Surfaces.For(new Color(c.R / 2f, c.G / 2f, c.B / 2f, (c.A + 1f) / 2f));
        for (int i = 1; i <= Math.Max(layout.Cars, 1); i++)
        {
            var car = new GameObject("Car " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), Transform);
            var renderer = car.AddComponent<MeshRenderer>();
            renderer.Mesh = bodyMesh;
            renderer.Material = bodyMaterial;
            var seatObject = new GameObject("Seats", car.Transform);
            var seatRenderer = seatObject.AddComponent<MeshRenderer>();
            seatRenderer.Mesh = seatMesh;
            seatRenderer.Material = seatMaterial;
            cars.Add(car.Transform);
        }
    }
}

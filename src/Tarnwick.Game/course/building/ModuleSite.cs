using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A placed module's view of the built course while it decorates its stretch.</summary>
public sealed class ModuleSite
{
    private const int RayBufferSize = 32;

    public CourseData Course = null!;
    public CourseData.Placement Placement = null!;
    /// <summary>The course root: parent of every decoration, and the space of all positions here.</summary>
    public Transform Root = null!;
    public Material? Ground;
    public Material? Road;
    public MeshCollider? GroundCollider;
    public SeededRandom Random = null!;

    private readonly RaycastHit[] hits = new RaycastHit[RayBufferSize];

    public int At(int k) => Course.Wrap(Placement.From + k);

    public int SampleCount => Course.Wrap(Placement.To - Placement.From) + 1;

    public bool InModule(int sample) => Course.ModuleAt[sample] == Placement.Index;

    public bool InTunnel(int k) => Course.Tunnel.Length == Course.Count && Course.Tunnel[At(k)];

    public float Half(int k) => Course.Widths[At(k)] * 0.5f;

    /// <summary>The road height at sample k without the module's own lift.</summary>
    public float BaseHeight(int k) => Course.Points[At(k)].Y - Course.Lift[At(k)];

    /// <summary>The banked road surface at a lateral offset, raised by up metres.</summary>
    public Vector3 Point(int k, float across, float up = 0) => Course.Edge(At(k), across) + Vector3.Up * up;

    public Quaternion Facing(int k) => Quaternion.LookRotation(Course.Tangents[At(k)], Vector3.Up);

    /// <summary>The ground beside the centre along the horizontal right vector, at the centre's height where there is none.</summary>
    public Vector3 Beside(int k, float across)
    {
        int i = At(k);
        var centre = Course.Points[i];
        var p = centre + Course.Right(i) * across;
        return new Vector3(p.X, GroundY(p, centre.Y), p.Z);
    }

    /// <summary>A 0..1 smooth ramp rising from both module ends over the given metres.</summary>
    public float Ease(int k, float meters)
    {
        int m = Maths.Min(k, SampleCount - 1 - k);
        float t = Maths.Clamp01(m * 2 / Maths.Max(meters, 0.01f));
        return 3 * t * t - 2 * t * t * t;
    }

    /// <summary>a … b from one draw of this site's random source.</summary>
    public float Range(float a, float b) => a + (b - a) * (float)Random.NextDouble();

    /// <summary>The terrain height under p, or the fallback (p's own height when that is NaN) where there is none.</summary>
    public float GroundY(Vector3 p, float fallback = float.NaN)
    {
        if (GroundCollider != null && CastDown(p, out var y)) return y;
        return float.IsNaN(fallback) ? p.Y : fallback;
    }

    public bool HasGround(Vector3 p) => GroundCollider == null || CastDown(p, out _);

    public Vector3 OnGround(Vector3 p) => p with { Y = GroundY(p) };

    /// <summary>Whether p is near a road point of another placement; every second point is tested.</summary>
    public bool NearOtherRoad(Vector3 p, float margin = 2)
    {
        for (int i = 0; i < Course.Count; i += 2)
            if (!InModule(i) && NearPoint(i, p, margin)) return true;
        return false;
    }

    public bool NearAnyRoad(Vector3 p, float margin = 2)
    {
        for (int i = 0; i < Course.Count; i++)
            if (NearPoint(i, p, margin)) return true;
        return false;
    }

    /// <summary>The course centre points at samples 0, every, 2 × every, …</summary>
    public IEnumerable<Vector3> Along(int every)
    {
        if (every < 1) throw new ArgumentOutOfRangeException(nameof(every), "every must be 1 or more");
        return AlongFrom(every);
    }

    /// <summary>The module's course point indexes from its first point through its last, wrapped.</summary>
    public IEnumerable<int> Samples()
    {
        for (int k = 0; ; k++)
        {
            int i = Course.Wrap(Placement.From + k);
            yield return i;
            if (i == Placement.To || k >= Course.Count) yield break;
        }
    }

    /// <summary>Props batch spawned under the root with the module's name before its own.</summary>
    public void Spawn(PropBuilder props, string name = "props") => props.Spawn(Root, Prefixed(name));

    public GameObject? Spawn(string name, MeshBuild mesh, Color color, bool collide = true) =>
        mesh.TriangleCount == 0 ? null : mesh.Spawn(Prefixed(name), Root, Surfaces.For(color), collide);

    /// <summary>A ground-like piece in the ground material, reading its surface from its paint.</summary>
    public GameObject? SpawnNature(MeshBuild mesh, string name, bool collide = true)
    {
        if (mesh.TriangleCount == 0) return null;
        var obj = new GameObject(Prefixed(name), Root);
        var built = obj.Own(mesh.ToMesh(name, true));
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = built;
        if (Ground != null) renderer.Material = Ground;
        if (collide)
        {
            obj.AddComponent<MeshCollider>().Mesh = built;
            obj.AddComponent<Surface>().FromVertexPaint = true;
        }
        return obj;
    }

    /// <summary>A drivable grid over the whole module, each row spanning its road plus 0.25 m on either side.</summary>
    public GameObject Floor(string name, Func<int, float, float> height, Func<int, float, Color>? paint, Material? material,
        SurfaceType? surface = null, float step = 2)
    {
        int samples = SampleCount;
        float widest = 0;
        for (int k = 0; k < samples; k++) widest = Maths.Max(widest, Half(k));
        int count = Maths.CeilToInt((widest + 0.5f) * 2 / step);
        int n = count + 1;
        var positions = new Vector3[samples * n];
        var uvs = new Vector2[positions.Length];
        var colors = new Color[positions.Length];
        bool groundUv = material != null && material == Ground;
        for (int k = 0; k < samples; k++)
        {
            float reach = Half(k) + 0.25f;
            for (int j = 0; j < n; j++)
            {
                float s = Maths.Clamp01((float)j / (n - 1));
                float across = reach * 2 * s - reach;
                var p = Point(k, across, height(k, across));
                int v = k * n + j;
                positions[v] = p;
                uvs[v] = groundUv ? new Vector2(p.X, p.Z) : new Vector2(p.X * 0.25f, p.Z * 0.25f);
                colors[v] = paint?.Invoke(k, across) ?? new Color(0, 0, 0, 0);
            }
        }
        var tris = new List<int>();
        for (int k = 0; k + 1 < samples; k++)
            for (int l = 0; l < count; l++)
            {
                int v = k * n + l, next = (k + 1) * n + l;
                tris.AddRange([v, next, v + 1, v + 1, next, next + 1]);
            }
        var mesh = new Mesh(name) { IndexFormat = IndexFormat.UInt32, Positions = positions, Uvs = uvs, Colors = colors, Triangles = [.. tris] };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        var obj = new GameObject(Prefixed(name), Root);
        obj.Own(mesh);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        if (material != null) renderer.Material = material;
        obj.AddComponent<MeshCollider>().Mesh = mesh;
        var kind = obj.AddComponent<Surface>();
        if (surface is { } fixedKind) kind.Type = fixedKind;
        else kind.FromVertexPaint = true;
        return obj;
    }

    /// <summary>Adds a fog zone to the course root, which gets its fog component on the first zone.</summary>
    public void Fog(IEnumerable<Vector3> points, float radius, Color color, float density, float top = float.PositiveInfinity)
    {
        var zones = Root.GameObject.GetComponent<FogZones>() ?? Root.GameObject.AddComponent<FogZones>();
        zones.Add([.. points], radius, color, density, top);
    }

    private IEnumerable<Vector3> AlongFrom(int every)
    {
        for (int k = 0; k < SampleCount; k += every) yield return Course.Points[At(k)];
    }

    private bool NearPoint(int i, Vector3 p, float margin)
    {
        var q = Course.Points[i];
        float dx = q.X - p.X, dz = q.Z - p.Z;
        return Maths.Sqrt(dx * dx + dz * dz) < Course.Widths[i] / 2 + 0.5f + margin;
    }

    private string Prefixed(string name) => Placement.Module.Name + " " + name;

    private bool CastDown(Vector3 p, out float y)
    {
        y = 0;
        var origin = Root.TransformPoint(new Vector3(p.X, p.Y + 400, p.Z));
        int count = PhysicsWorld.Of(Root.GameObject.Scene).Raycast(origin, Vector3.Down, 2000, Layers.AllLayers, hits);
        for (int i = 0; i < count; i++)
        {
            if (hits[i].Collider != GroundCollider) continue;
            y = Root.InverseTransformPoint(hits[i].Point).Y;
            return true;
        }
        return false;
    }
}

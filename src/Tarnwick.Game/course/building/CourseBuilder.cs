using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Builds a generated course into road, walls, gates, terrain, tunnels and decoration under one root object.</summary>
public sealed partial class CourseBuilder : Component
{
    /// <summary>The layer of the gate parts: ray casts with the default mask skip it.</summary>
    public const int IgnoreRaycastLayer = Layers.IgnoreRaycast;

    /// <summary>Texture coordinates per metre on walls.</summary>
    public const float UvPerMeter = 2f;

    public const float MountainMargin = 260f;
    public const float MountainHeight = 110f;
    public const float MountainRise = 110f;
    public const float RidgeSlope = 1.1f;
    public const float RidgeWidth = 45f;
    public const float MountainClearance = 12f;
    public const float CellSize = 40f;
    public const float NearRadius = 320f;
    public const float TunnelHeight = 8f;

    /// <summary>Mountain height over a road point, m, from which the point runs through a tunnel.</summary>
    public const float TunnelCover = 10.5f;

    public static readonly Color WallRed;
    public static readonly Color WallWhite;
    public static readonly Color GateGrey;
    public static readonly Color GateYellow;
    public static readonly Color KickerOrange;
    public static readonly Color WallBrown;
    public static readonly Color WallSand;
    /// <summary>Vertex paint of pure dirt: the wheels read the red channel as dirt.</summary>
    public static readonly Color DirtPaint;
    /// <summary>Bridge decks and piers; the road colour when no road material is set.</summary>
    public static readonly Color BridgeConcrete;
    /// <summary>Vertex paint of pure rock (blue channel).</summary>
    public static readonly Color Rock;
    public static readonly Color[] Brick;
    public static readonly Color Grout;
    public static readonly Color Coping;

    private static readonly Color LineWhite = new(1f, 1f, 1f, 1f);
    private static readonly Color LineBlack = new(0.08f, 0.08f, 0.09f, 1f);

    static CourseBuilder()
    {
        WallRed = new Color(0.78f, 0.16f, 0.13f, 1f);
        WallWhite = new Color(0.92f, 0.92f, 0.9f, 1f);
        GateGrey = new Color(0.35f, 0.36f, 0.4f, 1f);
        GateYellow = new Color(0.98f, 0.76f, 0.1f, 1f);
        KickerOrange = new Color(0.95f, 0.45f, 0.1f, 1f);
        WallBrown = new Color(0.42f, 0.27f, 0.15f, 1f);
        WallSand = new Color(0.85f, 0.74f, 0.5f, 1f);
        DirtPaint = new Color(1f, 0f, 0f, 0f);
        BridgeConcrete = new Color(0.62f, 0.62f, 0.6f, 1f);
        Rock = new Color(0f, 0f, 1f, 0f);
        Brick =
        [
            new Color(0.55f, 0.24f, 0.18f, 1f),
            new Color(0.62f, 0.29f, 0.21f, 1f),
            new Color(0.49f, 0.21f, 0.16f, 1f),
            new Color(0.58f, 0.34f, 0.25f, 1f),
        ];
        Grout = new Color(0.72f, 0.7f, 0.66f, 1f);
        Coping = new Color(0.62f, 0.6f, 0.58f, 1f);
    }

    /// <summary>Only its colour is used: the road itself always gets a concrete surface material.</summary>
    public Material? RoadMaterial;

    /// <summary>The vertex-paint splat material of the ground, the dirt road and the tunnel rock and mountain.</summary>
    public Material? GroundMaterial;

    /// <summary>Barrier height, m.</summary>
    public float WallHeight = 0.75f;

    /// <summary>Ground grid spacing, m.</summary>
    public float GroundStep = 4f;

    /// <summary>How far the terrain reaches beyond the course's bounding box, m; never less than the mountain margin in use.</summary>
    public float GroundMargin = 260f;

    /// <summary>The course last built; null before the first build and after <see cref="Clear"/>.</summary>
    public CourseData? Course { get; set; }

    private Transform? root;

    /// <summary>The collider of the ground object, handed to every module site; set by the terrain stage.</summary>
    private MeshCollider? groundCollider;

    /// <summary>The planned tunnel runs (from, to), unwrapped: readers wrap every index.</summary>
    private readonly List<(int From, int To)> tunnelRuns = [];

    private const string RootPrefix = "Course ";

    /// <summary>The root of the built course; null when nothing is built.</summary>
    public Transform? Root => root;

    /// <summary>The planned tunnel runs (from, to), unwrapped: to may pass the last point.</summary>
    public IReadOnlyList<(int From, int To)> TunnelRuns => tunnelRuns;

    /// <summary>The collider of the built ground; null until the terrain stage has run.</summary>
    public MeshCollider? GroundCollider => groundCollider;

    /// <summary>The road material: concrete in the colour of <see cref="RoadMaterial"/>, or bridge concrete.</summary>
    public Material Road =>
        Surfaces.For(SurfaceKind.Concrete, RoadMaterial != null ? RoadMaterial.GetColor("_BaseColor") : BridgeConcrete);

    /// <summary>Generates the course on the calling thread and builds it.</summary>
    public void Build(int seed, int dirtLevel = 1, int modulePool = -1, IReadOnlyList<int>? plan = null) =>
        Build(CourseGenerator.Generate(seed, dirtLevel, modulePool, plan), seed);

    /// <summary>Builds the module strip, the same course on every device.</summary>
    public void BuildStrip() => Build(CourseGenerator.GenerateStrip(), 0);

    /// <summary>Builds a ready course, which the tunnel planning changes; the seed names the root and seeds the decoration.</summary>
    public void Build(CourseData data, int seed)
    {
        ArgumentNullException.ThrowIfNull(data);
        Clear();
        Course = data;
        var rootObject = new GameObject(RootPrefix + seed.ToString(System.Globalization.CultureInfo.InvariantCulture), Transform);
        rootObject.Transform.LocalPosition = Vector3.Zero;
        rootObject.Transform.LocalRotation = Quaternion.Identity;
        rootObject.Transform.LocalScale = Vector3.One;
        root = rootObject.Transform;

        PlanTunnels();
        BuildRoad();
        BuildWalls();
        BuildGates();
        BuildKickers();
        BuildBridges();
        BuildGround();
        BuildTunnels();
        // Decorations cast rays at the new ground and road.
        PhysicsWorld.Of(Scene).SyncTransforms();
        decorationTimes.Clear();
        foreach (var placement in data.Modules)
            DecorateModule(placement, new SeededRandom(unchecked(placement.From + seed * 31)));
    }

    /// <summary>Removes every course root under the builder.</summary>
    public void Clear()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.Name.StartsWith(RootPrefix, StringComparison.Ordinal)) continue;
            // Gone from view and from ray casts now; its meshes and colliders are freed at the end of the frame.
            child.SetActive(false);
            child.Destroy();
        }
        root = null;
        Course = null;
        groundCollider = null;
    }

    /// <summary>Shows or hides the built course; nothing happens when none is built.</summary>
    public void SetVisible(bool visible) => root?.GameObject.SetActive(visible);

    public Vector3 WorldPoint(int i)
    {
        var course = Course!;
        return Transform.TransformPoint(course.Points[course.Wrap(i)]);
    }

    public Vector3 WorldTangent(int i)
    {
        var course = Course!;
        return Transform.TransformDirection(course.Tangents[course.Wrap(i)]);
    }

    /// <summary>The course point nearest to a world position in plan, over the loop or a window around a point.</summary>
    public int Nearest(Vector3 world, int around = -1, int window = 30)
    {
        var course = Course!;
        var p = Transform.InverseTransformPoint(world);
        int first = around < 0 ? 0 : around - window;
        int last = around < 0 ? course.Count - 1 : around + window;
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = first; i <= last; i++)
        {
            int k = course.Wrap(i);
            var q = course.Points[k];
            float dx = q.X - p.X, dz = q.Z - p.Z;
            float d = dx * dx + dz * dz;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = k;
            }
        }
        return best;
    }

    /// <summary>A child of the course root showing the mesh, with a mesh collider on the same mesh when collide.</summary>
    public GameObject Part(string name, Mesh mesh, Material? material, bool collide = true)
    {
        var obj = new GameObject(name, root!);
        obj.Own(mesh);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        if (material != null) renderer.Material = material;
        if (collide) obj.AddComponent<MeshCollider>().Mesh = mesh;
        return obj;
    }
}

using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CourseBuilder
{
    /// <summary>Module terrain features of the last ground built; the tunnel cover reads them.</summary>
    private List<TerrainFeature> features = [];

    /// <summary>The sample grid of the current course, remade by the tunnel planning and by the terrain stage.</summary>
    private CourseTerrain? terrain;

    /// <summary>Per-module road edges of <see cref="MountainAt"/>; reused, so that query is not reentrant.</summary>
    private float[] edgeScratch = [];

    private readonly List<int> nearBuffer = [];

    /// <summary>Threads the ground scan may use; the ground comes out the same for any number.</summary>
    public int TerrainWorkers { get; set; } = Environment.ProcessorCount;

    /// <summary>Half-width beyond the road edge within which the ground is held to road height along tunnels, m.</summary>
    public float TunnelFlat => GroundStep * 1.5f + 2;

    public static float Smooth01(float t) => CourseTerrain.Smooth01(t);

    private void BuildSampleGrid() => terrain = new CourseTerrain(Course!);

    /// <summary>Every sample within 320 m of (x, z); the list is reused by the next call.</summary>
    public List<int> NearSamples(float x, float z) => Terrain.NearSamples(x, z, nearBuffer);

    public float EdgeDistance(int i, float x, float z) => Terrain.EdgeDistance(i, x, z);

    /// <summary>The mountain height at (x, z), measuring the road distances itself.</summary>
    public float MountainAt(float x, float z)
    {
        int slots = CourseTerrain.PlacementSlots(Course!);
        if (edgeScratch.Length != slots) edgeScratch = new float[slots];
        return Terrain.MountainAt(x, z, edgeScratch);
    }

    /// <summary>The summed lift of the module features at (x, z); basins add nothing.</summary>
    public float FeatureLift(float x, float z)
    {
        float lift = 0;
        foreach (var feature in features) lift += feature.Lift(x, z);
        return lift;
    }

    public List<TerrainFeature> CollectFeatures()
    {
        var list = new List<TerrainFeature>();
        var course = Course!;
        foreach (var placement in course.Modules) placement.Module.Features(course, placement, list);
        return list;
    }

    private CourseTerrain Terrain
    {
        get
        {
            if (terrain == null || terrain.Course != Course) BuildSampleGrid();
            return terrain!;
        }
    }

    private void BuildGround()
    {
        BuildSampleGrid();
        features = CollectFeatures();
        var field = new GroundField(terrain!, GroundStep, Maths.Max(GroundMargin, MountainMargin), features);
        field.Compute(TerrainWorkers);
        var mesh = GroundMesh(field);
        var ground = Part("Ground", mesh, GroundMaterial);
        ground.AddComponent<Surface>().FromVertexPaint = true;
        groundCollider = ground.GetComponent<MeshCollider>();
    }

    private Mesh GroundMesh(GroundField field)
    {
        var positions = field.Positions;
        var uvs = new Vector2[positions.Length];
        for (int i = 0; i < positions.Length; i++) uvs[i] = new Vector2(positions[i].X, positions[i].Z);
        var mesh = new Mesh("Course ground")
        {
            IndexFormat = IndexFormat.UInt32,
            Positions = positions,
            Triangles = field.Triangles(),
            Uvs = uvs,
        };
        mesh.RecalculateNormals();
        mesh.Colors = field.Paint(mesh.Normals, TerrainWorkers);
        mesh.RecalculateBounds();
        return mesh;
    }
}

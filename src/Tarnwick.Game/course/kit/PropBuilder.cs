using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// Batches coloured prop pieces: one mesh per (colour, family), one per see-through colour, and shared collision and
/// mud collision meshes, turned into a few scene objects by <see cref="Spawn"/>.
/// </summary>
public sealed class PropBuilder
{
    private const float Pi = 3.1415927f;
    private const float MudLift = 0.02f;

    private readonly Dictionary<(Color32, SurfaceKind), MeshBuild> byColor = [];
    private readonly List<((Color32 Color, SurfaceKind Kind) Key, MeshBuild Mesh)> opaqueOrder = [];
    private readonly Dictionary<Color32, MeshBuild> clearByColor = [];
    private readonly List<(Color32 Color, MeshBuild Mesh)> clearOrder = [];
    // The colour each opaque batch was first asked for, so its material keeps the authored colour, not the key's bytes.
    private readonly Dictionary<MeshBuild, Color> firstColor = [];

    /// <summary>Every colliding piece, in one mesh.</summary>
    public MeshBuild Collision = new();

    /// <summary>Collision quads of mud panels.</summary>
    public MeshBuild MudCollision = new();

    /// <summary>When set, every opaque piece goes to this family whatever its colour's registered family.</summary>
    public SurfaceKind? Kind;

    /// <summary>The opaque batches in order of creation.</summary>
    public IReadOnlyList<((Color32 Color, SurfaceKind Kind) Key, MeshBuild Mesh)> Batches => opaqueOrder;

    /// <summary>The see-through batches in order of creation.</summary>
    public IReadOnlyList<(Color32 Color, MeshBuild Mesh)> ClearBatches => clearOrder;

    /// <summary>The opaque batch of the colour's 8-bit form and its family (or <see cref="Kind"/>).</summary>
    public MeshBuild For(Color color)
    {
        var key = (color.ToColor32(), Kind ?? Surfaces.KindOf(color));
        if (!byColor.TryGetValue(key, out var batch))
        {
            batch = new MeshBuild();
            byColor[key] = batch;
            opaqueOrder.Add((key, batch));
            firstColor[batch] = color;
        }
        return batch;
    }

    /// <summary>The see-through batch of the colour's 8-bit form.</summary>
    public MeshBuild Clear(Color color)
    {
        var key = color.ToColor32();
        if (!clearByColor.TryGetValue(key, out var batch))
        {
            batch = new MeshBuild();
            clearByColor[key] = batch;
            clearOrder.Add((key, batch));
        }
        return batch;
    }

    public void Box(Vector3 center, Quaternion rotation, Vector3 size, Color color, bool collide = true)
    {
        For(color).Box(center, rotation, size);
        if (collide) Collision.Box(center, rotation, size);
    }

    public void Box(Vector3 center, Vector3 size, Color color, bool collide = true) =>
        Box(center, Quaternion.Identity, size, color, collide);

    /// <summary>One flat quad with half a uv unit per metre, see-through, colliding or two-sided on request.</summary>
    public void Panel(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Color color,
        bool clear = false, bool collide = false, bool twoSided = false)
    {
        var target = clear ? Clear(color) : For(color);
        float width = (a - b).Length * 0.5f, height = (a - d).Length * 0.5f;
        Vector2 ua = new(0, 0), ub = new(width, 0), uc = new(width, height), ud = new(0, height);
        target.Quad(a, b, c, d, facing, ua, ub, uc, ud);
        if (twoSided) target.Quad(a, b, c, d, -facing, ua, ub, uc, ud);
        if (collide) Collision.Quad(a, b, c, d, facing, ua, ub, uc, ud);
    }

    /// <summary>A see-through panel seen from above and below, with a mud collision quad each way just above it.</summary>
    public void MudPanel(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Panel(a, b, c, d, Vector3.Up, color, clear: true, collide: false, twoSided: true);
        var o = Vector3.Up * MudLift;
        Vector2 ua = new(0, 0), ub = new(1, 0), uc = new(1, 1), ud = new(0, 1);
        MudCollision.Quad(a + o, b + o, c + o, d + o, Vector3.Up, ua, ub, uc, ud);
        MudCollision.Quad(a + o, b + o, c + o, d + o, Vector3.Down, ua, ub, uc, ud);
    }

    /// <summary>An n-sided prism, tapered toward topRadius when that is 0 or more, standing on bottom along the tilted up.</summary>
    public void Prism(Vector3 bottom, float height, float radius, Color color, int sides = 8, float topRadius = -1f,
        bool collide = true, Quaternion? tilt = null)
    {
        var rotation = tilt ?? Quaternion.Identity;
        Prism(For(color), bottom, height, radius, sides, topRadius, rotation);
        if (collide) Prism(Collision, bottom, height, radius, sides, topRadius, rotation);
    }

    private static void Prism(MeshBuild m, Vector3 bottom, float height, float radius, int sides, float topRadius, Quaternion tilt)
    {
        float top = topRadius >= 0 ? topRadius : radius;
        var up = tilt * Vector3.Up;
        var apex = bottom + up * height;
        if (sides <= 0) return;
        for (int i = 0; i < sides; i++)
        {
            var d0 = Spoke(tilt, i, sides);
            var d1 = Spoke(tilt, i + 1, sides);
            var sum = d0 + d1;
            var facing = sum.Length > 1e-5f ? sum / sum.Length : Vector3.Zero;
            float u = i * 0.5f;
            m.Quad(bottom + d0 * radius, bottom + d1 * radius, apex + d1 * top, apex + d0 * top, facing,
                new Vector2(u, 0), new Vector2(u + 0.5f, 0), new Vector2(u + 0.5f, 2f * height), new Vector2(u, 2f * height));
            if (top > 0.01f) m.Triangle(apex, apex + d0 * top, apex + d1 * top, up);
            m.Triangle(bottom, bottom + d0 * radius, bottom + d1 * radius, -up);
        }
    }

    private static Vector3 Spoke(Quaternion tilt, int i, int sides)
    {
        float angle = i * Pi * 2f / sides;
        return tilt * new Vector3(Maths.Cos(angle), 0f, Maths.Sin(angle));
    }

    /// <summary>Scene objects under root for every non-empty batch, the collision mesh and the mud mesh.</summary>
    public void Spawn(Transform root, string name)
    {
        foreach (var ((_, kind), mesh) in opaqueOrder)
        {
            if (mesh.TriangleCount == 0) continue;
            mesh.Spawn(name, root, Surfaces.For(kind, firstColor[mesh]), collide: false);
        }
        foreach (var (color, mesh) in clearOrder)
        {
            if (mesh.TriangleCount == 0) continue;
            var obj = mesh.Spawn(name + " (see-through)", root, BlockVisuals.SeeThrough(color), collide: false);
            obj.GetComponent<MeshRenderer>()!.CastShadows = false;
        }
        if (Collision.TriangleCount > 0) ColliderOnly(Collision, root, name + " collision");
        if (MudCollision.TriangleCount > 0)
            ColliderOnly(MudCollision, root, name + " mud").AddComponent<Surface>().Type = SurfaceType.Mud;
    }

    private static GameObject ColliderOnly(MeshBuild build, Transform root, string name)
    {
        var obj = new GameObject(name, root);
        obj.AddComponent<MeshCollider>().Mesh = obj.Own(build.ToMesh(name));
        return obj;
    }
}

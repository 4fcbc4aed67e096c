/*
 * Gives the physics tests a world of their own, builders for meshes, static ground and boxes, and
 * a clock they advance by hand. A test adds its objects, calls the stepping methods, then reads
 * bodies or queries the world that belongs to the same scene.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests.Physics;

/// <summary>A headless scene that runs exactly one physics step per frame, with ground and box builders.</summary>
internal sealed class PhysicsTestScene
{
    public Scene Scene { get; } = new() { RethrowComponentExceptions = true };
    public PhysicsWorld World => PhysicsWorld.Of(Scene);

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Scene.Frame(Clock.FixedStep);
    }

    /// <summary>
    /// Rounds because the float quotient may land just under a whole number, where a plain cast
    /// would lose a step: 1 s at 0.02 s must give 50.
    /// </summary>
    public void Seconds(float seconds) => Steps((int)Math.Round(seconds / Clock.FixedStep));

    /// <summary>A flat square of <paramref name="cells"/>² quads at height y, two triangles per quad.</summary>
    public static Mesh Grid(float size, int cells, float y = 0f)
    {
        var positions = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                positions[z * (cells + 1) + x] = new Vector3(-size / 2 + size * x / cells, y, -size / 2 + size * z / cells);
        var tris = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                // Both triangles are wound so that the cross product of their first two edges
                // points up (+Y); vertices run row by row along x, so i + cells + 1 is the
                // neighbour in z.
                tris.AddRange([i, i + cells + 1, i + 1, i + 1, i + cells + 1, i + cells + 2]);
            }
        return new Mesh("grid") { Positions = positions, Triangles = [.. tris] };
    }

    /// <summary>A closed box-shaped mesh between two corners.</summary>
    public static Mesh Block(Vector3 min, Vector3 max)
    {
        var p = new Vector3[8];
        // The bits of i choose the corner: 1 for X, 2 for Y, 4 for Z, so p[5] is (max.X, min.Y,
        // max.Z). The triangle table below relies on this numbering.
        for (int i = 0; i < 8; i++)
            p[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        int[] t =
        [
            0, 2, 1, 1, 2, 3, 4, 5, 6, 5, 7, 6, 0, 1, 4, 1, 5, 4,
            2, 6, 3, 3, 6, 7, 0, 4, 2, 2, 4, 6, 1, 3, 5, 3, 7, 5,
        ];
        return new Mesh("block") { Positions = p, Triangles = t };
    }

    /// <summary>
    /// Adds no Rigidbody, so the ground stays put and ray hits on it report a null body.
    /// </summary>
    public MeshCollider Ground(Mesh mesh, string name = "Ground")
    {
        var o = new GameObject(Scene, name);
        var c = o.AddComponent<MeshCollider>();
        c.Mesh = mesh;
        return c;
    }

    public Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "Box")
    {
        var o = new GameObject(Scene, name);
        o.Transform.Position = position;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        o.AddComponent<BoxCollider>().Size = size;
        return rb;
    }
}

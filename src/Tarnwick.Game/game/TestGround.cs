/*
 * Builds a square terrain mesh centred on the origin, in local coordinates, when the component
 * awakes. Generate samples HeightAt on a grid, derives normals, has Paint turn position and slope
 * into surface weights, then shares the one mesh between renderer and collider. The fields are
 * read only during a call, so a later change reaches the mesh only through another Generate, while
 * HeightAt follows it at once.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A standalone test ground: a flat concrete disc rising into gentle hills, with a dirt ring road.</summary>
public sealed class TestGround : Component
{
    /// <summary>Side of the square, m.</summary>
    public float Size = 320f;

    /// <summary>Cells per side.</summary>
    public int Resolution = 128;

    public float FlatRadius = 30f;
    public float HillHeight = 3.5f;
    public float TrackRadius = 60f;
    public float TrackWidth = 9f;

    public Mesh? Mesh { get; private set; }

    protected override void Awake() => Generate();

    /// <summary>Makes the ground mesh from the fields and hands it to the renderer and the collider.</summary>
    public void Generate()
    {
        // Vertices outnumber cells by one per side: 128 cells need 129 vertices, spaced 320 / 128
        // = 2.5 m apart.
        int n = Resolution + 1;
        var positions = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        float cell = Size / Resolution;
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n; col++)
            {
                float x = -Size / 2 + col * cell, z = -Size / 2 + row * cell;
                positions[row * n + col] = new Vector3(x, HeightAt(x, z), z);
                uvs[row * n + col] = new Vector2(x, z);
            }
        var triangles = new int[Resolution * Resolution * 6];
        int at = 0;
        for (int row = 0; row < Resolution; row++)
            for (int col = 0; col < Resolution; col++)
            {
                int corner = row * n + col;
                // Both triangles wind the same way, so their normals point up; swapping two
                // indices would turn one over.
                triangles[at++] = corner;
                triangles[at++] = corner + n;
                triangles[at++] = corner + 1;
                triangles[at++] = corner + 1;
                triangles[at++] = corner + n;
                triangles[at++] = corner + n + 1;
            }
        // 32-bit indices let Resolution grow: 256 cells already make 257 × 257 = 66049 vertices,
        // too many for 16 bits.
        var mesh = new Mesh("Test ground") { IndexFormat = IndexFormat.UInt32, Positions = positions, Uvs = uvs, Triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        // Paint reads slopes from the normals, so they must be recalculated first.
        mesh.Colors = Paint(positions, mesh.Normals);
        Mesh = mesh;

        // Existing components are reused, so a repeated call adds no duplicates.
        var renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        var collider = GetComponent<MeshCollider>() ?? AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        var surface = GetComponent<Surface>() ?? AddComponent<Surface>();
        surface.FromVertexPaint = true;
        surface.Refresh();
    }

    private Color[] Paint(Vector3[] positions, Vector3[] normals)
    {
        var colors = new Color[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            float d = Maths.Sqrt(p.X * p.X + p.Z * p.Z);
            // Full dirt within 4.5 m of the ring's centre line, fading over 1.5 m more: at d =
            // 65.25 it is 0.5.
            float dirt = Maths.Clamp01(1f - (Maths.Abs(d - TrackRadius) - TrackWidth / 2) / 1.5f);
            float sand = d > FlatRadius ? (1f - dirt) * Maths.Clamp01((Perlin.Noise(0.03f * p.X + 40f, 0.03f * p.Z) - 0.62f) * 6f) : 0f;
            // Rock starts where the normal's Y drops below 0.93 and is full at 0.805.
            float rock = Maths.Clamp01((0.93f - normals[i].Y) * 8f);
            colors[i] = new Color(dirt, sand, rock, 0f);
        }
        return colors;
    }

    /// <summary>Ground height at a point: flat inside the disc, hills outside, flattened along the ring road.</summary>
    public float HeightAt(float x, float z)
    {
        float d = Maths.Sqrt(x * x + z * z);
        float t = Maths.Clamp01((d - FlatRadius) / 25f);
        // Smoothstep has zero slope at both ends, so the disc meets the hills without a crease; d
        // = 42.5 gives 0.5.
        float s = t * t * (3f - 2f * t);
        float hills = Perlin.Noise(0.025f * x + 10f, 0.025f * z + 3f);
        float bumps = Perlin.Noise(0.09f * x, 0.09f * z);
        float e = 1f - Maths.Clamp01(Maths.Abs(d - TrackRadius) / (1.5f * TrackWidth));
        // On the centre line e is 1, leaving 35% of the height; the damping ends 13.5 m away.
        return ((hills - 0.45f) * HillHeight * 2f + (bumps - 0.5f) * 0.6f) * s * (1f - 0.65f * e);
    }
}

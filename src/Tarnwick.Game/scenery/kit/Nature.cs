using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Noise-shaped rocks, outcrops and spikes whose vertex colour is ground paint, so they look and drive like terrain.</summary>
public static class Nature
{
    public static readonly Color RockPaint = new(0, 0, 1, 0);
    public static readonly Color SandPaint = new(0, 1, 0, 0);
    public static readonly Color SnowPaint = new(0, 0, 0, 1);
    public static readonly Color BasaltPaint = new(0, 0, 1, 0.02f);
    public static readonly Color DirtPaint = new(1, 0, 0, 0);

    private const int RockRings = 8;
    private const int RockColumns = 12;
    private const int SpikeRings = 5;
    private const int SpikeColumns = 8;

    // Above this sine of latitude a rock takes its top paint.
    private const float TopLatitude = 0.55f;

    /// <summary>One lumpy rock: a noise-deformed sphere of 8 × 12 vertices with a flattened underside; draws nothing.</summary>
    public static void Rock(MeshBuild m, Vector3 center, Vector3 size, float yaw, float seed, Color paint,
        float roughness = 0.28f, Color? topPaint = null)
    {
        var turn = Quaternion.AngleAxis(yaw, Vector3.Up);
        float hx = size.X * 0.5f, hy = size.Y * 0.5f, hz = size.Z * 0.5f;
        int first = m.VertexCount;
        for (int i = 0; i < RockRings; i++)
        {
            float latitude = (float)i / (RockRings - 1) * Maths.Pi - Maths.Pi / 2;
            float sinLat = Maths.Sin(latitude), cosLat = Maths.Cos(latitude);
            for (int j = 0; j < RockColumns; j++)
            {
                // The last column repeats the first angle with vertices of its own, closing the seam.
                float angle = (float)(j % (RockColumns - 1)) / (RockColumns - 1) * 2 * Maths.Pi;
                float cosAngle = Maths.Cos(angle), sinAngle = Maths.Sin(angle);
                var direction = new Vector3(cosLat * cosAngle, sinLat, cosLat * sinAngle);
                float broad = Perlin.Noise(sinLat * 0.6f + cosLat * cosAngle * 1.7f + seed, sinLat * 1.1f + seed * 0.7f + cosLat * sinAngle * 1.7f);
                float fine = Perlin.Noise(seed * 1.3f + angle * 2.1f, latitude * 2.3f + seed);
                float swell = (broad - 0.5f) * 2 * roughness + 1 + (fine - 0.5f) * roughness * 0.6f;
                float y = hy * sinLat * swell;
                if (y < 0) y *= 0.45f;
                var local = new Vector3(hx * direction.X * swell, y, hz * direction.Z * swell);
                var color = topPaint is { } top && sinLat > TopLatitude ? top : paint;
                m.Vertex(center + turn * local, direction, Vector2.Zero, color);
            }
        }
        for (int i = 0; i < RockRings - 1; i++)
            for (int j = 0; j < RockColumns - 1; j++)
            {
                int v = first + i * RockColumns + j, above = v + RockColumns;
                m.Tri(v, above, v + 1);
                m.Tri(v + 1, above, above + 1);
            }
    }

    /// <summary>A stalagmite rising from root, or a stalactite hanging from it when down; draws nothing.</summary>
    public static void Spike(MeshBuild m, Vector3 root, float length, float radius, bool down, float seed, Color paint)
    {
        int first = m.VertexCount;
        float sign = down ? -1 : 1;
        for (int i = 0; i < SpikeRings; i++)
        {
            float f = 0.25f * i;
            float ring = radius * (1 - f) * (1 - 0.2f * f);
            for (int j = 0; j < SpikeColumns; j++)
            {
                float angle = (float)(j % (SpikeColumns - 1)) / (SpikeColumns - 1) * 2 * Maths.Pi;
                float bulge = (Perlin.Noise(angle + seed, 3 * f) - 0.5f) * 0.5f + 1;
                float cos = Maths.Cos(angle), sin = Maths.Sin(angle);
                m.Vertex(root + new Vector3(ring * cos * bulge, sign * f * length, ring * sin * bulge), new Vector3(cos, 0, sin), Vector2.Zero, paint);
            }
        }
        for (int i = 0; i < SpikeRings - 1; i++)
            for (int j = 0; j < SpikeColumns - 1; j++)
            {
                int v = first + i * SpikeColumns + j, next = v + SpikeColumns;
                if (down)
                {
                    m.Tri(v, v + 1, next);
                    m.Tri(v + 1, next + 1, next);
                }
                else
                {
                    m.Tri(v, next, v + 1);
                    m.Tri(v + 1, next, next + 1);
                }
            }
    }

    /// <summary>A cluster of two to five rocks: one at the ground point and smaller ones around it.</summary>
    public static void Outcrop(MeshBuild m, Vector3 ground, float size, SeededRandom rng, Color paint, Color? topPaint = null)
    {
        int rocks = rng.Next(0, 4) + 2;
        for (int i = 0; i < rocks; i++)
        {
            float scale = i > 0 ? 0.35f + 0.45f * (float)rng.NextDouble() : 1;
            // Drawn for the first rock too, although it stays on the ground point.
            float angle = 2 * Maths.Pi * (float)rng.NextDouble();
            float uy = (float)rng.NextDouble(), uz = (float)rng.NextDouble();
            float yaw = 360 * (float)rng.NextDouble(), seed = 100 * (float)rng.NextDouble();
            var offset = i > 0 ? new Vector3(0.55f * size * Maths.Cos(angle), 0, 0.55f * size * Maths.Sin(angle)) : Vector3.Zero;
            float sx = scale * size, sy = (0.5f + 0.7f * uy) * sx, sz = (0.7f + 0.6f * uz) * sx;
            Rock(m, ground + offset + new Vector3(0, 0.3f * sy, 0), new Vector3(sx, sy, sz), yaw, seed, paint, 0.3f, topPaint);
        }
    }
}

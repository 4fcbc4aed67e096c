using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The shared prop recipes of the themed modules: trees, bushes, cacti, stacked rocks, fences and beams.</summary>
/// <remarks>
/// Every recipe draws only from the source it is handed, in a fixed order, because peers rebuild the same props
/// from the course seed.
/// </remarks>
public static class Scenery
{
    public static readonly Color Bark = new(0.36f, 0.24f, 0.15f, 1);
    public static readonly Color DarkBark = new(0.25f, 0.17f, 0.11f, 1);
    public static readonly Color PineGreen = new(0.12f, 0.33f, 0.18f, 1);
    public static readonly Color LeafGreen = new(0.22f, 0.5f, 0.2f, 1);
    public static readonly Color JungleGreen = new(0.1f, 0.42f, 0.16f, 1);
    public static readonly Color JungleLight = new(0.3f, 0.6f, 0.18f, 1);
    public static readonly Color Stone = new(0.5f, 0.5f, 0.52f, 1);
    public static readonly Color DarkStone = new(0.36f, 0.36f, 0.38f, 1);
    public static readonly Color Snow = new(0.93f, 0.95f, 0.98f, 1);
    public static readonly Color Wood = new(0.55f, 0.38f, 0.22f, 1);
    public static readonly Color Steel = new(0.45f, 0.48f, 0.52f, 1);

    /// <summary>The green of every cactus.</summary>
    public static readonly Color CactusGreen = new(0.25f, 0.5f, 0.25f, 1);

    // Share of the way from the base colour toward dark stone for every box of a rock after the first.
    private const float RockShade = 0.35f;

    // A pine tier's height as a share of the tree's, and its top radius, m.
    private const float TierHeight = 0.38f, TierTop = 0.05f;

    /// <summary>a … b from one draw of the source.</summary>
    public static float R(SeededRandom rng, float a, float b) => rng.Range(a, b);

    /// <summary>A turn about the vertical by a random 0 … 360 degrees (one draw).</summary>
    public static Quaternion Yaw(SeededRandom rng) => Quaternion.Euler(0, R(rng, 0, 360), 0);

    /// <summary>A square box from a to b; nothing when the ends (nearly) coincide.</summary>
    public static void Beam(PropBuilder p, Vector3 a, Vector3 b, float thickness, Color color, bool collide = false)
    {
        var span = b - a;
        if (span.SqrLength < 0.0001f) return;
        float length = span.Length;
        var direction = length > 0.00001f ? span / length : Vector3.Zero;
        // A vertical beam has no sideways up of its own.
        var hint = Maths.Abs(direction.Y) > 0.95f ? Vector3.Forward : Vector3.Up;
        p.Box((a + b) * 0.5f, Quaternion.LookRotation(direction, hint), new Vector3(thickness, thickness, length), color, collide);
    }

    /// <summary>A pine of three stacked cones on a trunk sunk 1 m into the ground; draws nothing.</summary>
    public static void Pine(PropBuilder p, Vector3 ground, float height, SeededRandom rng, bool snowy = false, Color? needles = null)
    {
        _ = rng;
        p.Prism(ground - new Vector3(0, 1, 0), 0.3f * height + 1, 0.045f * height, Bark, 6, -1, collide: true);
        var green = needles ?? PineGreen;
        for (int tier = 0; tier < 3; tier++)
        {
            var tierBase = ground + new Vector3(0, 0.22f * (tier + 1) * height, 0);
            float radius = 0.3f * height * (1 - 0.25f * tier);
            p.Prism(tierBase, TierHeight * height, radius, green, 7, TierTop, collide: tier == 0);
            if (snowy) SnowOnTier(p, tierBase, height, radius, top: tier == 2);
        }
    }

    /// <summary>
    /// A snow shell lying just outside a tier's cone, 0.1 h tall: on the top tier over its tip, on the others over
    /// the band just below the next tier's skirt, the last of them that shows. A cap of 0.28 r at 0.28 h lay inside the
    /// cone, or inside the next tier, so no snow showed.
    /// </summary>
    private static void SnowOnTier(PropBuilder p, Vector3 tierBase, float height, float radius, bool top)
    {
        float from = (top ? 0.28f : 0.12f) * height, to = from + 0.1f * height;
        p.Prism(tierBase + new Vector3(0, from, 0), to - from, SnowOver(TierRadius(from)), Snow, 7, SnowOver(TierRadius(to)), collide: false);

        float TierRadius(float up) => radius + (TierTop - radius) * up / (TierHeight * height);
    }

    // Far enough out that the snow stays in front of the needles at a distance.
    private static float SnowOver(float needles) => needles * 1.06f + 0.06f;

    /// <summary>A broadleaf tree: a trunk and three to five canopy boxes, odd ones in the second colour when given.</summary>
    public static void Leafy(PropBuilder p, Vector3 ground, float height, SeededRandom rng, Color leaves, Color? second = null)
    {
        p.Prism(ground - new Vector3(0, 1, 0), 0.55f * height + 1, 0.06f * height, Bark, 6, -1, collide: true);
        int boxes = rng.Next(0, 3) + 3;
        for (int i = 0; i < boxes; i++)
        {
            float u1 = (float)rng.NextDouble(), u2 = (float)rng.NextDouble();
            float u3 = (float)rng.NextDouble(), u4 = (float)rng.NextDouble();
            var turn = Yaw(rng);
            float size = (0.32f + 0.18f * u1) * height;
            var centre = ground + new Vector3((2 * u2 - 1) * height * 0.18f, (0.55f + 0.3f * u3) * height, (2 * u4 - 1) * height * 0.18f);
            var color = i % 2 == 1 && second is { } other ? other : leaves;
            p.Box(centre, turn, new Vector3(size, 0.75f * size, size), color, collide: i == 0);
        }
    }

    /// <summary>A jungle giant: a tapering trunk with three buttress roots, a wide crown and hanging vines.</summary>
    public static void Jungle(PropBuilder p, Vector3 ground, float height, SeededRandom rng)
    {
        float girth = (float)rng.NextDouble();
        p.Prism(ground - new Vector3(0, 2, 0), height + 2, 0.45f + 0.3f * girth, DarkBark, 7, 0.35f, collide: true);

        for (int i = 0; i < 3; i++)
        {
            float u = (float)rng.NextDouble();
            var turn = Quaternion.Euler(0, 120 * i + (40 * u - 20), 0);
            p.Box(ground + turn * new Vector3(0, 0.6f, 0.9f), turn * Quaternion.Euler(-35, 0, 0), new Vector3(0.3f, 1.6f, 1.6f), DarkBark, collide: false);
        }

        float spread = 7 + 4 * (float)rng.NextDouble();
        var top = ground + new Vector3(0, height, 0);
        for (int j = 0; j < 4; j++)
        {
            float ux = (float)rng.NextDouble(), uy = (float)rng.NextDouble(), uz = (float)rng.NextDouble();
            var turn = Yaw(rng);
            float sx = (float)rng.NextDouble(), sy = (float)rng.NextDouble(), sz = (float)rng.NextDouble();
            var centre = top + new Vector3(spread * (0.8f * ux - 0.4f), 2.4f * uy - 1.2f, spread * (0.8f * uz - 0.4f));
            var size = new Vector3(spread * (0.5f + 0.3f * sx), 1.4f + (2.4f - 1.4f) * sy, spread * (0.5f + 0.3f * sz));
            p.Box(centre, turn, size, j % 2 == 0 ? JungleGreen : JungleLight, collide: false);
        }

        int vines = rng.Next(2, 6);
        for (int v = 0; v < vines; v++)
        {
            float u1 = (float)rng.NextDouble(), u2 = (float)rng.NextDouble(), u3 = (float)rng.NextDouble();
            float length = 2 + (Maths.Min(height - 4, 6) - 2) * u1;
            var centre = new Vector3(top.X + spread * (0.8f * u2 - 0.4f), top.Y - 0.5f * length - 1, top.Z + spread * (0.8f * u3 - 0.4f));
            p.Box(centre, new Vector3(0.12f, length, 0.12f), JungleLight, collide: false);
        }
    }

    /// <summary>A rock of two to four tilted boxes, the later ones shaded toward dark stone, with an optional snow cap.</summary>
    public static void Rock(PropBuilder p, Vector3 ground, float size, SeededRandom rng, Color? color = null, bool snowCap = false)
    {
        var baseColor = color ?? Stone;
        int boxes = rng.Next(0, 3) + 2;
        for (int i = 0; i < boxes; i++)
        {
            float w1 = (float)rng.NextDouble(), w2 = (float)rng.NextDouble(), w3 = (float)rng.NextDouble();
            float w4 = (float)rng.NextDouble(), w5 = (float)rng.NextDouble(), w6 = (float)rng.NextDouble();
            var turn = Quaternion.Euler(36 * w4 - 18, 360 * w5, 36 * w6 - 18);
            float w7 = (float)rng.NextDouble(), w8 = (float)rng.NextDouble();
            float s = (0.55f + 0.45f * w1) * size;
            var centre = ground + new Vector3((0.7f * w2 - 0.35f) * size, 0.3f * s, (0.7f * w3 - 0.35f) * size);
            var extent = new Vector3(s, (0.55f + (0.9f - 0.55f) * w7) * s, (0.8f + (1.2f - 0.8f) * w8) * s);
            var shade = i == 0 ? baseColor : Color.Lerp(baseColor, DarkStone, RockShade);
            p.Box(centre, turn, extent, shade, collide: i == 0);
            if (i == 0 && snowCap)
                p.Box(centre + new Vector3(0, 0.32f * s, 0), turn, new Vector3(0.9f * s, 0.15f * s, 1.05f * s), Snow, collide: false);
        }
    }

    /// <summary>A low tapered bush that cars drive through; draws nothing.</summary>
    public static void Bush(PropBuilder p, Vector3 ground, float size, SeededRandom rng, Color color)
    {
        _ = rng;
        p.Prism(ground - new Vector3(0, 0.2f, 0), size, 0.8f * size, color, 6, 0.2f * size, collide: false);
    }

    /// <summary>A cactus column with one or two arms, each an elbow and an upright.</summary>
    public static void Cactus(PropBuilder p, Vector3 ground, float height, SeededRandom rng)
    {
        float radius = 0.08f * height;
        p.Prism(ground - new Vector3(0, 0.5f, 0), height + 0.5f, radius, CactusGreen, 6, -1, collide: true);
        int arms = rng.Next(0, 2) + 1;
        float armLength = 0.22f * height;
        for (int i = 0; i < arms; i++)
        {
            float u1 = (float)rng.NextDouble(), u2 = (float)rng.NextDouble(), u3 = (float)rng.NextDouble();
            var turn = Quaternion.Euler(0, 360 * u1, 0);
            var armBase = ground + new Vector3(0, (0.35f + (0.6f - 0.35f) * u2) * height, 0);
            float reach = i == 0 ? armLength : -armLength;
            p.Box(armBase + turn * new Vector3(reach / 2, 0, 0), turn, new Vector3(armLength, 1.6f * radius, 1.6f * radius), CactusGreen, collide: false);
            p.Prism(armBase + turn * new Vector3(reach, -0.8f * radius, 0), (0.2f + (0.32f - 0.2f) * u3) * height, 0.8f * radius,
                CactusGreen, 6, -1, collide: false);
        }
    }

    /// <summary>Posts about every postEvery metres and two rails from a to b; nothing under 0.1 m; draws nothing.</summary>
    public static void Fence(PropBuilder p, Vector3 a, Vector3 b, Color color, float height = 1.2f, float postEvery = 3)
    {
        var span = b - a;
        float length = span.Length;
        if (length < 0.1f) return;
        var flat = new Vector3(span.X, 0, span.Z);
        float flatLength = flat.Length;
        var postTurn = Quaternion.LookRotation(flatLength > 0.00001f ? flat / flatLength : Vector3.Forward, Vector3.Up);
        int spans = Maths.Max(1, Maths.RoundToInt(length / postEvery));
        for (int i = 0; i <= spans; i++)
        {
            float t = Maths.Clamp01((float)i / spans);
            p.Box(a + span * t + new Vector3(0, 0.5f * height - 0.3f, 0), postTurn, new Vector3(0.18f, height + 0.6f, 0.18f), color, collide: false);
        }
        var railTurn = Quaternion.LookRotation(span / length, Vector3.Up);
        var middle = (a + b) * 0.5f;
        p.Box(middle + new Vector3(0, 0.8f * height, 0), railTurn, new Vector3(0.1f, 0.14f, length), color, collide: false);
        p.Box(middle + new Vector3(0, 0.4f * height, 0), railTurn, new Vector3(0.1f, 0.14f, length), color, collide: false);
    }
}

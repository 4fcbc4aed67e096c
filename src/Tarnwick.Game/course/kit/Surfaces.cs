using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The registry of colours to material families and the cache of one surface material per family and colour.</summary>
public static class Surfaces
{
    public const string BaseResource = "Tarnwick/Surface";
    public const string TextureFolder = "Tarnwick/Surfaces/";
    public const string MeansResource = TextureFolder + "means";

    private const float DefaultTile = 2f;

    // Uv units per texture repeat, by family; Paint and anything unknown take the default.
    private static readonly float[] tiles = [DefaultTile, 2.5f, 3f, 2f, 2f, 2f, 1.5f, 2.5f, 2f, 3f, 1.5f, 1f, 1.5f, 2f, 3f];

    private static readonly Dictionary<Color32, SurfaceKind> byColor = [];
    private static readonly Dictionary<(SurfaceKind, Color32), Material> materials = [];
    private static readonly Dictionary<SurfaceKind, FamilySet> sets = [];
    private static Dictionary<string, Vector4>? means;
    private static Material? baseMaterial;

    // Scenes on several threads share the registry and the caches.
    private static readonly Lock gate = new();

    /// <summary>The textures (any may be missing) and the albedo mean of one family.</summary>
    public readonly record struct FamilySet(Texture2D? Albedo, Texture2D? Normal, Texture2D? Mask, Vector4 AlbedoMean);

    static Surfaces()
    {
        // Scenery colours, then the plain literals, then the course's own; a later one of the same bytes wins.
        Register(new Color(0.36f, 0.24f, 0.15f, 1f), SurfaceKind.Bark);
        Register(new Color(0.25f, 0.17f, 0.11f, 1f), SurfaceKind.Bark);
        Register(new Color(0.12f, 0.33f, 0.18f, 1f), SurfaceKind.Needles);
        Register(new Color(0.22f, 0.5f, 0.2f, 1f), SurfaceKind.Leaves);
        Register(new Color(0.1f, 0.42f, 0.16f, 1f), SurfaceKind.Leaves);
        Register(new Color(0.3f, 0.6f, 0.18f, 1f), SurfaceKind.Leaves);
        Register(new Color(0.5f, 0.5f, 0.52f, 1f), SurfaceKind.Stone);
        Register(new Color(0.36f, 0.36f, 0.38f, 1f), SurfaceKind.Stone);
        Register(new Color(0.93f, 0.95f, 0.98f, 1f), SurfaceKind.Snow);
        Register(new Color(0.55f, 0.38f, 0.22f, 1f), SurfaceKind.Wood);
        Register(new Color(0.45f, 0.48f, 0.52f, 1f), SurfaceKind.Galvanized);
        Register(new Color(0.25f, 0.5f, 0.25f, 1f), SurfaceKind.Leaves);
        Register(new Color(0.45f, 0.45f, 0.25f, 1f), SurfaceKind.Leaves);
        Register(new Color(0.2f, 0.36f, 0.16f, 1f), SurfaceKind.Leaves);
        Register(new Color(0.45f, 0.47f, 0.46f, 1f), SurfaceKind.Concrete);
        Register(new Color(0.62f, 0.62f, 0.6f, 1f), SurfaceKind.Concrete);
        Register(new Color(0.78f, 0.16f, 0.13f, 1f), SurfaceKind.Wall);
        Register(new Color(0.92f, 0.92f, 0.9f, 1f), SurfaceKind.Wall);
        Register(new Color(0.42f, 0.27f, 0.15f, 1f), SurfaceKind.Wood);
        Register(new Color(0.85f, 0.74f, 0.5f, 1f), SurfaceKind.Straw);
        Register(new Color(0.35f, 0.36f, 0.4f, 1f), SurfaceKind.Galvanized);
    }

    /// <summary>Uv units per texture repeat of a family.</summary>
    public static float Tile(SurfaceKind kind) => (int)kind is >= 1 and <= 14 ? tiles[(int)kind] : DefaultTile;

    /// <summary>The family's texture stem: its name in lower case.</summary>
    public static string Stem(SurfaceKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>Maps the colour's 8-bit form to a family, replacing an earlier mapping.</summary>
    public static void Register(Color color, SurfaceKind kind)
    {
        lock (gate) byColor[color.ToColor32()] = kind;
    }

    /// <summary>The registered family of the colour's 8-bit form; Paint when none.</summary>
    public static SurfaceKind KindOf(Color color)
    {
        lock (gate) return byColor.TryGetValue(color.ToColor32(), out var kind) ? kind : SurfaceKind.Paint;
    }

    public static Material For(Color color) => For(KindOf(color), color);

    /// <summary>The shared material of a family and 8-bit colour; the block material of the colour while the base is missing.</summary>
    public static Material For(SurfaceKind kind, Color color)
    {
        lock (gate) return Make(kind, color);
    }

    private static Material Make(SurfaceKind kind, Color color)
    {
        var key = (kind, color.ToColor32());
        if (materials.TryGetValue(key, out var known) && !known.IsDestroyed) return known;
        if (baseMaterial is not { IsDestroyed: false }) baseMaterial = Resources.LoadMaterial(BaseResource);
        if (baseMaterial == null) return BlockVisuals.ForColor(color);

        var set = Set(kind);
        var m = new Material(baseMaterial) { Name = kind + " " + key.Item2.RgbHex, EnableInstancing = true };
        m.SetColor("_BaseColor", color);
        if (set.Albedo != null) m.SetTexture("_BaseMap", set.Albedo);
        if (set.Normal != null) m.SetTexture("_BumpMap", set.Normal);
        if (set.Mask != null) m.SetTexture("_MaskMap", set.Mask);
        m.SetVector("_AlbedoMean", set.AlbedoMean);
        m.SetFloat("_Tile", Tile(kind));
        m.SetFloat("_Metallic", kind switch { SurfaceKind.Galvanized => 0.6f, SurfaceKind.Corrugated => 0.25f, _ => 0f });
        m.SetFloat("_BumpScale", kind is SurfaceKind.Paint or SurfaceKind.Plastic ? 0.6f : 1f);
        materials[key] = m;
        return m;
    }

    /// <summary>The family's textures and albedo mean, loaded once per family.</summary>
    public static FamilySet Set(SurfaceKind kind)
    {
        lock (gate) return LoadSet(kind);
    }

    private static FamilySet LoadSet(SurfaceKind kind)
    {
        if (sets.TryGetValue(kind, out var known)) return known;
        means ??= Resources.LoadText(MeansResource) is { } text ? ParseMeans(text) : [];
        string stem = Stem(kind);
        var set = new FamilySet(
            Resources.LoadTexture(TextureFolder + stem + "_albedo"),
            Resources.LoadTexture(TextureFolder + stem + "_normal", linear: true),
            Resources.LoadTexture(TextureFolder + stem + "_mask", linear: true),
            means.TryGetValue(stem, out var mean) ? mean : new Vector4(1f, 1f, 1f, 1f));
        sets[kind] = set;
        return set;
    }

    /// <summary>
    /// Reads "stem r g b" lines (single spaces, invariant numbers); shorter lines and lines whose numbers do not
    /// parse are skipped, fields after the fourth ignored, and a later line of the same stem wins.
    /// </summary>
    public static Dictionary<string, Vector4> ParseMeans(string text)
    {
        var result = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            var fields = raw.Trim().Split(' ');
            if (fields.Length < 4) continue;
            if (!Number(fields[1], out float r) || !Number(fields[2], out float g) || !Number(fields[3], out float b)) continue;
            result[fields[0]] = new Vector4(r, g, b, 1f);
        }
        return result;
    }

    private static bool Number(string field, out float value) =>
        float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}

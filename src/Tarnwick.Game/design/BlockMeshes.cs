using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The generated mesh of every block type and its fittings, cached per type and size for the life of the process.</summary>
public static partial class BlockMeshes
{
    public const float Cell = 0.25f;
    public const float PlateBack = 0.012f;
    public const float PlateFace = 0.008f;
    public const float PlateRim = 0.012f;
    public const float SeatFloor = 0.08f;
    public const float DashDepth = 0.07f;
    public const float DashRise = 0.1f;
    public const float VisorDepth = 0.08f;
    public const float VisorThick = 0.02f;

    /// <summary>Tilt of the steering wheel and its column: the column runs forward and down.</summary>
    public static readonly Quaternion SteeringWheelTilt = Quaternion.AngleAxis(25f, Vector3.Right);

    public static readonly Vector2 PlainUV = new(0.2f, 0.2f);
    public static readonly Color Chrome = new(0.78f, 0.79f, 0.82f, 1f);
    public static readonly Color Glow = new(0.35f, 0.95f, 1f, 1f);
    public static readonly Color Copper = new(0.85f, 0.5f, 0.25f, 1f);

    public static readonly Detail[] NoDetails = [];

    // Variant 0 is a block body, 1 a wheel hub; fittings and suspension parts use 2 and up.
    private const int BodyVariant = 0;
    private const int HubVariant = 1;

    private static readonly Dictionary<(BlockType Type, Int3 Size, int Variant), Mesh> cache = [];
    private static readonly Dictionary<(BlockType Type, Int3 Size), Detail[]> details = [];

    /// <summary>The body mesh of a block, for example Box_1x1x1.</summary>
    public static Mesh Get(BlockType type, Int3 size) =>
        Cached(type, size, BodyVariant, () => BuildBody(type, size));

    /// <summary>The hub of a wheel block.</summary>
    public static Mesh WheelHub(BlockType type, Int3 size) =>
        Cached(type, size, HubVariant, () => BuildHub(type, size));

    /// <summary>The extra coloured parts of a block, in a fixed order; the shared empty array when it has none.</summary>
    public static Detail[] Details(BlockType type, Int3 size)
    {
        lock (details)
        {
            if (details.TryGetValue((type, size), out var known) && (known.Length == 0 || known.All(d => !d.Mesh.IsDestroyed)))
                return known;
            var built = BuildDetails(type, size);
            Detail[] result = built.Count == 0 ? NoDetails : [.. built];
            details[(type, size)] = result;
            return result;
        }
    }

    /// <summary>z of the licence plate's outer face.</summary>
    public static float PlateFront(Vector3 ext) => ext.Z * -0.5f + PlateBack + PlateFace;

    /// <summary>Size of the plate's raised face: the extent less the rim on each side.</summary>
    public static Vector2 PlateFaceSize(Vector3 ext) => new(ext.X - 2 * PlateRim, ext.Y - 2 * PlateRim);

    public static float SeatWidth(Vector3 ext) => 0.56f * ext.X;
    public static float FloorTop(Vector3 ext) => ext.Y * -0.5f + SeatFloor;
    public static float DashTop(Vector3 ext) => ext.Y * 0.5f + DashRise;
    public static float DashBack(Vector3 ext) => ext.Z * 0.5f - DashDepth;

    /// <summary>Centre of the steering wheel in the seat's frame.</summary>
    public static Vector3 SteeringWheelPosition(Vector3 ext) => new(0, 0.3f * ext.Y, ext.Z * 0.5f - 0.14f);

    private static Vector3 ExtentOf(Int3 size) => size.ToVector3() * Cell;

    /// <summary>
    /// A mesh from the cache while it lives, else built and stored anew. Scenes on other threads (a server's
    /// rooms, parallel tests) share the cache, so it is locked.
    /// </summary>
    private static Mesh Cached(BlockType type, Int3 size, int variant, Func<Mesh> build)
    {
        var key = (type, size, variant);
        lock (cache)
        {
            if (cache.TryGetValue(key, out var mesh) && !mesh.IsDestroyed) return mesh;
            mesh = build();
            cache[key] = mesh;
            return mesh;
        }
    }

    /// <summary>A turn about an axis by an angle in radians.</summary>
    private static Quaternion Turn(Vector3 axis, float radians)
    {
        float s = Maths.Sin(radians * 0.5f);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, Maths.Cos(radians * 0.5f));
    }

    private static string SizeName(Int3 size) =>
        FormattableString.Invariant($"{size.X}x{size.Y}x{size.Z}");
}

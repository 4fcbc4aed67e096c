using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Everything that is constant per block kind, the design limits and the room's power-core limit.</summary>
public static class BlockCatalog
{
    /// <summary>Metres per grid cell.</summary>
    public const float Cell = 0.25f;

    /// <summary>Largest size in cells along one axis.</summary>
    public const int MaxSize = 12;

    /// <summary>Most blocks in one design.</summary>
    public const int PartCap = 300;

    /// <summary>Engine points one power core gives.</summary>
    public const int PowerCorePoints = 1;

    /// <summary>Power cores allowed per car in the current room; the room settings overwrite it.</summary>
    public static int MaxPowerCores { get; set; }

    /// <summary>Palette order.</summary>
    public static IReadOnlyList<BlockType> All { get; } = Array.AsReadOnly(new[]
    {
        BlockType.Box, BlockType.Wedge, BlockType.Seat, BlockType.PowerCore,
        BlockType.SmallEngine, BlockType.ElectricMotor, BlockType.V8Engine,
        BlockType.Suspension, BlockType.SteeringHinge, BlockType.WideSteeringHinge,
        BlockType.RoadWheel, BlockType.OffroadWheel,
        BlockType.Headlight, BlockType.Taillight, BlockType.Spoiler, BlockType.LicensePlate,
    });

    private static readonly Int3 Left = new(-1, 0, 0);
    private static readonly Int3 Right = new(1, 0, 0);
    private static readonly Int3 Up = new(0, 1, 0);
    private static readonly Int3 Back = new(0, 0, -1);
    private static readonly Int3 Forward = new(0, 0, 1);

    /// <summary>Mass is either fixed in kilograms or a rate per cell of the block's volume.</summary>
    private readonly record struct Kind(string Name, Int3 Size, float Kilograms, bool PerCell, Color Color);

    private static readonly Kind[] Kinds =
    [
        /* Box               */ new("Block", new(1, 1, 1), 2.5f, true, new(0.9f, 0.22f, 0.27f)),
        /* Wedge             */ new("Wedge", new(1, 1, 1), 1.4f, true, new(1.0f, 0.82f, 0.25f)),
        /* Seat              */ new("Seat", new(2, 2, 2), 12f, false, new(0.2f, 0.22f, 0.26f)),
        /* Suspension        */ new("Suspension", new(3, 2, 1), 6f, false, new(0.2f, 0.33f, 0.7f)),
        /* SteeringHinge     */ new("Steering hinge", new(1, 1, 1), 3f, false, new(0.25f, 0.55f, 0.95f)),
        /* RoadWheel         */ new("Road wheel", new(1, 3, 3), 9f, false, new(0.12f, 0.12f, 0.13f)),
        /* OffroadWheel      */ new("Off-road wheel", new(2, 3, 3), 14f, false, new(0.16f, 0.15f, 0.13f)),
        /* PowerCore         */ new("Power core", new(1, 1, 1), 4f, false, new(0.2f, 0.22f, 0.27f)),
        /* SmallEngine       */ new("Small engine", new(1, 1, 2), 18f, false, new(0.45f, 0.47f, 0.5f)),
        /* ElectricMotor     */ new("Electric motor", new(1, 1, 1), 12f, false, new(0.2f, 0.62f, 0.55f)),
        /* V8Engine          */ new("V8 engine", new(2, 2, 2), 55f, false, new(0.3f, 0.3f, 0.33f)),
        /* WideSteeringHinge */ new("Wide steering hinge", new(2, 1, 1), 5f, false, new(0.2f, 0.7f, 0.9f)),
        /* Headlight         */ new("Headlight", new(2, 1, 1), 0f, false, new(0.12f, 0.13f, 0.15f)),
        /* Taillight         */ new("Taillight", new(2, 1, 1), 0f, false, new(0.12f, 0.13f, 0.15f)),
        /* Spoiler           */ new("Spoiler", new(4, 1, 1), 0f, false, new(0.9f, 0.22f, 0.27f)),
        /* LicensePlate      */ new("License plate", new(2, 1, 1), 0f, false, new(0.12f, 0.13f, 0.15f)),
    ];

    static BlockCatalog()
    {
        MaxPowerCores = 4;
    }

    /// <summary>Whether the value is one of the sixteen block types.</summary>
    public static bool IsKnown(BlockType type) => (uint)type < (uint)Kinds.Length;

    public static string DisplayName(BlockType type) =>
        IsKnown(type) ? Kinds[(int)type].Name : ((int)type).ToString(CultureInfo.InvariantCulture);

    public static Int3 DefaultSize(BlockType type) => IsKnown(type) ? Kinds[(int)type].Size : Int3.One;

    public static Color DefaultColor(BlockType type) => IsKnown(type) ? Kinds[(int)type].Color : Color.White;

    /// <summary>Kilograms of a block of the given local size.</summary>
    public static float Mass(BlockType type, Int3 size)
    {
        float cells = size.X * size.Y * size.Z;
        if (!IsKnown(type)) return 2f * cells;
        var kind = Kinds[(int)type];
        return kind.PerCell ? kind.Kilograms * cells : kind.Kilograms;
    }

    public static bool IsHinge(BlockType type) =>
        type is BlockType.SteeringHinge or BlockType.WideSteeringHinge;

    public static bool IsEngine(BlockType type) => type is >= BlockType.SmallEngine and <= BlockType.V8Engine;

    public static bool IsCosmetic(BlockType type) => type is >= BlockType.Headlight and <= BlockType.LicensePlate;

    public static bool IsResizable(BlockType type) => (uint)type <= (uint)BlockType.Wedge;

    public static bool IsWheel(BlockType type) => type is BlockType.RoadWheel or BlockType.OffroadWheel;

    /// <summary>The local axis along which the block's shape is mirror-symmetric.</summary>
    public static int SymmetryAxis(BlockType type) => type == BlockType.Suspension ? 2 : 0;

    /// <summary>
    /// The faces, as (cell, outward direction) in the block's local grid, through which a block of the given
    /// local size joins its neighbours; null when every face of every cell joins.
    /// </summary>
    public static List<(Int3 Cell, Int3 Direction)>? Connections(BlockType type, Int3 size)
    {
        int width = size.X, height = size.Y, depth = size.Z;
        switch (type)
        {
            case BlockType.Suspension:
                return [(new(0, height - 1, 0), Up), (new(width - 1, 0, 0), Right)];
            case BlockType.SteeringHinge or BlockType.RoadWheel or BlockType.OffroadWheel:
                {
                    var points = new List<(Int3, Int3)>();
                    for (int y = 0; y < height; y++)
                        for (int z = 0; z < depth; z++)
                        {
                            points.Add((new(0, y, z), Left));
                            points.Add((new(width - 1, y, z), Right));
                        }
                    return points;
                }
            case BlockType.WideSteeringHinge:
                {
                    var points = new List<(Int3, Int3)>();
                    for (int x = 0; x < width; x++)
                        for (int y = 0; y < height; y++)
                        {
                            points.Add((new(x, y, 0), Back));
                            points.Add((new(x, y, depth - 1), Forward));
                        }
                    return points;
                }
            default:
                return null;
        }
    }
}

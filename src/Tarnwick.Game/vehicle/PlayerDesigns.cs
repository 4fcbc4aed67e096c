using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Cars of the shapes players build first, by name, for shaking the wheel and joint physics.</summary>
public static class PlayerDesigns
{
    /// <summary>Every named design, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "starter", "road wheels on a narrow chassis", "off-road wheels on a narrow chassis", "road wheels on a wide chassis",
        "off-road wheels on a wide chassis", "wedge deck", "one hinge chain of four", "hinge chains of 1", "hinge chains of 2",
        "hinge chains of 3", "hinge chains of 4", "hinge chains of 5", "hinge chains of 6", "hinge chains of 7",
        "hinge chains of 8", "four wheels on hinges", "suspended front, bare rear", "bare front, suspended rear",
        "newcomer's car", "newcomer's car with steering",
    ];

    public static VehicleDesign Named(string name) => name switch
    {
        "starter" => VehicleDesign.Starter(),
        "road wheels on a narrow chassis" => OnChassis(2, BlockType.RoadWheel),
        "off-road wheels on a narrow chassis" => OnChassis(2, BlockType.OffroadWheel),
        "road wheels on a wide chassis" => OnChassis(6, BlockType.RoadWheel),
        "off-road wheels on a wide chassis" => OnChassis(6, BlockType.OffroadWheel),
        "wedge deck" => WedgeDeck(),
        "one hinge chain of four" => OneChain(),
        "four wheels on hinges" => HingeChains(1, rearToo: true),
        "suspended front, bare rear" => Mixed(bareFront: false),
        "bare front, suspended rear" => Mixed(bareFront: true),
        "newcomer's car" => Newcomer(steering: false),
        "newcomer's car with steering" => Newcomer(steering: true),
        _ when name.StartsWith("hinge chains of ", StringComparison.Ordinal) => HingeChains(int.Parse(name[16..]), rearToo: false),
        _ => throw new ArgumentException("no design named " + name, nameof(name)),
    };

    private static BlockData B(BlockType type, int x, int y, int z, int sx, int sy, int sz, int orientation = 0) =>
        BlockData.Create(type, new Int3(x, y, z), new Int3(sx, sy, sz), orientation);

    private static int Mirrored(BlockType type) => GridOrientation.MirrorX(0, BlockCatalog.SymmetryAxis(type));

    // A chassis of the given width and 8 cells long with seat, engine and power core on top.
    private static VehicleDesign Chassis(int width)
    {
        var d = new VehicleDesign();
        d.Add(B(BlockType.Box, -width / 2, 2, -4, width, 1, 8));
        d.Add(B(BlockType.Seat, -1, 3, -1, 2, 2, 2));
        d.Add(B(BlockType.SmallEngine, -1, 3, -4, 1, 1, 2));
        d.Add(B(BlockType.PowerCore, 0, 3, -4, 1, 1, 1));
        return d;
    }

    // A wheel on one side of the chassis, touching the cell column at x (left side: the wheel's right face at x).
    private static void Wheel(VehicleDesign d, BlockType type, bool left, int x, int z)
    {
        int width = BlockCatalog.DefaultSize(type).X;
        d.Add(left ? B(type, x - width, 1, z, width, 3, 3, Mirrored(type)) : B(type, x, 1, z, width, 3, 3));
    }

    private static VehicleDesign OnChassis(int width, BlockType wheel)
    {
        var d = Chassis(width);
        foreach (int z in (ReadOnlySpan<int>)[1, -4])
        {
            Wheel(d, wheel, true, -width / 2, z);
            Wheel(d, wheel, false, width / 2, z);
        }
        return d;
    }

    private static VehicleDesign WedgeDeck()
    {
        var d = new VehicleDesign();
        d.Add(B(BlockType.Box, -1, 2, -2, 2, 1, 4));
        d.Add(B(BlockType.Wedge, -1, 2, 2, 2, 1, 3));
        d.Add(B(BlockType.Wedge, -1, 2, -5, 2, 1, 3, GridOrientation.Turn(GridOrientation.Turn(0, 1, false), 1, false)));
        d.Add(B(BlockType.Seat, -1, 3, -2, 2, 2, 2));
        d.Add(B(BlockType.SmallEngine, -1, 3, 0, 1, 1, 2));
        d.Add(B(BlockType.PowerCore, 0, 3, 0, 1, 1, 1));
        foreach (int z in (ReadOnlySpan<int>)[2, -5])
        {
            Wheel(d, BlockType.RoadWheel, true, -1, z);
            Wheel(d, BlockType.RoadWheel, false, 1, z);
        }
        return d;
    }

    // Front wheels each on a row of hinges, rear wheels straight on the chassis (or on one hinge each too).
    private static VehicleDesign HingeChains(int hinges, bool rearToo)
    {
        var d = Chassis(2);
        for (int i = 0; i < hinges; i++)
        {
            d.Add(B(BlockType.SteeringHinge, -2 - i, 2, 2, 1, 1, 1));
            d.Add(B(BlockType.SteeringHinge, 1 + i, 2, 2, 1, 1, 1));
        }
        Wheel(d, BlockType.RoadWheel, true, -1 - hinges, 1);
        Wheel(d, BlockType.RoadWheel, false, 1 + hinges, 1);
        int rear = rearToo ? 1 : 0;
        if (rearToo)
        {
            d.Add(B(BlockType.SteeringHinge, -2, 2, -3, 1, 1, 1));
            d.Add(B(BlockType.SteeringHinge, 1, 2, -3, 1, 1, 1));
        }
        Wheel(d, BlockType.RoadWheel, true, -1 - rear, -4);
        Wheel(d, BlockType.RoadWheel, false, 1 + rear, -4);
        return d;
    }

    private static VehicleDesign OneChain()
    {
        var d = Chassis(2);
        for (int i = 0; i < 4; i++) d.Add(B(BlockType.SteeringHinge, 1 + i, 2, 3, 1, 1, 1));
        d.Add(B(BlockType.RoadWheel, 5, 1, 2, 1, 3, 3));
        Wheel(d, BlockType.RoadWheel, true, -1, 1);
        Wheel(d, BlockType.RoadWheel, true, -1, -4);
        Wheel(d, BlockType.RoadWheel, false, 1, -4);
        return d;
    }

    // The starter car with one axle's suspended corners swapped for wheels straight on the chassis.
    private static VehicleDesign Mixed(bool bareFront)
    {
        var d = VehicleDesign.Starter();
        for (int i = d.Count - 1; i >= 0; i--)
        {
            var b = d.Blocks[i];
            bool front = b.Min.Z >= 1;
            bool corner = b.Type is BlockType.Suspension or BlockType.SteeringHinge or BlockType.RoadWheel || (b.Type == BlockType.Box && b.Min.Y == 3 && (b.Min.X >= 1 || b.Min.X < -1));
            if (corner && front == bareFront) d.RemoveAt(i);
        }
        // The chassis spans x −1 … 1 at y 3: bare wheels hang at the suspended wheels' height on a support box under
        // it, on a hinge each at the front.
        int z = bareFront ? 2 : -6;
        d.Add(B(BlockType.Box, -1, 1, z, 2, 2, 1));
        int reach = bareFront ? 1 : 0;
        if (bareFront)
        {
            d.Add(B(BlockType.SteeringHinge, -2, 1, z, 1, 1, 1));
            d.Add(B(BlockType.SteeringHinge, 1, 1, z, 1, 1, 1));
        }
        d.Add(B(BlockType.RoadWheel, -2 - reach, 0, z - 1, 1, 3, 3, Mirrored(BlockType.RoadWheel)));
        d.Add(B(BlockType.RoadWheel, 1 + reach, 0, z - 1, 1, 3, 3));
        return d;
    }

    // A first car: a seat, a 6×1×6 block against the seat's front, four road wheels on the block's sides (the left
    // ones mirrored), a small engine and a power core on top; with steering, the front wheels sit on a hinge each.
    private static VehicleDesign Newcomer(bool steering)
    {
        var d = new VehicleDesign();
        d.Add(B(BlockType.Seat, -1, 2, -5, 2, 2, 2));
        d.Add(B(BlockType.Box, -3, 2, -3, 6, 1, 6));
        Wheel(d, BlockType.RoadWheel, true, -3, -3);
        Wheel(d, BlockType.RoadWheel, false, 3, -3);
        int reach = steering ? 1 : 0;
        if (steering)
        {
            d.Add(B(BlockType.SteeringHinge, -4, 2, 1, 1, 1, 1));
            d.Add(B(BlockType.SteeringHinge, 3, 2, 1, 1, 1, 1));
        }
        Wheel(d, BlockType.RoadWheel, true, -3 - reach, 0);
        Wheel(d, BlockType.RoadWheel, false, 3 + reach, 0);
        d.Add(B(BlockType.SmallEngine, -1, 3, -1, 1, 1, 2));
        d.Add(B(BlockType.PowerCore, 1, 3, -1, 1, 1, 1));
        return d;
    }
}

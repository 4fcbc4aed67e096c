using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The streets of an old town, crossed in a U-turn.</summary>
public sealed class CityArea : AreaModule
{
    /// <summary>Racing-line offset in the outer street, m.</summary>
    public const float BotLine = -26;

    // Streets as across offsets, m, before mirroring toward the inside of the turn.
    public const float OuterFrom = -32.5f;
    public const float OuterTo = -19.5f;
    public const float MiddleFrom = -4;
    public const float MiddleTo = 4;
    public const float InnerFrom = 23.5f;
    public const float InnerTo = 28.5f;

    /// <summary>Spacing of the cross streets, m.</summary>
    public const float CrossEvery = 46;

    /// <summary>Width of a cross street, m.</summary>
    public const float CrossWidth = 7;

    /// <summary>Ground paint of the square: cobbles.</summary>
    public static readonly Color Cobble = new(0.28f, 0, 0.72f, 0);

    /// <summary>The seven wall colours.</summary>
    public static readonly Color[] Plaster =
    [
        new(0.88f, 0.8f, 0.64f, 1),
        new(0.8f, 0.62f, 0.34f, 1),
        new(0.74f, 0.47f, 0.34f, 1),
        new(0.58f, 0.66f, 0.72f, 1),
        new(0.6f, 0.66f, 0.5f, 1),
        new(0.82f, 0.64f, 0.58f, 1),
        new(0.78f, 0.74f, 0.64f, 1),
    ];

    public static readonly Color WindowColor = new(0.1f, 0.12f, 0.16f, 1);
    public static readonly Color RoofTiles = new(0.62f, 0.3f, 0.2f, 1);
    public static readonly Color RoofGrey = new(0.34f, 0.35f, 0.38f, 1);
    public static readonly Color StoneBase = new(0.46f, 0.44f, 0.4f, 1);
    public static readonly Color Timber = new(0.25f, 0.16f, 0.1f, 1);
    public static readonly Color DoorWood = new(0.38f, 0.22f, 0.12f, 1);

    /// <summary>The four shutter colours.</summary>
    public static readonly Color[] Shutter =
    [
        new(0.2f, 0.36f, 0.24f, 1),
        new(0.5f, 0.2f, 0.16f, 1),
        new(0.2f, 0.28f, 0.45f, 1),
        new(0.35f, 0.25f, 0.15f, 1),
    ];

    public static readonly Color Lantern = new(1, 0.82f, 0.45f, 1);

    /// <summary>The tower's clock faces; left to the plain paint family.</summary>
    public static readonly Color ClockFace = new(0.92f, 0.9f, 0.8f, 1);

    // Height of one storey, m.
    private const float Storey = 3.2f;

    // Only the fully widened square is built on.
    private const float SquareHalf = 40;

    // Bands 1 and 2 start and end this many samples inside the square.
    private const int InnerBandMargin = 8;

    private const int TowerFloors = 8;
    private const float SpireHeight = 13;

    static CityArea()
    {
        foreach (var wall in Plaster) Surfaces.Register(wall, SurfaceKind.Wall);
        Surfaces.Register(RoofTiles, SurfaceKind.Stone);
        Surfaces.Register(RoofGrey, SurfaceKind.Concrete);
        Surfaces.Register(WindowColor, SurfaceKind.Plastic);
        Surfaces.Register(StoneBase, SurfaceKind.Stone);
        Surfaces.Register(Timber, SurfaceKind.Wood);
        Surfaces.Register(DoorWood, SurfaceKind.Wood);
        foreach (var shutter in Shutter) Surfaces.Register(shutter, SurfaceKind.Wood);
        Surfaces.Register(Lantern, SurfaceKind.Paint);
    }

    public override string Name => "Old town";
    public override float Widen => 60;
    public override float BoundaryHeight => 10;
    // The necks are ordinary road with walls.
    public override ModuleFlags NeckFlags => ModuleFlags.None;
    public override Color FloorPaint => Cobble;
    // Grass.
    public override Color BoundaryPaint => new(0, 0, 0, 0);

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        float s = Side(random);
        // The racing line moves into the outer street, away from the turn.
        path.Toward(BotLine * s);
        path.Straight(70, width);
        path.Arc(Range(random, 68, 76), s * Range(random, 155, 175), width);
        path.Straight(70, width);
    }

    protected override void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        int n = site.SampleCount;
        if (n <= 0) return;
        var first = site.Course.Tangents[site.At(0)];
        var last = site.Course.Tangents[site.At(n - 1)];
        // The side toward which the U-turn bends.
        int inside = first.Z * last.X - first.X * last.Z >= 0 ? 1 : -1;
        if (!SquareRange(site, out var square)) return;
        for (int band = 0; band < 4; band++) BuildStreetFront(site, props, band, inside, square);
    }

    /// <summary>The first and last samples of the fully widened open square.</summary>
    private static bool SquareRange(ModuleSite site, out Square square)
    {
        int first = -1, last = -1;
        for (int k = 0; k < site.SampleCount; k++)
        {
            if (!IsOpen(site, k) || site.Half(k) < SquareHalf) continue;
            if (first < 0) first = k;
            last = k;
        }
        square = new Square(first, last);
        return first >= 0;
    }

    /// <summary>The built-on square: its first and last samples, where cross streets start and where the tower stands.</summary>
    private readonly record struct Square(int First, int Last)
    {
        public float CrossStart => 2 * (First + InnerBandMargin);
        public int TowerRow => (First + Last) / 2;
    }

    /// <summary>One band of houses, 7 to 14 samples each, neighbours sharing their boundary row, broken at cuts.</summary>
    private static void BuildStreetFront(ModuleSite site, PropBuilder props, int band, int inside, Square square)
    {
        var random = site.Random;
        bool open = false;
        int start = 0, target = 0;
        for (int i = square.First; i <= square.Last + 1; i++)
        {
            if (i > square.Last)
            {
                if (open && square.Last - start >= 2) Building(site, props, band, start, square.Last, inside, square.TowerRow);
                break;
            }
            bool cut = Cut(band, i, square);
            if (!open)
            {
                if (cut) continue;
                target = random.Next(7, 15);
                start = i;
                open = true;
            }
            else if (cut)
            {
                open = false;
                if (i - 1 - start >= 2) Building(site, props, band, start, i - 1, inside, square.TowerRow);
            }
            else if (i - start >= target)
            {
                Building(site, props, band, start, i, inside, square.TowerRow);
                target = random.Next(7, 15);
                start = i;
            }
        }
    }

    /// <summary>Whether the band is broken at sample k: the middle bands near the square's ends and in cross streets.</summary>
    private static bool Cut(int band, int k, Square square)
    {
        if (band is 0 or 3) return false;
        if (k < square.First + InnerBandMargin || k > square.Last - InnerBandMargin) return true;
        float x = Maths.Repeat(2 * k - square.CrossStart, CrossEvery);
        return x < CrossWidth;
    }

    /// <summary>The band's two across limits at a sample, before mirroring.</summary>
    private static (float From, float To) Column(int band, float half) => band switch
    {
        0 => (-half, OuterFrom),
        1 => (OuterTo, MiddleFrom),
        2 => (MiddleTo, InnerFrom),
        _ => (InnerTo, half),
    };

    private static void Building(ModuleSite site, PropBuilder props, int band, int k0, int k1, int inside, int towerRow)
    {
        var random = site.Random;
        bool tower = band == 2 && k0 <= towerRow && towerRow <= k1;
        int floors = band < 3 ? random.Next(2, 5) : random.Next(2, 4);
        if (tower) floors = TowerFloors;
        var wall = Plaster[random.Next(Plaster.Length)];
        var roof = random.NextDouble() < 0.7 ? RoofTiles : RoofGrey;
        var shutter = Shutter[random.Next(Shutter.Length)];
        bool timbered = !tower && random.NextDouble() < 0.4;
        var house = new House(site, props, k0, k1 - k0 + 1, floors, wall, roof, shutter, timbered, tower);
        house.Survey(band, inside);
        house.Facade(house.Front, -1);
        house.Facade(house.Back, 1);
        float rise = house.EndWall(0);
        rise = house.EndWall(house.Rows - 1);
        house.Roof(rise);
        if (tower) house.Spire();
        else house.Chimneys(rise);
    }

    /// <summary>One house while it is made: its rows, colours and heights, and the pieces it is made of.</summary>
    private sealed class House(ModuleSite site, PropBuilder props, int k0, int rows, int floors, Color wall, Color roof,
        Color shutter, bool timbered, bool tower)
    {
        public readonly int Rows = rows;
        public readonly Vector3[] Front = new Vector3[rows];
        public readonly Vector3[] Back = new Vector3[rows];
        private readonly Vector3[] right = new Vector3[rows];
        private float ground, eave;

        public void Survey(int band, int inside)
        {
            for (int r = 0; r < Rows; r++)
            {
                int m = k0 + r;
                var (d, e) = Column(band, site.Half(m));
                d *= inside;
                e *= inside;
                Front[r] = site.Point(m, Maths.Min(d, e));
                Back[r] = site.Point(m, Maths.Max(d, e));
                right[r] = site.Course.Right(site.At(m));
            }
            ground = Front[Rows / 2].Y;
            eave = ground + Storey * floors + 0.3f;
        }

        /// <summary>One long wall with its plinth, timbering, windows, doors and lanterns.</summary>
        public void Facade(Vector3[] line, int sign)
        {
            for (int r = 0; r + 1 < Rows; r++)
            {
                Vector3 a = line[r], b = line[r + 1];
                var outward = right[r] * sign;
                WallPanel(a, b, outward);
                Mark(a, b, -0.4f, 1.1f, outward, StoneBase, 0.03f);
                if (timbered)
                {
                    for (int i = 1; i <= floors; i++) Mark(a, b, Storey * i - 0.1f, Storey * i + 0.15f, outward, Timber, 0.04f);
                    if (r % 2 == 0 && floors >= 2)
                        for (int i = 1; i < floors; i++) Mark(a, a + (b - a) * 0.08f, Storey * i, Storey * (i + 1), outward, Timber, 0.04f);
                }
                if (r % 2 != 0 || r + 2 >= Rows) continue;
                var centre = line[r + 1];
                var along = Unit(line[r + 2] - line[r]);
                for (int f = 0; f < floors; f++) Opening(centre, along, f, outward, f == 0 && r / 2 % 3 == 1);
                if (r / 2 % 4 == 0)
                {
                    var lamp = centre + outward * 0.22f - along * 1.9f;
                    props.Box(lamp with { Y = ground + 3.1f }, Quaternion.LookRotation(outward, Vector3.Up),
                        new Vector3(0.28f, 0.5f, 0.28f), Lantern, collide: false);
                }
            }
        }

        /// <summary>The wall across one end, with windows and, unless a tower, a gable; returns the roof's rise.</summary>
        public float EndWall(int row)
        {
            var tangent = site.Course.Tangents[site.At(k0 + row)];
            var n = Unit(tangent with { Y = 0 }) * (row == 0 ? -1 : 1);
            Vector3 a = Front[row], b = Back[row];
            WallPanel(a, b, n);
            Mark(a, b, -0.4f, 1.1f, n, StoneBase, 0.03f);
            float length = (b - a).Length;
            int count = Maths.Max(1, Maths.FloorToInt(length / 4.2f));
            var along = (b - a) / length;
            for (int j = 0; j < count; j++)
            {
                var p = a + (b - a) * Maths.Clamp01((j + 0.5f) / count);
                for (int f = 0; f < floors; f++) Opening(p, along, f, n, false);
            }
            float rise = Maths.Clamp(0.36f * length, 2.2f, 5.5f);
            if (!tower)
            {
                var middle = (a + b) * 0.5f;
                props.For(wall).Triangle(a with { Y = eave }, b with { Y = eave }, middle with { Y = eave + rise }, n);
            }
            return rise;
        }

        /// <summary>A flat roof on a tower, else two slopes meeting in a ridge over the band's middle.</summary>
        public void Roof(float rise)
        {
            for (int r = 0; r + 1 < Rows; r++)
            {
                if (tower)
                {
                    props.Panel(Front[r] with { Y = eave }, Back[r] with { Y = eave }, Back[r + 1] with { Y = eave },
                        Front[r + 1] with { Y = eave }, Vector3.Up, roof);
                    continue;
                }
                var ridge = ((Front[r] + Back[r]) * 0.5f) with { Y = eave + rise };
                var nextRidge = ((Front[r + 1] + Back[r + 1]) * 0.5f) with { Y = eave + rise };
                var up = Vector3.Up * 1.2f;
                props.Panel((Front[r] - right[r] * 0.5f) with { Y = eave - 0.25f }, ridge, nextRidge,
                    (Front[r + 1] - right[r + 1] * 0.5f) with { Y = eave - 0.25f }, up - right[r], roof);
                props.Panel(ridge, (Back[r] + right[r] * 0.5f) with { Y = eave - 0.25f },
                    (Back[r + 1] + right[r + 1] * 0.5f) with { Y = eave - 0.25f }, nextRidge, right[r] + up, roof);
            }
        }

        /// <summary>The tower's spire, turned 45° on the course's heading, and a clock face on either long side.</summary>
        public void Spire()
        {
            int middle = Rows / 2;
            var foot = ((Front[middle] + Back[middle]) * 0.5f) with { Y = eave };
            float radius = 0.62f * (Front[middle] - Back[middle]).Length;
            var tilt = site.Facing((2 * k0 + Rows - 1) / 2) * Quaternion.AngleAxis(45, Vector3.Up);
            props.Prism(foot, SpireHeight, radius, RoofGrey, 4, 0.2f, collide: false, tilt: tilt);
            float top = Storey * floors + 0.3f;
            var tangent = site.Course.Tangents[site.At(k0 + middle)];
            for (int s = -1; s <= 1; s += 2)
            {
                var p = s < 0 ? Front[middle] : Back[middle];
                Mark(p - tangent * 1.1f, p + tangent * 1.1f, top - 4, top - 1.6f, right[middle] * s, ClockFace, 0.08f);
            }
        }

        /// <summary>None to two chimneys standing on the ridge.</summary>
        public void Chimneys(float rise)
        {
            int count = site.Random.Next(0, 3);
            for (int i = 0; i < count; i++)
            {
                int t = site.Random.Next(0, Rows);
                float u = (float)site.Random.NextDouble();
                var p = (Front[t] + Back[t]) * 0.5f + right[t] * (2 * u - 1);
                var tangent = site.Course.Tangents[site.At(k0 + t)];
                props.Box(p with { Y = eave + rise + 0.4f }, Quaternion.LookRotation(tangent, Vector3.Up),
                    new Vector3(0.8f, 1.8f, 0.8f), StoneBase, collide: false);
            }
        }

        private void WallPanel(Vector3 a, Vector3 b, Vector3 outward) =>
            props.Panel(a with { Y = a.Y - 0.4f }, b with { Y = b.Y - 0.4f }, b with { Y = eave }, a with { Y = eave },
                outward, wall, collide: true);

        /// <summary>A window with shutters and a sill, or a door, on one floor.</summary>
        private void Opening(Vector3 centre, Vector3 along, int floor, Vector3 outward, bool door)
        {
            float bottom = Storey * floor + (door ? 0.8f : 1.5f);
            float top = bottom + 1.6f;
            float half = door ? 0.8f : 0.55f;
            if (door)
            {
                Mark(centre - along * half, centre + along * half, bottom, bottom + 2.4f, outward, DoorWood, 0.04f);
                return;
            }
            Mark(centre - along * half, centre + along * half, bottom, top, outward, WindowColor, 0.04f);
            Mark(centre - along * 1.1f, centre - along * 0.55f, bottom, top, outward, shutter, 0.06f);
            Mark(centre + along * 0.55f, centre + along * 1.1f, bottom, top, outward, shutter, 0.06f);
            Mark(centre - along * 0.75f, centre + along * 0.75f, bottom - 0.12f, bottom, outward, StoneBase, 0.1f);
        }

        /// <summary>A flat coloured panel standing proud of a wall between two heights above the house's ground.</summary>
        private void Mark(Vector3 p0, Vector3 p1, float y0, float y1, Vector3 outward, Color color, float proud)
        {
            var a = p0 + outward * proud;
            var b = p1 + outward * proud;
            props.Panel(a with { Y = ground + y0 }, b with { Y = ground + y0 }, b with { Y = ground + y1 },
                a with { Y = ground + y1 }, outward, color);
        }

        private static Vector3 Unit(Vector3 v)
        {
            float length = v.Length;
            return length < 0.00001f ? Vector3.Zero : v / length;
        }
    }
}

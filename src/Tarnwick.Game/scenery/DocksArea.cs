using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>An open harbour quay on a long gentle bend.</summary>
public sealed class DocksArea : AreaModule
{
    /// <summary>The six container colours.</summary>
    public static readonly Color[] Palette =
    [
        new(0.72f, 0.2f, 0.16f, 1),
        new(0.15f, 0.36f, 0.62f, 1),
        new(0.88f, 0.62f, 0.12f, 1),
        new(0.2f, 0.5f, 0.32f, 1),
        new(0.78f, 0.78f, 0.74f, 1),
        new(0.45f, 0.3f, 0.2f, 1),
    ];

    public static readonly Color Kerb = new(0.3f, 0.3f, 0.32f, 1);
    public static readonly Color Bollard = new(0.15f, 0.15f, 0.15f, 1);
    public static readonly Color Hull = new(0.16f, 0.2f, 0.3f, 1);
    public static readonly Color BridgeHouse = new(0.9f, 0.9f, 0.9f, 1);
    public static readonly Color WarehouseWall = new(0.55f, 0.58f, 0.6f, 1);
    public static readonly Color WarehouseRoof = new(0.3f, 0.32f, 0.36f, 1);
    public static readonly Color LampPost = new(0.25f, 0.25f, 0.28f, 1);
    public static readonly Color LampLight = new(1, 0.95f, 0.7f, 1);

    // The quay edge lies this far inside the floor's edge, m.
    private const float QuayInset = 22;

    // Water reaches this far past the floor's edge, m.
    private const float WaterBeyond = 60;

    // The water's surface above the course's base height, m.
    private const float WaterAboveBase = 0.12f;

    /// <summary>Across spacing of the container yard's columns, m.</summary>
    public const float ColumnSpacing = 7.5f;

    // Every fourth column is an aisle.
    private const int AisleEvery = 4;

    // No stack stands this close to the racing line, m.
    private const float YardClearOfLine = 12;

    // Odds of an empty container slot.
    private const double EmptySlot = 0.18;

    private const float ContainerHeight = 2.6f;

    public override string Name => "Harbor";
    public override float Widen => 130;
    public override float BoundaryHeight => 8;
    // Paved: rock.
    public override Color FloorPaint => Nature.RockPaint;
    public override Color BoundaryPaint => new(0, 0, 0, 0);
    public override ModuleFlags NeckFlags => ModuleFlags.None;

    protected override void Shape(PathBuilder path, SeededRandom random, float width)
    {
        // The turn's direction is drawn first and used after the straight's draw.
        float turn = (float)random.NextDouble();
        path.Straight(150 + 40 * (float)random.NextDouble(), width);
        float radius = 170 + 40 * (float)random.NextDouble();
        float degrees = 25 + 15 * (float)random.NextDouble();
        path.Arc(radius, turn < 0.5f ? -degrees : degrees, width);
        path.Straight(120 + 40 * (float)random.NextDouble(), width);
    }

    /// <summary>One container colour from one draw.</summary>
    public static Color Scenic_ContainerColor(SeededRandom rng) => Palette[rng.Next(Palette.Length)];

    /// <summary>Water and quay on the outside of the bend, the yard and warehouses on the inside, lamps by the line.</summary>
    protected override void Props(ModuleSite site, PropBuilder props, MeshBuild rocks)
    {
        if (!OpenRange(site, out int k0, out int k1)) return;
        int middle = (k0 + k1) / 2;
        // The inside of the bend is land; the water lies on the other side.
        int land = Scenic.Bias(site.Course, site.Placement, site.At(middle));
        float quay = site.Half(middle) - QuayInset;
        float water(int k) => site.BaseHeight(k) + WaterAboveBase;
        Scenic.WaterStrip(props, site, k0, k1, -land * quay, -land * (site.Half(middle) + WaterBeyond), water, Scenic.Water);
        EdgeTheQuay(site, props, k0, k1, land, quay);
        RaiseCranes(site, props, k0, k1, land, quay);
        MoorTheShip(site, props, middle, land, quay, water(middle));
        StackTheYard(site, props, k0, k1, land);
        RaiseWarehouses(site, props, k0, k1, land);
        LightTheLine(site, props, k0, k1);
    }

    private static bool OpenRange(ModuleSite site, out int first, out int last)
    {
        first = last = -1;
        for (int k = 0; k < site.SampleCount; k++)
        {
            if (!IsOpen(site, k)) continue;
            if (first < 0) first = k;
            last = k;
        }
        return first >= 0;
    }

    /// <summary>Kerb blocks along the quay edge, a bollard every 24 m just inland.</summary>
    private static void EdgeTheQuay(ModuleSite site, PropBuilder props, int k0, int k1, int land, float quay)
    {
        if (k0 >= k1) return;
        for (int d = 0; k0 + d < k1; d += 4)
        {
            int k = k0 + d;
            var p = site.Point(k, -land * (quay - 0.4f));
            float g = site.GroundY(p);
            props.Box(new Vector3(p.X, g + 0.2f, p.Z), site.Facing(k), new Vector3(1, 0.5f, 8.4f), Kerb, collide: true);
            if (d % 12 != 0) continue;
            var foot = new Vector3(p.X, g, p.Z) + site.Course.Right(site.At(k)) * (1.4f * land);
            props.Prism(foot, 0.7f, 0.35f, Bollard, 8, 0.3f, collide: true);
        }
    }

    private static void RaiseCranes(ModuleSite site, PropBuilder props, int k0, int k1, int land, float quay)
    {
        for (int k = k0 + 20; k < k1 - 20; k += 70)
        {
            var p = site.Point(k, -land * (quay - 3));
            var foot = new Vector3(p.X, site.GroundY(p), p.Z);
            int i = site.At(k);
            Scenic.Crane(props, foot, site.Course.Tangents[i], site.Course.Right(i) * -land, 24, 24);
        }
    }

    /// <summary>A container ship alongside the quay at the middle of the bend, floating at the water level.</summary>
    private static void MoorTheShip(ModuleSite site, PropBuilder props, int middle, int land, float quay, float waterLevel)
    {
        var centre = site.Point(middle, -land * (quay + 14));
        var tangent = site.Course.Tangents[site.At(middle)];
        var turn = Quaternion.LookRotation(tangent, Vector3.Up);
        props.Box(new Vector3(centre.X, waterLevel + 3, centre.Z), turn, new Vector3(18, 8, 110), Hull, collide: true);
        props.Box(new Vector3(centre.X, waterLevel + 7.5f, centre.Z) - tangent * 38, turn, new Vector3(14, 9, 18), BridgeHouse, collide: true);
        for (int j = -2; j <= 2; j++)
            Scenic.Container(props, new Vector3(centre.X, waterLevel + 8.4f, centre.Z) + tangent * (12 * j + 8), turn, site.Random);
    }

    /// <summary>
    /// Rows of container stacks every 12 m with a 14 m lane after every 44 m. The columns of a row stand on the land
    /// side at 0, 7.5, 15, … m from the centre line, nearest first, so every row shares one grid and every fourth
    /// column, the centre line's included, is an aisle.
    /// </summary>
    private static void StackTheYard(ModuleSite site, PropBuilder props, int k0, int k1, int land)
    {
        var across = Quaternion.Euler(0, 90, 0);
        for (int r = k0 + 14; r < k1 - 14; r += 6)
        {
            if (2 * (r - k0) % 44 < 14) continue;
            float reach = site.Half(r) - 6;
            if (reach <= 0) continue;
            float line = site.Course.Line[site.At(r)];
            for (int column = 0; column * ColumnSpacing < reach; column++)
            {
                float a = land * column * ColumnSpacing;
                if (Maths.Abs(a - line) < YardClearOfLine || column % AisleEvery == 0) continue;
                var p = site.Point(r, a);
                float y = site.GroundY(p);
                if (site.NearOtherRoad(new Vector3(p.X, y, p.Z), 2)) continue;
                if (site.Random.NextDouble() < EmptySlot) continue;
                int stack = site.Random.Next(1, 4);
                for (int j = 0; j < stack; j++)
                {
                    var color = Scenic_ContainerColor(site.Random);
                    var centre = new Vector3(p.X, y + ContainerHeight * j + ContainerHeight / 2, p.Z);
                    props.Box(centre, site.Facing(r) * across, new Vector3(ContainerHeight, ContainerHeight, 6), color, collide: true);
                }
            }
        }
    }

    private static void RaiseWarehouses(ModuleSite site, PropBuilder props, int k0, int k1, int land)
    {
        for (int k = k0 + 20; k < k1 - 20; k += 50)
        {
            var p = site.Point(k, land * (site.Half(k) - 8));
            float y = site.GroundY(p);
            var facing = site.Facing(k);
            props.Box(new Vector3(p.X, y + 4.5f, p.Z), facing, new Vector3(10, 9, 34), WarehouseWall, collide: true);
            props.Box(new Vector3(p.X, y + 9.3f, p.Z), facing, new Vector3(10.6f, 0.8f, 34.6f), WarehouseRoof, collide: true);
        }
    }

    /// <summary>Lamp posts every 48 m, 13 m to the right of the racing line.</summary>
    private static void LightTheLine(ModuleSite site, PropBuilder props, int k0, int k1)
    {
        for (int k = k0 + 6; k < k1 - 6; k += 24)
        {
            var p = site.Point(k, site.Course.Line[site.At(k)] + 13);
            var foot = new Vector3(p.X, site.GroundY(p), p.Z);
            Scenery.Beam(props, foot, foot + new Vector3(0, 9, 0), 0.14f, LampPost, collide: false);
            props.Box(foot + new Vector3(0, 9.2f, 0), site.Facing(k), new Vector3(1.2f, 0.3f, 0.5f), LampLight, collide: false);
        }
    }
}

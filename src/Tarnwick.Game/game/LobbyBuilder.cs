using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The lobby scene built from code: a row of garages on a concrete apron, the green READY platform with a bay
/// per player and two READY signs, all on a level ground with a rim; plus the player colours and the ready area.
/// </summary>
public sealed partial class LobbyBuilder : Component
{
    /// <summary>Height band of the ready area above the platform top, m.</summary>
    public const float ReadyAreaLow = 0.1f;
    public const float ReadyAreaHigh = 3.5f;

    /// <summary>The ready speed limit, 5 km/h in m/s.</summary>
    public const float ReadySpeed = 1.388889f;

    /// <summary>Thickness of the READY platform.</summary>
    public const float PadTop = 0.08f;

    /// <summary>Height of the rim around the lobby ground: above a wheel's axle, so no car rolls over it.</summary>
    public const float RimHeight = 1f;
    public const float RimWidth = 1f;

    private const float GroundThickness = 1f;

    /// <summary>The player colours, by colour index.</summary>
    public static readonly Color[] PlayerColors =
    [
        new(0.95f, 0.5f, 0.12f, 1f), new(0.2f, 0.45f, 0.95f, 1f), new(0.6f, 0.3f, 0.85f, 1f), new(0.95f, 0.8f, 0.15f, 1f),
        new(0.1f, 0.7f, 0.7f, 1f), new(0.95f, 0.4f, 0.65f, 1f), new(0.85f, 0.15f, 0.15f, 1f), new(0.55f, 0.8f, 0.2f, 1f),
        new(0.92f, 0.92f, 0.9f, 1f), new(0.16f, 0.16f, 0.18f, 1f), new(0.1f, 0.4f, 0.2f, 1f), new(0.12f, 0.2f, 0.5f, 1f),
        new(0.5f, 0.3f, 0.16f, 1f), new(0.6f, 0.62f, 0.66f, 1f), new(0.45f, 0.1f, 0.2f, 1f), new(0.98f, 0.65f, 0.55f, 1f),
    ];

    public static readonly Color ReadyGreen = new(0.2f, 0.75f, 0.3f, 1f);
    public static readonly Color ShedGrey = new(0.78f, 0.78f, 0.76f, 1f);
    public static readonly Color RoofGrey = new(0.3f, 0.31f, 0.34f, 1f);

    private static readonly Color GroundGrey = new(0.45f, 0.47f, 0.46f, 1f);
    private static readonly Color RimGrey = new(0.62f, 0.62f, 0.6f, 1f);

    /// <summary>Floor and apron material; a plain concrete when the scene sets none.</summary>
    public Material? ConcreteMaterial;

    /// <summary>Garages, and so slots per room.</summary>
    public int Slots = 8;

    /// <summary>Distance between garage centres along x, m.</summary>
    public float GarageSpacing = 16f;

    public float GarageRowZ = -52f;

    /// <summary>Centre of the READY platform's base.</summary>
    public Vector3 ReadyCenter = new(82f, 0f, -20f);

    /// <summary>Platform extent along x and along z.</summary>
    public Vector2 ReadySize = new(30f, 14f);

    /// <summary>
    /// Corners of the level lobby ground (x, z), inside its rim. It holds the garages, the platform, the bots'
    /// waypoints (x up to ±75, z 0 to 70) and room to overshoot them.
    /// </summary>
    public Vector2 GroundMin = new(-100f, -80f);
    public Vector2 GroundMax = new(110f, 100f);

    private Garage[] garages = [];
    private Transform? root;

    public IReadOnlyList<Garage> Garages => garages;

    /// <summary>Parent of everything built.</summary>
    public Transform? Root => root;

    /// <summary>
    /// Everything the lobby occupies, in the lobby's local space: ground, rim, sheds and signs. A race course
    /// and the module strip must keep clear of it.
    /// </summary>
    public Bounds Footprint => Bounds.FromMinMax(
        new Vector3(GroundMin.X - RimWidth, -GroundThickness, GroundMin.Y - RimWidth),
        new Vector3(GroundMax.X + RimWidth, 7.4f, GroundMax.Y + RimWidth));

    private Material Concrete => ConcreteMaterial is { IsDestroyed: false } own ? own : Surfaces.For(SurfaceKind.Concrete, RimGrey);

    /// <summary>Builds the lobby once; nothing when it is already built.</summary>
    public void Build()
    {
        if (root != null) return;
        root = new GameObject("Lobby pieces", Transform).Transform;
        garages = new Garage[Slots];
        for (int i = 0; i < Slots; i++) garages[i] = BuildGarage(i);
        LayGround();
        LayApron();
        LayPlatform();
        PaintBays();
        Board(new Vector3(ReadyCenter.X - 1.5f - ReadySize.X / 2, ReadyCenter.Y, ReadyCenter.Z), Vector3.Left, 11f);
        Board(new Vector3(ReadyCenter.X, ReadyCenter.Y, ReadyCenter.Z - 1.5f - ReadySize.Y / 2), Vector3.Forward, 14f);
    }

    /// <summary>The level slab under the whole lobby, its top at 0, with a rim no car drives over.</summary>
    private void LayGround()
    {
        var size = GroundMax - GroundMin;
        var ground = new MeshBuild { UvPerMeter = 0.25f };
        ground.Block(new Vector3(GroundMin.X, -GroundThickness, GroundMin.Y), new Vector3(size.X, GroundThickness, size.Y));
        ground.Spawn("Lobby ground", root!, Surfaces.For(SurfaceKind.Concrete, GroundGrey));

        // The rim reaches down past the slab's bottom, closing its sides too.
        var rim = new MeshBuild { UvPerMeter = 0.5f };
        float x0 = GroundMin.X - RimWidth, z0 = GroundMin.Y - RimWidth, y0 = -GroundThickness, tall = GroundThickness + RimHeight;
        rim.Block(new Vector3(x0, y0, z0), new Vector3(size.X + 2 * RimWidth, tall, RimWidth));
        rim.Block(new Vector3(x0, y0, GroundMax.Y), new Vector3(size.X + 2 * RimWidth, tall, RimWidth));
        rim.Block(new Vector3(x0, y0, GroundMin.Y), new Vector3(RimWidth, tall, size.Y));
        rim.Block(new Vector3(GroundMax.X, y0, GroundMin.Y), new Vector3(RimWidth, tall, size.Y));
        rim.Spawn("Lobby rim", root!, Surfaces.For(SurfaceKind.Concrete, RimGrey));
    }

    private void LayApron()
    {
        float half = GarageSpacing * Slots * 0.5f + 2f;
        var apron = new MeshBuild { UvPerMeter = 0.25f };
        apron.Block(new Vector3(-half, -0.3f, GarageRowZ + 8.5f), new Vector3(2 * half, 0.33f, 40f));
        apron.Spawn("Apron", root!, Concrete);
    }

    private void LayPlatform()
    {
        var platform = new MeshBuild();
        platform.Block(new Vector3(ReadyCenter.X - ReadySize.X / 2, ReadyCenter.Y, ReadyCenter.Z - ReadySize.Y / 2),
            new Vector3(ReadySize.X, PadTop, ReadySize.Y));
        platform.Spawn("Ready platform", root!, Surfaces.For(SurfaceKind.Concrete, ReadyGreen));
    }

    /// <summary>Two white lines per parking spot, lying on the platform top.</summary>
    private void PaintBays()
    {
        var lines = new MeshBuild();
        for (int i = 0; i < Slots; i++)
        {
            var p = ReadySpotLocal(i);
            foreach (float x in (ReadOnlySpan<float>)[p.X - 1.75f, p.X + 1.75f])
                lines.Block(new Vector3(x - 0.06f, p.Y, p.Z - 2.6f), new Vector3(0.12f, 0.01f, 5.2f));
        }
        var bays = lines.Spawn("Ready bays", root!, Surfaces.For(Color.White), collide: false);
        bays.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>One garage shed with its walls, floor, roof, stripe, door and label.</summary>
    public Garage BuildGarage(int index)
    {
        var obj = new GameObject("Garage " + (index + 1), root!);
        obj.Transform.LocalPosition = new Vector3(GarageSpacing * (index - (Slots - 1) / 2f), 0f, GarageRowZ);
        var garage = obj.AddComponent<Garage>();
        garage.Index = index;
        var color = PlayerColors[index % PlayerColors.Length];

        var walls = new MeshBuild();
        walls.Block(new Vector3(-7.5f, 0f, -8.5f), new Vector3(0.5f, 7f, 17f));
        walls.Block(new Vector3(7f, 0f, -8.5f), new Vector3(0.5f, 7f, 17f));
        walls.Block(new Vector3(-7f, 0f, -8.5f), new Vector3(14f, 7f, 0.5f));
        walls.Block(new Vector3(-7f, 0f, 8f), new Vector3(1.5f, 7f, 0.5f));
        walls.Block(new Vector3(5.5f, 0f, 8f), new Vector3(1.5f, 7f, 0.5f));
        walls.Block(new Vector3(-5.5f, 5.5f, 8f), new Vector3(11f, 1.5f, 0.5f));
        walls.Spawn("Walls", obj.Transform, Surfaces.For(SurfaceKind.Corrugated, ShedGrey));

        var floor = new MeshBuild { UvPerMeter = 0.25f };
        floor.Block(new Vector3(-7.5f, -0.3f, -8.5f), new Vector3(15f, 0.33f, 17f));
        floor.Spawn("Floor", obj.Transform, Concrete);

        var roof = new MeshBuild();
        roof.Block(new Vector3(-7.8f, 7f, -8.8f), new Vector3(15.6f, 0.4f, 17.6f));
        roof.Spawn("Roof", obj.Transform, Surfaces.For(SurfaceKind.Corrugated, RoofGrey)).GetComponent<MeshRenderer>()!.CastShadows = false;

        var stripe = new MeshBuild();
        stripe.Block(new Vector3(-7.55f, 6.2f, -8.55f), new Vector3(15.1f, 0.5f, 17.1f));
        garage.Stripe = stripe.Spawn("Stripe", obj.Transform, Surfaces.For(color), collide: false).GetComponent<MeshRenderer>();

        var hinge = new GameObject("Door", obj.Transform);
        hinge.Transform.LocalPosition = new Vector3(0f, 5.5f, 8.62f);
        var panel = new MeshBuild();
        panel.Box(new Vector3(0f, -2.75f, 0f), Quaternion.Identity, new Vector3(11.3f, 5.5f, 0.2f));
        for (int k = 1; k <= 4; k++)
            panel.Box(new Vector3(0f, -1.1f * k, 0.12f), Quaternion.Identity, new Vector3(11f, 0.12f, 0.06f));
        garage.DoorPanel = panel.Spawn("Door panel", hinge.Transform, Surfaces.For(Garage.DoorColor(color))).GetComponent<MeshRenderer>();
        garage.Door = hinge.Transform;

        // Two centimetres proud of the stripe's front face, which lies at z = 8.55: on the face itself the label flickers.
        var label = Text("Player " + (index + 1), obj.Transform.TransformPoint(new Vector3(0f, 6.25f, 8.57f)),
            obj.Transform.Rotation * Quaternion.AngleAxis(180f, Vector3.Up), 0.35f, Color.White);
        label.Transform.SetParent(obj.Transform, keepWorldPose: true);
        garage.Label = label;

        garage.Snap(false);
        return garage;
    }

    /// <summary>Parking spot i on the platform top, in the lobby's local space; four to a row with the defaults.</summary>
    public Vector3 ReadySpotLocal(int index)
    {
        int perRow = (Slots + 1) / 2;
        int row = index / perRow, column = index % perRow;
        return new Vector3(
            ReadyCenter.X + ReadySize.X / perRow * (column - (perRow - 1) / 2f),
            ReadyCenter.Y + PadTop,
            ReadyCenter.Z + (row == 0 ? 3.2f : -3.2f));
    }

    /// <summary>Parking spot i on the platform top, in world space.</summary>
    public Vector3 ReadySpot(int index) => Transform.TransformPoint(ReadySpotLocal(index));

    /// <summary>A world point in lobby space relative to the centre of the platform's top.</summary>
    public Vector3 FromReadyCenter(Vector3 point) => Transform.InverseTransformPoint(point) - ReadyCenter - new Vector3(0f, PadTop, 0f);

    /// <summary>Whether the point is over the platform and 0.1 to 3.5 m above its top.</summary>
    public bool InReadyArea(Vector3 point)
    {
        var q = FromReadyCenter(point);
        return Maths.Abs(q.X) <= ReadySize.X / 2 && Maths.Abs(q.Z) <= ReadySize.Y / 2 && q.Y >= ReadyAreaLow && q.Y <= ReadyAreaHigh;
    }
}

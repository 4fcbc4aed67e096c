using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>Builds the display objects of a block and keeps one material per colour (opaque, glowing, see-through).</summary>
public static class BlockVisuals
{
    public const string ThrottleLeverName = "Throttle lever";
    public const string HandbrakeLeverName = "Handbrake lever";
    public const string SteeringWheelName = "Steering wheel";

    public static readonly Color HubColor = new(0.6f, 0.62f, 0.66f, 1f);
    public static readonly Color SteeringWheelColor = new(0.1f, 0.1f, 0.11f, 1f);

    private const string BlockResource = "Tarnwick/Block";
    private const string GhostResource = "Tarnwick/BlockGhost";
    private const string BaseColorProperty = "_BaseColor";
    private const string EmissionColorProperty = "_EmissionColor";
    private const string EmissionKeyword = "_EMISSION";
    private const float GlowStrength = 1.8f;

    private const int PlateFontSize = 64;
    private static readonly Color PlateTextColor = new(0.08f, 0.09f, 0.1f, 1f);

    private static Material? baseMaterial;
    private static readonly SharedResource<Material> ghostMaterial = new(() => new Material(Required(GhostResource)));
    private static readonly Dictionary<Color32, Material> byColor = [];
    private static readonly Dictionary<Color32, Material> emissiveByColor = [];
    private static readonly Dictionary<Color32, Material> seeThrough = [];

    /// <summary>The block material resource itself, shared and not copied.</summary>
    public static Material Base
    {
        get
        {
            if (baseMaterial is not { IsDestroyed: false }) baseMaterial = Required(BlockResource);
            return baseMaterial;
        }
    }

    /// <summary>The shared translucent ghost material; the builder tints copies of it.</summary>
    public static Material Ghost => ghostMaterial.Value;

    public static Quaternion SteeringWheelTilt => BlockMeshes.SteeringWheelTilt;

    /// <summary>The opaque block material of a colour, shared by every colour with the same bytes.</summary>
    public static Material ForColor(Color color) => Cached(byColor, color, shown =>
    {
        var m = new Material(Base) { Name = "Block " + shown.ToColor32().RgbHex, EnableInstancing = true };
        m.SetColor(BaseColorProperty, shown);
        return m;
    });

    /// <summary>A translucent material of a colour, for previews and see-through props.</summary>
    public static Material SeeThrough(Color color) => Cached(seeThrough, color, shown =>
    {
        var m = new Material(Required(GhostResource)) { Name = "See-through " + shown.ToColor32().RgbaHex };
        m.SetColor(BaseColorProperty, shown);
        return m;
    });

    private static Material ForEmissive(Color color) => Cached(emissiveByColor, color, shown =>
    {
        var m = new Material(Base) { Name = "Glow " + shown.ToColor32().RgbHex, EnableInstancing = true };
        m.SetColor(BaseColorProperty, shown);
        m.SetColor(EmissionColorProperty, shown * GlowStrength);
        m.EnableKeyword(EmissionKeyword);
        return m;
    });

    /// <summary>
    /// The display object of a block under parent: its body and, by type, hub, suspension rig, details, seat fittings
    /// and plate text. An override material (while it lives) paints every part; paint recolours all but wheels,
    /// lights and plates.
    /// </summary>
    public static Transform Create(BlockData block, Transform parent, Material? overrideMaterial, Color? paint, string? playerName)
    {
        Material? shared = overrideMaterial is { IsDestroyed: false } ? overrideMaterial : null;
        Material Paint(Color c) => shared ?? ForColor(c);

        var type = block.Type;
        var body = AddPart(parent, BlockCatalog.DisplayName(type), BlockMeshes.Get(type, block.Size), Paint(BodyColor(block, paint)));
        body.SetLocalPose(block.Center, block.Rotation);

        if (type is BlockType.RoadWheel or BlockType.OffroadWheel)
            AddPart(body, "Hub", BlockMeshes.WheelHub(type, block.Size), Paint(HubColor));
        if (type == BlockType.Suspension)
            SuspensionRig.Build(body, block.Size, BodyColor(block, paint), shared);
        foreach (var detail in BlockMeshes.Details(type, block.Size))
            AddPart(body, detail.Name, detail.Mesh, DetailMaterial(type, detail, shared));

        Vector3 ext = block.Size.ToVector3() * BlockMeshes.Cell;
        if (type == BlockType.Seat) AddSeatFittings(body, ext, shared);
        if (type == BlockType.LicensePlate) AddLicenseText(body, ext, playerName);
        return body;
    }

    /// <summary>Wheels, lights and plates keep their own colour under paint.</summary>
    private static Color BodyColor(BlockData block, Color? paint) =>
        paint is { } p && block.Type is not (BlockType.RoadWheel or BlockType.OffroadWheel or BlockType.Headlight
            or BlockType.Taillight or BlockType.LicensePlate) ? p : block.Color;

    private static Material DetailMaterial(BlockType type, BlockMeshes.Detail detail, Material? overrideMaterial)
    {
        if (overrideMaterial is { IsDestroyed: false }) return overrideMaterial;
        if (type is BlockType.Headlight or BlockType.Taillight && detail.Name == "Lenses") return ForEmissive(detail.Color);
        return ForColor(detail.Color);
    }

    private static void AddSeatFittings(Transform seat, Vector3 ext, Material? overrideMaterial)
    {
        var wheel = AddPart(seat, SteeringWheelName, BlockMeshes.SteeringWheel(), overrideMaterial ?? ForColor(SteeringWheelColor));
        wheel.SetLocalPose(BlockMeshes.SteeringWheelPosition(ext), BlockMeshes.SteeringWheelTilt);
        Lever(seat, ThrottleLeverName, BlockMeshes.ThrottleLeverPosition(ext), 0f, BlockMeshes.ThrottleLever(), overrideMaterial);
        Lever(seat, HandbrakeLeverName, BlockMeshes.HandbrakeLeverPosition(ext), BlockMeshes.HandbrakeOff, BlockMeshes.HandbrakeLever(), overrideMaterial);
    }

    internal static Transform AddPart(Transform parent, string name, Mesh mesh, Material material)
    {
        var part = new GameObject(name, parent);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part.Transform;
    }

    /// <summary>A lever pivoting at foot, tilted by angle degrees about its local x axis.</summary>
    private static void Lever(Transform seat, string name, Vector3 foot, float angle, BlockMeshes.LeverMesh lever, Material? overrideMaterial)
    {
        var pivot = new GameObject(name, seat).Transform;
        pivot.SetLocalPose(foot, Quaternion.AngleAxis(angle, Vector3.Right));
        AddPart(pivot, "Stick", lever.Stick, overrideMaterial ?? ForColor(SteeringWheelColor));
        AddPart(pivot, "Grip", lever.Grip, overrideMaterial ?? ForColor(lever.GripColor));
    }

    /// <summary>The player's name just off the plate's raised face, shrunk to fit the face.</summary>
    private static void AddLicenseText(Transform plate, Vector3 ext, string? playerName)
    {
        var label = new GameObject("Player name", plate);
        label.Transform.SetLocalPose(new Vector3(0, 0, BlockMeshes.PlateFront(ext) + 0.001f), Quaternion.AngleAxis(180f, Vector3.Up));
        var text = label.AddComponent<TextMesh>();
        text.Text = NetProtocol.Clean(playerName);
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;
        text.FontSize = PlateFontSize;
        text.Bold = true;
        text.Color = PlateTextColor;

        float width = TextWidth(text.EffectiveFont, text.Text, PlateFontSize);
        Vector2 face = BlockMeshes.PlateFaceSize(ext);
        float heightFit = face.Y * 0.62f * (1f / PlateFontSize);
        float widthFit = width > 0 ? face.X * 0.9f / width : heightFit;
        text.CharacterSize = 10f * (width > 0 ? Maths.Min(heightFit, widthFit) : heightFit);
    }

    /// <summary>Width of a text in pixels at a font size: the sum of its characters' advances.</summary>
    private static float TextWidth(Font? font, string? text, int size) =>
        font == null || string.IsNullOrEmpty(text) ? 0 : font.Measure(text, size);

    // Shared by every scene in the process, whichever thread it runs on. The material is made of the colour
    // clamped into 0..1, not the exact first one: every colour of its key then gets a colour of those bytes, and a
    // colour far out of range, once first, cannot leave every later block of its bytes rendered flat.
    private static Material Cached(Dictionary<Color32, Material> materials, Color color, Func<Color, Material> make)
    {
        var key = color.ToColor32();
        lock (materials)
        {
            if (materials.TryGetValue(key, out var known) && !known.IsDestroyed) return known;
            var made = make(color.Clamped01);
            materials[key] = made;
            return made;
        }
    }

    private static Material Required(string path) =>
        Resources.LoadMaterial(path) ?? throw new InvalidOperationException("The block material resource " + path + " is missing.");
}

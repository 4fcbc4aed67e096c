using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>The small dashboard on a seat's dash: the speed in km/h and, during a race, the lap and the place.</summary>
public sealed class DashCluster : Component
{
    private const float TiltDegrees = 20f;
    private const float Scale = 0.42f;
    private const int FontSize = 60;
    private static readonly Color PanelColor = new(0.03f, 0.04f, 0.06f, 1f);

    private static Font? font;
    private static readonly SharedResource<Material> panelMaterial = new(MakePanelMaterial);

    private TextMesh? speed, lap, place;
    private string? lastSpeed, lastLap, lastPlace;

    /// <summary>The dark backing of every cluster, made once.</summary>
    public static Material PanelMaterial => panelMaterial.Value;

    private static Material MakePanelMaterial()
    {
        var m = new Material(Shader.Find("Tarnwick/Unlit") ?? Shader.Unlit, "Dash panel");
        m.SetColor("_BaseColor", PanelColor);
        m.SetColor("_Color", PanelColor);
        return m;
    }

    /// <summary>The speed text, for game flow and tests.</summary>
    public TextMesh? Speed => speed;
    public TextMesh? Lap => lap;
    public TextMesh? Place => place;

    /// <summary>A cluster at the seat's gauge position, inactive and showing "0"; none on a headless run.</summary>
    public static DashCluster? Create(Transform seat, Vector3 ext)
    {
        if (Application.Headless) return null;
        var o = new GameObject("Dash cluster", seat);
        // Tilted back toward the driver, who looks along the seat's +z.
        o.Transform.LocalPosition = BlockMeshes.GaugePosition(ext);
        o.Transform.LocalRotation = Quaternion.Euler(TiltDegrees, 0, 0);
        o.Transform.LocalScale = Vector3.One * Scale;
        var cluster = o.AddComponent<DashCluster>();
        AddPanel(o.Transform);
        cluster.speed = Text(o.Transform, "Speed", new Vector3(0, 0.012f, 0), 0.0095f, FontSize, TextAnchor.MiddleCenter, new Color(1, 1, 1, 1));
        Text(o.Transform, "Unit", new Vector3(0, -0.036f, 0), 0.0035f, FontSize, TextAnchor.MiddleCenter, new Color(0.6f, 0.85f, 1, 1)).Text = "km/h";
        cluster.lap = Text(o.Transform, "Lap", new Vector3(-0.15f, 0, 0), 0.004f, FontSize, TextAnchor.MiddleLeft, new Color(1, 0.9f, 0.5f, 1));
        cluster.place = Text(o.Transform, "Place", new Vector3(0.15f, 0, 0), 0.004f, FontSize, TextAnchor.MiddleRight, new Color(0.6f, 1, 0.7f, 1));
        cluster.Set(0, "", "");
        o.SetActive(false);
        return cluster;
    }

    /// <summary>Shows a speed and the race texts; a text is rewritten only when its string changed, so its mesh is kept.</summary>
    public void Set(float kmh, string lapText, string placeText)
    {
        // Nearest whole number, halves to the even neighbour.
        string speedText = MathF.Round(Maths.Abs(kmh), MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
        Write(speed, speedText, ref lastSpeed);
        Write(lap, lapText, ref lastLap);
        Write(place, placeText, ref lastPlace);
    }

    /// <summary>A child 3D text in the built-in font, aligned the way its anchor points.</summary>
    public static TextMesh Text(Transform parent, string name, Vector3 position, float size, int fontSize, TextAnchor anchor, Color color)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = position;
        var text = o.AddComponent<TextMesh>();
        text.Font = font ??= Font.Default();
        text.FontSize = fontSize;
        text.CharacterSize = size;
        text.Anchor = anchor;
        text.Alignment = anchor switch
        {
            TextAnchor.MiddleLeft => TextAlignment.Left,
            TextAnchor.MiddleRight => TextAlignment.Right,
            _ => TextAlignment.Center,
        };
        text.Color = color;
        return text;
    }

    private static void Write(TextMesh? text, string value, ref string? last)
    {
        if (text == null || value == last) return;
        text.Text = value;
        last = value;
    }

    private static void AddPanel(Transform cluster)
    {
        var panel = new GameObject("Panel", cluster);
        // Just behind the texts, as the driver sees them.
        panel.Transform.LocalPosition = new Vector3(0, 0, 0.004f);
        panel.Transform.LocalScale = new Vector3(0.34f, 0.1f, 1);
        var renderer = panel.AddComponent<MeshRenderer>();
        // The quad's front faces −z, toward the driver.
        renderer.Mesh = PanelImage.Quad;
        renderer.Material = PanelMaterial;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
    }
}

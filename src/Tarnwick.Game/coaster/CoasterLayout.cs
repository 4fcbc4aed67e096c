using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One loaded coaster layout: its descriptive fields, its spline and its sampled track.</summary>
public sealed partial class CoasterLayout
{
    /// <summary>World units (metres) per layout unit.</summary>
    public const float Scale = 16f;

    public const string Folder = "Tarnwick/Coasters";
    public const string CreditsName = "Credits";
    public const string DefaultType = "Steel";
    private const string DefaultTypeColor = "#c0392b";

    /// <summary>The train of one coaster type, in layout units.</summary>
    public readonly record struct TrainSize(float CarSpacing, float Nose, float Tail, float MostCars);

    /// <summary>Car spacing, nose, tail and most cars of each coaster type.</summary>
    public static readonly IReadOnlyDictionary<string, TrainSize> Trains = new Dictionary<string, TrainSize>(StringComparer.Ordinal)
    {
        ["Steel"] = new(0.17f, 0.11f, 0.088f, 8),
        ["Wooden"] = new(0.17f, 0.11f, 0.088f, 8),
        ["Hanging"] = new(0.115f, 0.072f, 0.058f, 8),
        ["Flying"] = new(0.135f, 0.11f, 0.068f, 8),
        ["Hybrid"] = new(0.17f, 0.125f, 0.088f, 8),
        ["Water"] = new(0.36f, 0.215f, 0.14f, 1),
    };

    /// <summary>The track colour of each type when the layout names none, as HTML colour text.</summary>
    public static readonly IReadOnlyDictionary<string, string> TypeColors = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Steel"] = "#c0392b",
        ["Wooden"] = "#8a5a32",
        ["Hanging"] = "#2c6fb0",
        ["Flying"] = "#7a3fb0",
        ["Hybrid"] = "#4a4f57",
        ["Water"] = "#2961d1",
    };

    /// <summary>The stored colour choices 1 … 8, in linear space; entry 0 is never selected.</summary>
    public static readonly Color[] Palette =
    [
        new(0f, 0f, 0f, 0f),
        new(0.8f, 0.1f, 0.12f, 1f),
        new(0.92f, 0.52f, 0.1f, 1f),
        new(0.95f, 0.85f, 0.15f, 1f),
        new(0.18f, 0.72f, 0.28f, 1f),
        new(0.15f, 0.45f, 0.92f, 1f),
        new(0.56f, 0.22f, 0.85f, 1f),
        new(0.93f, 0.93f, 0.93f, 1f),
        new(0.08f, 0.08f, 0.08f, 1f),
    ];

    private static readonly Color supportsFallback = new(0.55f, 0.56f, 0.6f, 1f);
    private static readonly Color cartFallback = new(0.85f, 0.85f, 0.85f, 1f);

    private static Dictionary<string, string>? credits;
    private static readonly Dictionary<string, CoasterLayout?> cache = new(StringComparer.Ordinal);

    public string Name { get; private set; } = "";

    /// <summary>The asset name: the key of the cache and of the credits.</summary>
    public string Code { get; private set; } = "";

    public string Author { get; private set; } = "";

    /// <summary>The coaster type in use, always one of the six of <see cref="Trains"/>.</summary>
    public string Type { get; private set; } = DefaultType;

    /// <summary>The train hangs under the track.</summary>
    public bool Inverted { get; private set; }

    public bool Wooden { get; private set; }
    public Color TrackColor { get; private set; }
    public Color SupportsColor { get; private set; }
    public Color CartColor { get; private set; }
    public int Cars { get; private set; }

    /// <summary>World units.</summary>
    public float CarSpacing { get; private set; }

    /// <summary>World units.</summary>
    public float NoseLength { get; private set; }

    /// <summary>World units.</summary>
    public float TailLength { get; private set; }

    /// <summary>Wooden and hybrid supports carry a chain lift on a steel structure.</summary>
    public bool SteelLift { get; private set; }

    public CoasterTrackMesh.Style Style =>
        Type == "Wooden" ? CoasterTrackMesh.Style.Wooden
        : Inverted ? CoasterTrackMesh.Style.InvertedBM
        : Type == "Hybrid" ? CoasterTrackMesh.Style.IBox
        : Type == "Water" ? CoasterTrackMesh.Style.MackTruss
        : CoasterTrackMesh.Style.BM;

    private CoasterLayout() { }

    /// <summary>Every layout asset of the resource folder except the credits, sorted by name in ordinal order; a new list each call.</summary>
    public static List<CoasterAsset> Available()
    {
        var list = new List<CoasterAsset>();
        string folder = Path.Combine(Resources.Root, Folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(folder)) return list;
        foreach (string file in Directory.GetFiles(folder))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (name.Length == 0 || name[0] == '.' || name == CreditsName) continue;
            list.Add(new CoasterAsset(name, File.ReadAllBytes(file)));
        }
        // Directory order differs between file systems; the stable ordinal sort makes every peer agree.
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>The layout built from one asset, sampled every <paramref name="step"/> world units; cached per asset name, failures included.</summary>
    public static CoasterLayout? Load(CoasterAsset? asset, float step)
    {
        if (asset == null) return null;
        if (cache.TryGetValue(asset.Name, out var known)) return known;
        CoasterLayout? layout = null;
        try
        {
            string? json = ReadCoasterJson(asset.Bytes);
            if (json != null) layout = Build(ParseSave(json), asset.Name, step);
        }
        catch (Exception e)
        {
            Log.Warning("Coaster " + asset.Name + " couldn't be read: " + e.Message);
            layout = null;
        }
        cache[asset.Name] = layout;
        return layout;
    }

    /// <summary>Builds a layout from a record without the cache; a fault in the record raises an exception.</summary>
    public static CoasterLayout Build(Save save, string code, float step)
    {
        var layout = new CoasterLayout();
        layout.Describe(save, code);
        layout.BuildSpline(save, step);
        return layout;
    }

    /// <summary>The credited author of a layout code, or empty text.</summary>
    public static string AuthorOf(string code)
    {
        credits ??= ReadCredits(Resources.LoadText(Folder + "/" + CreditsName));
        return credits.TryGetValue(code, out var author) ? author : "";
    }

    /// <summary>Lines of "code TAB author"; a later line for the same code wins, lines of one field are skipped.</summary>
    public static Dictionary<string, string> ReadCredits(string? text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (text == null) return map;
        foreach (string line in text.Split('\n'))
        {
            string[] fields = line.Trim().Split('\t');
            if (fields.Length >= 2) map[fields[0]] = fields[1];
        }
        return map;
    }

    /// <summary>A stored colour index: a palette colour in gamma space for 1 … 8, else the fallback, else the type colour.</summary>
    public static Color Paint(int index, string type, Color? fallback)
    {
        if (index > 0 && index < Palette.Length) return CoasterMath.LinearToGamma(Palette[index]);
        if (fallback is { } given) return given;
        return ParseHtml(TypeColors.TryGetValue(type, out var html) ? html : DefaultTypeColor);
    }

    private static Color ParseHtml(string html)
    {
        float Channel(int at) => int.Parse(html.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Channel(1), Channel(3), Channel(5), 1f);
    }

    private void Describe(Save save, string code)
    {
        string type = save.CoasterType is { } stored && Trains.ContainsKey(stored) ? stored : DefaultType;
        var train = Trains[type];
        int requested = save.Station!.Cars < 1 ? 4 : save.Station.Cars;
        Name = string.IsNullOrEmpty(save.Name) ? code : save.Name;
        Code = code;
        Author = AuthorOf(code);
        Type = type;
        Inverted = type is "Hanging" or "Flying";
        Wooden = type == "Wooden";
        Cars = Math.Min(Math.Min((int)train.MostCars, requested), 8);
        CarSpacing = train.CarSpacing * Scale;
        NoseLength = train.Nose * Scale;
        TailLength = train.Tail * Scale;
        TrackColor = Paint(save.TrackColor, type, null);
        SupportsColor = Paint(save.SupportsColor, type, CoasterMath.LinearToGamma(supportsFallback));
        CartColor = Paint(save.CartColor, type, CoasterMath.LinearToGamma(cartFallback));
    }
}

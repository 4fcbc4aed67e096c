using System.Text;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>A room's options: bots, dirt, power cores, build minutes, laps and the allowed course modules.</summary>
public sealed class RoomSettings
{
    /// <summary>The stored-settings key of the JSON form.</summary>
    public const string Key = "Tarnwick.RoomSettings";

    public const int MinModuleCount = 2;
    public const int MaxModuleCount = 12;

    private const int MaxBots = 7;
    private const int MaxPowerCores = 8;
    private const int MaxBuildMinutes = 10;
    private const int MaxLaps = 5;
    private const int DefaultModuleCount = 4;

    /// <summary>Bots the room fills up to.</summary>
    public int Bots = 7;

    /// <summary>Index into the generator's dirt levels.</summary>
    public int DirtLevel = 1;

    /// <summary>Power cores allowed per car.</summary>
    public int PowerCores = 4;

    /// <summary>Length of the lobby phase, in minutes.</summary>
    public int BuildMinutes = 5;

    public int Laps = 3;

    /// <summary>Allowed course modules, bit i for catalogue entry i; −1 allows all.</summary>
    public int Modules = -1;

    /// <summary>Modules planned per course.</summary>
    public int ModuleCount = DefaultModuleCount;

    /// <summary>The stored settings, clamped; the defaults when there are none or they cannot be read.</summary>
    public static RoomSettings Load(Settings store)
    {
        string text = store.GetString(Key);
        if (string.IsNullOrEmpty(text)) return new RoomSettings();
        try
        {
            return Clamp(FromJson(text));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Warning("Couldn't read the room settings: " + e.Message);
            return new RoomSettings();
        }
    }

    /// <summary>
    /// Clamps and stores this record. A store that cannot be written only warns: the room opens with the
    /// settings in memory either way. Returns whether the text was stored and flushed.
    /// </summary>
    public bool Save(Settings store)
    {
        Clamp(this);
        try
        {
            store.SetString(Key, ToJson());
            if (store.Flush()) return true;
            Log.Warning("Couldn't save the room settings: the settings file could not be written");
            return false;
        }
        catch (Exception e)
        {
            Log.Warning("Couldn't save the room settings: " + e.Message);
            return false;
        }
    }

    /// <summary>Brings every field into its limits, in place.</summary>
    public static RoomSettings Clamp(RoomSettings s)
    {
        s.Bots = Maths.Clamp(s.Bots, 0, MaxBots);
        s.DirtLevel = Maths.Clamp(s.DirtLevel, 0, CourseGenerator.DirtLevels.Length - 1);
        s.PowerCores = Maths.Clamp(s.PowerCores, 1, MaxPowerCores);
        s.BuildMinutes = Maths.Clamp(s.BuildMinutes, 1, MaxBuildMinutes);
        s.Laps = Maths.Clamp(s.Laps, 1, MaxLaps);
        s.Modules = CleanModules(s.Modules);
        s.ModuleCount = s.ModuleCount <= 0 ? DefaultModuleCount : Maths.Clamp(s.ModuleCount, MinModuleCount, MaxModuleCount);
        return s;
    }

    /// <summary>Length of the lobby phase, in seconds.</summary>
    public float BuildTime => BuildMinutes * 60f;

    /// <summary>Pushes the power-core limit into the catalogue that every placement and validation reads.</summary>
    public void ApplyLimits() => BlockCatalog.MaxPowerCores = PowerCores;

    /// <summary>Whether going from old to these settings needs the course plan refitted: a new mask or count.</summary>
    public bool RefitsPlanFrom(RoomSettings old) => Modules != old.Modules || ModuleCount != old.ModuleCount;

    /// <summary>Whether going from old to these settings restarts a running build timer at its new length.</summary>
    public bool RestartsBuildTimerFrom(RoomSettings old) => BuildMinutes != old.BuildMinutes;

    public RoomSettings Copy() => new()
    {
        Bots = Bots,
        DirtLevel = DirtLevel,
        PowerCores = PowerCores,
        BuildMinutes = BuildMinutes,
        Laps = Laps,
        Modules = Modules,
        ModuleCount = ModuleCount,
    };

    /// <summary>The mask limited to the catalogue; the whole catalogue when that leaves nothing.</summary>
    public static int CleanModules(int mask)
    {
        int clean = mask & CourseModules.AllMask;
        return clean == 0 ? CourseModules.AllMask : clean;
    }

    public bool HasModule(int index) => ((Modules >> (index & 31)) & 1) != 0;

    /// <summary>Allows or forbids one module; the last allowed module cannot be switched off.</summary>
    public void SetModule(int index, bool on)
    {
        int bit = 1 << (index & 31);
        int next = on ? Modules | bit : Modules & ~bit;
        if ((next & CourseModules.AllMask) != 0) Modules = next & CourseModules.AllMask;
    }

    /// <summary>The stored form: one compact JSON object with the seven members in field order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber(nameof(Bots), Bots);
            json.WriteNumber(nameof(DirtLevel), DirtLevel);
            json.WriteNumber(nameof(PowerCores), PowerCores);
            json.WriteNumber(nameof(BuildMinutes), BuildMinutes);
            json.WriteNumber(nameof(Laps), Laps);
            json.WriteNumber(nameof(Modules), Modules);
            json.WriteNumber(nameof(ModuleCount), ModuleCount);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Reads the stored form, unclamped. Unknown members are ignored and missing ones keep their defaults;
    /// anything but an object of whole numbers throws.
    /// </summary>
    public static RoomSettings FromJson(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the room settings are not a JSON object");
        var s = new RoomSettings();
        foreach (var member in document.RootElement.EnumerateObject())
        {
            switch (member.Name)
            {
                case nameof(Bots): s.Bots = member.Value.GetInt32(); break;
                case nameof(DirtLevel): s.DirtLevel = member.Value.GetInt32(); break;
                case nameof(PowerCores): s.PowerCores = member.Value.GetInt32(); break;
                case nameof(BuildMinutes): s.BuildMinutes = member.Value.GetInt32(); break;
                case nameof(Laps): s.Laps = member.Value.GetInt32(); break;
                case nameof(Modules): s.Modules = member.Value.GetInt32(); break;
                case nameof(ModuleCount): s.ModuleCount = member.Value.GetInt32(); break;
            }
        }
        return s;
    }
}

using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class CoasterLayout
{
    /// <summary>Extension of the layout entry inside a ZIP archive.</summary>
    public const string ArchiveEntryExtension = ".tkw";

    private static readonly JsonSerializerOptions jsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        Converters = { new VectorConverter(), new RotationConverter() },
    };

    /// <summary>The JSON text inside an asset's bytes: the bytes themselves when they start with '{', else the first ".tkw" entry of a ZIP archive, or null when it has none.</summary>
    public static string? ReadCoasterJson(byte[] bytes)
    {
        if (bytes.Length > 0 && bytes[0] == (byte)'{') return Encoding.UTF8.GetString(bytes);
        using var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        foreach (var entry in archive.Entries)
        {
            if (!entry.FullName.EndsWith(ArchiveEntryExtension, StringComparison.OrdinalIgnoreCase)) continue;
            using var stream = entry.Open();
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        return null;
    }

    /// <summary>The stored record of a JSON text; nested objects given as null count as missing.</summary>
    public static Save ParseSave(string json)
    {
        var save = JsonSerializer.Deserialize<Save>(json, jsonOptions) ?? throw new InvalidDataException("the layout is null");
        save.Station ??= new();
        save.Track ??= new();
        var track = save.Track;
        track.Anchors ??= [];
        track.BackwardsAnchors ??= [];
        track.EntrySegment ??= new();
        track.ClosingSegment ??= new();
        return save;
    }

    /// <summary>The stored form of a record, as the workbench writes layouts.</summary>
    public static string WriteSave(Save save) =>
        JsonSerializer.Serialize(save, new JsonSerializerOptions(jsonOptions) { WriteIndented = true });

    /// <summary>A 3-vector as an object with keys "x", "y", "z"; other keys are skipped, missing ones are 0.</summary>
    private sealed class VectorConverter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var (x, y, z, _) = ReadComponents(ref reader, 0f);
            return new(x, y, z);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteEndObject();
        }
    }

    /// <summary>A rotation as an object with keys "x", "y", "z", "w"; missing keys keep the identity's values.</summary>
    private sealed class RotationConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var (x, y, z, w) = ReadComponents(ref reader, 1f);
            return new(x, y, z, w);
        }

        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        {
            writer.WriteStartObject();
            writer.WriteNumber("x", value.X);
            writer.WriteNumber("y", value.Y);
            writer.WriteNumber("z", value.Z);
            writer.WriteNumber("w", value.W);
            writer.WriteEndObject();
        }
    }

    private static (float X, float Y, float Z, float W) ReadComponents(ref Utf8JsonReader reader, float w)
    {
        float x = 0, y = 0, z = 0;
        if (reader.TokenType == JsonTokenType.Null) return (x, y, z, w);
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object of x, y, z");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString() ?? "";
            reader.Read();
            switch (key)
            {
                // Doubles narrowed to floats: a number beyond the float range becomes infinite and is refused later.
                case "x": x = (float)reader.GetDouble(); break;
                case "y": y = (float)reader.GetDouble(); break;
                case "z": z = (float)reader.GetDouble(); break;
                case "w": w = (float)reader.GetDouble(); break;
                default: reader.Skip(); break;
            }
        }
        return (x, y, z, w);
    }
}

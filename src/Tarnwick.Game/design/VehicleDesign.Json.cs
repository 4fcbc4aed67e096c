using System.Text;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Game;

public sealed partial class VehicleDesign
{
    /// <summary>The compact JSON text: the design's storage and exchange form.</summary>
    public string ToJson()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("blocks");
            foreach (var block in Blocks) WriteBlock(writer, block);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private static void WriteBlock(Utf8JsonWriter writer, BlockData block)
    {
        writer.WriteStartObject();
        writer.WriteNumber("type", (int)block.Type);
        WriteCell(writer, "min", block.Min);
        WriteCell(writer, "size", block.Size);
        writer.WriteNumber("orientation", block.Orientation);
        writer.WriteStartObject("color");
        // The writer prints the shortest text that reads back to the same single-precision value.
        writer.WriteNumber("r", block.Color.R);
        writer.WriteNumber("g", block.Color.G);
        writer.WriteNumber("b", block.Color.B);
        writer.WriteNumber("a", block.Color.A);
        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void WriteCell(Utf8JsonWriter writer, string name, Int3 cell)
    {
        writer.WriteStartObject(name);
        writer.WriteNumber("x", cell.X);
        writer.WriteNumber("y", cell.Y);
        writer.WriteNumber("z", cell.Z);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a design without validating it. Empty text or null gives an empty design; text that is not a
    /// design's JSON throws a <see cref="JsonException"/>.
    /// </summary>
    public static VehicleDesign FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new VehicleDesign();
        using var document = JsonDocument.Parse(text);
        return Read(document, int.MaxValue);
    }

    /// <summary>
    /// Reads a design from its UTF-8 text as <see cref="FromJson(string)"/> does, but builds no more than the given
    /// number of blocks: a design that has more comes back with exactly that many, enough for its reader to refuse it.
    /// </summary>
    public static VehicleDesign FromJson(ReadOnlyMemory<byte> utf8, int maxBlocks)
    {
        using var document = JsonDocument.Parse(utf8);
        return Read(document, maxBlocks);
    }

    private static VehicleDesign Read(JsonDocument document, int maxBlocks)
    {
        var design = new VehicleDesign();
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null) return design;
        Expect(root, JsonValueKind.Object, "design");
        if (!root.TryGetProperty("blocks", out var blocks) || blocks.ValueKind == JsonValueKind.Null) return design;
        Expect(blocks, JsonValueKind.Array, "blocks");
        foreach (var block in blocks.EnumerateArray())
        {
            if (design.Blocks.Count == maxBlocks) break;
            design.Blocks.Add(ReadBlock(block));
        }
        return design;
    }

    /// <summary>A deep copy with empty caches.</summary>
    public VehicleDesign Clone() => FromJson(ToJson());

    // Missing keys read as zero: the game only reads text it wrote itself.
    private static BlockData ReadBlock(JsonElement block)
    {
        Expect(block, JsonValueKind.Object, "block");
        var color = Member(block, "color");
        return new BlockData(
            (BlockType)Integer(block, "type"),
            Cell(Member(block, "min")),
            Cell(Member(block, "size")),
            Integer(block, "orientation"),
            color is { } c ? new Color(Single(c, "r"), Single(c, "g"), Single(c, "b"), Single(c, "a")) : default);
    }

    private static Int3 Cell(JsonElement? element) =>
        element is { } e ? new Int3(Integer(e, "x"), Integer(e, "y"), Integer(e, "z")) : Int3.Zero;

    private static JsonElement? Member(JsonElement owner, string name)
    {
        if (!owner.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        Expect(value, JsonValueKind.Object, name);
        return value;
    }

    private static int Integer(JsonElement owner, string name)
    {
        if (!owner.TryGetProperty(name, out var value)) return 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number)) return number;
        throw new JsonException($"\"{name}\" is not a 32-bit integer");
    }

    private static float Single(JsonElement owner, string name)
    {
        if (!owner.TryGetProperty(name, out var value)) return 0f;
        // A number beyond single precision would read as infinity, which no JSON text can carry back out.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float number) && float.IsFinite(number))
            return number;
        throw new JsonException($"\"{name}\" is not a single-precision number");
    }

    private static void Expect(JsonElement element, JsonValueKind kind, string what)
    {
        if (element.ValueKind != kind) throw new JsonException($"{what} is not a JSON {kind.ToString().ToLowerInvariant()}");
    }
}

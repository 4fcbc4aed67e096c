using System.Globalization;
using System.Text.Json;

namespace Tarnwick.Platform;

/// <summary>The stored form of the settings: one JSON object of keys, read whole and replaced whole.</summary>
internal static class SettingsFile
{
    public const string FileName = "settings.json";
    public const string LockName = "settings.lock";
    private const string DamagedSuffix = ".damaged";
    private const string TemporarySuffix = ".tmp";

    /// <summary>The entries of a stored file, or none when it is not a JSON object.</summary>
    public static Dictionary<string, SettingValue>? Parse(byte[] bytes)
    {
        // A byte-order mark from a hand edit is not damage.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var entries = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
                entries[property.Name] = Read(property.Value);
            return entries;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    public static byte[] Serialize(IReadOnlyDictionary<string, SettingValue> entries)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            // Sorted, so the same settings always give the same file.
            foreach (var key in entries.Keys.Order(StringComparer.Ordinal))
            {
                var value = entries[key];
                switch (value.Type)
                {
                    case SettingValue.Kind.String: writer.WriteString(key, value.Text); break;
                    case SettingValue.Kind.Int: writer.WriteNumber(key, value.Integer); break;
                    case SettingValue.Kind.Float:
                        writer.WritePropertyName(key);
                        writer.WriteRawValue(SettingValue.FloatText(value.Real));
                        break;
                    default:
                        writer.WritePropertyName(key);
                        writer.WriteRawValue(value.Text);
                        break;
                }
            }
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Writes the new file beside the old one, forces it to disk, then renames it over the old one, so a reader
    /// or a crash finds one whole file or the other. <paramref name="interruption"/> runs halfway through.
    /// </summary>
    public static void ReplaceAtomically(string folder, byte[] contents, Action? interruption)
    {
        string target = Path.Combine(folder, FileName);
        string temporary = Path.Combine(folder, FileName + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N") + TemporarySuffix);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                int half = contents.Length / 2;
                stream.Write(contents, 0, half);
                interruption?.Invoke();
                stream.Write(contents, half, contents.Length - half);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) TryDelete(temporary);
        }
    }

    /// <summary>Removes temporary files that a killed writer left; only called while holding the folder's lock.</summary>
    public static void RemoveLeftovers(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, FileName + ".*" + TemporarySuffix))
            TryDelete(file);
    }

    /// <summary>Moves a damaged file to the first free name of "settings.json.damaged", ".damaged.1", …</summary>
    public static string MoveAside(string folder)
    {
        string source = Path.Combine(folder, FileName);
        for (int number = 0; ; number++)
        {
            string aside = source + DamagedSuffix + (number == 0 ? "" : "." + number.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(source, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(source) && File.Exists(aside))
            {
                // Taken between the check and the move; try the next number.
            }
        }
    }

    private static SettingValue Read(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => SettingValue.OfString(element.GetString()!),
        JsonValueKind.Number => SettingValue.FromNumber(element.GetRawText()),
        _ => SettingValue.OfRaw(element.GetRawText()),
    };

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

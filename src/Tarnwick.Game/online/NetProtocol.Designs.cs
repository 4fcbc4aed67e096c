using System.IO.Compression;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// Designs on the wire: the JSON text, UTF-8, gzip.
public static partial class NetProtocol
{
    /// <summary>Longest design text a received design may unpack to; a design of 300 blocks needs about 60 KiB.</summary>
    public const int MaxDesignText = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The gzip stream of the design's JSON text.</summary>
    public static byte[] Pack(VehicleDesign design)
    {
        var text = Encoding.UTF8.GetBytes(design.ToJson());
        using var buffer = new MemoryStream();
        using (var zip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true)) zip.Write(text);
        return buffer.ToArray();
    }

    /// <summary>
    /// The design in packed bytes, or none, with the warning "Couldn't read a car design: …", when the bytes are not
    /// a gzip stream of UTF-8 design JSON, unpack to no text or to more than 1 MiB, or hold a block that no peer
    /// could use (a type, orientation, size or cell out of range). Colours come back clamped into 0..1. The part
    /// count is left to the caller, which names it itself.
    /// </summary>
    public static VehicleDesign? Unpack(byte[]? data)
    {
        var design = Unpack(data, out string? error);
        if (error != null) Log.Warning("Couldn't read a car design: " + error);
        return design;
    }

    /// <summary>
    /// <see cref="Unpack(byte[])"/> without the warning: why the design couldn't be read is in
    /// <paramref name="error"/>, for a caller that logs it once in its own words.
    /// </summary>
    public static VehicleDesign? Unpack(byte[]? data, out string? error)
    {
        error = null;
        try
        {
            string text = StrictUtf8.GetString(Inflate(data ?? []));
            // Empty text reads as an empty design, but no peer packs one so: its bytes are empty or a bare gzip header.
            if (string.IsNullOrWhiteSpace(text)) throw new InvalidDataException("the design unpacks to no text");
            var design = VehicleDesign.FromJson(text);
            if (design.Count <= BlockCatalog.PartCap && !design.Usable(out string reason))
                throw new InvalidDataException("the design's " + reason);
            // A channel far outside 0..1 renders the block flat and unlit.
            design.ClampColors();
            return design;
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    private static byte[] Inflate(byte[] data)
    {
        using var zip = new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
        using var text = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = zip.Read(chunk)) > 0)
        {
            // Stops a small message that inflates to gigabytes.
            if (text.Length + read > MaxDesignText) throw new InvalidDataException("the design unpacks to more than 1 MiB of text");
            text.Write(chunk, 0, read);
        }
        return text.ToArray();
    }
}

using System.Buffers;
using System.IO.Compression;
using System.Text;
using System.Text.Unicode;
using Tarnwick.Platform;

namespace Tarnwick.Game;

// Designs on the wire: the JSON text, UTF-8, gzip.
public static partial class NetProtocol
{
    /// <summary>
    /// Longest design text a received design may unpack to. The widest design of 300 blocks (every number at its
    /// widest, each colour channel printed with a double's 17 digits) takes 63,612 bytes; more is no honest design,
    /// and every byte past it would be inflated, parsed and built for nothing.
    /// </summary>
    public const int MaxDesignText = 64 * 1024;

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
    /// a gzip stream of UTF-8 design JSON, unpack to no text or to more than <see cref="MaxDesignText"/> bytes, or
    /// hold a block that no peer could use (a type, orientation, size or cell out of range). Colours come back
    /// clamped into 0..1. The part count is left to the caller, which names it itself: a design over the part cap
    /// comes back with one block more than the cap, and no more are built.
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
        byte[] text = ArrayPool<byte>.Shared.Rent(MaxDesignText + 1);
        try
        {
            int length = Inflate(data ?? [], text);
            var utf8 = text.AsMemory(0, length);
            if (!Utf8.IsValid(utf8.Span)) throw new InvalidDataException("the design's text is not UTF-8");
            // Empty text reads as an empty design, but no peer packs one so: its bytes are empty or a bare gzip header.
            if (utf8.Span.Trim(" \t\r\n"u8).IsEmpty) throw new InvalidDataException("the design unpacks to no text");
            // Stopping one block past the cap keeps a flood of empty blocks from costing more than a full car.
            var design = VehicleDesign.FromJson(utf8, BlockCatalog.PartCap + 1);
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
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
        }
    }

    // Into the buffer, which holds one byte more than the longest text, so that a longer one is seen at once.
    private static int Inflate(byte[] data, byte[] text)
    {
        using var zip = new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
        int length = 0, read;
        while (length <= MaxDesignText && (read = zip.Read(text, length, MaxDesignText + 1 - length)) > 0) length += read;
        // Stops a small message that inflates to far more than any car: the room would parse and build it all.
        if (length > MaxDesignText) throw new InvalidDataException("the design unpacks to more than 64 KiB of text");
        return length;
    }
}

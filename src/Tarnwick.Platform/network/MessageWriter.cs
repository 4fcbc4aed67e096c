using System.Buffers;
using System.Buffers.Binary;

namespace Tarnwick.Platform;

/// <summary>
/// Builds one room message: little-endian values without padding, texts as a count of UTF-16 units then the
/// units, byte arrays as an int count then the bytes. Its storage is borrowed: dispose it after sending.
/// </summary>
public sealed class MessageWriter : IDisposable
{
    /// <summary>The largest message a writer grows to, in bytes.</summary>
    public const int MaxMessage = 131072;

    private byte[] buffer;
    private int length;

    public MessageWriter(int startBytes)
    {
        buffer = ArrayPool<byte>.Shared.Rent(Math.Clamp(startBytes, 16, MaxMessage));
    }

    /// <summary>Bytes written so far.</summary>
    public int Length => length;

    /// <summary>The message as written so far.</summary>
    public ReadOnlySpan<byte> Written => buffer.AsSpan(0, length);

    public void WriteByte(byte value) => Reserve(1)[0] = value;

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);

    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    public void WriteText(string? text)
    {
        text ??= "";
        BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), (uint)text.Length);
        var units = Reserve(checked(text.Length * 2));
        for (int i = 0; i < text.Length; i++) BinaryPrimitives.WriteUInt16LittleEndian(units[(2 * i)..], text[i]);
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        WriteInt(bytes.Length);
        bytes.CopyTo(Reserve(bytes.Length));
    }

    public void Dispose()
    {
        var held = buffer;
        buffer = [];
        length = 0;
        if (held.Length > 0) ArrayPool<byte>.Shared.Return(held);
    }

    private Span<byte> Reserve(int count)
    {
        ObjectDisposedException.ThrowIf(buffer.Length == 0, this);
        if (count > MaxMessage - length)
            throw new MessageOverflowException("a message may hold at most " + MaxMessage + " bytes");
        if (length + count > buffer.Length)
        {
            var grown = ArrayPool<byte>.Shared.Rent(Math.Min(MaxMessage, Math.Max(buffer.Length * 2, length + count)));
            buffer.AsSpan(0, length).CopyTo(grown);
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = grown;
        }
        var span = buffer.AsSpan(length, count);
        length += count;
        return span;
    }
}

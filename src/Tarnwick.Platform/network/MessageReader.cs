using System.Buffers.Binary;

namespace Tarnwick.Platform;

/// <summary>
/// Reads one room message in the writer's encoding. Reading past its end throws <see cref="MessageReadException"/>;
/// so does a text or byte count larger than what is left, before anything is allocated for it.
/// </summary>
public sealed class MessageReader(ReadOnlyMemory<byte> message)
{
    private int position;

    /// <summary>Bytes not yet read.</summary>
    public int Remaining => message.Length - position;

    public byte ReadByte() => Take(1)[0];

    public bool ReadBool() => ReadByte() != 0;

    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public string ReadText()
    {
        uint units = BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        if (units > (uint)(Remaining / 2))
            throw new MessageReadException("a text of " + units + " characters does not fit the " + Remaining + " bytes left");
        var bytes = Take((int)units * 2);
        return string.Create((int)units, bytes.ToArray(), static (chars, raw) =>
        {
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)BinaryPrimitives.ReadUInt16LittleEndian(raw.AsSpan(2 * i));
        });
    }

    public byte[] ReadBytes()
    {
        int count = ReadInt();
        if (count < 0 || count > Remaining)
            throw new MessageReadException("a field of " + count + " bytes does not fit the " + Remaining + " bytes left");
        return Take(count).ToArray();
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
            throw new MessageReadException("the message ended " + (count - Remaining) + " bytes early");
        var span = message.Span.Slice(position, count);
        position += count;
        return span;
    }
}

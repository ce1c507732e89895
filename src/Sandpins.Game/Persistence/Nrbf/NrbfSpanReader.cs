using System.Buffers.Binary;

namespace Sandpins.Game.Persistence.Nrbf;

/// <summary>Thrown by our own parser for any stream it does not accept; never leaves the persistence code.</summary>
internal sealed class MalformedStreamException(string reason) : Exception(reason);

/// <summary>
/// Little-endian reads over a byte span that check every length against the bytes that remain before
/// touching them, so no declared size can make us read past the end or allocate more than the file holds.
/// </summary>
internal ref struct NrbfSpanReader
{
    private readonly ReadOnlySpan<byte> bytes;
    private int position;

    public NrbfSpanReader(ReadOnlySpan<byte> bytes) => this.bytes = bytes;

    public readonly int Remaining => bytes.Length - position;

    public byte ReadByte()
    {
        Need(1);
        return bytes[position++];
    }

    public int ReadInt32()
    {
        Need(4);
        var value = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(position, 4));
        position += 4;
        return value;
    }

    public float[] ReadSingles(int count)
    {
        if (count < 0 || count > Remaining / 4) throw new MalformedStreamException("float array longer than the stream");
        var values = new float[count];
        for (var i = 0; i < count; i++)
            values[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice(position + 4 * i, 4));
        position += 4 * count;
        return values;
    }

    /// <summary>A length-prefixed string's bytes, refused above <paramref name="maxBytes"/>.</summary>
    public ReadOnlySpan<byte> ReadStringBytes(int maxBytes)
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new MalformedStreamException("string length prefix too long");
            var b = ReadByte();
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0 || length > maxBytes) throw new MalformedStreamException("string too long");
        Need(length);
        var text = bytes.Slice(position, length);
        position += length;
        return text;
    }

    private readonly void Need(int count)
    {
        if (count > Remaining) throw new MalformedStreamException("stream ends early");
    }
}

using System.Text;

namespace Sandpins.Game.Persistence.Nrbf;

/// <summary>
/// Emits single records of the binary object stream format into a growing buffer. It knows nothing about our
/// object graphs; the file formats put the records in order.
/// </summary>
internal sealed class NrbfRecordWriter
{
    private static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private readonly MemoryStream buffer;
    private readonly BinaryWriter writer;

    public NrbfRecordWriter(int initialBytes = 256)
    {
        buffer = new MemoryStream(initialBytes);
        writer = new BinaryWriter(buffer, Utf8, leaveOpen: true);
    }

    /// <summary>The stream header every file starts with; the root object always has id 1 in our files.</summary>
    public void Header(int rootId = 1)
    {
        writer.Write(NrbfCodes.SerializedStreamHeader);
        writer.Write(rootId);
        writer.Write(-1); // header id: no remoting headers
        writer.Write(1);  // major version
        writer.Write(0);  // minor version
    }

    public void Library(int libraryId, string name)
    {
        writer.Write(NrbfCodes.BinaryLibrary);
        writer.Write(libraryId);
        writer.Write(name);
    }

    public void ObjectString(int objectId, string value)
    {
        writer.Write(NrbfCodes.BinaryObjectString);
        writer.Write(objectId);
        writer.Write(value);
    }

    public void MemberReference(int idRef)
    {
        writer.Write(NrbfCodes.MemberReference);
        writer.Write(idRef);
    }

    public void Null() => writer.Write(NrbfCodes.ObjectNull);

    /// <summary>A run of empty slots in the shortest form the format offers.</summary>
    public void NullRun(int count)
    {
        if (count <= 0) return;
        if (count == 1)
        {
            writer.Write(NrbfCodes.ObjectNull);
        }
        else if (count < 256)
        {
            writer.Write(NrbfCodes.ObjectNullMultiple256);
            writer.Write((byte)count);
        }
        else
        {
            writer.Write(NrbfCodes.ObjectNullMultiple);
            writer.Write(count);
        }
    }

    public void FloatArray(int objectId, ReadOnlySpan<float> values)
    {
        writer.Write(NrbfCodes.ArraySinglePrimitive);
        writer.Write(objectId);
        writer.Write(values.Length);
        writer.Write(NrbfCodes.PrimitiveSingle);
        foreach (var v in values) writer.Write(v);
    }

    public void Byte(byte value) => writer.Write(value);
    public void Int32(int value) => writer.Write(value);
    /// <summary>A length-prefixed UTF-8 string (7-bit encoded byte count).</summary>
    public void String(string value) => writer.Write(value);

    public void MessageEnd() => writer.Write(NrbfCodes.MessageEnd);

    public byte[] ToArray()
    {
        writer.Flush();
        return buffer.ToArray();
    }
}

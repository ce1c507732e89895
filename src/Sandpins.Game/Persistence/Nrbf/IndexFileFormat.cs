using System.Formats.Nrbf;

namespace Sandpins.Game.Persistence.Nrbf;

/// <summary>The index file: one string object as the whole stream.</summary>
internal static class IndexFileFormat
{
    public static byte[] Write(string text)
    {
        var w = new NrbfRecordWriter(32 + text.Length);
        w.Header();
        w.ObjectString(1, text);
        w.MessageEnd();
        return w.ToArray();
    }

    /// <summary>The text, or null when the stream is not a single string.</summary>
    public static string? Read(byte[] bytes)
    {
        try
        {
            return SafeNrbfDecoder.Decode(bytes) is PrimitiveTypeRecord<string> s ? s.Value : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}

using System.Formats.Nrbf;

namespace Sandpins.Game.Persistence.Nrbf;

/// <summary>
/// Runs the platform decoder over bytes already read and capped by the caller. Save files are untrusted input:
/// every failure of the decoder becomes "nothing", never an exception.
/// </summary>
internal static class SafeNrbfDecoder
{
    public static SerializationRecord? Decode(byte[] bytes)
    {
        if (bytes.Length < NrbfCodes.HeaderBytes) return null;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            return NrbfDecoder.Decode(stream, options: null, leaveOpen: false);
        }
        catch (Exception)
        {
            // Malformed, truncated or unsupported streams all mean the same to a save loader: no object.
            return null;
        }
    }
}

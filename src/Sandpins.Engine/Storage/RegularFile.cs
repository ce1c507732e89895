namespace Sandpins.Engine;

public enum FileReadStatus
{
    /// <summary>No file of that name.</summary>
    Missing,
    /// <summary>The whole file was read.</summary>
    Read,
    /// <summary>Something is there but it cannot be used: empty, not a regular file, too large or unreadable.</summary>
    Unusable,
}

/// <summary>What reading one file gave: its bytes, or why there are none.</summary>
public readonly record struct FileRead(FileReadStatus Status, byte[]? Bytes, string Problem)
{
    public static FileRead Missing => new(FileReadStatus.Missing, null, "");
    public static FileRead Unusable(string problem) => new(FileReadStatus.Unusable, null, problem);
}

/// <summary>
/// Reads a whole file of the data folder as untrusted input: only regular files with something in them are opened,
/// and never more than a cap. A pipe, socket or device under a save name reports a size of 0, so it is never
/// opened (opening a pipe with no writer would wait for ever); an empty regular file is of no use to any reader
/// either, so both are refused alike.
/// </summary>
public static class RegularFile
{
    public static FileRead Read(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? FileRead.Unusable("a folder, not a file") : FileRead.Missing;
            long length = info.Length;
            if (length == 0) return FileRead.Unusable("empty or not a regular file");
            if (length > maxBytes) return FileRead.Unusable($"larger than {maxBytes} bytes");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (!stream.CanSeek) return FileRead.Unusable("not a regular file");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            // The file may have grown since we asked its length; a longer file is not the one we sized for.
            if (stream.ReadByte() != -1) return FileRead.Unusable("changed while it was read");
            return new FileRead(FileReadStatus.Read, bytes, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return FileRead.Unusable(e.Message);
        }
    }

    /// <summary>
    /// Why the file at <paramref name="path"/> must not be appended to, or null when it is a regular file or there is
    /// none (an append then makes one). Opening a pipe to write waits for a reader for ever, so an empty file is looked
    /// at through a handle that reads and writes, which a pipe grants at once, and is refused unless it can seek, as
    /// only a file can; a socket refuses to open at all. A link with nothing behind it would make a file elsewhere.
    /// </summary>
    public static string? AppendProblem(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is not { Exists: true }) return "a link to nothing";
            if (!info.Exists) return Directory.Exists(path) ? "a folder, not a file" : null;
            if (info.Length > 0) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1);
            return stream.CanSeek ? null : "not a regular file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message;
        }
    }
}

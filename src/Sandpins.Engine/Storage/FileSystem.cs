namespace Sandpins.Engine;

/// <summary>
/// The few ways the game changes files in its data folder. Everything that writes goes through one of these, so a
/// test can stand in a full disk or a process killed between two steps, and the rest of the game cannot tell.
/// </summary>
public interface IFileSystem
{
    /// <summary>Creates a file that must not exist yet, writes the bytes and flushes them to the disk.</summary>
    void WriteNewFile(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    void Replace(string from, string to);

    /// <summary>Renames a file or folder to a name that must not exist yet.</summary>
    void MoveAside(string from, string to);

    /// <summary>Deletes a file; nothing happens when there is none.</summary>
    void Delete(string path);

    /// <summary>Appends the bytes to a file, creating it when it is missing.</summary>
    void Append(string path, ReadOnlySpan<byte> bytes);
}

/// <summary>The real disk.</summary>
public sealed class DiskFileSystem : IFileSystem
{
    public static readonly DiskFileSystem Instance = new(flushToDisk: true);

    /// <summary>The same files, renames and appends, but no write waits for the device: for simulated play, where
    /// thousands of commits an hour need not survive a power cut.</summary>
    public static readonly DiskFileSystem Unflushed = new(flushToDisk: false);

    private readonly bool flushToDisk;

    private DiskFileSystem(bool flushToDisk) => this.flushToDisk = flushToDisk;

    public void WriteNewFile(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
        if (flushToDisk) stream.Flush(flushToDisk: true);
    }

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void MoveAside(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    public void Delete(string path) => File.Delete(path);

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        // Never opened for writing unless it is a file: a pipe put there would hold the writer for ever.
        if (RegularFile.AppendProblem(path) is { } problem) throw new IOException($"{path} cannot be appended to: {problem}");
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(bytes);
    }
}

using Sandpins.Engine;

namespace Sandpins.Balance;

/// <summary>
/// The save layer's file system for simulated play: the same files, renames and appends as the real disk, but no
/// write is flushed to the device. A simulated hour makes thousands of commits; waiting for the disk on each would
/// be most of the run, and nothing here needs to survive a power cut.
/// </summary>
public sealed class QuietDisk : IFileSystem
{
    public void WriteNewFile(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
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
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(bytes);
    }
}

using System.Text.RegularExpressions;

namespace Sandpins.Engine;

/// <summary>
/// Writes that never leave a torn file: the bytes go to a temporary file in the same folder, are flushed to
/// the disk, and the temporary file is renamed over the target. A crash at any moment leaves either the old
/// file or the new one.
/// </summary>
public static partial class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(DiskFileSystem.Instance, path, bytes);

    public static void WriteAllBytes(IFileSystem fs, string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, TemporaryName(Path.GetFileName(path)));
        try
        {
            fs.WriteNewFile(temp, bytes);
            fs.Replace(temp, path);
        }
        catch
        {
            try { fs.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Same as <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, returning false instead of throwing.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        try { WriteAllBytes(path, bytes); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return false; }
    }

    /// <summary>The temporary name a write of <paramref name="fileName"/> uses: hidden, with the process and a fresh id.</summary>
    public static string TemporaryName(string fileName) => $".{fileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";

    /// <summary>True for names made by <see cref="TemporaryName"/>, and only those.</summary>
    public static bool IsOwnTemporary(string fileName) => OwnTemporary().IsMatch(fileName);

    [GeneratedRegex(@"^\..+\.[0-9]{1,10}\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant)]
    private static partial Regex OwnTemporary();

    /// <summary>Removes the temporary files our own writes left behind when a process was killed; nothing else.</summary>
    public static void CleanStaleTemporaries(string folder)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var f in Directory.EnumerateFiles(folder, ".*.tmp"))
                if (IsOwnTemporary(Path.GetFileName(f))) TryDelete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

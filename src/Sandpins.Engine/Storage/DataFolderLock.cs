namespace Sandpins.Engine;

/// <summary>
/// One running game per data folder. The game holds a lock file in the folder open, shared with nobody, from before
/// it reads anything there until it exits; a second game that finds it held must leave the folder alone. The
/// operating system frees the lock with the process however it ends (a quit, a crash, a kill), so a dead game never
/// keeps its folder. The file itself stays: deleting it at exit would let a game that opened it a moment earlier lock
/// a file that the next game no longer sees, and the two would run together.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "sandpins.lock";

    private FileStream? held;
    private readonly bool createdFile;

    private DataFolderLock(string path, FileStream? held, bool createdFile, string problem)
    {
        Path = path;
        this.held = held;
        this.createdFile = createdFile;
        Problem = problem;
    }

    public string Path { get; }

    /// <summary>True while this process holds the folder.</summary>
    public bool Held => held != null;

    /// <summary>Why the folder could not be locked although no other game holds it (a read-only folder); "" when held.</summary>
    public string Problem { get; }

    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    /// <summary>
    /// Locks <paramref name="folder"/> (which must exist) for this process. Null when another running game holds it.
    /// When the folder cannot hold a lock at all, the result is not <see cref="Held"/> and says why: such a folder
    /// takes no writes from any game either.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, TimeSpan patience)
    {
        // A game that just quit or was killed frees its lock as its process ends, which can be a moment after it
        // said it was gone: a start right behind it waits that moment out rather than call the folder in use.
        var until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (true)
        {
            var taken = TryTake(folder);
            if (taken != null || System.Diagnostics.Stopwatch.GetTimestamp() >= until) return taken;
            Thread.Sleep(50);
        }
    }

    public static DataFolderLock? TryTake(string folder)
    {
        var path = PathIn(folder);
        bool existed = File.Exists(path);
        try
        {
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(path, stream, createdFile: !existed, "");
        }
        catch (IOException e) when (HeldByAnother(e)) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we may not write to can still be locked through a lock file that is there already.
            if (existed)
            {
                try { return new DataFolderLock(path, new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None), false, ""); }
                catch (IOException again) when (HeldByAnother(again)) { return null; }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            }
            return new DataFolderLock(path, null, false, e.Message);
        }
    }

    /// <summary>
    /// Frees the folder and, when this run made the lock file, removes it again: for a folder the game leaves exactly
    /// as it found it (one written by a newer version).
    /// </summary>
    public void ReleaseAndForget()
    {
        bool remove = held != null && createdFile;
        Dispose();
        if (!remove) return;
        try { File.Delete(Path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        held?.Dispose();
        held = null;
    }

    // The open is refused because another process holds the file: Windows' sharing or lock violation, or the
    // "would block" of the advisory lock .NET takes for an unshared file elsewhere.
    private static bool HeldByAnother(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is ErrorSharingViolation or ErrorLockViolation;
        return e.HResult == (OperatingSystem.IsLinux() ? LinuxWouldBlock : BsdWouldBlock);
    }

    private const int ErrorSharingViolation = 32, ErrorLockViolation = 33, LinuxWouldBlock = 11, BsdWouldBlock = 35;
}

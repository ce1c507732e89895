using System.Runtime.InteropServices;
using Sandpins.Engine;

namespace Sandpins.Tests.Support;

/// <summary>The real disk, except that it can be full, or "die" after a number of changes (a killed process:
/// from that change on, nothing more reaches the disk). Safe to use from the save writer and the game's thread at once.</summary>
public sealed class FaultyFileSystem : IFileSystem
{
    private readonly object gate = new();

    /// <summary>Refuse every new file and every append, as a full disk does (renames and deletes still work).</summary>
    public bool Full { get; set; }

    /// <summary>Changes that still go through before the process dies; null never dies.</summary>
    public int? ChangesBeforeDeath { get; set; }

    /// <summary>Changes that reached the disk.</summary>
    public int Changes { get; private set; }

    public bool Dead => ChangesBeforeDeath is { } n && Changes >= n;

    private void Step()
    {
        lock (gate)
        {
            if (Dead) throw new ProcessDiedException();
            Changes++;
        }
    }

    public void WriteNewFile(string path, ReadOnlySpan<byte> bytes)
    {
        if (Full) throw new IOException("No space left on device : '" + path + "'");
        Step();
        DiskFileSystem.Instance.WriteNewFile(path, bytes);
    }

    public void Replace(string from, string to) { Step(); DiskFileSystem.Instance.Replace(from, to); }

    public void MoveAside(string from, string to) { Step(); DiskFileSystem.Instance.MoveAside(from, to); }

    public void Delete(string path) { Step(); DiskFileSystem.Instance.Delete(path); }

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        if (Full) throw new IOException("No space left on device : '" + path + "'");
        Step();
        DiskFileSystem.Instance.Append(path, bytes);
    }
}

/// <summary>What the game meets once its simulated process has died: every change fails, nothing is written.</summary>
public sealed class ProcessDiedException() : IOException("the process was killed");

/// <summary>Named pipes, for files that are not regular files.</summary>
public static class Fifo
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public static void Make(string path)
    {
        if (File.Exists(path)) File.Delete(path);
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastWin32Error()}");
    }
}

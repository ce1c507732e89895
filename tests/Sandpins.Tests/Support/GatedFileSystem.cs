using System.Collections.Concurrent;
using Sandpins.Engine;

namespace Sandpins.Tests.Support;

/// <summary>The real disk behind a gate: while it is held, every change waits until it is let go, as a slow or hung
/// disk makes a write wait. A change held longer than <see cref="GiveUp"/> fails, so a test of old code that writes on
/// the game's thread ends instead of hanging. Safe to use from the save writer and the game's thread at once.</summary>
public sealed class GatedFileSystem : IFileSystem
{
    public static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(10);

    private readonly ManualResetEventSlim open = new(initialState: true);

    public void Hold() => open.Reset();

    public void Release() => open.Set();

    /// <summary>The managed ids of the threads that had to wait at the gate.</summary>
    public ConcurrentBag<int> Waited { get; } = new();

    private void Pass()
    {
        if (open.IsSet) return;
        Waited.Add(Environment.CurrentManagedThreadId);
        if (!open.Wait(GiveUp)) throw new IOException("the disk did not answer");
    }

    public void WriteNewFile(string path, ReadOnlySpan<byte> bytes)
    {
        Pass();
        DiskFileSystem.Instance.WriteNewFile(path, bytes);
    }

    public void Replace(string from, string to) { Pass(); DiskFileSystem.Instance.Replace(from, to); }

    public void MoveAside(string from, string to) { Pass(); DiskFileSystem.Instance.MoveAside(from, to); }

    public void Delete(string path) { Pass(); DiskFileSystem.Instance.Delete(path); }

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        Pass();
        DiskFileSystem.Instance.Append(path, bytes);
    }
}

namespace Sandpins.Engine;

public enum FileChangeKind : byte { Write = 1, Delete = 2, Append = 3 }

/// <summary>One file's change: its new whole content, its removal, or bytes added at its end.</summary>
public readonly record struct FileChange(FileChangeKind Kind, byte[] Bytes);

/// <summary>
/// Changes to whole files of one folder, by full path, in the order they were first made. A later change to the
/// same file replaces the earlier one (an append adds to it), so any run of changes folds into one set that leaves
/// the files exactly as making the changes one by one would.
/// </summary>
public sealed class FileChanges
{
    private readonly List<string> order = new();
    private readonly Dictionary<string, FileChange> byPath = new(StringComparer.Ordinal);

    public int Count => order.Count;
    public bool IsEmpty => order.Count == 0;

    public IEnumerable<(string Path, FileChange Change)> Entries
    {
        get { foreach (var p in order) yield return (p, byPath[p]); }
    }

    public bool TryGet(string path, out FileChange change) => byPath.TryGetValue(path, out change);

    public void Write(string path, byte[] bytes) => Set(path, new FileChange(FileChangeKind.Write, bytes));

    public void Delete(string path) => Set(path, new FileChange(FileChangeKind.Delete, []));

    public void Append(string path, byte[] bytes) => Set(path, new FileChange(FileChangeKind.Append, bytes));

    /// <summary>Folds <paramref name="later"/> in, as if its changes were made after these.</summary>
    public void MergeFrom(FileChanges later)
    {
        foreach (var (path, change) in later.Entries) Set(path, change);
    }

    /// <summary>One change that leaves a file as <paramref name="earlier"/> and then <paramref name="later"/> would.</summary>
    public static FileChange Then(FileChange earlier, FileChange later) =>
        later.Kind != FileChangeKind.Append ? later
        : earlier.Kind == FileChangeKind.Delete ? new FileChange(FileChangeKind.Write, later.Bytes)
        : new FileChange(earlier.Kind, [.. earlier.Bytes, .. later.Bytes]);

    private void Set(string path, FileChange change)
    {
        if (byPath.TryGetValue(path, out var before)) byPath[path] = Then(before, change);
        else
        {
            order.Add(path);
            byPath[path] = change;
        }
    }
}

using System.Globalization;

namespace Sandpins.Engine;

/// <summary>
/// Every write to the data folder goes through here: the settings, the save files, the event log.
/// <list type="bullet">
/// <item>A commit groups changes to several files into one (<see cref="BeginCommit"/>): they reach the disk all
/// together through <see cref="CommitJournal"/>, or not at all.</item>
/// <item>A write that fails (a full disk, a read-only folder) is kept, with every later change folded in, and tried
/// again before anything else is written, so the disk only ever holds a state the game really was in. The first
/// failure is logged once and <see cref="CannotSave"/> tells the player; the files already saved stay untouched.</item>
/// <item>Reads see changes that are staged or still waiting, so the game never reads back an older file.</item>
/// <item>A damaged file is moved aside under a name no later damage reuses (<see cref="SetAside"/>).</item>
/// </list>
/// </summary>
public sealed class SaveDisk
{
    /// <summary>Seconds of real time between two tries of a write that failed.</summary>
    public const double RetryInterval = 1.0;

    private readonly Log? log;
    private FileChanges? staged;
    private int commitDepth;
    private bool commitSpoiled;
    private FileChanges? waiting;
    private double lastRetry = double.NegativeInfinity;
    private readonly List<string> setAside = new();

    public SaveDisk(IFileSystem? fileSystem = null, Log? log = null)
    {
        FileSystem = fileSystem ?? DiskFileSystem.Instance;
        this.log = log;
    }

    public IFileSystem FileSystem { get; }

    /// <summary>True while a write has failed and not yet gone through.</summary>
    public bool CannotSave => waiting != null;

    /// <summary>Raised when <see cref="CannotSave"/> changes.</summary>
    public event Action? CannotSaveChanged;

    /// <summary>Raised each time changes reached the disk (a write, a commit, a retry that went through).</summary>
    public event Action? Saved;

    /// <summary>How many times changes reached the disk so far.</summary>
    public long SaveCount { get; private set; }

    /// <summary>Names of the files moved or copied aside in this run.</summary>
    public IReadOnlyList<string> SetAsideFiles => setAside;

    public bool InCommit => commitDepth > 0;

    /// <summary>True when a commit inside the open one was abandoned: the open one will write nothing.</summary>
    public bool CommitAbandoned => commitDepth > 0 && commitSpoiled;

    /// <summary>The file's bytes as the game last wrote them, whether or not they are on the disk yet.</summary>
    public FileRead Read(string path, long maxBytes)
    {
        path = Path.GetFullPath(path);
        if (!TryPending(path, out var change)) return RegularFile.Read(path, maxBytes);
        switch (change.Kind)
        {
            case FileChangeKind.Write: return new FileRead(FileReadStatus.Read, change.Bytes, "");
            case FileChangeKind.Delete: return FileRead.Missing;
            default:
                var before = RegularFile.Read(path, maxBytes);
                return new FileRead(FileReadStatus.Read, [.. before.Bytes ?? [], .. change.Bytes], "");
        }
    }

    public bool Exists(string path)
    {
        path = Path.GetFullPath(path);
        return TryPending(path, out var change) ? change.Kind != FileChangeKind.Delete : File.Exists(path);
    }

    /// <summary>Replaces the whole file. False when it could not be written now (it is kept and tried again).</summary>
    public bool Write(string path, byte[] bytes) => Change(c => c.Write(Path.GetFullPath(path), bytes));

    public bool Delete(string path) => Change(c => c.Delete(Path.GetFullPath(path)));

    public bool Append(string path, byte[] bytes) => Change(c => c.Append(Path.GetFullPath(path), bytes));

    /// <summary>
    /// Opens a commit: until the matching <see cref="EndCommit"/>, writes are staged instead of written. Commits
    /// nest; the outermost one writes everything, and only if no inner one was abandoned.
    /// </summary>
    public void BeginCommit()
    {
        if (commitDepth++ == 0)
        {
            staged = new FileChanges();
            commitSpoiled = false;
        }
    }

    /// <summary>
    /// Closes a commit. With <paramref name="complete"/> false the staged changes are dropped (for the outermost
    /// commit at once, for an inner one when the outermost closes). True when the changes are on the disk.
    /// </summary>
    public bool EndCommit(bool complete)
    {
        if (commitDepth == 0) throw new InvalidOperationException("no commit is open");
        if (!complete) commitSpoiled = true;
        if (--commitDepth > 0) return complete;
        var changes = staged!;
        staged = null;
        return !commitSpoiled && WriteOut(changes);
    }

    /// <summary>Tries a waiting write again, at most once per <see cref="RetryInterval"/>.</summary>
    public void RetryIfDue(double realTime)
    {
        if (waiting == null || InCommit || realTime - lastRetry < RetryInterval) return;
        lastRetry = realTime;
        WriteOut(new FileChanges());
    }

    /// <summary>
    /// Moves a damaged file aside as "name.damaged-time" (with a counter when that is taken) and logs one line
    /// saying why and what the game does instead. Returns the new name, or null when it could not be moved.
    /// </summary>
    public string? SetAside(string path, string problem, string consequence)
    {
        var name = Path.GetFileName(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            var aside = UniqueAsideName(folder, name, n => FileSystem.MoveAside(path, Path.Combine(folder, n)));
            setAside.Add(aside);
            log?.Warning($"{name} is damaged ({problem}); moved aside to {aside}; {consequence}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"{name} is damaged ({problem}) and could not be moved aside ({e.Message}); {consequence}");
            return null;
        }
    }

    /// <summary>Keeps a copy of <paramref name="bytes"/> beside the file as "name.damaged-time", for a value the game
    /// could not use; the file itself stays. Returns the copy's name, or null when it could not be written.</summary>
    public string? KeepCopyAside(string path, byte[] bytes)
    {
        var name = Path.GetFileName(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        try
        {
            var aside = UniqueAsideName(folder, name, n => FileSystem.WriteNewFile(Path.Combine(folder, n), bytes));
            setAside.Add(aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"a copy of {name} could not be kept aside: {e.Message}");
            return null;
        }
    }

    private static string UniqueAsideName(string folder, string name, Action<string> create)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var aside = $"{name}.damaged-{stamp}" + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            // Never over an earlier copy: the name is taken only when nothing has it yet.
            if (File.Exists(Path.Combine(folder, aside)) || Directory.Exists(Path.Combine(folder, aside)))
            {
                if (n >= 1000) throw new IOException("no free name to move the file aside to");
                continue;
            }
            create(aside);
            return aside;
        }
    }

    private bool Change(Action<FileChanges> add)
    {
        if (staged != null)
        {
            add(staged);
            return true;
        }
        var single = new FileChanges();
        add(single);
        return WriteOut(single);
    }

    /// <summary>The change still to reach the disk for this file: what is waiting, with what is staged on top.</summary>
    private bool TryPending(string path, out FileChange change)
    {
        change = default;
        bool found = false;
        foreach (var set in (ReadOnlySpan<FileChanges?>)[waiting, staged])
        {
            if (set == null || !set.TryGet(path, out var c)) continue;
            change = found ? FileChanges.Then(change, c) : c;
            found = true;
        }
        return found;
    }

    private bool WriteOut(FileChanges changes)
    {
        // A retry may follow an append that was cut off half way: it only completes it.
        bool retrying = waiting != null;
        if (waiting != null)
        {
            waiting.MergeFrom(changes);
            changes = waiting;
        }
        if (changes.IsEmpty) return true;
        try
        {
            if (changes.Count == 1)
            {
                var (path, change) = changes.Entries.First();
                CommitJournal.ApplyOne(FileSystem, path, change, recovering: retrying);
            }
            else CommitJournal.Commit(FileSystem, FolderOf(changes), changes, completing: retrying);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bool first = waiting == null;
            waiting = changes;
            if (first)
            {
                log?.Warning($"cannot save: {e.Message}; the game goes on, keeps what was saved before and tries again");
                CannotSaveChanged?.Invoke();
            }
            return false;
        }
        if (waiting != null)
        {
            waiting = null;
            log?.Info("saving works again");
            CannotSaveChanged?.Invoke();
        }
        SaveCount++;
        Saved?.Invoke();
        return true;
    }

    private static string FolderOf(FileChanges changes)
    {
        string? folder = null;
        foreach (var (path, _) in changes.Entries)
        {
            var f = Path.GetDirectoryName(path)!;
            if (folder == null) folder = f;
            else if (!string.Equals(folder, f, StringComparison.Ordinal))
                throw new InvalidOperationException($"one commit cannot change files in both {folder} and {f}");
        }
        return folder!;
    }
}

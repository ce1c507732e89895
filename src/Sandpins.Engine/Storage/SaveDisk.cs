using System.Globalization;
using System.IO.Enumeration;

namespace Sandpins.Engine;

/// <summary>
/// Every write to the data folder goes through here: the settings, the save files, the event log.
/// <list type="bullet">
/// <item>A commit groups changes to several files into one (<see cref="BeginCommit"/>): they reach the disk all
/// together through <see cref="CommitJournal"/>, or not at all.</item>
/// <item>The game's thread only hands each change over to a <see cref="CommitWriter"/>, which puts the changes on the
/// disk in order, behind the frame when <see cref="WritesBehind"/>: a process killed meanwhile loses at most the last
/// changes handed over, and the disk holds a state the game really was in. <see cref="WaitForWrites"/> (at quit)
/// waits for the writer.</item>
/// <item>A write that fails (a full disk, a read-only folder) is kept, with every later change folded in, and tried
/// again before anything else is written, so the disk only ever holds a state the game really was in. The first
/// failure is logged once and <see cref="CannotSave"/> tells the player; the files already saved stay untouched.</item>
/// <item>Reads see changes that are staged, still being written or waiting, so the game never reads back an older
/// file; a file written whole is read back from memory once it is on the disk.</item>
/// <item>A damaged file is moved aside under a name no later damage reuses (<see cref="SetAside"/>).</item>
/// </list>
/// Everything here runs on the game's thread except the writer's own file work.
/// </summary>
public sealed class SaveDisk
{
    /// <summary>Seconds of real time between two tries of a write that failed.</summary>
    public const double RetryInterval = 1.0;

    /// <summary>Longest wait at quit for the writer to finish, seconds: a disk that hangs must not hang the quit.</summary>
    public const double QuitWaitSeconds = 30;

    private readonly Log? log;
    private readonly CommitWriter writer;
    private FileChanges? staged;
    private int commitDepth;
    private bool commitSpoiled;
    // Batches handed to the writer and not yet on the disk, oldest first, with their numbers: reads look here first.
    private readonly List<(long Number, FileChanges Changes)> unwritten = new();
    private bool cannotSave;
    // The bytes of the files this disk wrote whole that are on the disk now, so reading one back (the item index at
    // every purchase) costs the frame no file access. A file deleted or appended to is read from the disk again.
    private readonly Dictionary<string, byte[]> onDisk = new(StringComparer.Ordinal);
    private double lastRetry = double.NegativeInfinity;
    private readonly List<string> setAside = new();

    /// <param name="writeBehind">Put the changes on the disk on a writer thread of their own (the game), instead of on
    /// the caller's thread before each call returns (tests and tools).</param>
    public SaveDisk(IFileSystem? fileSystem = null, Log? log = null, bool writeBehind = false)
    {
        FileSystem = fileSystem ?? DiskFileSystem.Instance;
        this.log = log;
        writer = new CommitWriter(FileSystem, writeBehind);
    }

    public IFileSystem FileSystem { get; }

    /// <summary>True when changes are written on the writer thread, behind the frame.</summary>
    public bool WritesBehind => writer.Background;

    /// <summary>True while a write has failed and not yet gone through (as of the last look at the writer).</summary>
    public bool CannotSave => cannotSave;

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
        if (AppendInFlight(path)) WaitForWrites();
        if (!TryPending(path, out var change))
            return onDisk.TryGetValue(path, out var known) ? new FileRead(FileReadStatus.Read, known, "") : RegularFile.Read(path, maxBytes);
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
        return TryPending(path, out var change) ? change.Kind != FileChangeKind.Delete : onDisk.ContainsKey(path) || File.Exists(path);
    }

    /// <summary>Replaces the whole file. False when it could not be written now (it is kept and tried again).</summary>
    public bool Write(string path, byte[] bytes) => Change(c => c.Write(Path.GetFullPath(path), bytes));

    public bool Delete(string path) => Change(c => c.Delete(Path.GetFullPath(path)));

    /// <summary>Adds to the end of a file (the event log). Something there that is no file (a pipe, a folder) is moved
    /// aside first, as a damaged file is, and a new file is started.</summary>
    public bool Append(string path, byte[] bytes)
    {
        path = Path.GetFullPath(path);
        if (!TryPending(path, out _) && RegularFile.AppendProblem(path) is { } problem)
        {
            SetAside(path, problem, "a new one is started");
            if (RegularFile.AppendProblem(path) != null) return false;
        }
        return Change(c => c.Append(path, bytes));
    }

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

    /// <summary>Once a frame: takes in what the writer has put on the disk, and asks it to try a refused write again,
    /// at most once per <see cref="RetryInterval"/>.</summary>
    public void RetryIfDue(double realTime)
    {
        TakeInWhatWasWritten();
        if (!cannotSave || InCommit || realTime - lastRetry < RetryInterval) return;
        lastRetry = realTime;
        writer.Retry();
        TakeInWhatWasWritten();
    }

    /// <summary>
    /// Waits until every change handed over is on the disk, or the disk refused it (then it stays kept in memory, as
    /// <see cref="CannotSave"/> says). At quit, and before the folder's files are read or moved from outside the disk.
    /// False when the writer was still busy after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public bool WaitForWrites(double timeoutSeconds = QuitWaitSeconds)
    {
        bool idle = writer.WaitUntilIdle(TimeSpan.FromSeconds(timeoutSeconds));
        TakeInWhatWasWritten();
        return idle;
    }

    /// <summary>
    /// The full paths of the files in <paramref name="folder"/> whose names match <paramref name="pattern"/> (with *
    /// and ?), as the game last wrote them: files still to be written are listed, files still to be deleted are not.
    /// </summary>
    public List<string> Files(string folder, string pattern)
    {
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var found = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder, pattern)) found.Add(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        foreach (var set in unwritten.Select(u => u.Changes).Append(staged))
        {
            if (set == null) continue;
            foreach (var (path, _) in set.Entries)
            {
                if (!string.Equals(Path.GetDirectoryName(path), folder, StringComparison.Ordinal)
                    || !FileSystemName.MatchesSimpleExpression(pattern, Path.GetFileName(path), ignoreCase: false)) continue;
                if (Exists(path)) found.Add(path);
                else found.Remove(path);
            }
        }
        return found.ToList();
    }

    /// <summary>
    /// Moves a damaged file aside as "name.damaged-time" (with a counter when that is taken) and logs one line
    /// saying why and what the game does instead. Returns the new name, or null when it could not be moved.
    /// </summary>
    public string? SetAside(string path, string problem, string consequence)
    {
        var name = Path.GetFileName(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // The writer works in the same folder: it is done first, so the file moved is the one on the disk for good.
        WaitForWrites();
        try
        {
            var aside = UniqueAsideName(folder, name, n => FileSystem.MoveAside(path, Path.Combine(folder, n)));
            onDisk.Remove(Path.GetFullPath(path));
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
        WaitForWrites();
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
        #pragma warning disable RS0030 // a set-aside file is named by the machine's time, for the player to read
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        #pragma warning restore RS0030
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

    /// <summary>The change still to reach the disk for this file: what the writer has not finished, in order, with
    /// what is staged on top.</summary>
    private bool TryPending(string path, out FileChange change)
    {
        change = default;
        bool found = false;
        foreach (var (_, set) in unwritten) Fold(set, path, ref change, ref found);
        if (staged != null) Fold(staged, path, ref change, ref found);
        return found;
    }

    private static void Fold(FileChanges set, string path, ref FileChange change, ref bool found)
    {
        if (!set.TryGet(path, out var c)) return;
        change = found ? FileChanges.Then(change, c) : c;
        found = true;
    }

    /// <summary>True when a batch the writer has not finished appends to the file: its bytes may be partly on the
    /// disk already.</summary>
    private bool AppendInFlight(string path)
    {
        foreach (var (_, set) in unwritten)
            if (set.TryGet(path, out var c) && c.Kind == FileChangeKind.Append) return true;
        return false;
    }

    private bool WriteOut(FileChanges changes)
    {
        if (changes.IsEmpty) return true;
        unwritten.Add((writer.Submit(changes), changes));
        TakeInWhatWasWritten();
        if (unwritten.Count > MaxUnwrittenSets) FoldUnwritten();
        return !cannotSave;
    }

    /// <summary>Batches kept apart for reads while the writer lags; past this (a disk that is stuck or refuses writes)
    /// they are folded into one, so a read looks at a few sets however long the disk takes.</summary>
    private const int MaxUnwrittenSets = 32;

    /// <summary>One set that leaves every file as all the unwritten batches would, gone once the newest of them is on
    /// the disk (until then it is what reads must see, whichever of the older ones the disk holds yet).</summary>
    private void FoldUnwritten()
    {
        var folded = new FileChanges();
        foreach (var (_, set) in unwritten) folded.MergeFrom(set);
        long newest = unwritten[^1].Number;
        unwritten.Clear();
        unwritten.Add((newest, folded));
    }

    /// <summary>Drops the batches the writer has put on the disk from what reads look at, and tells the game what
    /// changed: changes saved, the disk refusing or taking writes again.</summary>
    private void TakeInWhatWasWritten()
    {
        var status = writer.Status;
        int done = 0;
        for (; done < unwritten.Count && unwritten[done].Number <= status.Applied; done++)
        {
            foreach (var (path, change) in unwritten[done].Changes.Entries)
            {
                if (change.Kind == FileChangeKind.Write) onDisk[path] = change.Bytes;
                else onDisk.Remove(path);
            }
        }
        if (done > 0) unwritten.RemoveRange(0, done);
        bool refused = status.Failure != null;
        if (refused != cannotSave)
        {
            cannotSave = refused;
            if (refused) log?.Warning($"cannot save: {status.Failure}; the game goes on, keeps what was saved before and tries again");
            else log?.Info("saving works again");
            CannotSaveChanged?.Invoke();
        }
        if (status.Writes != SaveCount)
        {
            SaveCount = status.Writes;
            Saved?.Invoke();
        }
    }
}

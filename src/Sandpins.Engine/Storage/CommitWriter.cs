namespace Sandpins.Engine;

/// <summary>What a <see cref="CommitWriter"/> has done so far, as the game's thread sees it.</summary>
/// <param name="Applied">Every batch up to this number is on the disk.</param>
/// <param name="Writes">How many times changes reached the disk.</param>
/// <param name="Failure">Why the last try failed, while the writer holds changes the disk refused; null otherwise.</param>
public readonly record struct WriterStatus(long Applied, long Writes, string? Failure);

/// <summary>
/// Puts batches of file changes on the disk strictly in the order they were handed over, each batch whole through
/// <see cref="CommitJournal"/> (a single file needs no journal: its write is atomic on its own). Batches that queue up
/// while the writer is busy go out folded into one commit, which takes the files from a state the game was in to a
/// later one. A batch the disk refuses is kept, every later one is folded in behind it, and nothing newer is written
/// before it: the disk never holds a state the game was not in.
/// <para>
/// With <c>background</c>, the file work runs on a thread of its own ("save writer"), which touches nothing but the
/// file system and the batches it was handed (never changed after that); the game's thread only hands a batch over
/// and reads <see cref="Status"/>. Without it, every hand-over writes at once on the caller's thread (tests, tools).
/// The thread starts with the first batch and ends after <see cref="IdleSeconds"/> without work.
/// </para>
/// </summary>
public sealed class CommitWriter
{
    /// <summary>Seconds the writer thread waits for more work before it ends (the next batch starts it again).</summary>
    public const double IdleSeconds = 10;

    private readonly IFileSystem fs;
    private readonly bool background;
    private readonly object gate = new();
    private readonly Queue<Batch> queue = new();
    // The changes of a failed try, with every batch folded into them so far; tried again, whole, before anything else.
    private Batch? held;
    private long submitted, applied, writes;
    private string? failure;
    private bool retryAsked, busy;
    private Thread? thread;

    private readonly record struct Batch(long Last, string Folder, FileChanges Changes);

    public CommitWriter(IFileSystem fs, bool background)
    {
        this.fs = fs;
        this.background = background;
    }

    public bool Background => background;

    public WriterStatus Status
    {
        get { lock (gate) return new WriterStatus(applied, writes, failure); }
    }

    /// <summary>
    /// Hands a batch over; it must not be changed afterwards. Returns its number (see <see cref="WriterStatus.Applied"/>).
    /// A writer holding refused changes tries them again at once with this batch folded in. Throws when the batch
    /// changes files in more than one folder (a journal belongs to one folder).
    /// </summary>
    public long Submit(FileChanges changes)
    {
        var folder = FolderOf(changes);
        long number;
        lock (gate)
        {
            number = ++submitted;
            queue.Enqueue(new Batch(number, folder, changes));
            retryAsked = true;
            if (background) WakeThread();
        }
        if (!background) WriteWhatIsDue();
        return number;
    }

    /// <summary>Asks for another try of the changes the disk refused.</summary>
    public void Retry()
    {
        lock (gate)
        {
            if (failure == null) return;
            retryAsked = true;
            if (background) WakeThread();
        }
        if (!background) WriteWhatIsDue();
    }

    /// <summary>
    /// Waits until every batch handed over is on the disk, or the disk refused them and the writer waits for a retry.
    /// False when <paramref name="timeout"/> passed first.
    /// </summary>
    #pragma warning disable RS0030 // the writer's waits are real time, whatever the game's clock says
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (!Idle())
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return Idle();
            }
            return true;
        }
    }
    #pragma warning restore RS0030

    private bool Idle() => !busy && (queue.Count == 0 && held == null || failure != null && !retryAsked);

    private void WakeThread()
    {
        if (thread == null)
        {
            thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
            thread.Start();
        }
        else Monitor.PulseAll(gate);
    }

    #pragma warning disable RS0030 // the writer's waits are real time, whatever the game's clock says
    private void Run()
    {
        while (true)
        {
            lock (gate)
            {
                var idleSince = DateTime.UtcNow;
                while (!HasDueWork())
                {
                    var left = TimeSpan.FromSeconds(IdleSeconds) - (DateTime.UtcNow - idleSince);
                    if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left))
                    {
                        if (HasDueWork()) break;
                        thread = null;
                        return;
                    }
                }
            }
            WriteWhatIsDue();
        }
    }
    #pragma warning restore RS0030

    private bool HasDueWork() => (queue.Count > 0 || held != null) && (failure == null || retryAsked);

    /// <summary>Writes the held and queued batches of one folder as one commit, until nothing is due.</summary>
    private void WriteWhatIsDue()
    {
        while (true)
        {
            Batch work;
            bool completing;
            lock (gate)
            {
                if (busy || !HasDueWork()) return;
                retryAsked = false;
                completing = held != null;
                work = TakeWork();
                busy = true;
            }
            string? problem = null;
            try { Write(work, completing); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problem = e.Message;
            }
            lock (gate)
            {
                busy = false;
                if (problem == null)
                {
                    applied = work.Last;
                    held = null;
                    failure = null;
                    writes++;
                }
                else
                {
                    held = work;
                    failure = problem;
                }
                Monitor.PulseAll(gate);
                if (problem != null) return;
            }
        }
    }

    /// <summary>The held batch and every queued one of the same folder behind it, folded into one.</summary>
    private Batch TakeWork()
    {
        Batch first = held ?? queue.Dequeue();
        if (queue.Count == 0 || queue.Peek().Folder != first.Folder) return first;
        var folded = new FileChanges();
        folded.MergeFrom(first.Changes);
        long last = first.Last;
        while (queue.Count > 0 && queue.Peek().Folder == first.Folder)
        {
            var next = queue.Dequeue();
            folded.MergeFrom(next.Changes);
            last = next.Last;
        }
        return new Batch(last, first.Folder, folded);
    }

    private void Write(Batch work, bool completing)
    {
        var changes = work.Changes;
        if (changes.Count == 1)
        {
            var (path, change) = changes.Entries.First();
            // A retry may follow an append that was cut off half way: it only completes it.
            CommitJournal.ApplyOne(fs, path, change, recovering: completing);
        }
        else if (changes.Count > 1) CommitJournal.Commit(fs, work.Folder, changes, completing);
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
        return folder ?? "";
    }
}

/*
 * Checks that SaveDisk brings a batch of file changes to the disk whole or not at all, and that
 * reads show the newest change while it still waits. Commit makes a fixed batch over the files
 * laid by OldState, and State folds the folder into one string to compare. Special file systems
 * die, fill up, block or record, and CommitJournal.Recover finishes or discards what a cut-off
 * commit left. With writeBehind a separate writer does the work, so WaitForWrites must come before
 * checking the finished files. The last tests cover file clean-up, RegularFile and the log.
 */
using System.Text;
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Engine;

public class SaveDiskTests
{
    /// <summary>
    /// The files that begin as "old"; d.log is kept apart because it is appended to and begins with
    /// a line of its own.
    /// </summary>
    private static readonly string[] Names = ["a.dat", "b.dat", "c.dat"];

    /// <summary>Old state: a, b, c hold "old"; the commit writes a and b anew, deletes c and appends a line to d.</summary>
    private static void Commit(SaveDisk disk, string folder)
    {
        // Changes made from here are held back until EndCommit. With complete: true they go out as
        // one batch; with false they are dropped.
        disk.BeginCommit();
        disk.Write(Path.Combine(folder, "a.dat"), "new-a"u8.ToArray());
        disk.Write(Path.Combine(folder, "b.dat"), "new-b"u8.ToArray());
        disk.Delete(Path.Combine(folder, "c.dat"));
        disk.Append(Path.Combine(folder, "d.log"), "won\n"u8.ToArray());
        disk.EndCommit(complete: true);
    }

    /// <summary>
    /// Reads the real folder and not the SaveDisk, so changes still waiting do not show. A missing
    /// file gives "c.dat gone", a present one "c.dat=old".
    /// </summary>
    private static string State(string folder) => string.Join("|", Names.Append("d.log").Select(n =>
        File.Exists(Path.Combine(folder, n)) ? n + "=" + File.ReadAllText(Path.Combine(folder, n)) : n + " gone"));

    private static void OldState(string folder)
    {
        foreach (var n in Names) File.WriteAllText(Path.Combine(folder, n), "old");
        // Starts with one whole line, so an append that is lost, doubled or replaces the file
        // shows in the state.
        File.WriteAllText(Path.Combine(folder, "d.log"), "start\n");
    }

    [Fact]
    public void A_commit_killed_after_any_change_leaves_after_recovery_the_old_files_or_the_new_ones_whole()
    {
        const string Old = "a.dat=old|b.dat=old|c.dat=old|d.log=start\n";
        const string New = "a.dat=new-a|b.dat=new-b|c.dat gone|d.log=start\nwon\n";
        var seen = new HashSet<string>();
        // No upper bound is needed: each round lets one more change through before the file system
        // dies, and the loop ends with the first commit that finishes alive. Every point at which
        // a kill can fall is thus tried.
        for (int deathAfter = 0; ; deathAfter++)
        {
            using var folder = new TempFolder();
            OldState(folder.Path);
            var fs = new FaultyFileSystem { ChangesBeforeDeath = deathAfter };
            Commit(new SaveDisk(fs), folder.Path);

            // Uses a new SaveDisk and not the dead one, as a restarted game would.
            CommitJournal.Recover(new SaveDisk(), folder.Path);
            var state = State(folder.Path);
            Assert.True(state == Old || state == New, $"killed after {deathAfter} changes: {state}");
            seen.Add(state);
            // Recovering again (killed during recovery, say) changes nothing more.
            CommitJournal.Recover(new SaveDisk(), folder.Path);
            Assert.Equal(state, State(folder.Path));
            // Still alive means the commit needed no more than deathAfter changes, so higher
            // numbers would only repeat this round.
            if (!fs.Dead) break;
        }
        // Both outcomes must have been seen. Otherwise a commit that never changed anything, or a
        // loop that ended too soon, would pass.
        Assert.Equal(new[] { Old, New }.ToHashSet(), seen);
    }

    [Fact]
    public void An_append_cut_off_by_a_kill_is_completed_once_by_the_recovery()
    {
        using var folder = new TempFolder();
        var changes = new FileChanges();
        changes.Write(folder.File("a.dat"), "x"u8.ToArray());
        changes.Append(folder.File("d.log"), "{\"event\":\"level_completed\"}\n"u8.ToArray());
        // Writes the journal by hand, which gives the state after a kill that came once the
        // journal was complete but before its changes were all made.
        File.WriteAllBytes(CommitJournal.PathIn(folder.Path), CommitJournal.Encode(folder.Path, changes));
        // The log ends with the first part of the very line the journal holds. Recovery must
        // notice this and finish the line; appending it whole would leave the fragment in front of
        // it.
        File.WriteAllText(folder.File("d.log"), "{\"event\":\"level_started\"}\n{\"event\":\"lev");

        CommitJournal.Recover(new SaveDisk(), folder.Path);
        Assert.Equal("{\"event\":\"level_started\"}\n{\"event\":\"level_completed\"}\n", File.ReadAllText(folder.File("d.log")));
        // The journal is removed once applied, so the next start does not go through it again.
        Assert.False(File.Exists(CommitJournal.PathIn(folder.Path)));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    public void A_damaged_journal_is_set_aside_and_nothing_of_it_is_applied(string damage)
    {
        using var folder = new TempFolder();
        OldState(folder.Path);
        var changes = new FileChanges();
        changes.Write(folder.File("a.dat"), "new-a"u8.ToArray());
        changes.Delete(folder.File("c.dat"));
        var bytes = CommitJournal.Encode(folder.Path, changes);
        // Truncation drops the last five bytes, the flip changes one bit of byte 12, and the
        // remaining case leaves an empty file.
        bytes = damage switch { "truncated" => bytes[..^5], "flipped" => Flip(bytes, 12), _ => [] };
        File.WriteAllBytes(CommitJournal.PathIn(folder.Path), bytes);
        var log = new Log(null, echoToConsole: false);

        CommitJournal.Recover(new SaveDisk(log: log), folder.Path);
        // Applying the journal would have changed a.dat and removed c.dat, so the old state shows
        // that neither part was used.
        Assert.Equal("a.dat=old|b.dat=old|c.dat=old|d.log=start\n", State(folder.Path));
        Assert.Single(Directory.GetFiles(folder.Path, CommitJournal.FileName + ".damaged-*"));
        Assert.Single(log.Recent, l => l.Contains("commit.journal is damaged"));
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // XOR with 0x40 turns over a single bit and keeps the length. The array passed in is
        // itself changed.
        b[at] ^= 0x40;
        return b;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_disk_is_logged_once_keeps_the_saved_files_and_everything_is_written_in_order_once_there_is_room(bool behind)
    {
        using var folder = new TempFolder();
        OldState(folder.Path);
        var fs = new FaultyFileSystem { Full = true };
        var log = new Log(null, echoToConsole: false);
        var disk = new SaveDisk(fs, log, writeBehind: behind);
        // Counts changes of CannotSave in either direction: 1 once saving fails, 2 once it works
        // again.
        int changes = 0;
        disk.CannotSaveChanged += () => changes++;

        Commit(disk, folder.Path);
        // Made while the batch before it is still stuck. It must land after that batch, so
        // "newer-b" wins over "new-b".
        disk.Write(folder.File("b.dat"), "newer-b"u8.ToArray());
        disk.Append(folder.File("d.log"), "more\n"u8.ToArray());
        // A true result means the writer has settled, not that the data is on the disk; CannotSave
        // tells the two apart.
        Assert.True(disk.WaitForWrites(), "the writer did not settle");
        Assert.True(disk.CannotSave);
        Assert.Equal(1, changes);
        Assert.Single(log.Recent, l => l.StartsWith("warning: cannot save"));
        Assert.Equal("a.dat=old|b.dat=old|c.dat=old|d.log=start\n", State(folder.Path));
        // The default options skip hidden files, and on Unix a leading dot hides a file, so a
        // temporary with such a name would be missed without this.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
        // What the game reads is what it last wrote, not the older file on the disk.
        Assert.Equal("newer-b", Encoding.UTF8.GetString(disk.Read(folder.File("b.dat"), 100).Bytes!));
        Assert.False(disk.Exists(folder.File("c.dat")));

        // This retry still meets a full disk. CannotSave stays set and the event does not fire
        // again, which keeps the later count at 2.
        disk.RetryIfDue(10);
        disk.WaitForWrites();
        Assert.True(disk.CannotSave);
        fs.Full = false;
        disk.RetryIfDue(20);
        disk.WaitForWrites();
        Assert.False(disk.CannotSave);
        Assert.Equal(2, changes);
        // Each waiting change is applied once and in order: "won" comes from the batch and "more"
        // from the later append, with nothing doubled by the failed tries.
        Assert.Equal("a.dat=new-a|b.dat=newer-b|c.dat gone|d.log=start\nwon\nmore\n", State(folder.Path));
        Assert.Contains("saving works again", log.Recent);
    }

    [Fact]
    public void Changes_written_behind_return_at_once_read_back_as_written_and_reach_the_disk_in_order_by_the_wait()
    {
        using var folder = new TempFolder();
        OldState(folder.Path);
        var fs = new GatedFileSystem();
        var disk = new SaveDisk(fs, writeBehind: true);
        // Held before the first change, so the writer gets stuck and everything below piles up
        // behind it.
        fs.Hold();

        Commit(disk, folder.Path);
        disk.Write(folder.File("b.dat"), "newer-b"u8.ToArray());
        disk.Delete(folder.File("a.dat"));
        // Waited holds the ids of the threads that were stopped at the gate. This thread is not
        // among them, so the calls returned without waiting for the disk.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, fs.Waited);
        Assert.Equal("a.dat=old|b.dat=old|c.dat=old|d.log=start\n", State(folder.Path));
        // The game reads what it last wrote, whatever the disk holds yet.
        Assert.Equal("newer-b", Encoding.UTF8.GetString(disk.Read(folder.File("b.dat"), 100).Bytes!));
        Assert.False(disk.Exists(folder.File("a.dat")));
        Assert.False(disk.Exists(folder.File("c.dat")));
        // The listing takes waiting deletes into account: a.dat and c.dat are still on the disk
        // but already gone for the game. It is sorted because the order of a listing is not fixed.
        Assert.Equal("b.dat", string.Join(",", disk.Files(folder.Path, "*.dat").Select(Path.GetFileName).Order()));
        // However many changes wait for a stuck disk, the last one of each file is what reads see.
        for (int i = 0; i < 100; i++)
        {
            disk.Write(folder.File("e.dat"), Encoding.UTF8.GetBytes("e" + i));
            disk.Append(folder.File("d.log"), Encoding.UTF8.GetBytes(i + "\n"));
            // Written ten times (i = 0, 10, ... 90) and then deleted below, so it must be absent
            // in the end although many writes of it waited.
            if (i % 10 == 0) disk.Write(folder.File("f.dat"), Encoding.UTF8.GetBytes("f" + i));
        }
        disk.Delete(folder.File("f.dat"));
        Assert.Equal("e99", Encoding.UTF8.GetString(disk.Read(folder.File("e.dat"), 100).Bytes!));
        Assert.Equal("b.dat,e.dat", string.Join(",", disk.Files(folder.Path, "*.dat").Select(Path.GetFileName).Order()));
        // False means the time ran out with changes still waiting, as it must while the disk is
        // held.
        Assert.False(disk.WaitForWrites(timeoutSeconds: 0.2), "the writer finished behind a held disk");

        // Has to come before the next wait, which could not succeed with the writer still blocked.
        fs.Release();
        Assert.True(disk.WaitForWrites());
        var lines = string.Concat(Enumerable.Range(0, 100).Select(i => i + "\n"));
        Assert.Equal("a.dat gone|b.dat=newer-b|c.dat gone|d.log=start\nwon\n" + lines, State(folder.Path));
        Assert.Equal("e99", File.ReadAllText(folder.File("e.dat")));
        Assert.False(File.Exists(folder.File("f.dat")));
        Assert.False(File.Exists(CommitJournal.PathIn(folder.Path)));
        // 217 changes were made while the disk was held, yet they go out in at most three saves,
        // so waiting changes are joined together.
        Assert.InRange(disk.SaveCount, 1, 3);
        Assert.Equal("e99", Encoding.UTF8.GetString(disk.Read(folder.File("e.dat"), 100).Bytes!));
    }

    [Fact]
    public void Batches_written_behind_reach_the_disk_in_the_order_they_were_made_each_one_whole()
    {
        // Every state the files pass through on the disk is one the game was in: the old one or one after a whole batch.
        using var folder = new TempFolder();
        OldState(folder.Path);
        var recorder = new StateRecorder(() => State(folder.Path));
        var disk = new SaveDisk(recorder, writeBehind: true);
        // Lists the game's states in the order they were made, starting with the old one, so a
        // position in this list serves as a time.
        var made = new List<string> { State(folder.Path) };
        for (int i = 0; i < 40; i++)
        {
            disk.BeginCommit();
            disk.Write(folder.File("a.dat"), Encoding.UTF8.GetBytes("a" + i));
            disk.Write(folder.File("b.dat"), Encoding.UTF8.GetBytes("b" + i));
            disk.EndCommit(complete: true);
            // Written outside the commit, so it forms a batch of its own and adds a second state
            // per round.
            disk.Write(folder.File("c.dat"), Encoding.UTF8.GetBytes("c" + i));
            // When the commit of round i is done, c.dat still holds the value of the round before:
            // "old" for i = 0, "c2" for i = 3.
            string c = i == 0 ? "old" : "c" + (i - 1);
            made.Add($"a.dat=a{i}|b.dat=b{i}|c.dat={c}|d.log=start\n");
            made.Add($"a.dat=a{i}|b.dat=b{i}|c.dat=c{i}|d.log=start\n");
        }
        Assert.True(disk.WaitForWrites());
        Assert.Equal(made[^1], State(folder.Path));
        // Each batch is whole once the writer is between two of them: after its last rename, and before the next one's.
        var order = recorder.Settled.Select(s => made.IndexOf(s)).ToList();
        Assert.All(order, (n, i) => Assert.True(n >= 0, $"the disk held a state the game was never in: {recorder.Settled[i]}"));
        // The positions may repeat or skip, since batches can be joined, but may not go back.
        Assert.Equal(order.Order(), order);
    }

    /// <summary>The real disk, noting the files' state after each change of the writer that ends a step (the rename of a
    /// file into place or the delete of the journal), so a test can see every state the disk passed through.</summary>
    private sealed class StateRecorder(Func<string> state) : IFileSystem
    {
        public List<string> Settled { get; } = new();
        public void WriteNewFile(string path, ReadOnlySpan<byte> bytes) => DiskFileSystem.Instance.WriteNewFile(path, bytes);
        public void Replace(string from, string to)
        {
            DiskFileSystem.Instance.Replace(from, to);
            // While the journal exists a batch is partly applied and the files may be mixed, so
            // nothing is noted. This also passes over the rename that puts the journal itself in
            // place.
            if (!File.Exists(CommitJournal.PathIn(Path.GetDirectoryName(to)!))) Settled.Add(state());
        }
        public void MoveAside(string from, string to) => DiskFileSystem.Instance.MoveAside(from, to);
        public void Delete(string path)
        {
            DiskFileSystem.Instance.Delete(path);
            // Deleting the journal ends its batch, so the files are whole at this moment.
            if (Path.GetFileName(path) == CommitJournal.FileName) Settled.Add(state());
        }
        public void Append(string path, ReadOnlySpan<byte> bytes) => DiskFileSystem.Instance.Append(path, bytes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_read_back_once_it_is_on_the_disk_is_what_the_game_last_made_of_it(bool behind)
    {
        using var folder = new TempFolder();
        OldState(folder.Path);
        var disk = new SaveDisk(writeBehind: behind);
        // A result without bytes becomes "missing", so an absent file can be compared in the same
        // tuple as the contents.
        string Read(string name) => disk.Read(folder.File(name), 100) is { Bytes: { } b } ? Encoding.UTF8.GetString(b) : "missing";

        Commit(disk, folder.Path);
        // Each of the three files is changed again after the commit, by another kind of change: a
        // deleted file is written, a written one is appended to, and another written one is
        // deleted.
        disk.Write(folder.File("c.dat"), "c again"u8.ToArray());
        disk.Append(folder.File("a.dat"), "+more"u8.ToArray());
        disk.Delete(folder.File("b.dat"));
        Assert.True(disk.WaitForWrites());
        Assert.Equal(("new-a+more", "missing", "c again", "start\nwon\n"), (Read("a.dat"), Read("b.dat"), Read("c.dat"), Read("d.log")));
        Assert.Equal((true, false, true), (disk.Exists(folder.File("a.dat")), disk.Exists(folder.File("b.dat")), disk.Exists(folder.File("c.dat"))));
        // A file written whole is read back without touching the disk (a change made behind the game's back shows at
        // the next start); one appended to is read from the disk.
        File.WriteAllText(folder.File("c.dat"), "changed outside");
        File.WriteAllText(folder.File("a.dat"), "changed outside");
        Assert.Equal(("changed outside", "c again"), (Read("a.dat"), Read("c.dat")));

        // A damaged file set aside is gone for the game too.
        Assert.NotNull(disk.SetAside(folder.File("c.dat"), "garbled", "left out"));
        Assert.Equal("missing", Read("c.dat"));
        Assert.False(disk.Exists(folder.File("c.dat")));
    }

    [Fact]
    public void An_abandoned_commit_writes_nothing_and_an_inner_one_abandons_the_outer()
    {
        using var folder = new TempFolder();
        OldState(folder.Path);
        var disk = new SaveDisk();
        disk.BeginCommit();
        disk.Write(folder.File("a.dat"), "new-a"u8.ToArray());
        // Commits nest: this one joins the open outer batch, and nothing is written until the
        // outermost ends.
        disk.BeginCommit();
        disk.Write(folder.File("b.dat"), "new-b"u8.ToArray());
        // Reads inside an open commit already see its changes, although the disk still has the old
        // file.
        Assert.Equal("new-b", Encoding.UTF8.GetString(disk.Read(folder.File("b.dat"), 100).Bytes!));
        disk.EndCommit(complete: false);
        Assert.True(disk.CommitAbandoned);
        // Returns false although it asks to complete, because the inner commit has already
        // abandoned the whole batch.
        Assert.False(disk.EndCommit(complete: true));
        Assert.Equal("a.dat=old|b.dat=old|c.dat=old|d.log=start\n", State(folder.Path));
    }

    [Fact]
    public void Files_set_aside_never_overwrite_an_earlier_copy()
    {
        using var folder = new TempFolder();
        var log = new Log(null, echoToConsole: false);
        var disk = new SaveDisk(log: log);
        for (int i = 0; i < 3; i++)
        {
            // The file has to be made anew each round, since SetAside moved the last one away.
            File.WriteAllText(folder.File("lastPoints.dat"), "damage " + i);
            Assert.NotNull(disk.SetAside(folder.File("lastPoints.dat"), "garbled", "no sand is replayed"));
        }
        var kept = Directory.GetFiles(folder.Path, "lastPoints.dat.damaged-*").Select(File.ReadAllText).Order().ToList();
        // Sorted for comparison, as the directory listing has no fixed order. Three different
        // contents show that no copy was overwritten.
        Assert.Equal(["damage 0", "damage 1", "damage 2"], kept);
        Assert.Equal(3, log.Recent.Count(l => l.StartsWith("warning: lastPoints.dat is damaged (garbled); moved aside to lastPoints.dat.damaged-")));
        Assert.Equal(3, disk.SetAsideFiles.Distinct().Count());
    }

    [Fact]
    public void Boot_deletes_only_the_temporaries_of_the_games_own_writes()
    {
        using var folder = new TempFolder();
        // Taken from the code that names the temporaries, so this name follows if its form
        // changes.
        string own = AtomicFile.TemporaryName("settings.json");
        // These all end in .tmp and some come close to the form of the game's own names, so
        // matching on the ending alone would delete them.
        string[] others = [".notes.tmp", ".x.tmp", ".settings.json.12.tmp", ".a.1.0123456789abcdef0123456789ABCDEF.tmp", "b.tmp"];
        foreach (var n in others.Append(own)) File.WriteAllText(folder.File(n), "x");
        AtomicFile.CleanStaleTemporaries(folder.Path);
        Assert.False(File.Exists(folder.File(own)));
        Assert.All(others, n => Assert.True(File.Exists(folder.File(n)), n));
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("empty")]
    [InlineData("folder")]
    public void Only_regular_files_with_content_are_read(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with Linux's mkfifo");
        using var folder = new TempFolder();
        var path = folder.File("allItems.dat");
        switch (kind)
        {
            case "fifo": Fifo.Make(path); break;
            case "empty": File.WriteAllBytes(path, []); break;
            default: Directory.CreateDirectory(path); break;
        }
        // Opening a named pipe with no writer blocks. Reading in a task with a limited wait turns
        // that into a failed test and not a run that hangs.
        var read = Task.Run(() => RegularFile.Read(path, 1000));
        Assert.True(read.Wait(TimeSpan.FromSeconds(10)), "reading waited on a pipe");
        // All three kinds give this status as a result and not as an exception, which read.Result
        // would throw again here.
        Assert.Equal(FileReadStatus.Unusable, read.Result.Status);
    }

    [SkippableFact]
    public void Closing_the_log_on_a_full_disk_does_not_throw()
    {
        // Writes to this device fail as they do on a full disk.
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full");
        // The 5,000 characters written next fit in the 65,536-byte buffer, so the failure can wait
        // until Dispose flushes the stream, which is the step under test.
        var log = Log.ToStream(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1 << 16));
        log.Info(new string('x', 5000));
        log.Dispose();
    }
}

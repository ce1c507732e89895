/*
 * Feeds the game pipes, devices and oversized or over-limit files, and checks that it answers
 * quickly instead of hanging. The first test is driven by the Inputs table: Cases hands out the
 * names, and the test looks up the entry, lets it build its bad input in a scratch folder, runs
 * the program and compares exit code and output. The other three call the file layer directly in
 * the test process: appending to a pipe, recovering a journal whose log became a pipe, and
 * classifying what may be appended to. All of them need Linux, since they rely on named pipes or
 * /dev/zero, and are skipped elsewhere.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Sandpins.Engine;
using Sandpins.Runs;
using Sandpins.Game.Levels;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>
/// Every file the game reads is read through the size-capped regular-file reader, and every file it appends to is
/// looked at first: a pipe, a device, a file past its cap or a script or template past its limits is refused at once
/// with the file and the field named (exit code 2 for scripts and templates), never waited on or read without end.
/// </summary>
public class HostileInputTests
{
    /// <summary>Longest a refusal may take, as a test's bound: the old reads hung or ran for minutes.</summary>
    private const int QuickMs = 30_000;

    /// <summary>
    /// Callers pass a cap plus one byte, the smallest size that must be refused. The content reads
    /// as zeros, which is no valid JSON, so the expected "larger than" message shows that size was
    /// judged before content.
    /// </summary>
    private static string Sparse(TempFolder folder, string name, long bytes)
    {
        var path = folder.File(name);
        using var f = new FileStream(path, FileMode.Create);
        f.SetLength(bytes); // no blocks written: the size is all there is
        return path;
    }

    /// <summary>
    /// Builds valid JSON, so the step count is the thing to refuse. A file of n steps takes 25n +
    /// 11 bytes (61 for two), which must stay under the script's size cap, or the size message
    /// would come first.
    /// </summary>
    private static string Script(TempFolder folder, int steps)
    {
        var path = folder.File("script.json");
        File.WriteAllText(path, "{\"steps\":[" + string.Join(",", Enumerable.Repeat("{\"frame\":1,\"release\":{}}", steps)) + "]}");
        return path;
    }

    /// <summary>The open-channel test board with one change, alone in a levels folder.</summary>
    private static string Levels(TempFolder folder, Action<JsonObject> change)
    {
        var dir = folder.File("levels");
        Directory.CreateDirectory(dir);
        // The shared board is parsed afresh and changed in memory, so the original stays as it was
        // and the change is the one difference from a board that loads.
        var template = JsonNode.Parse(File.ReadAllText(Path.Combine(TestWorlds.LevelsFolder, "Level101.json")))!.AsObject();
        change(template);
        File.WriteAllText(Path.Combine(dir, "Level101.json"), template.ToJsonString());
        return dir;
    }

    /// <summary>
    /// Calls the factory once per element because a JsonNode can have one parent only; adding the
    /// same instance twice would throw.
    /// </summary>
    private static JsonArray Many(int n, Func<int, JsonNode> one) => new([.. Enumerable.Range(0, n).Select(one)]);

    /// <summary>
    /// The default position and diameter are ordinary, so that the segment count or the number of
    /// holes is what gets refused.
    /// </summary>
    private static JsonObject Hole(int segments) => new() { ["position"] = new JsonArray(0, 0), ["diameter"] = 0.5, ["segmentCount"] = segments };

    /// <summary>
    /// The tiny step keeps even a huge wall in a small span: with 100,000 points the last x is -3 +
    /// 99,999 * 0.00005 = 1.99995. What is refused is therefore the amount of data, not where the
    /// wall lies.
    /// </summary>
    private static JsonObject Wall(int points) =>
        new() { ["points"] = Many(points, i => new JsonArray(-3 + i * 0.00005, 0)), ["thickness"] = 0.1, ["color"] = "#FFFFFF" };

    /// <summary>name → (the options of the run, given a scratch folder and the data folder; the exit code; what the output says)</summary>
    public static TheoryData<string> Cases => new(Inputs.Keys);

    /// <summary>
    /// The functions run when a test calls them, so pipes and big files are made in that test's own
    /// folder. The theory gets the names alone, since delegates cannot be serialized as test data.
    /// Bad scripts and templates expect exit code 2, but a pipe in place of a log expects 0: the
    /// game must carry on. The wall of 100,000 points is stopped by the file size cap, the one of
    /// MaxWallPoints + 1 by the point limit.
    /// </summary>
    private static readonly Dictionary<string, (Func<TempFolder, string, string[]> args, int code, string said)> Inputs = new()
    {
        ["a pipe as the script"] = ((f, d) => { Fifo.Make(f.File("s.json")); return ["--script", f.File("s.json")]; }, 2, "the file cannot be read (empty or not a regular file)"),
        ["a device as the script"] = ((f, d) => ["--script", "/dev/zero"], 2, "the file cannot be read (empty or not a regular file)"),
        ["a script past its size"] = ((f, d) => ["--script", Sparse(f, "big.json", RunScript.MaxFileBytes + 1)], 2, $"larger than {RunScript.MaxFileBytes} bytes"),
        ["a script of too many steps"] = ((f, d) => ["--script", Script(f, RunScript.MaxSteps + 1)], 2, $"field 'steps' holds {RunScript.MaxSteps + 1} steps"),
        ["a pipe as a template"] = ((f, d) =>
        {
            // The levels folder has to exist first, as making a pipe does not create its parent.
            Directory.CreateDirectory(f.File("levels"));
            Fifo.Make(Path.Combine(f.File("levels"), "Level101.json"));
            return ["--levels-dir", f.File("levels")];
        }, 2, "Level101.json: field '(file)' cannot be read (empty or not a regular file)"),
        ["a template past its size"] = ((f, d) =>
        {
            // FileMode.Create makes the file but not its folder, so the folder comes first.
            Directory.CreateDirectory(f.File("levels"));
            Sparse(f, Path.Combine("levels", "Level101.json"), ResourceLoader.MaxTextBytes + 1);
            return ["--levels-dir", f.File("levels")];
        }, 2, $"Level101.json: field '(file)' cannot be read (larger than {ResourceLoader.MaxTextBytes} bytes)"),
        ["a hole of 10^8 sides"] = ((f, d) => ["--levels-dir", Levels(f, t => t["preCutHoles"] = new JsonArray(Hole(100_000_000)))], 2,
            "field 'preCutHoles[0].segmentCount' must be 3 to 128, got 100000000"),
        ["10,000 holes"] = ((f, d) => ["--levels-dir", Levels(f, t => t["preCutHoles"] = Many(10_000, _ => Hole(16)))], 2,
            "field 'preCutHoles' holds 10000; a template holds at most 100"),
        ["a wall of 100,000 points"] = ((f, d) => ["--levels-dir", Levels(f, t => t["walls"] = new JsonArray(Wall(100_000)))], 2, "field '(file)' cannot be read (larger than"),
        ["a wall past its points"] = ((f, d) => ["--levels-dir", Levels(f, t => t["walls"] = new JsonArray(Wall(LevelTemplate.MaxWallPoints + 1)))], 2,
            $"field 'walls[0].points' holds {LevelTemplate.MaxWallPoints + 1}"),
        ["a pipe at the event log"] = ((f, d) => { Fifo.Make(Path.Combine(d, "events.jsonl")); return ["--set", "earnedInThisLevel=999999999"]; }, 0,
            "events.jsonl is damaged (not a regular file); moved aside"),
        ["a pipe at the debug log"] = ((f, d) => { Fifo.Make(Path.Combine(d, "log.txt")); return []; }, 0, "data folder"),
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void A_hostile_input_is_refused_at_once_with_what_is_wrong(string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes and /dev/zero are Linux's");
        var (args, code, said) = Inputs[name];
        using var folder = new TempFolder();
        var data = folder.File("data");
        // Made before the entry's function runs, because the log cases put their pipe inside it.
        Directory.CreateDirectory(data);
        // Building the input happens before the clock starts, so a slow disk does not count
        // against the refusal.
        var given = args(folder, data);

        var clock = Stopwatch.StartNew();
        var (exit, output) = ProgramProcess.Run(["--headless", "--frames", "30", "--data-dir", data, .. given], timeoutMs: QuickMs);
        // Checked first and with the whole output in the message, since a wrong exit code is best
        // explained by what the program printed.
        Assert.True(exit == code, $"{name}: exit {exit}\n{output}");
        Assert.Contains(said, output);
        Assert.DoesNotContain("Unhandled exception", output);
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(QuickMs));
        // The leading space belongs to the match: it picks the two entries named "... event log"
        // and "... debug log", whose runs go on and write.
        if (name.Contains(" log"))
        {
            // The log it wrote is a file again, with the lines of this run.
            var log = name.Contains("event") ? Path.Combine(data, "events.jsonl") : Path.Combine(data, "log.txt");
            // Read through RegularFile with a cap of 1,048,576 bytes, so a pipe still in place
            // would give a failing status, where a plain read could block for good.
            var read = RegularFile.Read(log, 1 << 20);
            Assert.Equal(FileReadStatus.Read, read.Status);
            Assert.Contains(name.Contains("event") ? "level_completed" : "data folder", Encoding.UTF8.GetString(read.Bytes!));
        }
    }

    [SkippableFact]
    public void An_append_never_opens_a_pipe_and_the_disk_starts_a_new_file_in_its_place()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with Linux's mkfifo");
        using var folder = new TempFolder();
        var pipe = folder.File("events.jsonl");
        Fifo.Make(pipe);
        // The low-level append refuses and leaves the pipe where it is, so the SaveDisk call below
        // meets the same obstacle and has to move it aside itself.
        Assert.Throws<IOException>(() => DiskFileSystem.Instance.Append(pipe, [1, 2, 3]));

        var disk = new SaveDisk();
        Assert.True(disk.Append(pipe, "{}\n"u8.ToArray()));
        // Holds exactly the appended bytes, so the new file began empty and nothing from the
        // refused append got in.
        Assert.Equal("{}\n"u8.ToArray(), File.ReadAllBytes(pipe));
        Assert.Single(Directory.GetFiles(folder.Path, "events.jsonl.damaged-*"));
    }

    [SkippableFact]
    public void A_cut_off_commit_is_completed_when_a_pipe_took_the_place_of_the_log_it_adds_to()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with Linux's mkfifo");
        using var folder = new TempFolder();
        var changes = new FileChanges();
        changes.Write(folder.File("a.dat"), "x"u8.ToArray());
        changes.Append(folder.File("events.jsonl"), "{\"event\":\"level_completed\"}\n"u8.ToArray());
        // Writes the journal without applying its changes, which is the state a commit leaves when
        // it is cut off: a.dat does not exist yet and the log line is still owed.
        File.WriteAllBytes(CommitJournal.PathIn(folder.Path), CommitJournal.Encode(folder.Path, changes));
        Fifo.Make(folder.File("events.jsonl"));

        // Runs on another thread because opening a pipe with no partner blocks. The timed wait
        // turns such a hang into a failed assertion.
        var recovery = Task.Run(() => CommitJournal.Recover(new SaveDisk(), folder.Path));
        Assert.True(recovery.Wait(QuickMs), "the recovery waits on the pipe");
        // Matches the two changes recorded above, the write of a.dat and the append to the log.
        Assert.Equal(2, recovery.Result);
        Assert.Equal("x", File.ReadAllText(folder.File("a.dat")));
        // If the path were still a pipe, Bytes would be expected to be null and the comparison
        // would fail instead of blocking.
        Assert.Equal("{\"event\":\"level_completed\"}\n", RegularFile.Read(folder.File("events.jsonl"), 1024).Bytes is { } b ? Encoding.UTF8.GetString(b) : null);
        Assert.Single(Directory.GetFiles(folder.Path, "events.jsonl.damaged-*"));
    }

    [SkippableFact]
    public void What_may_be_appended_to_is_a_file_or_nothing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with Linux's mkfifo");
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("full"), "x");
        File.WriteAllText(folder.File("empty"), "");
        Fifo.Make(folder.File("pipe"));
        Directory.CreateDirectory(folder.File("folder"));
        // The target is never created, so the link itself exists while what it points to does not.
        File.CreateSymbolicLink(folder.File("dangling"), folder.File("nowhere"));

        // Null means that nothing stands in the way. A missing path counts as fine, since an
        // append can start a new file there; the dangling link below must be told apart from it.
        Assert.Null(RegularFile.AppendProblem(folder.File("missing")));
        Assert.Null(RegularFile.AppendProblem(folder.File("full")));
        Assert.Null(RegularFile.AppendProblem(folder.File("empty")));
        Assert.Equal("not a regular file", RegularFile.AppendProblem(folder.File("pipe")));
        Assert.Equal("a folder, not a file", RegularFile.AppendProblem(folder.File("folder")));
        Assert.Equal("a link to nothing", RegularFile.AppendProblem(folder.File("dangling")));
    }
}

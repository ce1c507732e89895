using System.Diagnostics;
using Sandpins.Engine;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>
/// One game per data folder: while a real game runs on a folder, a second real process of any kind (window, headless,
/// export, import) says the folder is in use, exits with its own code and touches nothing; once the first one has
/// quit or been killed, the folder is free again.
/// </summary>
public class DataFolderInUseTests
{
    private const int InUse = Sandpins.Program.ExitDataFolderInUse;

    /// <summary>A game that keeps digging and saving on <paramref name="folder"/> until it is killed. Its pockets stay
    /// under the top of the sand, so no ball gets in and the board earns nothing however long it runs (a headless run
    /// goes many times faster than real time: a ball paying at a pin would win the level meanwhile).</summary>
    private static Process StartDigging(TempFolder outside, string folder)
    {
        var script = outside.File("dig.json");
        var steps = string.Join(",", Enumerable.Range(0, 200).Select(i =>
            $$"""{ "at": {{0.2 + i * 0.3:0.0}}, "drag": { "from": { "world": [{{-2 + i % 5}}, 3] }, "to": { "world": [{{-2 + i % 5}}, 1.8] }, "seconds": 0.1 } }"""));
        File.WriteAllText(script, $$"""{ "steps": [ { "at": 0.05, "click": "Play" }, {{steps}} ] }""");
        var game = ProgramProcess.Start(["--headless", "--seconds", "100000", "--quiet", "--data-dir", folder,
            "--script", script, "--set", "tutComplete=1"], lifetime: TimeSpan.FromSeconds(90));
        // It holds the folder once it says which one it uses, the first line of its log.
        var log = Path.Combine(folder, "log.txt");
        var wait = Stopwatch.StartNew();
        while (!(File.Exists(log) && ReadShared(log).Contains("data folder")))
        {
            if (game.HasExited) Assert.Fail($"the first game ended with code {game.ExitCode}: {game.StandardError.ReadToEnd()}");
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), "the first game did not start");
            Thread.Sleep(20);
        }
        return game;
    }

    private static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void A_start_waits_a_moment_for_a_game_that_is_just_letting_go_of_the_folder()
    {
        using var folder = new TempFolder();
        var other = new FileStream(DataFolderLock.PathIn(folder.Path), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        Assert.Null(DataFolderLock.TryTake(folder.Path, TimeSpan.FromMilliseconds(200)));
        // The other game's process ends a moment after the start began: the start takes the folder then.
        var letGo = Task.Run(async () => { await Task.Delay(300); other.Dispose(); });
        using var taken = DataFolderLock.TryTake(folder.Path, TimeSpan.FromSeconds(10));
        letGo.Wait();
        Assert.True(taken is { Held: true });
    }

    /// <summary>True when nothing holds the folder's lock (only asked once no game of this test runs on it).</summary>
    private static bool LockIsFree(string folder)
    {
        try
        {
            using var _ = new FileStream(DataFolderLock.PathIn(folder), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) { return false; }
    }

    [Fact]
    public void A_second_game_of_any_kind_on_a_folder_in_use_says_so_and_touches_nothing_and_a_killed_game_frees_it()
    {
        using var outside = new TempFolder();
        using var data = new TempFolder();
        var archive = outside.File("board.zip");
        using (var other = new TempFolder()) File.WriteAllBytes(archive, ArchiveFixtures.OfSavedBoard(other));
        // kind, arguments, a file the run would have written had it run
        (string kind, string[] args, string? wouldWrite)[] seconds =
        [
            ("headless", ["--headless", "--frames", "5", "--set", "coin=999999", "--report", outside.File("report.json")], outside.File("report.json")),
            ("window", ["--frames", "5", "--screenshot", outside.File("shot.png")], outside.File("shot.png")),
            ("export", ["--export", outside.File("export.zip")], outside.File("export.zip")),
            ("import", ["--import", archive], null),
        ];

        using (var first = StartDigging(outside, data.Path))
        {
            foreach (var (kind, args, wouldWrite) in seconds)
            {
                var (code, output) = ProgramProcess.Run(["--quiet", "--data-dir", data.Path, .. args], timeoutMs: 60_000);
                Assert.True(code == InUse, $"{kind}: exit code {code}: {output}");
                var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                Assert.Equal([$"the data folder {data.Path} is in use by another running game; close that one first, or pass --data-dir DIR to use another folder"], lines);
                if (wouldWrite != null) Assert.False(File.Exists(wouldWrite), $"{kind} wrote {wouldWrite}");
            }
            Assert.False(first.HasExited, "the first game stopped while the others were turned away");
            // Its log is its own: no second game opened it (which would have started it again).
            Assert.Single(ReadShared(data.File("log.txt")).Split('\n'), l => l.Contains("data folder"));
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // The kill freed the folder: no backup was taken for an import, and the next game plays on it.
        var backups = Path.Combine(data.Path, ArchiveShelf.BackupsFolder);
        Assert.DoesNotContain(Directory.Exists(backups) ? Directory.GetFiles(backups) : [], f => BoardArchive.ReadSummary(f)?.Reason == "before importing");
        // The system closes a killed process's files as it tears it down, a moment after the kill.
        var freed = Stopwatch.StartNew();
        while (!LockIsFree(data.Path) && freed.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Assert.True(LockIsFree(data.Path), "the killed game's lock was not freed");
        var r = ProgramProcess.RunAndReport(data, "--frames", "30");
        Assert.Equal(1, r.GetProperty("levelIndex").GetInt32());
        Assert.NotEqual("999999", new SettingsStore(data.Path).GetString("coin", "0"));
    }

    [Fact]
    public void A_game_that_quit_frees_its_folder_for_the_next_one()
    {
        using var data = new TempFolder();
        using (var first = ProgramProcess.Start(["--headless", "--frames", "120", "--quiet", "--data-dir", data.Path]))
        {
            Assert.True(first.WaitForExit(60_000));
            Assert.Equal(0, first.ExitCode);
        }
        Assert.True(LockIsFree(data.Path));
        var (code, output) = ProgramProcess.Run(["--quiet", "--data-dir", data.Path, "--export", data.File("board.zip")], timeoutMs: 60_000);
        Assert.True(code == 0, output);
    }
}

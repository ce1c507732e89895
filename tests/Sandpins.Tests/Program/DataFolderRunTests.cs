/*
 * Starts the real game program on data folders that are blocked, newer, holding pipes or full, and
 * judges each run by its exit code, its output, its JSON report and the bytes left on disk. Each
 * test prepares a folder, runs ProgramProcess.Run against it and then compares. The full-disk
 * tests, one headless and one in a window, share TinyDisk, whose order of use matters: mount,
 * check SkipReason, let one run save, call Fill, run again. The script, report and screenshot of a
 * run on a full disk are kept outside that disk.
 */
using System.Diagnostics;
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>The real program on data folders it cannot use as they are: not creatable, from a newer version,
/// holding pipes under save names, on a full disk.</summary>
public class DataFolderRunTests
{
    /// <summary>
    /// Both rows put a plain file where a parent folder is needed. "home" leads the program there
    /// through its environment and passes no folder; "data-dir" asks outright for a folder beneath
    /// that file. Either way the run must end with code 1, name the blocked path and mention
    /// --data-dir.
    /// </summary>
    [Theory]
    [InlineData("home")]
    [InlineData("data-dir")]
    public void A_data_folder_that_cannot_be_created_is_named_with_the_way_out_and_the_run_ends(string how)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("not-a-folder"), "x");
        var blocked = folder.File("not-a-folder");
        var env = new Dictionary<string, string> { ["HOME"] = blocked, ["XDG_DATA_HOME"] = "" };
        string[] args = how == "home" ? ["--headless", "--frames", "5"] : ["--headless", "--frames", "5", "--data-dir", Path.Combine(blocked, "data")];
        var (code, output) = ProgramProcess.Run(args, environment: env, timeoutMs: 60_000);
        Assert.Equal(1, code);
        Assert.Contains(blocked, output);
        Assert.Contains("--data-dir", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }

    [Fact]
    public void A_folder_from_a_newer_version_is_left_exactly_as_it_is_and_the_run_ends_with_code_3()
    {
        using var folder = new TempFolder();
        SavedBoards.Write(folder.Path);
        var settings = folder.File("settings.json");
        var json = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(settings))!;
        // The real entries are kept and only wrapped in format 2 with an extra field, so the
        // format number is what marks the folder as newer, not a broken file.
        File.WriteAllText(settings, JsonSerializer.Serialize(new { format = 2, entries = json["entries"], flavour = "newer" }));
        File.WriteAllBytes(folder.File("allItems.dat"), [1, 2, 3]); // damaged to this build: it must not be repaired
        File.WriteAllText(folder.File(AtomicFile.TemporaryName("settings.json")), "a newer build's write in progress");
        // The snapshot must come after every planted file, since it is the state the program has
        // to leave alone, the damaged and half-written files included.
        var before = Directory.GetFiles(folder.Path).ToDictionary(f => f, File.ReadAllBytes);

        var (code, output) = ProgramProcess.Run(["--headless", "--frames", "30", "--data-dir", folder.Path], timeoutMs: 60_000);
        Assert.Equal(3, code);
        Assert.Contains("newer version", output);
        Assert.Contains(folder.Path, output);
        var after = Directory.GetFiles(folder.Path).ToDictionary(f => f, File.ReadAllBytes);
        // Names are compared before contents. That catches a file added, such as a log or a
        // repaired copy, which the loop over the old files would miss, and it means the lookup by
        // key below finds each entry.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
    }

    [SkippableTheory]
    [InlineData("lastPoints.dat")]
    [InlineData("allItems.dat")]
    [InlineData("settings.json")]
    [InlineData("remote-config.json")]
    [InlineData("item" + SavedBoards.BallA + ".dat")]
    public void A_pipe_under_a_save_name_does_not_hold_up_the_start(string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "named pipes are made with Linux's mkfifo");
        using var folder = new TempFolder();
        SavedBoards.Write(folder.Path);
        // Opening a pipe for reading normally waits until somebody opens it for writing, and
        // nobody does here. A start that read this name like an ordinary file would hang until the
        // timeout.
        Fifo.Make(folder.File(name));
        var report = folder.File("report.json");

        var (code, output) = ProgramProcess.Run(["--headless", "--frames", "60", "--data-dir", folder.Path, "--report", report], timeoutMs: 60_000);
        Assert.True(code == 0, output);
        Assert.Contains(name, output); // said what it did with it
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        // Template 1 with at least one pin shows that a playable board came up even though one
        // save file could not be read.
        Assert.Equal(1, r.GetProperty("template").GetInt32());
        Assert.True(r.GetProperty("pins").GetInt32() >= 1);
    }

    [SkippableFact]
    public void On_a_full_disk_the_game_warns_once_keeps_every_saved_file_and_exits_cleanly()
    {
        using var disk = TinyDisk.Mount();
        // Skip throws, so nothing below runs on an unmounted path, while the using above still
        // removes what Mount created.
        Skip.If(disk.SkipReason != null, disk.SkipReason);
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        // The second run has to write its report while the disk is full, so the report and the
        // script live in an ordinary temporary folder.
        using var outside = new TempFolder();
        var script = outside.File("dig.json");
        File.WriteAllText(script, """
            { "steps": [ { "at": 0.2, "click": "Play" },
              { "at": 0.5, "drag": { "from": { "world": [-1, 3.5] }, "to": { "world": [-1, 0.5] }, "seconds": 0.5 } },
              { "at": 1.5, "drag": { "from": { "world": [1, 3.5] }, "to": { "world": [1, 0.5] }, "seconds": 0.5 } } ] }
            """);
        // A first run saves a board: the gift, and a channel.
        var (code, output) = ProgramProcess.Run(["--headless", "--seconds", "3", "--data-dir", data, "--script", script], timeoutMs: 60_000);
        Assert.True(code == 0, output);
        // Fill comes after the first run, which needs room to save, and before the second. The
        // filler file sits in the root of the mount, not in the data folder, so the snapshot below
        // does not include it.
        disk.Fill();
        // Files whose names start with "log" are left out of the comparison, so the second run may
        // change them. The event log is called events.jsonl and therefore stays in.
        var saved = Directory.GetFiles(data).Where(f => !Path.GetFileName(f).StartsWith("log")).ToDictionary(f => f, File.ReadAllBytes);
        Assert.Contains(saved.Keys, f => f.EndsWith("lastPoints.dat"));

        var report = outside.File("report.json");
        (code, output) = ProgramProcess.Run(["--headless", "--seconds", "4", "--data-dir", data, "--script", script, "--report", report], timeoutMs: 60_000);
        Assert.True(code == 0, output);
        // The same script plays again and gives the game several occasions to save, yet exactly
        // one line may carry the warning: none fails the test, and so does a repeat.
        Assert.Single(output.Split('\n'), l => l.Contains("cannot save"));
        Assert.DoesNotContain("Unhandled", output);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.True(r.GetProperty("cannotSave").GetBoolean());
        Assert.True(r.GetProperty("hud").GetProperty("SaveWarning").GetBoolean());
        foreach (var (path, bytes) in saved)
        {
            // Reading throws if the file has gone, and the slice below throws if the event log has
            // become shorter, so deletion and truncation fail the test as well as changed bytes.
            var now = File.ReadAllBytes(path);
            // The event log only ever grows (a line may still fit in its last block); every other file is as it was.
            if (path.EndsWith("events.jsonl")) Assert.Equal(bytes, now[..bytes.Length]);
            else Assert.Equal(bytes, now);
        }
    }
}

/// <summary>
/// The same full disk seen by a player: a headless run prepares the save, the disk is filled, and a
/// windowed run takes a screenshot whose pixels are counted.
/// </summary>
public class FullDiskWindowTests
{
    [SkippableFact]
    public void The_window_shows_the_cannot_save_notice_under_the_level_bar_while_the_disk_is_full()
    {
        // The tests' shared display: a private xvfb-run here could race it for the same display number.
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        using var disk = TinyDisk.Mount();
        Skip.If(disk.SkipReason != null, disk.SkipReason);
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(data);
        // Past the tutorial, so the stroke below digs where it is drawn.
        var (code, output) = ProgramProcess.Run(["--headless", "--frames", "60", "--quiet", "--data-dir", data, "--set", "tutComplete=1"], timeoutMs: 60_000);
        Assert.True(code == 0, output);
        // The windowed run is not given tutComplete again; it relies on the value the headless run
        // saved. Filling the disk any earlier would lose it.
        disk.Fill();
        using var outside = new TempFolder();
        var shot = outside.File("shot.png");
        var dig = outside.File("dig.json");
        File.WriteAllText(dig, """
            { "steps": [ { "at": 0.2, "click": "Play" },
              { "at": 0.5, "drag": { "from": { "world": [-1.5, 3.5] }, "to": { "world": [-1.5, 0] }, "seconds": 0.6 } } ] }
            """);
        // Pressing Play and lifting the stroke both write; the disk refuses them.
        (code, output) = ProgramProcess.Run(["--frames", "150", "--screenshot", shot, "--quiet", "--data-dir", data, "--script", dig], wrapper: wrapper, timeoutMs: 90_000);
        Assert.True(code == 0, output);

        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // The notice: a red pill with white text, centred under the level bar (reference pixels 175–365, 124–156).
            int red = 0, white = 0;
            // The scan stays inside the pill, 2 pixels in from top and bottom and 5 from either
            // side, which gives 180 × 28 = 5040 pixels. Red must cover more than 2000 of them,
            // about 40 percent. The coordinates hold for the default window size, as the run
            // passes no --window.
            for (int y = 126; y < 154; y++)
                for (int x = 180; x < 360; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    if (c.R > 120 && c.G < 70 && c.B < 70) red++;
                    if (c.R > 220 && c.G > 220 && c.B > 220) white++;
                }
            Assert.True(red > 2000, $"{red} red pixels where the notice should be");
            Assert.True(white > 100, $"{white} white pixels of text in the notice");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}

/// <summary>A tmpfs of a few hundred kilobytes, for runs on a disk that fills up. Needs root and mount rights.</summary>
internal sealed class TinyDisk : IDisposable
{
    private TinyDisk(string path, string? skipReason)
    {
        Path = path;
        SkipReason = skipReason;
    }

    public string Path { get; }
    /// <summary>
    /// Null means the tmpfs is mounted. Callers must check this before using Path, and Dispose goes
    /// by it to decide whether there is anything to unmount.
    /// </summary>
    public string? SkipReason { get; }

    public static TinyDisk Mount()
    {
        // The random name keeps disks mounted at the same time apart. System.IO.Path is written
        // out because the Path property hides the class here.
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sandpins-tinydisk-" + Guid.NewGuid().ToString("N"));
        if (!OperatingSystem.IsLinux()) return new TinyDisk(path, "a small tmpfs is mounted on Linux only");
        Directory.CreateDirectory(path);
        var (code, output) = Exec("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", path);
        // A failed mount is returned as a reason, not thrown, so that the tests skip. The
        // directory made above exists by then, and Dispose deletes it.
        return new TinyDisk(path, code == 0 ? null : $"cannot mount a tmpfs here ({output.Trim()}); needs root and mount rights");
    }

    /// <summary>Takes every free block, so the next write fails with "No space left on device".</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        // At 512 KB the disk holds at most 128 blocks of this size, so the endless loop below soon
        // meets the exception that ends it.
        var block = new byte[4096];
        try { while (true) filler.Write(block); }
        catch (IOException) { }
        // Closing may flush buffered bytes and hit the full disk once more, so that failure is
        // swallowed too. The filler is not deleted, as it is what keeps the space taken.
        try { filler.Dispose(); } catch (IOException) { }
    }

    public void Dispose()
    {
        // Unmounting has to come first, because a directory cannot be removed while something is
        // mounted on it. The lazy -l detaches it even if a process still has a file open there.
        if (SkipReason == null) Exec("umount", "-l", Path);
        // Cleanup must not fail a test. On systems other than Linux the directory was never
        // created, and the exception for a missing directory is an IOException, so it is caught
        // here as well.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static (int code, string output) Exec(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the program cannot be started, for instance when it
            // is not installed. The code -1 then looks like any other failure to Mount, which
            // turns it into a skip reason.
            return (-1, e.Message);
        }
    }
}

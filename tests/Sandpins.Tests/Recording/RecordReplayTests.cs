/*
 * Proves that a recording holds enough to rebuild a session: the program runs with --script and
 * --record, a second process plays the file with --replay, and the two JSON reports are compared.
 * Replay starts that second run, and AssertSameBoard compares the fields listed in Board.
 * Recordings come from a headless run, from a window with its own frame times, and from the
 * problem report in the pause menu. The other tests feed bad input to RecordingFormat.Parse and to
 * the program, which must stop with exit code 2.
 */
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Tests.Program;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Recording;

/// <summary>A recorded session replays to the very same board, headless or from a window; a faulty recording is refused
/// whole before anything runs.</summary>
public class RecordReplayTests
{
    // Dig a route, buy balls, drag the first-start pin off the spot, buy a pin and drag it, merge, buy by name.
    private static readonly System.Numerics.Vector3 Spot = ShippedLevels.ItemSpot(1);

    /// <summary>
    /// SPOT is swapped for the first level's item spot after the text is built, which leaves the
    /// JSON's braces free of interpolation. Invariant formatting keeps a decimal point whatever the
    /// machine's culture; a decimal comma would split one coordinate into two.
    /// </summary>
    private static readonly string Session = """
        { "steps": [
          { "at": 0.3, "click": "Play" },
          { "at": 1.0, "drag": { "from": {"world": [0, 4.4]}, "to": {"world": [0, 1]}, "seconds": 1.0 } },
          { "at": 2.3, "drag": { "from": {"world": [0, 1]}, "to": {"world": [1.5, -1]}, "seconds": 1.0 } },
          { "at": 3.6, "drag": { "from": {"world": [1.5, -1]}, "to": {"world": [1.5, -4.4]}, "seconds": 1.0 } },
          { "at": 5, "key": "B" }, { "at": 5.5, "key": "B" }, { "at": 6, "key": "B" }, { "at": 6.5, "key": "B" },
          { "at": 7, "drag": { "from": {"world": SPOT}, "to": {"world": [1.4, -2.5, -0.5]}, "seconds": 0.8 } },
          { "at": 9, "key": "P" },
          { "at": 10, "drag": { "from": {"world": SPOT}, "to": {"world": [0.1, -0.2, -0.5]}, "seconds": 0.8 } },
          { "at": 12, "key": "M" },
          { "at": 14, "click": "NewBall" }
        ] }
        """.Replace("SPOT", FormattableString.Invariant($"[{Spot.X}, {Spot.Y}, {Spot.Z}]"));

    /// <summary>
    /// Report fields that must agree between a recording and its replay. With frames among them, a
    /// replay that reaches the same board after more or fewer frames still fails.
    /// </summary>
    private static readonly string[] Board = ["coins", "earnedInThisLevel", "dugPoints", "ballsByLevel", "items", "balls", "clones", "merge", "frames"];

    private static void AssertSameBoard(JsonElement recorded, JsonElement replayed)
    {
        // Raw text is compared, so a number that differs in its last printed digit counts as a
        // difference; there is no tolerance for drift.
        foreach (var field in Board)
            Assert.True(recorded.GetProperty(field).GetRawText() == replayed.GetProperty(field).GetRawText(),
                $"{field}: recorded {recorded.GetProperty(field).GetRawText()}, replayed {replayed.GetProperty(field).GetRawText()}");
        Assert.Equal(0, replayed.GetProperty("replay").GetProperty("missedClicks").GetInt32());
    }

    /// <summary>
    /// Plays a recording in a new process and returns its report. The wrapper argument has two
    /// uses: the word "headless" adds --headless and is not passed on, while a path such as
    /// xvfb-run's goes to ProgramProcess for a window run. No length is given here, so the
    /// recording decides how long the replay lasts.
    /// </summary>
    private static JsonElement Replay(TempFolder folder, string recording, string? wrapper = null)
    {
        // Each call with the same folder writes the same file, so the result is read and cloned
        // before another replay overwrites it.
        var report = folder.File("replayed.json");
        var args = new List<string> { "--quiet", "--replay", recording, "--report", report };
        if (wrapper == "headless") args.Insert(0, "--headless");
        var (code, output) = ProgramProcess.Run(args, wrapper: wrapper is "headless" or "" ? null : wrapper);
        Assert.True(code == 0, output);
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    [Fact]
    public void A_recorded_headless_session_replays_to_the_same_board()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("s.json"), Session);
        var recorded = ProgramProcess.RunAndReport(folder, "--seconds", "20", "--set", "tutComplete=1", "--set", "coin=5000",
            "--script", folder.File("s.json"), "--record", folder.File("rec.jsonl"));
        // Guards against an empty comparison: two equal boards would say little if the session had
        // done nothing. Balls at two levels and the moved pins show that its purchases and drags
        // took effect.
        Assert.Equal(2, recorded.GetProperty("ballsByLevel").EnumerateObject().Count());
        Assert.Equal(2 + ShippedLevels.OwnItems(1), recorded.GetProperty("items").GetArrayLength()); // the two moved off the spot, and the level's own
        Assert.True(new FileInfo(folder.File("rec.jsonl")).Length < 64 * 1024, "a 20 s session is small text");

        var replayed = Replay(folder, folder.File("rec.jsonl"), "headless");
        AssertSameBoard(recorded, replayed);
        // 20 s at 60 frames a second is 1200 frames, and the replay has to play them all.
        Assert.Equal(1200, replayed.GetProperty("replay").GetProperty("played").GetInt32());
    }

    [SkippableFact]
    public void A_recorded_window_session_replays_headless_and_in_a_window_to_the_same_board()
    {
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        using var folder = new TempFolder();
        // No frame budget: the window steps at its real frame times, and the script quits from the pause menu.
        File.WriteAllText(folder.File("s.json"), """
            { "steps": [
              { "at": 0.3, "click": "Play" },
              { "at": 1.0, "drag": { "from": {"world": [0, 4.4]}, "to": {"world": [0, 1]}, "seconds": 1.0 } },
              { "at": 2.5, "key": "B" }, { "at": 3, "key": "B" }, { "at": 3.5, "key": "M" },
              { "at": 6, "key": "Escape" },
              { "at": 6.5, "tap": "PauseQuit" }
            ] }
            """);
        var report = folder.File("recorded.json");
        // Neither --frames nor --seconds is passed, so the script has to end the run: Escape at 6
        // opens the menu that the tap on PauseQuit at 6.5 needs.
        var (code, output) = ProgramProcess.Run(["--quiet", "--data-dir", folder.Path, "--set", "tutComplete=1", "--set", "coin=5000",
            "--script", folder.File("s.json"), "--record", folder.File("rec.jsonl"), "--report", report], wrapper: wrapper);
        Assert.True(code == 0, output);
        var recorded = JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
        // The window's own time steps went into the recording, not a fixed one.
        var steps = File.ReadLines(folder.File("rec.jsonl")).Count(l => l.Contains("\"dt\"", StringComparison.Ordinal));
        Assert.True(steps > 1, "the frame times were not recorded");

        AssertSameBoard(recorded, Replay(folder, folder.File("rec.jsonl"), "headless"));
        AssertSameBoard(recorded, Replay(folder, folder.File("rec.jsonl"), wrapper ?? ""));
    }

    [Theory]
    [InlineData("", "line 1: empty: no header")]
    [InlineData("{\"recording\":\"other\",\"version\":1}\n{\"end\":1}", "line 1: the first line must be the header")]
    [InlineData("{\"recording\":\"sandpins\",\"version\":2}\n{\"end\":1}", "line 1: version 2 is not one this game plays")]
    [InlineData("HEADER\n{\"f\":0,\"dt\":0.016}\nnot json\n{\"end\":3}", "line 3: not JSON")]
    [InlineData("HEADER\n{\"f\":0,\"down\":[\"Q1\"]}\n{\"end\":3}", "line 2: \"down\" names no key the game knows")]
    [InlineData("HEADER\n{\"f\":5}\n{\"f\":5}\n{\"end\":9}", "line 3: frame 5 does not come after frame 5")]
    [InlineData("HEADER\n{\"f\":0,\"dt\":-1}\n{\"end\":9}", "line 2: \"dt\" must be a number from 0 to 60")]
    [InlineData("HEADER\n{\"f\":0,\"warp\":1}\n{\"end\":9}", "line 2: unknown field \"warp\"")]
    [InlineData("HEADER\n{\"f\":0,\"dt\":0.016}", "line 2: no end line")]
    [InlineData("HEADER\n{\"end\":4}\n{\"f\":5}", "line 3: nothing may follow the end line")]
    public void A_faulty_recording_is_refused_naming_its_line(string text, string expected)
    {
        text = text.Replace("HEADER", "{\"recording\":\"sandpins\",\"version\":1}");
        var e = Assert.Throws<FormatException>(() => RecordingFormat.Parse(text));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void The_program_refuses_a_faulty_recording_or_a_pipe_with_exit_2_before_it_runs()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("bad.jsonl"), "{\"recording\":\"sandpins\",\"version\":1,\"seed\":1}\n{\"f\":0,\"pointer\":[1]}\n{\"end\":1}\n");
        var (code, output) = ProgramProcess.Run(["--headless", "--quiet", "--replay", folder.File("bad.jsonl")]);
        Assert.Equal(2, code);
        Assert.Contains("line 2: \"pointer\" must be [x, y]", output);

        var fifo = folder.File("pipe.jsonl");
        // Opening a pipe that has no writer blocks the reader, so a program that simply opened
        // this file would hang; the run below is therefore given a limit of 20 s.
        System.Diagnostics.Process.Start("mkfifo", fifo)!.WaitForExit();
        (code, output) = ProgramProcess.Run(["--headless", "--quiet", "--replay", fifo], timeoutMs: 20_000);
        Assert.Equal(2, code);
        Assert.Contains("not a regular file", output);

        (code, output) = ProgramProcess.Run(["--headless", "--quiet", "--replay", fifo, "--set", "coin=5"]);
        // The same pipe is named again, yet the answer must mention --set: an option that clashes
        // with --replay is refused with the same exit code.
        Assert.Equal(2, code);
        Assert.Contains("--set cannot be given with it", output);
    }

    [Fact]
    public void Report_a_problem_writes_the_session_so_far_which_replays_to_that_moment()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("s.json"), """
            { "steps": [
              { "at": 0.3, "click": "Play" },
              { "at": 1.0, "drag": { "from": {"world": [0, 4.4]}, "to": {"world": [0, 1]}, "seconds": 1.0 } },
              { "at": 2.5, "key": "B" },
              { "at": 8, "key": "Escape" },
              { "at": 8.5, "tap": "PauseReportProblem" },
              { "at": 9, "snapshot": "reported" }
            ] }
            """);
        var recorded = ProgramProcess.RunAndReport(folder, "--seconds", "10", "--set", "tutComplete=1", "--script", folder.File("s.json"),
            "--record", folder.File("whole.jsonl"));
        var exports = Path.Combine(folder.Path, "exports");
        // The export is replayed, not whole.jsonl, which goes on to the end of the 10 s run.
        // Single throws unless exactly one export was written.
        var problem = Directory.GetFiles(exports, "problem-*.jsonl").Single();
        Assert.Single(Directory.GetFiles(exports, "problem-*-log.txt"));

        // The game is paused behind the menu from the report on: the replay ends on the board as it stood then.
        var replayed = Replay(folder, problem, "headless");
        // This snapshot is taken at 9 s, half a second after the tap at 8.5, so the frame count
        // has moved on and is left out of the comparison; the fields below stand still during the
        // pause.
        var then = recorded.GetProperty("snapshots").GetProperty("reported");
        // Serialize drops the layout of the files; raw text could differ by indentation alone,
        // since the snapshot's fields sit deeper in their report than the replay's do.
        foreach (var field in new[] { "coins", "earnedInThisLevel", "dugPoints", "ballsByLevel", "items" })
            Assert.Equal(JsonSerializer.Serialize(then.GetProperty(field)), JsonSerializer.Serialize(replayed.GetProperty(field)));
    }
}

/*
 * Starts the game as a child process and judges it from outside, by its exit code, its output, its
 * JSON report and the files it leaves behind. Runs that should succeed mostly go through
 * RunAndReport, which hands back the report's root for field checks. Refused command lines go
 * through ProgramProcess.Run, where exit code 2 and a message naming the culprit are expected. The
 * last two tests use ProgramProcess.Start instead, because they need to control the child's
 * environment or lifetime and wait for its exit themselves. Tests that touch files make their own
 * TempFolder, so no state passes from one to another.
 */
using System.Text.Json;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

public class HeadlessRunTests
{
    private static JsonElement RunAndReport(TempFolder folder, params string[] args) => ProgramProcess.RunAndReport(folder, args);

    [Fact]
    public void The_report_names_state_level_template_store_events_and_frame_times()
    {
        using var folder = new TempFolder();
        var script = folder.File("play.json");
        File.WriteAllText(script, """{ "steps": [ { "at": 0.1, "click": "Play" } ] }""");
        // Two seconds of game time must come out as the 120 frames checked at the end, so a
        // headless run steps at 60 frames per second. The click at 0.1 s falls around frame 6,
        // which leaves the rest of the run in the Playing state.
        var r = RunAndReport(folder, "--seconds", "2", "--level", "3", "--set", "coin=1234", "--set", "nickname=Ada", "--script", script);
        Assert.Equal("Playing", r.GetProperty("state").GetString());
        Assert.Equal(3, r.GetProperty("levelIndex").GetInt32());
        Assert.Equal(3, r.GetProperty("template").GetInt32());
        var store = r.GetProperty("store");
        // GetInt32 throws on a JSON string, so this also pins the stored kind, while coin has to
        // stay text although 1234 looks like a number.
        Assert.Equal(3, store.GetProperty("SceneSaved").GetInt32());      // stored as a number
        Assert.Equal(JsonValueKind.String, store.GetProperty("coin").ValueKind); // stored as text
        Assert.Equal("Ada", store.GetProperty("nickname").GetString());
        Assert.Equal(1, r.GetProperty("events").GetProperty("level_started").GetInt32());
        // GetProperty throws on a missing name, so the loop mainly proves that all nine timings
        // exist. Their size depends on the machine, hence the loose bound of zero.
        foreach (var phase in new[] { "update", "physics", "draw" })
            foreach (var stat in new[] { "p50", "p99", "max" })
                Assert.True(r.GetProperty("frameMs").GetProperty(phase).GetProperty(stat).GetDouble() >= 0);
        Assert.Equal(120, r.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Remote_lists_of_unshipped_templates_run_the_default_order_and_the_log_says_which()
    {
        using var folder = new TempFolder();
        // Both lists name just template 77, so no entry is left to play and the run has to fall
        // back to template 1.
        File.WriteAllText(folder.File("rc.json"), """{"LevelOptions": {"uniqueLevels": [77], "recurringLevels": [77]}}""");
        var r = RunAndReport(folder, "--frames", "30", "--remote-config", folder.File("rc.json"));
        Assert.Equal(1, r.GetProperty("template").GetInt32());
        Assert.Contains("does not ship (77)", File.ReadAllText(folder.File("log.txt")));
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output) = ProgramProcess.Run(["--help"]);
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--seconds", "--data-dir", "--remote-config", "--level", "--set", "--script", "--report", "--screenshot", "--window", "--levels-dir", "--stress", "--fullscreen", "--export", "--import" })
            Assert.Contains(option, output);
        // Taken from the game's own key list, so a newly added store key must also appear in the
        // help text.
        foreach (var key in Sandpins.Game.Core.StoreKeys.All) Assert.Contains(key.Name, output);
        foreach (var exit in new[] { "0 done", "2 a bad option", "3 the data folder was written by a newer version", "5 the data folder is in use" })
            Assert.Contains(exit, output);
    }

    [Fact]
    public void Test_boards_are_not_shipped_but_a_levels_folder_can_add_them()
    {
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "LevelData", "Level101.json")));
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("rc.json"), """{"LevelOptions": {"uniqueLevels": [101], "recurringLevels": [101]}}""");
        var without = RunAndReport(folder, "--frames", "5", "--remote-config", folder.File("rc.json"));
        // Without the folder the remote list names no template the game has, so the default levels are played.
        Assert.Equal(1, without.GetProperty("template").GetInt32());
        // Same remote list as the run before, with the levels folder as the one difference, so the
        // change from template 1 to 101 comes from that folder.
        var with = RunAndReport(folder, "--frames", "5", "--remote-config", folder.File("rc.json"), "--levels-dir", TestWorlds.LevelsFolder);
        Assert.Equal(101, with.GetProperty("template").GetInt32());
    }

    /// <summary>
    /// The cases mix values that cannot be parsed, such as "x" for a level, with well-formed ones
    /// out of range, such as 0 frames or a 10x10 window. Both kinds must end in exit code 2 with
    /// the option named.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--level", "x")]
    [InlineData("--set", "novalue")]
    [InlineData("--bogus", "1")]
    [InlineData("--window", "540")]
    [InlineData("--window", "10x10")]
    [InlineData("--ads", "finished,later")]
    [InlineData("--ads", "")]
    [InlineData("--ad-seconds", "-1")]
    [InlineData("--ad-revenue", "lots")]
    [InlineData("--review", "maybe")]
    public void Bad_arguments_are_refused_with_a_message(string option, string value)
    {
        var (code, output) = ProgramProcess.Run([option, value]);
        Assert.Equal(2, code);
        Assert.Contains(option, output);
    }

    /// <summary>
    /// Covers a fraction, a word and a number too big for 32 bits: 99999999999 is far above
    /// 2147483647, so it must be refused rather than wrapped or cut.
    /// </summary>
    [Theory]
    [InlineData("mergeCount=1.5", "mergeCount")]
    [InlineData("SceneSaved=three", "SceneSaved")]
    [InlineData("uiScale=99999999999", "uiScale")]
    [InlineData("tutComplete=", "tutComplete")]
    public void A_number_setting_given_no_whole_number_is_refused_with_its_key_before_anything_is_written(string set, string key)
    {
        using var folder = new TempFolder();
        // The folder is deliberately not created here, so anything found in it later was written
        // by the refused run.
        var data = Path.Combine(folder.Path, "data");
        var (code, output) = ProgramProcess.Run(["--headless", "--frames", "5", "--data-dir", data, "--set", set]);
        Assert.Equal(2, code);
        Assert.Contains($"--set {set} refused: {key} takes a whole number", output);
        // An empty data folder is tolerated; a single file or subfolder in it fails the test.
        Assert.False(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any(), "the refused run wrote to its data folder");
    }

    [Fact]
    public void Export_and_import_are_not_given_together()
    {
        var (code, output) = ProgramProcess.Run(["--export", "a.zip", "--import", "b.zip"]);
        Assert.Equal(2, code);
        Assert.Contains("cannot be given together", output);
    }

    [Fact]
    public void A_damaged_settings_file_is_set_aside_and_the_game_still_starts()
    {
        using var folder = new TempFolder();
        // Not valid JSON, so the run has to start from defaults, which the report shows as level
        // 1. The bad file must survive under a new name, exactly once.
        File.WriteAllText(folder.File("settings.json"), "{{{{ not settings");
        var r = RunAndReport(folder, "--frames", "10");
        Assert.Equal(1, r.GetProperty("levelIndex").GetInt32());
        Assert.Single(Directory.GetFiles(folder.Path, "settings.json.damaged-*"));
    }

    [SkippableFact]
    public void Without_a_display_the_window_run_says_so_instead_of_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is the X11/Wayland one");
        using var folder = new TempFolder();
        // Both display variables are overridden for the child alone, so the result does not depend
        // on whether the machine running the tests has a desktop.
        using var p = ProgramProcess.Start(["--frames", "5", "--quiet", "--data-dir", folder.Path],
            new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could deadlock once the child filled the pipe nobody
        // was reading.
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("no display", error.Result);
    }

    [SkippableFact]
    public void A_child_program_never_outlives_its_lifetime()
    {
        Skip.IfNot(File.Exists("/usr/bin/timeout") || File.Exists("/bin/timeout"), "needs coreutils' timeout");
        using var folder = new TempFolder();
        // A run that would take hours of game time, left alone as a crashed test host would leave it.
        using var p = ProgramProcess.Start(["--headless", "--seconds", "10000000", "--quiet", "--data-dir", folder.Path],
            lifetime: TimeSpan.FromSeconds(2));
        // Ten million seconds at 60 frames each is 600 million frames, so the child cannot finish
        // by itself in this time. The 30 s bound leaves slack over the 2 s lifetime for a slow
        // machine.
        Assert.True(p.WaitForExit(30_000), "the child was still running long after its lifetime");
        // A nonzero code tells a child that was stopped from one that ran to its normal end.
        Assert.NotEqual(0, p.ExitCode);
    }
}

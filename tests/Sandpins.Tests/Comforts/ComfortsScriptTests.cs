/*
 * Runs the whole program from JSON scripts of timed keys, taps and drags, then checks the report
 * that comes back. Both tests go through one helper, which writes the script into the test's
 * folder and fails on a missed input or a logged error before the test looks at anything else. The
 * import test makes two runs in the same folder, so the second starts from the board, backup and
 * exported zip that the first left there.
 */
using System.Text.Json;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Comforts;

/// <summary>Whole headless runs of the program that go through the pause menu's screens by taps, as a player would.</summary>
public class ComfortsScriptTests
{
    /// <summary>
    /// The steps are the inside of a JSON array: objects separated by commas, without the outer
    /// brackets, which are added here. Further program arguments follow the script's own.
    /// </summary>
    private static JsonElement Run(TempFolder folder, string name, string steps, params string[] args)
    {
        File.WriteAllText(folder.File(name), "{ \"steps\": [" + steps + "] }");
        var report = ProgramProcess.RunAndReport(folder, ["--script", folder.File(name), .. args]);
        // A tap that found no control would leave the later checks testing a different path, so a
        // script counts only if every input arrived.
        Assert.Empty(report.GetProperty("missedInputs").EnumerateArray());
        Assert.Equal(0, report.GetProperty("logErrors").GetInt32());
        return report;
    }

    /// <summary>
    /// A screen that was not opened may have no entry in the report; that reads as 0 instead of
    /// throwing.
    /// </summary>
    private static int Opened(JsonElement report, string screen) =>
        report.GetProperty("screens").GetProperty("opened").TryGetProperty(screen, out var n) ? n.GetInt32() : 0;

    [Fact]
    public void Esc_on_the_start_menu_opens_the_menu_with_Quit_and_Quit_ends_the_run_there()
    {
        using var folder = new TempFolder();
        var report = Run(folder, "title.json", """
            { "at": 0.5, "key": "Escape" },
            { "at": 0.8, "snapshot": "menu" },
            { "at": 1.0, "tap": "PauseQuit" }
            """, "--seconds", "10");
        var menu = report.GetProperty("snapshots").GetProperty("menu");
        Assert.Equal("Null", menu.GetProperty("state").GetString()); // still on the start menu: Play was never pressed
        Assert.Equal(["PauseMenuScreen"], menu.GetProperty("screens").GetProperty("open").EnumerateArray().Select(s => s.GetString()));
        var quit = menu.GetProperty("controls").GetProperty("PauseQuit");
        Assert.True(quit.GetProperty("visible").GetBoolean() && quit.GetProperty("interactable").GetBoolean());
        // The run stopped at the Quit, long before its ten seconds.
        Assert.InRange(report.GetProperty("runSeconds").GetDouble(), 0.9, 2.0);
    }

    [Fact]
    public void A_player_exports_backs_up_and_imports_through_the_pause_menu()
    {
        using var folder = new TempFolder();
        // The drag lasts from 0.6 to 1.6 s, which leaves the board over a second to run before the
        // pause. The two Esc presses at the end do different work: the first closes the backups
        // and returns to the pause menu, the second closes that and resumes the game.
        var first = Run(folder, "export.json", """
            { "at": 0.2, "tap": "Play" },
            { "at": 0.6, "drag": { "from": { "world": [0, 4.3] }, "to": { "world": [0, -4.3] }, "seconds": 1 } },
            { "at": 3.0, "key": "Escape" },
            { "at": 3.2, "tap": "PauseExport" },
            { "at": 3.4, "tap": "ExportBoard" },
            { "at": 3.6, "tap": "ExportBack" },
            { "at": 3.8, "tap": "PauseBackups" },
            { "at": 4.0, "tap": "BackupNow" },
            { "at": 4.2, "snapshot": "backed up" },
            { "at": 4.4, "key": "Escape" },
            { "at": 4.6, "key": "Escape" }
            """, "--seconds", "4.8");
        // Coming back to the pause menu from the export and backups screens does not count as
        // opening it again, so its count stays 1.
        Assert.Equal((1, 1, 1), (Opened(first, "PauseMenuScreen"), Opened(first, "ExportScreen"), Opened(first, "BackupsScreen")));
        Assert.Equal(["PauseMenuScreen", "BackupsScreen"], first.GetProperty("snapshots").GetProperty("backed up").GetProperty("screens")
            .GetProperty("open").EnumerateArray().Select(s => s.GetString()));
        Assert.Empty(first.GetProperty("screens").GetProperty("open").EnumerateArray());
        Assert.False(first.GetProperty("paused").GetBoolean());
        Assert.Equal("Playing", first.GetProperty("state").GetString());
        var export = Assert.Single(Directory.GetFiles(folder.File("exports"), "sandpins-*.zip"));
        // Read at the end of the run but compared later with the imported board, so it relies on
        // the coins not changing after the export at 3.4 s. The pause menu is open for all of that
        // time but the last 0.2 s.
        long coins = first.GetProperty("coins").GetInt64();
        Assert.True(first.GetProperty("dugPoints").GetInt32() > 0);

        // Start over, then import the export back through the screen.
        var second = Run(folder, "import.json", """
            { "at": 0.3, "key": "Escape" },
            { "at": 0.5, "tap": "PauseStartOver" },
            { "at": 0.7, "tap": "QuestionYes" },
            { "at": 1.5, "snapshot": "fresh" },
            { "at": 1.7, "key": "Escape" },
            { "at": 1.9, "tap": "PauseExport" },
            { "at": 2.1, "tap": "Import1" },
            { "at": 2.3, "tap": "QuestionYes" }
            """, "--seconds", "3");
        var fresh = second.GetProperty("snapshots").GetProperty("fresh");
        // Proves that starting over really emptied the board, so the coins and dug points found at
        // the end can only come from the import.
        Assert.Equal((0, 750L), (fresh.GetProperty("dugPoints").GetInt32(), fresh.GetProperty("coins").GetInt64()));
        Assert.Equal(coins, second.GetProperty("coins").GetInt64());
        Assert.True(second.GetProperty("dugPoints").GetInt32() > 0);
        Assert.Equal("Board imported. The board you had is the newest backup.", second.GetProperty("notice").GetString());
        Assert.Equal(3, second.GetProperty("backups").GetProperty("kept").GetInt32()); // by hand, before starting over, before importing
        Assert.Contains(export, Directory.GetFiles(folder.File("exports")));
    }
}

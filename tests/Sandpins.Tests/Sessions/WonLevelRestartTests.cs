using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Sessions;

/// <summary>
/// A level won is kept however the game ends on the win panel: the real game wins level 1 and then quits there or is
/// killed there, and the next start opens level 2 with its fresh board (the win's ball and pin beside level 2's own
/// items), nothing earned on it yet, the starting coins, and the win reported once in all.
/// </summary>
public class WonLevelRestartTests
{
    private const int Level1Price = 818;

    /// <summary>Play, then a channel from the spawn point down through the gift's pin: the first hit wins level 1.</summary>
    private const string WinScript = """
        { "steps": [ { "at": 0.05, "click": "Play" },
          { "at": 0.2, "drag": { "from": { "world": [0, 4.3] }, "to": { "world": [0, -3.2] }, "seconds": 0.8 } } ] }
        """;

    private static int ReportedWins(string folder) =>
        File.ReadLines(Path.Combine(folder, "events.jsonl")).Count(l => l.Contains("\"event\":\"level_completed\""));

    /// <summary>The report's balls by level as "level:count,…".</summary>
    private static string BallsByLevel(JsonElement report) =>
        string.Join(",", report.GetProperty("ballsByLevel").EnumerateObject().Select(p => $"{p.Name}:{p.Value.GetInt32()}"));

    private static string[] WinArgs(TempFolder folder, string seconds)
    {
        File.WriteAllText(folder.File("win.json"), WinScript);
        return ["--headless", "--quiet", "--seconds", seconds, "--data-dir", folder.Path, "--script", folder.File("win.json"),
            "--set", "tutComplete=1", "--set", $"earnedInThisLevel={Level1Price - 1}"];
    }

    /// <summary>Wins level 1 and ends the game on the win panel: by a quit (the run's time is up) or a kill.</summary>
    private static void WinAndEndOnThePanel(TempFolder folder, string end)
    {
        if (end == "quit")
        {
            var report = folder.File("won.json");
            var (code, output) = ProgramProcess.Run([.. WinArgs(folder, "6"), "--report", report]);
            Assert.True(code == 0, output);
            var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
            Assert.Equal("Win", r.GetProperty("state").GetString()); // it quit with the win panel up
            Assert.Equal(1, r.GetProperty("levelIndex").GetInt32());
            return;
        }
        using var game = ProgramProcess.Start(WinArgs(folder, "100000"), lifetime: TimeSpan.FromSeconds(90));
        var events = folder.File("events.jsonl");
        var wait = Stopwatch.StartNew();
        while (!(File.Exists(events) && ReportedWins(folder.Path) == 1))
        {
            Assert.False(game.HasExited, "the game ended before it won");
            Assert.True(wait.Elapsed < TimeSpan.FromSeconds(40), "the game did not win");
            Thread.Sleep(10);
        }
        // The win panel stands; the board plays on behind it for a moment.
        Thread.Sleep(300);
        game.Kill(entireProcessTree: true);
        game.WaitForExit();
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("kill")]
    public void A_game_that_ends_on_the_win_panel_starts_again_on_the_next_level_with_the_win_reported_once(string end)
    {
        using var folder = new TempFolder();
        WinAndEndOnThePanel(folder, end);

        var r = ProgramProcess.RunAndReport(folder, "--frames", "90");
        Assert.Equal(2, r.GetProperty("levelIndex").GetInt32());
        Assert.Equal(2, r.GetProperty("template").GetInt32());
        Assert.NotEqual("Win", r.GetProperty("state").GetString());
        Assert.Equal(0, r.GetProperty("earnedInThisLevel").GetInt64());
        Assert.Equal(750, r.GetProperty("coins").GetInt64());
        // The win's ball of level 2 and its pin, and level 2's own pins and boosters, laid out now.
        Assert.Equal("2:1", BallsByLevel(r));
        Assert.Equal(1 + ShippedLevels.OwnItems(2), r.GetProperty("items").GetArrayLength());
        Assert.Equal(1, ReportedWins(folder.Path));
        Assert.False(r.GetProperty("store").TryGetProperty("levelWon", out _), "the record outlived the move on");
        Assert.Contains("level 1 was won before the game last closed: level 2 begins", File.ReadAllText(folder.File("log.txt")));

        // Once moved on, a start stays where it is.
        var again = ProgramProcess.RunAndReport(folder, "--frames", "30");
        Assert.Equal(2, again.GetProperty("levelIndex").GetInt32());
        Assert.Equal(1, ReportedWins(folder.Path));
    }

    [Fact]
    public void A_folder_won_before_the_record_was_kept_starts_on_the_same_level_as_it_always_did()
    {
        using var folder = new TempFolder();
        WinAndEndOnThePanel(folder, "quit");
        // The settings as an earlier version left them: the win's board, without the record.
        var settings = JsonNode.Parse(File.ReadAllText(folder.File("settings.json")))!.AsObject();
        Assert.True(settings["entries"]!.AsObject().Remove("levelWon"), "the win left no record");
        File.WriteAllText(folder.File("settings.json"), settings.ToJsonString());
        File.Delete(folder.File("settings.last-good.json"));

        var r = ProgramProcess.RunAndReport(folder, "--frames", "90");
        Assert.Equal(1, r.GetProperty("levelIndex").GetInt32());
        Assert.Equal(0, r.GetProperty("earnedInThisLevel").GetInt64());
        Assert.Equal("2:1", BallsByLevel(r));
        // The win's pin, and level 1's own items: the win marked the next board's items due, and this start is it.
        Assert.Equal(1 + ShippedLevels.OwnItems(1), r.GetProperty("items").GetArrayLength());
    }
}

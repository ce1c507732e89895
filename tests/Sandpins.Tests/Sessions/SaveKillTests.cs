using System.Globalization;
using System.Text;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Sessions;

/// <summary>
/// The real game is killed at random moments while it keeps saving: every lifted stroke rewrites the dug points,
/// the first start writes a ball and a pin, and every other run starts one coin short of the level's price and
/// digs a channel onto the pin, so the kill falls before, during or after a win, often on the win panel. Every
/// restart must find whole files and the board they describe, the gift given once, every win reported once, and
/// a level won before the kill left behind: the restart opens the next level.
/// </summary>
public class SaveKillTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>36 kills in all, in independent chains that run side by side; each chain keeps killing and
    /// restarting the game on its own data folder.</summary>
    private const int Chains = 4, RunsPerChain = 9, Runs = Chains * RunsPerChain;

    /// <summary>A script that presses Play and then digs short strokes one after another.</summary>
    private static string StrokeScript(int strokes)
    {
        var steps = new StringBuilder("""{ "steps": [ { "at": 0.05, "click": "Play" }""");
        for (int i = 0; i < strokes; i++)
        {
            float x = -2.4f + 4.8f * (i % 13) / 12f;
            float at = 0.2f + i * 0.25f;
            steps.Append(CultureInfo.InvariantCulture,
                $$""", { "at": {{at:0.###}}, "drag": { "from": { "world": [{{x:0.###}}, 4.1] }, "to": { "world": [{{x:0.###}}, 3.0] }, "seconds": 0.15 } }""");
        }
        return steps.Append("] }").ToString();
    }

    /// <summary>Play, then a channel from the spawn point down through the gift's pin and a won level's pin.</summary>
    private const string WinScript = """
        { "steps": [ { "at": 0.05, "click": "Play" },
          { "at": 0.2, "drag": { "from": { "world": [0, 4.3] }, "to": { "world": [0, -3.2] }, "seconds": 0.8 } } ] }
        """;

    private static int ReportedWins(string folder)
    {
        var events = Path.Combine(folder, "events.jsonl");
        return File.Exists(events) ? File.ReadLines(events).Count(l => l.Contains("\"event\":\"level_completed\"")) : 0;
    }

    [Fact]
    public void Killed_while_saving_or_winning_the_game_always_restarts_whole_with_one_gift_and_each_win_reported_once()
    {
        var strokes = Path.Combine(Path.GetTempPath(), $"sandpins-strokes-{Guid.NewGuid():N}.json");
        var win = Path.Combine(Path.GetTempPath(), $"sandpins-win-{Guid.NewGuid():N}.json");
        File.WriteAllText(strokes, StrokeScript(400));
        File.WriteAllText(win, WinScript);
        (int runsWithSaves, int wins, int winRuns)[] results;
        try
        {
            var chains = Enumerable.Range(0, Chains)
                .Select(chain => Task.Factory.StartNew(() => KillChain(strokes, win, seed: 5 + chain), TaskCreationOptions.LongRunning))
                .ToArray();
            Task.WaitAll(chains);
            results = chains.Select(c => c.Result).ToArray();
        }
        finally
        {
            File.Delete(strokes);
            File.Delete(win);
        }
        int runsWithSaves = results.Sum(r => r.runsWithSaves), wins = results.Sum(r => r.wins), winRuns = results.Sum(r => r.winRuns);
        output.WriteLine($"{Runs} kills: {runsWithSaves} after something was saved, {wins} wins in {winRuns} runs aimed at one");
        Assert.True(runsWithSaves >= Runs - 6, $"only {runsWithSaves} runs had saved anything before the kill");
        Assert.True(wins >= 3, $"only {wins} wins reached the disk before the kills");
    }

    /// <summary>Kills and restarts the game <see cref="RunsPerChain"/> times on one folder, every other run aimed at
    /// a win; how many runs had saved, how many wins reached the disk and how many runs were aimed at one.</summary>
    private static (int runsWithSaves, int wins, int winRuns) KillChain(string strokes, string win, int seed)
    {
        using var folder = new TempFolder();
        var random = new Random(seed);
        int runsWithSaves = 0, wins = 0, winRuns = 0;
        string? lastBall = null;
        // The pins the board held after the last restart (none before the first-start gift).
        int pinsBefore = 0;
        for (int run = 0; run < RunsPerChain; run++)
        {
            int level = new SettingsStore(folder.Path).GetInt("SceneSaved", 1);
            string where = $"chain {seed}, run {run}, level {level}";
            bool aimAtWin = run % 2 == 1;
            string[] args = ["--headless", "--seconds", "100000", "--quiet", "--data-dir", folder.Path, "--script", aimAtWin ? win : strokes,
                "--set", "tutComplete=1"];
            long price = Sandpins.Game.Economy.DataManager.LevelPrice(level, [1f]);
            if (aimAtWin) args = [.. args, "--set", $"earnedInThisLevel={price - 1}"];
            var events = Path.Combine(folder.Path, "events.jsonl");
            long eventsBefore = File.Exists(events) ? new FileInfo(events).Length : 0;
            using (var p = ProgramProcess.Start(args, lifetime: TimeSpan.FromSeconds(60)))
            {
                // On an idle machine the win lands about 0.55 s after the start; while the suite runs beside these
                // chains it can take twice that, so the kills spread well past it. Every other run aimed at a win
                // waits until this run's level has started (its first event), so a busy machine cannot push every
                // kill before the win: the win follows a few frames later.
                if (aimAtWin && run % 4 == 3)
                {
                    var wait = System.Diagnostics.Stopwatch.StartNew();
                    while (!p.HasExited && wait.Elapsed < TimeSpan.FromSeconds(30) &&
                           (File.Exists(events) ? new FileInfo(events).Length : 0) == eventsBefore) Thread.Sleep(5);
                    Thread.Sleep(random.Next(0, 500));
                }
                else Thread.Sleep(random.Next(aimAtWin ? 300 : 150, aimAtWin ? 1600 : 700));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
            winRuns += aimAtWin ? 1 : 0;

            var files = new SaveFiles(folder.Path);
            // Every file the game wrote is whole: none reads as "no object".
            foreach (var path in Directory.GetFiles(folder.Path, "item*.dat"))
                Assert.True(SaveFiles.LoadObject<SaveableObject>(path) != null, $"{where}: {Path.GetFileName(path)} is torn");
            if (File.Exists(files.IndexPath)) Assert.True(files.LoadIndex() != null, $"{where}: the index is torn");
            if (File.Exists(files.LastPointsPath)) Assert.True(files.LoadLastPoints() != null, $"{where}: the dug points are torn");

            // What the next start reads, once it has finished a commit the kill cut short.
            CommitJournal.Recover(new SaveDisk(), folder.Path);
            var ids = files.LoadItemIds();
            var recorded = ids.Select(files.LoadItem).Where(r => r != null).ToList();
            var balls = recorded.Where(r => r!.ItemType == 0).ToList();
            int pins = recorded.Count(r => r!.ItemType == 1);
            var settings = new SettingsStore(folder.Path);
            bool gifted = settings.GetInt("first") == 1;
            // The gift is all or nothing; the board is the gift's (a level-1 ball and a pin, beside level 1's own pins),
            // the one the last restart left, or a won level's (a ball of the next level and a pin), whole. Before the
            // gift the folder holds nothing, or level 1's own pins alone (laid out as its board was built).
            bool won = balls.Count == 1 && balls[0]!.ID != lastBall && balls[0]!.Level == level + 1;
            int ownPins = ShippedLevels.FirstStartPins - 1;
            Assert.True(gifted ? recorded.Count > 0 : recorded.Count == pins && (pins == 0 || pins == ownPins),
                $"{where}: first = {gifted} with {recorded.Count} items saved");
            int expectedPins = won ? 1 : pinsBefore == 0 ? ShippedLevels.FirstStartPins : pinsBefore;
            if (gifted) Assert.True(balls.Count == 1 && pins == expectedPins, $"{where}: {balls.Count} balls and {pins} pins saved, {expectedPins} expected");
            if (won) wins++;
            lastBall = balls.FirstOrDefault()?.ID;
            Assert.True(wins == ReportedWins(folder.Path), $"{where}: {wins} wins saved, {ReportedWins(folder.Path)} reported");
            // The win's record went to the disk with the win, in the same commit: a win without it, or it without a win, is torn.
            Assert.True(won == (settings.GetInt("levelWon", 0) == level), $"{where}: won = {won}, levelWon = {settings.GetInt("levelWon", 0)}");
            if (ids.Count > 0 || File.Exists(files.LastPointsPath)) runsWithSaves++;

            // Restart in-process: the board that comes back is the one the files describe (plus the first-start
            // gift when the killed run had not given it), and nothing is won again.
            // A level won before the kill is left behind: the restart opens the next one, with its own items laid out.
            var world = GameWorlds.Boot(folder.Path);
            world.Frames(ids.Count + 60);
            Assert.True(GameManager.Instance.GameStatus != GameStatus.Win, $"{where}: the restart won the level again");
            Assert.Equal(won ? level + 1 : level, SceneManagement.loadLastIndex());
            if (won) Assert.Equal(0, Sandpins.Game.Economy.DataManager.Instance.EarnedInThisLevel);
            Assert.Equal(wins, ReportedWins(folder.Path));
            int pointsOnDisk = files.LoadLastPoints()?.Count ?? 0;
            Assert.Equal(pointsOnDisk, SaveManager.Instance.lastPoints.Count);
            Assert.Equal(gifted ? balls.Count : 1, world.FindObjectsOfType<Ball>().Count(b => !b.isClone));
            pinsBefore = world.FindObjectsOfType<Pin>().Count;
            Assert.Equal((gifted ? pins : ShippedLevels.FirstStartPins) + (won ? ShippedLevels.OwnItems(level + 1) : 0), pinsBefore);
            Assert.Equal(0, world.Log.ErrorCount);
            world.Store.Flush();
            // On the disk before the next run opens the folder.
            world.Disk.WaitForWrites();
        }
        return (runsWithSaves, wins, winRuns);
    }
}

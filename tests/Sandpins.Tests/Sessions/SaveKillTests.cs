using System.Globalization;
using System.Text;
using Sandpins.Engine;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Sessions;

/// <summary>
/// The game is killed at random moments while it keeps saving (every lifted stroke rewrites the dug points, the
/// first start writes a ball and a pin); every restart must find whole files and the same board they describe.
/// </summary>
public class SaveKillTests
{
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

    /// <summary>50 kills in all, in independent chains that run side by side; each chain keeps killing and
    /// restarting the game on its own data folder.</summary>
    private const int Chains = 5, RunsPerChain = 10;

    [Fact]
    public void Killed_while_saving_the_game_always_restarts_with_whole_files_and_a_consistent_board()
    {
        var script = Path.Combine(Path.GetTempPath(), $"sandpins-strokes-{Guid.NewGuid():N}.json");
        File.WriteAllText(script, StrokeScript(400));
        int runsWithSaves = 0;
        try
        {
            var chains = Enumerable.Range(0, Chains)
                .Select(chain => Task.Factory.StartNew(() => KillChain(script, seed: 5 + chain), TaskCreationOptions.LongRunning))
                .ToArray();
            Task.WaitAll(chains);
            runsWithSaves = chains.Sum(c => c.Result);
        }
        finally { File.Delete(script); }
        Assert.True(runsWithSaves >= 40, $"only {runsWithSaves} runs had saved anything before the kill");
    }

    /// <summary>Kills and restarts the game <see cref="RunsPerChain"/> times on one folder; how many runs had saved.</summary>
    private static int KillChain(string script, int seed)
    {
        using var folder = new TempFolder();
        var random = new Random(seed);
        int runsWithSaves = 0;
        for (int run = 0; run < RunsPerChain; run++)
        {
            using (var p = ProgramProcess.Start(["--headless", "--seconds", "100000", "--quiet", "--data-dir", folder.Path, "--script", script]))
            {
                Thread.Sleep(random.Next(200, 700));
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }

            var files = new SaveFiles(folder.Path);
            // Every file the game wrote is whole: none reads as "no object".
            foreach (var path in Directory.GetFiles(folder.Path, "item*.dat"))
                Assert.True(SaveFiles.LoadObject<SaveableObject>(path) != null, $"chain {seed}, run {run}: {Path.GetFileName(path)} is torn");
            if (File.Exists(files.IndexPath)) Assert.True(files.LoadIndex() != null, $"chain {seed}, run {run}: the index is torn");
            if (File.Exists(files.LastPointsPath)) Assert.True(files.LoadLastPoints() != null, $"chain {seed}, run {run}: the dug points are torn");
            var ids = files.LoadItemIds();
            if (ids.Count > 0 || File.Exists(files.LastPointsPath)) runsWithSaves++;

            // Restart in-process: the board that comes back is the one the files describe (plus the first-start
            // gift when the killed run had not finished giving it).
            bool giftDone = new SettingsStore(folder.Path).GetInt("first") == 1;
            var world = GameWorlds.Boot(folder.Path);
            world.Frames(ids.Count + 60);
            if (!giftDone) { world.Store.Flush(); continue; }
            int pointsOnDisk = files.LoadLastPoints()?.Count ?? 0;
            Assert.Equal(pointsOnDisk, SaveManager.Instance.lastPoints.Count);
            var recorded = ids.Select(files.LoadItem).Where(r => r != null).ToList();
            Assert.Equal(recorded.Count(r => r!.ItemType == 0), world.FindObjectsOfType<Ball>().Count(b => !b.isClone));
            Assert.Equal(recorded.Count(r => r!.ItemType == 1), world.FindObjectsOfType<Pin>().Count);
            Assert.Equal(0, world.Log.ErrorCount);
            world.Store.Flush();
        }
        return runsWithSaves;
    }
}

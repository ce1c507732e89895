/*
 * Plays whole sessions on level 1 and into level 2, and compares the game before and after a
 * restart. Two tests step worlds in-process: Start boots and presses Play, Board takes a snapshot,
 * and a second Boot on the same folder stands for the restart. The third runs the program twice on
 * one folder and compares its JSON reports. The managers are reached through static instances, so
 * the first world's figures are read, and its store flushed, before the second Boot.
 */
using System.Numerics;
using System.Text.Json;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Terrain;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Sessions;

/// <summary>Whole sessions on level 1: the first start, digging, earning, a restart, a win, and the next level.</summary>
public class RestartSessionTests
{
    /// <summary>
    /// Any sets are handed to Boot, so they hold before Play is clicked. The restarts call Boot
    /// directly instead, which leaves the menu up.
    /// </summary>
    private static World Start(string folder, IReadOnlyList<KeyValuePair<string, string>>? sets = null)
    {
        var world = GameWorlds.Boot(folder, sets: sets);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30); // the first-start gift comes 0.1 s after start-up
        return world;
    }

    /// <summary>
    /// Balls and pins come from the given world, but the wallet and counters from the static
    /// managers, so call it while that world is the latest one booted. Both lists are sorted
    /// because items may come back in another order; clones are left out.
    /// </summary>
    private static (List<int> ballLevels, List<Vector3> pins, long coins, long earned, int points) Board(World world) => (
        world.FindObjectsOfType<Ball>().Where(b => !b.isClone).Select(b => b.Level).Order().ToList(),
        world.FindObjectsOfType<Pin>().Select(p => p.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Y).ToList(),
        DataManager.Instance.Coin,
        DataManager.Instance.EarnedInThisLevel,
        SaveManager.Instance.lastPoints.Count);

    [Fact]
    public void Dug_sand_balls_pins_wallet_and_counters_come_back_after_a_restart()
    {
        using var folder = new TempFolder();
        var first = Start(folder.Path);
        Assert.Equal(750, DataManager.Instance.Coin);
        Assert.Single(first.FindObjectsOfType<Ball>());
        Assert.Equal(ShippedLevels.FirstStartPins, first.FindObjectsOfType<Pin>().Count);

        // A channel straight down through the level's own pin: the gift ball falls through it and pays on every lap.
        new Finger(first).Drag(new Vector2(0, 4.3f), new Vector2(0, -4.3f));
        IncrementalManager.Instance.NewBall();
        first.Input.TapKey(Key.J);
        // 1200 frames, 20 s at 60 frames a second, for the two balls to make their laps.
        first.Frames(60 * 20);
        var before = Board(first);
        double sandBefore = SandScenes.SandArea(first.FindObjectOfType<DestructibleTerrain>()!);
        Assert.True(before.coins > 750, "the balls earned nothing");
        // For example, hits worth 100 add 200 to the wallet but 100 to the level: 0 < 100 < 200.
        // Without the doubling both would be 100 and the check would fail.
        Assert.True(before.earned > 0 && before.earned < before.coins - 750, "doubled income pays double but counts single");
        int multiplierLeft = first.Store.GetInt("multiplierRemainingTime");
        first.Store.Flush(); // quitting

        var second = GameWorlds.Boot(folder.Path);
        second.Frames(60); // replay: sand first, then one item a frame; the menu is up, so nothing pays
        var after = Board(second);
        Assert.Equal(before.ballLevels, after.ballLevels);
        Assert.Equal(before.pins.Count, after.pins.Count);
        // Pairing by index works because Board sorts both lists, and the count check above keeps
        // the index in range.
        for (int i = 0; i < before.pins.Count; i++) Assert.True(Vector3.Distance(before.pins[i], after.pins[i]) < 1e-4f);
        Assert.Equal((before.coins, before.earned, before.points), (after.coins, after.earned, after.points));
        Assert.Equal(2, second.Store.GetInt("earnedMultiplier"));
        // The countdown may lose up to 2 s over the restart, but may not start again from its full
        // time.
        Assert.InRange(second.Store.GetInt("multiplierRemainingTime"), multiplierLeft - 2, multiplierLeft);
        Assert.Equal(1, second.Store.GetInt("first"));
        // The sand comes back as the stroke left it.
        double sandAfter = SandScenes.SandArea(second.FindObjectOfType<DestructibleTerrain>()!);
        Assert.Equal(sandBefore, sandAfter, 6);
        Assert.Equal(0, second.Log.ErrorCount);
    }

    [Fact]
    public void A_win_clears_the_board_leaves_the_next_level_ball_and_the_pin_and_the_next_level_starts_from_them()
    {
        using var folder = new TempFolder();
        // At 810 the level is at most 8 coins from its win, since 818 is enough, so the dug
        // channel wins it in play.
        var world = Start(folder.Path, [new("earnedInThisLevel", "810")]);
        new Finger(world).Drag(new Vector2(0, 4.3f), new Vector2(0, -4.3f));
        // Steps one frame at a time to stop right at the win. After 1800 frames, 30 s of play, it
        // gives up and the next assertion fails.
        for (int i = 0; i < 60 * 30 && GameManager.Instance.GameStatus != GameStatus.Win; i++) world.Step(1 / 60.0);

        Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
        Assert.True(world.FindObjectOfType<UiButton>() != null && UIManagerWinShown(world));
        // What the winning lap paid is gone from the wallet as well: it stands at the 750 of a
        // first start.
        Assert.Equal(750, DataManager.Instance.Coin);
        Assert.Equal(0, DataManager.Instance.EarnedInThisLevel);
        var files = SaveManager.Instance.Files;
        world.Disk.WaitForWrites();
        Assert.False(File.Exists(files.LastPointsPath));
        var saved = files.LoadItemIds().Select(files.LoadItem).ToList();
        Assert.Equal(2, saved.Count);
        // Item type 0 is the ball, saved without a position; type 1 is the pin, which keeps its
        // place in front of the board.
        Assert.Contains(saved, r => r!.ItemType == 0 && r.Level == 2 && r.positions == null);
        Assert.Contains(saved, r => r!.ItemType == 1 && r.GetPosition() == new Vector3(0, -2.38f, MoveableObject.FrontOfBoard));
        world.Frames(120);
        Assert.Equal(750, DataManager.Instance.Coin); // pins stop paying once the level is won

        // The player moves on: the next level loads the saved board and lays out its own items, and nothing else.
        Assert.True(world.Ui.Click("Next"));
        world.Frames(30);
        Assert.Equal(2, SceneManagement.loadLastIndex());
        Assert.Equal(2, SceneManagement.Instance.TemplateNumber);
        Assert.Equal(new List<int> { 2 }, world.FindObjectsOfType<Ball>().Select(b => b.Level).ToList());
        var own = SceneManagement.Instance.Template!.items.Where(i => i.type == "Pin").Select(i => Sandpins.Game.Levels.LevelTemplate.V3(i.position));
        // The template's own pins plus the one carried over, exactly: a missing, doubled or moved
        // pin breaks the equality. Both sides are sorted alike, so the order of loading does not
        // matter.
        Assert.Equal(own.Append(new Vector3(0, -2.38f, MoveableObject.FrontOfBoard)).OrderBy(p => p.Y).ThenBy(p => p.X),
            world.FindObjectsOfType<Pin>().Select(p => p.Transform.Position).OrderBy(p => p.Y).ThenBy(p => p.X));
        Assert.Empty(SaveManager.Instance.lastPoints);
        Assert.Equal("$0/$5.2K", Game.UI.UIManager.Instance.RemainingMoneyText!.Text);

        // Moved on by Next, the game stays there: the win's record went with the raised index.
        Assert.False(world.Store.HasKey("levelWon"));
        world.Store.Flush();
        world.Disk.WaitForWrites();
        var again = GameWorlds.Boot(folder.Path);
        again.Frames(30);
        Assert.Equal(2, SceneManagement.loadLastIndex());
        Assert.Equal(new List<int> { 2 }, again.FindObjectsOfType<Ball>().Select(b => b.Level).ToList());
    }

    [Fact]
    public void A_board_dug_as_the_tutorial_teaches_earns_after_a_restart_as_before_it()
    {
        using var folder = new TempFolder();
        var (from, to) = Tutorial.TutorialScript.DigStroke(Tutorial.TutorialScript.Level1());
        // Invariant formatting keeps the decimal point; under a culture with a decimal comma, 1.5
        // would become 1,5 and read as two JSON numbers. The doubled dollar sign leaves single
        // braces as plain JSON.
        File.WriteAllText(folder.File("dig.json"), FormattableString.Invariant($$"""
            { "steps": [
              { "at": 0.2, "tap": "Play" },
              { "at": 1.0, "drag": { "from": { "world": [{{from.X}}, {{from.Y}}] }, "to": { "world": [{{to.X}}, {{to.Y}}] }, "seconds": 0.6 } }
            ] }
            """));
        File.WriteAllText(folder.File("play.json"), """{ "steps": [ { "at": 0.2, "tap": "Play" } ] }""");
        static int PinHits(JsonElement report) => report.GetProperty("statistics").GetProperty("pinHits").GetInt32();

        var before = ProgramProcess.RunAndReport(folder, "--seed", "7", "--seconds", "40", "--script", folder.File("dig.json"));
        int dug = PinHits(before);
        // A floor for the comparison below: with no hits before the restart, two thirds of nothing
        // would pass whatever came after.
        Assert.True(dug >= 10, $"the dug channel paid {dug} pin hits in 40 s");

        var after = ProgramProcess.RunAndReport(folder, "--seed", "7", "--seconds", "40", "--script", folder.File("play.json"));
        Assert.True(after.GetProperty("sandReplay").GetProperty("finished").GetBoolean());
        // The hit count is saved in the folder and runs on through the second session, so the
        // first total is taken off. With 30 hits and then a total of 55, the second run made 25,
        // above the 20 required.
        int again = PinHits(after) - dug;
        // The channel is open again, so the ball keeps its laps: no crust over the top where the stroke began.
        Assert.True(again >= dug * 2 / 3, $"40 s before the restart: {dug} pin hits; 40 s after it: {again}");
        Assert.Equal(0, after.GetProperty("logErrors").GetInt32());
    }

    private static bool UIManagerWinShown(World world) => Game.UI.UIManager.Instance.WinPanel!.ActiveSelf;
}

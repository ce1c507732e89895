/*
 * Boots the game in-process on a temporary save folder, steps it frame by frame and checks what is
 * left of a level after a win, a repaired board or a reset. Each test prepares or plays a board,
 * then asserts on the live scene, the static managers and the save files. Disk writes can still be
 * pending, so WaitForWrites comes before a check that a file is gone, and Store.Flush before a
 * second Boot on the same folder. That second Boot shows that the state was saved and not only
 * held in memory.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Terrain;
using Sandpins.Game.UI;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Sessions;

/// <summary>How a level starts and ends: a win at start-up, a stroke held across a win, a board that cannot earn, the R key.</summary>
public class LevelStartTests
{
    private static readonly Vector3 NewLevelPin = new(0, -2.38f, MoveableObject.FrontOfBoard); // in front of the board, where a press picks it up

    [Fact]
    public void Earnings_already_at_the_price_win_at_start_up_with_only_the_new_ball_and_pin_under_the_win_panel_alone()
    {
        using var folder = new TempFolder();
        // 900 is past the price of level 1, which 817 plus 1 reaches in the stroke test below, so
        // the win comes without a single pin hit.
        SavedBoards.Write(folder.Path, earned: 900);
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(40);

        Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
        var ui = UIManager.Instance;
        Assert.True(ui.WinPanel!.ActiveSelf);
        Assert.False(ui.MenuPanel!.ActiveSelf);
        // Single also proves that the saved balls went: one left over beside the new level-2 ball
        // would make two.
        var ball = Assert.Single(world.FindObjectsOfType<Ball>());
        Assert.Equal(2, ball.Level);
        var pin = Assert.Single(world.FindObjectsOfType<Pin>());
        Assert.Equal(NewLevelPin, pin.Transform.Position);
        // The identifier names an item's record file, so a shared one would let the pin and the
        // ball overwrite each other.
        Assert.NotEqual(ball.saveableObject!.ID, pin.SaveableObject!.ID);
        Assert.Empty(SaveManager.Instance.lastPoints);

        var files = SaveManager.Instance.Files;
        var saved = files.LoadItemIds().Select(files.LoadItem).ToList();
        Assert.Equal(2, saved.Count);
        Assert.Equal(new[] { ball.saveableObject.ID, pin.SaveableObject.ID }.Order(), saved.Select(r => r!.ID).Order());
        world.Disk.WaitForWrites();
        Assert.False(File.Exists(files.LastPointsPath));
        // The 900 is used up by the win; carried over, it would count towards the next level's
        // price.
        Assert.Equal(0, DataManager.Instance.EarnedInThisLevel);
        Assert.Equal(750, DataManager.Instance.Coin);
    }

    [Fact]
    public void A_stroke_held_across_a_win_leaves_nothing_dug_for_the_next_level()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30); // the first-start gift
        // One coin short of the win, so the test chooses the moment of winning while the finger is
        // still down.
        DataManager.Instance.EarnedInThisLevel = 817;
        var finger = new Finger(world);
        finger.Press(new Vector2(-1, 3));
        for (int i = 1; i <= 4; i++) finger.Move(new Vector2(-1, 3 - 0.2f * i));
        Assert.NotEmpty(SaveManager.Instance.lastPoints);
        world.Disk.WaitForWrites();
        Assert.False(File.Exists(SaveManager.Instance.Files.LastPointsPath)); // the level's first stroke: no file yet

        DataManager.Instance.AddProgressToCurrentLevelPrice(1);
        Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
        // The finger is still pressed from before the win. Neither this move nor the release may
        // record a point, or the next level would start with a piece of this stroke dug.
        finger.Move(new Vector2(-1, 1.8f));
        finger.Release();
        Assert.Empty(SaveManager.Instance.lastPoints);
        world.Disk.WaitForWrites();
        Assert.False(File.Exists(SaveManager.Instance.Files.LastPointsPath));

        Assert.True(world.Ui.Click("Next"));
        world.Frames(30);
        Assert.Equal(2, SceneManagement.loadLastIndex());
        Assert.Empty(SaveManager.Instance.lastPoints);
        world.Store.Flush();
        var restart = GameWorlds.Boot(folder.Path);
        restart.Frames(10);
        Assert.Empty(SaveManager.Instance.lastPoints);
    }

    /// <summary>
    /// With neither item the row names only the ball's log line; the added pin is then checked by
    /// its position.
    /// </summary>
    [Theory]
    [InlineData("no ball", false, true, "the board had no ball: a level-3 ball was added")]
    [InlineData("no pin", true, false, "the board had no pin: a pin was added at the item spawn point")]
    [InlineData("neither", false, false, "the board had no ball: a level-3 ball was added")]
    public void A_board_that_cannot_earn_gets_a_ball_of_the_level_and_a_pin_at_the_item_spawn_point(string name, bool balls, bool pins, string line)
    {
        using var folder = new TempFolder();
        SavedBoards.Write(folder.Path, balls: balls, pins: pins, level: 3);
        // A board played before (its item list is on disk, empty), not a new level that lays out its own items.
        var files = new SaveFiles(folder.Path);
        // An index holding an empty list is what tells a played board with no items from a level
        // never started.
        if (!File.Exists(files.IndexPath)) SaveFiles.SaveObject("", files.IndexPath);
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(40);

        Assert.True(world.Log.Contains(line), name);
        var sceneBalls = world.FindObjectsOfType<Ball>().Select(b => b.Level).ToList();
        // The saved balls are level 1 although the level is 3, so [1, 1] means the board was left
        // alone and [3] that one ball of the level was added.
        Assert.Equal(balls ? [1, 1] : [3], sceneBalls.Order());
        var scenePins = world.FindObjectsOfType<Pin>().Select(p => p.Transform.Position).ToList();
        if (!pins) Assert.Equal(IncrementalManager.Instance.defaultSpawnPoint!.Position, Assert.Single(scenePins));
        else Assert.Equal(2, scenePins.Count);

        // Saved: the next start has the same board, and adds nothing more.
        world.Store.Flush();
        // Had the added items lived only in the scene, this start would find the board lacking
        // again and log the same line.
        var restart = GameWorlds.Boot(folder.Path);
        restart.Frames(40);
        Assert.Equal(sceneBalls.Order(), restart.FindObjectsOfType<Ball>().Select(b => b.Level).Order());
        Assert.Equal(scenePins.Count, restart.FindObjectsOfType<Pin>().Count);
        Assert.DoesNotContain(restart.Log.Recent, l => l.StartsWith("the board had no"));
    }

    [Fact]
    public void The_R_key_clears_the_saved_dug_points_as_the_reset_button_does()
    {
        using var folder = new TempFolder();
        var world = SandScenes.Level1(folder.Path);
        world.Frames(30);
        new Finger(world).Drag(new Vector2(-1, 3.5f), new Vector2(-1, 1));
        var files = SaveManager.Instance.Files;
        // Shows that the stroke reached the disk; without it the checks for emptiness below would
        // pass on a board never dug.
        Assert.NotEmpty(files.LoadLastPoints()!);

        // The key only opens the question; nothing is wiped until Yes is clicked two frames later.
        world.Input.TapKey(Key.R);
        world.Frames(2);
        Assert.True(world.Ui.Click(ScreenControls.Yes)); // "Wipe the channels?"
        world.Frames(2);
        Assert.Empty(SaveManager.Instance.lastPoints);
        world.Disk.WaitForWrites();
        Assert.False(File.Exists(files.LastPointsPath));
        world.Frames(30); // the reloaded level cuts its pockets again, as the restart below does
        double fresh = SandScenes.SandArea(world.FindObjectOfType<DestructibleTerrain>()!);

        world.Store.Flush();
        var restart = GameWorlds.Boot(folder.Path);
        restart.Frames(30);
        Assert.Empty(SaveManager.Instance.lastPoints);
        // Equal sand to six decimals: a dug point that survived the reset would be replayed here
        // and leave less sand than the fresh level.
        Assert.Equal(fresh, SandScenes.SandArea(restart.FindObjectOfType<DestructibleTerrain>()!), 6);
    }
}

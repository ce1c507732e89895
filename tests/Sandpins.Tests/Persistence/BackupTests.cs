using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Comforts;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Persistence.Archives;
using Sandpins.Game.Playfield;
using Sandpins.Game.Statistics;
using Sandpins.Game.UI.Screens;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Persistence;

/// <summary>Rolling backups of the board, restoring one, and starting over.</summary>
public class BackupTests
{
    private static readonly DateTime T0 = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Returns with the board in play: the click on Play is asserted, so a world that never reached
    /// the menu fails here and not later in the test.
    /// </summary>
    private static World Playing(string folder, FixedClock? clock = null)
    {
        var world = GameWorlds.Boot(folder, clock: clock);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        return world;
    }

    /// <summary>Where in a zip the middle of the named file's packed bytes lies (past its local header, which the
    /// listing at the end of the zip stands in for).</summary>
    private static int InsidePackedFile(byte[] zip, string name)
    {
        for (int at = 0; at + 30 <= zip.Length; at++)
        {
            if (BitConverter.ToUInt32(zip, at) != 0x04034b50) continue; // a local file header
            int packed = (int)BitConverter.ToUInt32(zip, at + 18), nameLength = BitConverter.ToUInt16(zip, at + 26), extra = BitConverter.ToUInt16(zip, at + 28);
            if (System.Text.Encoding.UTF8.GetString(zip, at + 30, nameLength) == name) return at + 30 + nameLength + extra + packed / 2;
        }
        throw new InvalidOperationException($"{name} is not in the zip");
    }

    /// <summary>The board in words: ball levels, pin places, coins, earnings, dug points.</summary>
    private static string Board(World world) => string.Join(" | ",
        string.Join(",", world.FindObjectsOfType<Ball>().Where(b => !b.isClone).Select(b => b.Level).Order()),
        string.Join(",", world.FindObjectsOfType<Pin>().Select(p => p.Transform.Position).OrderBy(p => p.X).ThenBy(p => p.Y)
            .Select(p => $"{p.X:F3};{p.Y:F3}")),
        DataManager.Instance.Coin, DataManager.Instance.EarnedInThisLevel, SaveManager.Instance.lastPoints.Count);

    /// <summary>
    /// Directory.GetFiles throws on a missing directory, so a folder without backups gives an empty
    /// array instead. The files come in no promised order; callers use the count or the one file
    /// there is.
    /// </summary>
    private static string[] Backups(string folder) =>
        Directory.Exists(Path.Combine(folder, "backups")) ? Directory.GetFiles(Path.Combine(folder, "backups"), "backup-*.zip") : [];

    [Fact]
    public void A_start_removes_the_temporaries_of_killed_backups_and_exports_and_nothing_else_on_those_shelves()
    {
        using var folder = new TempFolder();
        var left = new List<string>();
        var kept = new List<string>();
        foreach (var shelf in new[] { ArchiveShelf.BackupsFolder, ArchiveShelf.ExportsFolder })
        {
            var dir = Path.Combine(folder.Path, shelf);
            Directory.CreateDirectory(Path.Combine(dir, "older"));
            // What a process killed while writing an archive leaves: the temporary of its atomic write.
            left.Add(Path.Combine(dir, AtomicFile.TemporaryName("backup-20260501-120000.zip")));
            left.Add(Path.Combine(dir, AtomicFile.TemporaryName("sandpins-20260501-120000.zip")));
            // The player's own files, a temporary of another program, an archive, and one in a folder of their own.
            kept.Add(Path.Combine(dir, "notes.txt"));
            kept.Add(Path.Combine(dir, ".draft.tmp"));
            kept.Add(Path.Combine(dir, "backup-20260501-110000.zip"));
            kept.Add(Path.Combine(dir, "older", AtomicFile.TemporaryName("backup-20260401-110000.zip")));
        }
        foreach (var f in left.Concat(kept)) File.WriteAllText(f, "half an archive");

        var world = Playing(folder.Path);

        Assert.All(left, f => Assert.False(File.Exists(f), $"{f} was left behind"));
        Assert.All(kept, f => Assert.True(File.Exists(f), $"{f} was removed"));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_restored_backup_brings_the_board_back_and_keeps_the_board_it_replaced_as_a_backup()
    {
        using var folder = new TempFolder();
        var clock = new FixedClock(T0);
        var world = Playing(folder.Path, clock);
        new Finger(world).Drag(new Vector2(0, 4.3f), new Vector2(0, -4.3f));
        IncrementalManager.Instance.NewBall();
        world.Frames(60 * 5);
        var taps = new ScreenTaps(world);
        taps.Key(Key.Escape);
        taps.TapAll(ScreenControls.Backups, ScreenControls.BackupNow);
        var saved = Board(world);

        // The board moves on: more balls, the channel wiped, coins spent, and a setting changed.
        taps.TapAll(ScreenControls.BackupsBack, ScreenControls.Resume);
        IncrementalManager.Instance.NewBall();
        IncrementalManager.Instance.Place(ItemKinds.Pin);
        world.Ui.Click("ResetSand");
        world.Frames(2);
        world.Ui.Click(ScreenControls.Yes);
        world.Frames(10);
        DataManager.Instance.AddCoin(-100);
        Preferences.Instance.MasterVolume = 40;
        Assert.NotEqual(saved, Board(world));

        clock.Now = T0.AddMinutes(1); // the backup taken before the restore gets a name of its own
        taps.Key(Key.Escape);
        taps.TapAll(ScreenControls.Backups, ScreenControls.RestorePrefix + "1");
        Assert.IsType<QuestionScreen>(ScreenManager.Instance.Top);
        taps.TapAll(ScreenControls.Yes);
        world.Frames(60); // the scene is built again from the restored files
        Assert.Equal(saved, Board(world));
        Assert.Equal(40, Preferences.Instance.MasterVolume);
        Assert.Equal("Backup restored. The board you had is the newest backup.", ScreenManager.Instance.CurrentNotice);
        var shelf = ArchiveShelf.Backups(world)!.List();
        Assert.Equal(["before restoring a backup", "taken by hand", "every 10 minutes"], shelf.Select(b => b.Summary!.Reason));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_damaged_backup_is_refused_on_the_screen_with_its_reason_and_nothing_changes()
    {
        using var folder = new TempFolder();
        var world = Playing(folder.Path);
        var taps = new ScreenTaps(world);
        taps.Key(Key.Escape);
        taps.TapAll(ScreenControls.Backups, ScreenControls.BackupNow);
        var backup = Backups(folder.Path).Single();
        var bytes = File.ReadAllBytes(backup);
        bytes[InsidePackedFile(bytes, "settings.json")] ^= 0x5A; // one flipped byte inside the packed files
        File.WriteAllBytes(backup, bytes);
        var board = Board(world);
        taps.TapAll(ScreenControls.BackupsBack, ScreenControls.Backups, ScreenControls.RestorePrefix + "1");

        Assert.IsType<BackupsScreen>(ScreenManager.Instance.Top); // no question: refused at once
        var status = (UiLabel)world.Ui.FindControl("BackupStatus")!.GameObject.GetComponentInChildren<UiLabel>()!;
        Assert.StartsWith("Not restored: ", status.Text);
        Assert.EndsWith("Nothing was changed.", status.Text);
        world.Frames(10);
        Assert.Equal(board, Board(world));
    }

    [Fact]
    public void Start_over_keeps_a_backup_and_the_settings_and_begins_a_fresh_installation()
    {
        using var folder = new TempFolder();
        SavedBoards.Write(folder.Path, coins: 5000, earned: 400, level: 3);
        var world = Playing(folder.Path);
        Preferences.Instance.UiScale = 125;
        PlayStatistics.Instance.CountMerge();
        var taps = new ScreenTaps(world);
        taps.Key(Key.Escape);
        taps.TapAll(ScreenControls.StartOver, ScreenControls.Yes);
        world.Frames(60);

        Assert.Single(Backups(folder.Path));
        Assert.Equal((750L, 0L, 1), (DataManager.Instance.Coin, DataManager.Instance.EarnedInThisLevel, world.Store.GetInt("SceneSaved", 1)));
        Assert.Single(world.FindObjectsOfType<Ball>());
        Assert.Equal(ShippedLevels.FirstStartPins, world.FindObjectsOfType<Pin>().Count);
        Assert.Empty(SaveManager.Instance.lastPoints);
        Assert.Equal(0, PlayStatistics.Instance.Figures.Merges);
        Assert.Equal(125, Preferences.Instance.UiScale);
        // The backup holds the board that went.
        var old = BoardArchive.ReadFile(Backups(folder.Path)[0], out _)!;
        Assert.Equal((3, 5000L, 4), (old.Summary.Level, old.Summary.Coins, old.Summary.Items));
    }

    [Fact]
    public void Backups_come_at_most_every_ten_minutes_when_something_changed_after_each_win_and_the_newest_five_stay()
    {
        using var folder = new TempFolder();
        var clock = new FixedClock(T0);
        var world = Playing(folder.Path, clock);
        world.Frames(60 * 6);
        Assert.Single(Backups(folder.Path)); // the first change of a folder with none

        // Nine minutes after the first backup a change must still wait. At eleven minutes the same
        // change, with nothing new added, brings the second file.
        clock.Now = T0.AddMinutes(9);
        DataManager.Instance.AddCoin(5);
        world.Frames(60 * 6);
        Assert.Single(Backups(folder.Path));
        clock.Now = T0.AddMinutes(11);
        world.Frames(60 * 6);
        Assert.Equal(2, Backups(folder.Path).Length);
        // Paused for long: the board stays as the last backup holds it, so no copies of it push the older ones out.
        new ScreenTaps(world).Key(Key.Escape);
        world.Frames(60 * 6);
        clock.Now = T0.AddMinutes(30);
        // The clock is 19 minutes past the last backup and many frames run, so only the unchanged
        // board can be what holds a third file back.
        world.Frames(60 * 70);
        Assert.Equal(2, Backups(folder.Path).Length);
        ScreenManager.Instance.CloseAll();

        // Paying the whole price of the level in one go wins it, and the win's backup is looked
        // for two frames later, with no regard to the ten minutes.
        DataManager.Instance.AddProgressToCurrentLevelPrice(DataManager.Instance.CurrentLevelsTotalPrice);
        world.Frames(2);
        var newest = ArchiveShelf.Backups(world)!.List()[0];
        // The win's commit is in it: the next level's starting ball and pin (the index moves on with Next).
        Assert.Equal(("level won", 2), (newest.Summary!.Reason, newest.Summary.Items));

        // Three backups exist already. Six more, a second apart so that their times differ, exceed
        // the number kept, so the automatic ones and the win's must be gone and only those by hand
        // remain.
        for (int i = 0; i < 6; i++)
        {
            clock.Now = clock.Now.AddSeconds(1);
            BackupSchedule.Instance.Take("taken by hand");
        }
        Assert.Equal(ArchiveShelf.BackupsKept, Backups(folder.Path).Length);
        Assert.All(ArchiveShelf.Backups(world)!.List(), b => Assert.Equal("taken by hand", b.Summary!.Reason));
    }
}

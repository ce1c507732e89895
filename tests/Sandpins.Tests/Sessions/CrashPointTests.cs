using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;
using Sandpins.Tests.Terrain;

namespace Sandpins.Tests.Sessions;

/// <summary>
/// The game is "killed" after every single change it makes to the disk during a win and during the first-start
/// gift (from that change on nothing more reaches the disk, as when the process dies), then started again on what
/// is left. Every restart must find the board whole, old or new, the gift given once and the win reported once.
/// </summary>
public class CrashPointTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Level1Price = 818;
    /// <summary>The pins level 1 lays out of its own, beside the first-start one.</summary>
    private static readonly int Level1Pins = ShippedLevels.Template(1).items.Count(i => i.type == ItemKinds.PinName);

    /// <summary>What a folder holds, as the next start will read it (after finishing a commit that was cut short).</summary>
    private sealed record Saved(string Balls, int Pins, int Points, long Coins, long Earned, int First, int Wins, int Level = 1, int Won = 0)
    {
        public static Saved Of(string folder)
        {
            CommitJournal.Recover(new SaveDisk(), folder);
            var files = new SaveFiles(folder);
            var store = new SettingsStore(folder);
            var records = files.LoadItemIds().Select(files.LoadItem).Where(r => r != null).ToList();
            var events = Path.Combine(folder, "events.jsonl");
            int wins = File.Exists(events) ? File.ReadLines(events).Count(l => l.Contains("\"event\":\"level_completed\"")) : 0;
            return new Saved(
                string.Join(",", records.Where(r => r!.ItemType == 0).Select(r => r!.Level).Order()),
                records.Count(r => r!.ItemType == 1),
                files.LoadLastPoints()?.Count ?? 0,
                long.Parse(store.GetString("coin", "0")),
                long.Parse(store.GetString("earnedInThisLevel", "0")),
                store.GetInt("first"),
                wins,
                store.GetInt("SceneSaved", 1),
                store.GetInt("levelWon", 0));
        }
    }

    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder).Where(f => !Path.GetFileName(f).StartsWith("log", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    private static void Restore(Dictionary<string, byte[]> files, string folder)
    {
        foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
    }

    /// <summary>Starts again on the folder with a sound disk: the scene must show what the files hold, and win nothing.
    /// A level recorded as won is left behind: the start opens the next level, which lays out its own items too.</summary>
    private static void AssertRestartShows(string folder, Saved saved, string when)
    {
        bool movesOn = saved.Won == saved.Level;
        var world = GameWorlds.Boot(folder);
        world.Frames(40);
        Assert.True(GameManager.Instance.GameStatus != GameStatus.Win, $"{when}: the restart won the level again");
        Assert.Equal(movesOn ? saved.Level + 1 : saved.Level, SceneManagement.loadLastIndex());
        var balls = string.Join(",", world.FindObjectsOfType<Ball>().Where(b => !b.isClone).Select(b => b.Level).Order());
        Assert.Equal(saved.Balls, balls);
        Assert.Equal(saved.Pins + (movesOn ? ShippedLevels.OwnItems(saved.Level + 1) : 0), world.FindObjectsOfType<Pin>().Count);
        Assert.Equal(movesOn ? 0 : saved.Earned, DataManager.Instance.EarnedInThisLevel);
        Assert.Equal(saved.Points, SaveManager.Instance.lastPoints.Count);
        Assert.Equal(saved.Coins, DataManager.Instance.Coin);
        Assert.Equal(0, world.Log.ErrorCount);
        world.Store.Flush();
        world.Disk.WaitForWrites();
        Assert.Equal(saved.Wins, Saved.Of(folder).Wins);
    }

    /// <summary>A played level-1 board one coin short of its price: two balls, two pins, a dug channel.</summary>
    private static Dictionary<string, byte[]> BoardAboutToWin()
    {
        using var folder = new TempFolder();
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        world.Frames(30);
        new Finger(world).Drag(new Vector2(-1, 3.5f), new Vector2(-1, 1));
        IncrementalManager.Instance.NewBall();
        var pin = ItemManager.Instance.Create(ItemKinds.Pin, new Vector3(1.5f, -1, 0));
        pin.Initialize(SaveManager.Instance.GetTimeStamp(), ItemType.Pin);
        SaveManager.Instance.SaveItem(pin.SaveableObject!);
        DataManager.Instance.EarnedInThisLevel = Level1Price - 1;
        world.Store.Flush();
        world.Disk.WaitForWrites();
        return Snapshot(folder.Path);
    }

    [Fact]
    public void Killed_at_any_change_of_a_win_the_next_start_has_the_old_board_or_the_new_one_and_one_reported_win()
    {
        var board = BoardAboutToWin();
        Saved? before = null, after = null;
        for (int deathAfter = 0; ; deathAfter++)
        {
            using var folder = new TempFolder();
            Restore(board, folder.Path);
            before ??= Saved.Of(folder.Path);
            var disk = new FaultyFileSystem { ChangesBeforeDeath = deathAfter };
            var world = GameWorlds.Boot(folder.Path, fileSystem: disk);
            world.Frames(5);
            Assert.True(world.Ui.Click("Play"));
            world.Frames(2);
            var pin = world.FindObjectsOfType<Pin>()[0];
            var ball = world.FindObjectsOfType<Ball>()[0];
            pin.OnTriggerEnter(ball.GetComponent<Collider2D>()!); // the hit that reaches the price
            Assert.Equal(GameStatus.Win, GameManager.Instance.GameStatus);
            world.Frames(3);
            world.Store.Flush(); // quitting, for the runs that outlive the win
            world.Disk.WaitForWrites(); // the writer thread is done, or dead with the process

            var saved = Saved.Of(folder.Path);
            var whole = saved == before ? "old" : saved.Balls == "2" && saved.Pins == 1 && saved.Points == 0 && saved.Earned == 0 && saved.Coins == 750 && saved.Wins == 1
                && saved.Won == 1 && saved.Level == 1 ? "new" : null;
            Assert.True(whole != null, $"killed after {deathAfter} changes the folder holds {saved} (before: {before})");
            if (whole == "new") after ??= saved;
            AssertRestartShows(folder.Path, saved, $"killed after {deathAfter} changes");
            if (!disk.Dead)
            {
                output.WriteLine($"{deathAfter} kill points, the last run lived");
                break;
            }
        }
        Assert.NotNull(after);
    }

    [Fact]
    public void Killed_at_any_change_of_the_first_start_gift_the_gift_is_given_once_and_whole()
    {
        for (int deathAfter = 0; ; deathAfter++)
        {
            using var folder = new TempFolder();
            var disk = new FaultyFileSystem { ChangesBeforeDeath = deathAfter };
            var world = GameWorlds.Boot(folder.Path, fileSystem: disk);
            world.Frames(30);
            world.Store.Flush();
            world.Disk.WaitForWrites();

            var saved = Saved.Of(folder.Path);
            // Level 1's own pins are laid out as it is built, before the gift: they may be on disk without it.
            bool given = saved is { First: 1, Coins: 750, Balls: "1" } && saved.Pins == 1 + Level1Pins;
            bool notYet = saved is { First: 0, Coins: 0, Balls: "" } && (saved.Pins == 0 || saved.Pins == Level1Pins);
            Assert.True(given || notYet, $"killed after {deathAfter} changes the folder holds {saved}");

            // The next start gives what is missing, and only that: one gift in all.
            var next = GameWorlds.Boot(folder.Path);
            next.Frames(40);
            next.Store.Flush();
            next.Disk.WaitForWrites();
            Assert.Equal(new Saved("1", 1 + Level1Pins, 0, 750, 0, 1, 0), Saved.Of(folder.Path) with { Earned = 0 });
            Assert.Single(next.FindObjectsOfType<Ball>());
            Assert.Equal(1 + Level1Pins, next.FindObjectsOfType<Pin>().Count);
            if (!disk.Dead)
            {
                output.WriteLine($"{deathAfter} kill points, the last run lived");
                break;
            }
        }
    }

    /// <summary>A purchase as the growth features make one: charge, spawn and save inside one commit.</summary>
    private static void BuyABall(World world)
    {
        using var commit = SaveManager.Instance.BeginCommit();
        Assert.True(DataManager.Instance.CheckAndSpendMoney(MoneyType.Coin, 50));
        IncrementalManager.Instance.NewBall();
        commit.Complete();
    }

    [Fact]
    public void Killed_at_any_change_of_a_purchase_the_ball_is_saved_and_paid_or_neither()
    {
        var board = BoardAboutToWin();
        for (int deathAfter = 0; ; deathAfter++)
        {
            using var folder = new TempFolder();
            Restore(board, folder.Path);
            var before = Saved.Of(folder.Path);
            var disk = new FaultyFileSystem { ChangesBeforeDeath = deathAfter };
            var world = GameWorlds.Boot(folder.Path, fileSystem: disk);
            world.Frames(5);
            BuyABall(world);
            world.Frames(2);
            world.Disk.WaitForWrites();

            var saved = Saved.Of(folder.Path);
            var bought = before with { Balls = before.Balls + ",1", Coins = before.Coins - 50 };
            Assert.True(saved == before || saved == bought, $"killed after {deathAfter} changes the folder holds {saved} (before: {before})");
            if (!disk.Dead) break;
        }
    }

    /// <summary>A level-1 board with three level-1 balls, a pin clear of the spawn spot, 1,000 coins and no dug sand.</summary>
    private static Dictionary<string, byte[]> GrowthBoard()
    {
        using var folder = new TempFolder();
        Growth.GrowthBoards.Write(folder.Path, coins: 1000, balls: [1, 1, 1], pins: [Growth.GrowthBoards.PinLeft]);
        return Snapshot(folder.Path);
    }

    /// <summary>What the next start will find of the growth: ball levels, pins and where, coins and the counters.</summary>
    private static string GrowthSaved(string folder)
    {
        CommitJournal.Recover(new SaveDisk(), folder);
        var files = new SaveFiles(folder);
        var store = new SettingsStore(folder);
        var records = files.LoadItemIds().Select(files.LoadItem).Where(r => r != null).ToList();
        var pins = string.Join(";", records.Where(r => r!.ItemType == 1).Select(r => r!.GetPosition().ToString("F2", System.Globalization.CultureInfo.InvariantCulture)).Order());
        return $"balls {string.Join(",", records.Where(r => r!.ItemType == 0).Select(r => r!.Level).Order())} pins {pins} " +
               $"coins {store.GetString("coin", "0")} New Pin {store.GetInt("New Pin")} mergeCount {store.GetInt("mergeCount")}";
    }

    /// <summary>Kills the game after every change it makes to the disk while doing <paramref name="act"/>; each next
    /// start must find the board from before it or the one after it, whole.</summary>
    private void EveryKillPointOf(string what, Action<World> act)
    {
        var board = GrowthBoard();
        string? before = null, after = null;
        var killed = new List<(int deathAfter, string saved)>();
        for (int deathAfter = 0; ; deathAfter++)
        {
            using var folder = new TempFolder();
            Restore(board, folder.Path);
            before ??= GrowthSaved(folder.Path);
            var disk = new FaultyFileSystem();
            var world = Growth.GrowthBoards.Start(folder.Path, fileSystem: disk);
            world.Disk.WaitForWrites();
            disk.ChangesBeforeDeath = disk.Changes + deathAfter;
            act(world);
            world.Frames(3);
            world.Disk.WaitForWrites();
            if (!disk.Dead)
            {
                world.Store.Flush();
                world.Disk.WaitForWrites();
            }
            var saved = GrowthSaved(folder.Path);
            if (disk.Dead)
            {
                killed.Add((deathAfter, saved));
                continue;
            }
            after = saved;
            output.WriteLine($"{what}: {deathAfter} kill points, the last run lived: {saved}");
            break;
        }
        Assert.NotEqual(before, after);
        foreach (var (deathAfter, saved) in killed)
            Assert.True(saved == before || saved == after, $"{what}: killed after {deathAfter} changes the folder holds {saved} (before: {before}, after: {after})");
    }

    [Fact]
    public void Killed_at_any_change_of_a_bought_pin_it_is_saved_and_paid_or_neither() =>
        EveryKillPointOf("a pin bought", world =>
            Assert.Equal(PurchaseResult.Sold, UpgradeManager.Instance.UpgradeFeature(UpgradeManager.Instance.GetFeature(ItemKinds.Pin.Title))));

    [Fact]
    public void Killed_at_any_change_of_a_merge_the_three_balls_are_one_and_paid_or_still_three() =>
        EveryKillPointOf("a merge", world => Assert.True(MergeManager.Instance.MergeBalls()));

    [Fact]
    public void Killed_at_any_change_of_a_drop_the_pin_is_at_its_old_spot_or_its_new_one() =>
        EveryKillPointOf("a drop", world =>
        {
            var pin = world.FindObjectsOfType<Pin>().Single().GetComponent<MoveableObject>()!;
            var mouse = new Mouse(world);
            mouse.Carry(pin.Transform.Position, new Vector3(0.5f, -2.5f, 0));
            mouse.Release();
        });

    [Fact]
    public void A_commit_given_up_half_way_saves_nothing_and_puts_the_wallet_back()
    {
        using var folder = new TempFolder();
        Restore(BoardAboutToWin(), folder.Path);
        var world = GameWorlds.Boot(folder.Path);
        world.Frames(5);
        world.Disk.WaitForWrites();
        var before = Saved.Of(folder.Path);
        long coins = DataManager.Instance.Coin;

        Assert.Throws<InvalidOperationException>((Action)(() =>
        {
            using var commit = SaveManager.Instance.BeginCommit();
            DataManager.Instance.AddCoin(-50);
            IncrementalManager.Instance.NewBall();
            throw new InvalidOperationException("the purchase failed half way");
        }));
        Assert.Equal(coins, DataManager.Instance.Coin);
        world.Store.Flush();
        world.Disk.WaitForWrites();
        Assert.Equal(before, Saved.Of(folder.Path));
    }
}

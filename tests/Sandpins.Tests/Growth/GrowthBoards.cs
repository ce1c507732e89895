using System.Globalization;
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Growth;

/// <summary>Saved level-1 boards for the growth sessions, and a start that waits until the board is all back.</summary>
internal static class GrowthBoards
{
    /// <summary>Pins clear of level 1's item spawn spot and of each other, in the undug sand (they earn nothing).</summary>
    public static readonly Vector3 PinLeft = new(-1.5f, -1, -0.5f), PinRight = new(1.5f, -1, -0.5f);

    /// <summary>A board saved by the game: the first start and the tutorial done, the given coins, balls of the given
    /// levels and pins.</summary>
    public static void Write(string folder, long coins, int[] balls, Vector3[] pins, int level = 1, Vector3[]? boosters = null,
        long earned = 0)
    {
        var files = new SaveFiles(folder);
        int n = 0;
        string Id() => "1218753450" + (100 + n++).ToString(CultureInfo.InvariantCulture);
        foreach (var l in balls) files.SaveItem(new SaveableObject { ID = Id(), Level = l });
        foreach (var p in pins) files.SaveItem(SavedBoards.Pin(Id(), p));
        foreach (var p in boosters ?? [])
        {
            var booster = new SaveableObject { ID = Id(), ItemType = (int)ItemType.Booster };
            booster.SetPosition(p);
            files.SaveItem(booster);
        }
        var store = new SettingsStore(folder);
        store.SetInt("first", 1);
        store.SetInt("tutComplete", 1);
        store.SetInt("SceneSaved", level);
        store.SetString("coin", coins.ToString(CultureInfo.InvariantCulture));
        store.SetString("earnedInThisLevel", earned.ToString(CultureInfo.InvariantCulture));
        store.Flush();
    }

    /// <summary>Boots on the folder, presses Play, and runs until the saved board is back and the purchases have their
    /// listeners (balls may still wait at the spawn point: an undug board lets them in only as the spot clears).</summary>
    public static World Start(string folder, IReadOnlyList<KeyValuePair<string, string>>? sets = null, IFileSystem? fileSystem = null)
    {
        var world = GameWorlds.Boot(folder, sets: sets, fileSystem: fileSystem);
        world.Frames(3);
        Assert.True(world.Ui.Click("Play"));
        for (int i = 0; i < 600 && !Settled(world); i++) world.Step(1 / 60.0);
        Assert.True(Settled(world), "the board did not settle");
        world.Frames(2); // the cards follow in the next frame
        return world;
    }

    public static bool Settled(World world) =>
        SaveManager.Instance.ReplayFinished && IncrementalManager.Instance.Ready;

    /// <summary>The player's ball levels, on the board and waiting to enter, sorted.</summary>
    public static string Balls(World world) =>
        string.Join(",", Game.Diagnostics.GrowthReport.BallsByLevel(world).SelectMany(kv => Enumerable.Repeat(kv.Key, kv.Value)));

    /// <summary>The saved ball levels, sorted, as the next start reads them.</summary>
    public static string SavedBalls(string folder)
    {
        GameWorlds.WaitForWrites(folder);
        CommitJournal.Recover(new SaveDisk(), folder);
        var files = new SaveFiles(folder);
        return string.Join(",", files.LoadItemIds().Select(files.LoadItem).Where(r => r is { ItemType: 0 }).Select(r => r!.Level).Order());
    }

    public static UpgradableFeature Feature(string name) => UpgradeManager.Instance.GetFeature(name);

    public static long Coins => DataManager.Instance.Coin;
}

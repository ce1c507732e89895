using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Economy;

/// <summary>What a level's board gets at its start: the first-start gift, and a ball and a pin when it has none.</summary>
public static class StartingBoard
{
    /// <summary>
    /// The first start of an installation: the starting coins, a ball and a pin, and "first" set, as one commit. It is
    /// all or nothing: when any of it fails nothing is saved (and what was made is taken off the board), so the next
    /// start gives it whole. A board already on disk means this is not a first start, whatever the settings say (they
    /// were lost): no second gift on top of it; unless all it holds is the first level's own items, laid out as the
    /// board was built (a start that ended before the gift leaves them, marked so).
    /// </summary>
    public static void GiveFirstStartGift(DataManager wallet, GameManager game)
    {
        var world = wallet.World;
        var save = SaveManager.Instance;
        bool onlyTheLevelsOwn = world.Store.GetInt(StoreKeys.FirstBoardLaidOut.Name, 0) == 1;
        if (save.BoardWasOnDisk && !onlyTheLevelsOwn)
        {
            world.Log.Warning("the settings say this is a first start, but a saved board is on disk: no first-start gift");
            game.IsFirstLogin = false;
            world.Store.Flush();
            return;
        }
        Ball? ball = null;
        Item? pin = null;
        try
        {
            using var commit = save.BeginCommit();
            wallet.AddCoin(DataManager.StartingGift);
            ball = IncrementalManager.Instance.NewBall();
            pin = IncrementalManager.Instance.Buy(ItemKinds.Pin);
            game.IsFirstLogin = false;
            world.Store.DeleteKey(StoreKeys.FirstBoardLaidOut.Name);
            if (!commit.Complete() && world.Disk.CannotSave) world.Log.Info("the first-start gift is saved once the disk takes it");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            world.Log.Warning($"the first-start gift could not be given ({e.GetType().Name}: {e.Message}); it is given at the next start");
            if (ball != null) world.Destroy(ball.GameObject);
            if (pin != null) world.Destroy(pin.GameObject);
            wallet.AddCoin(0);
        }
    }

    /// <summary>
    /// A board with no ball can never earn again, and one with no pin pays nothing: after the saved board is back
    /// and any gift given, a missing ball is made as a purchase would make it (the stored level index) and a missing
    /// pin is placed at the item spawn point, saved in one commit, each with a log line.
    /// </summary>
    public static void EnsureBallAndPin(World world)
    {
        if (LevelLoop.InstanceOrNull == null || ItemManager.InstanceOrNull == null || IncrementalManager.InstanceOrNull == null) return;
        if (GameManager.InstanceOrNull?.GameStatus == GameStatus.Win) return;
        bool noBall = !world.FindObjectsOfType<Ball>().Any(b => !b.isClone);
        bool noPin = world.FindObjectsOfType<Pin>(includeInactive: true).Count == 0;
        if (!noBall && !noPin) return;
        using var commit = SaveManager.Instance.BeginCommit();
        if (noBall)
        {
            var ball = IncrementalManager.Instance.NewBall();
            world.Log.Info($"the board had no ball: a level-{ball.Level} ball was added");
        }
        if (noPin)
        {
            IncrementalManager.Instance.Place(ItemKinds.Pin);
            world.Log.Info("the board had no pin: a pin was added at the item spawn point");
        }
        commit.Complete();
    }
}

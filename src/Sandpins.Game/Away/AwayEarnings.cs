using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Persistence;
using Sandpins.Game.Statistics;
using Sandpins.Game.UI.Screens;

namespace Sandpins.Game.Away;

/// <summary>
/// Time away: while the game runs it keeps the wall clock's time in the store (every few seconds, when the window
/// loses focus and at quit); when it starts again, the coins the board would have earned meanwhile
/// (<see cref="AwayGrant"/>) go to the wallet, not to the level's progress, in one commit with the new last-seen
/// time, and only then does the "while you were away" card show them. Closing the card loses nothing.
/// </summary>
public sealed class AwayEarnings : Manager<AwayEarnings>
{
    /// <summary>Seconds of real time between two writes of the last-seen time.</summary>
    public const float MarkInterval = 10f;

    private long previousSeen, income;
    private bool granted;
    private float sinceMark;

    /// <summary>What this run's start gave for the time away; null until the board is back.</summary>
    public AwayResult? Result { get; private set; }

    public override void OnCreated()
    {
        base.OnCreated();
        // Read before anything of this run writes them.
        previousSeen = StoreKeys.LastSeen.TryRead(World.Store) ?? 0;
        income = StoreKeys.AwayIncome.TryRead(World.Store) ?? 0;
        World.Scenes.SceneLoaded += OnSceneLoaded;
        World.ShuttingDown += MarkSeen;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        World.ShuttingDown -= MarkSeen;
    }

    private void OnSceneLoaded(string scene)
    {
        if (granted || scene != SceneManagement.GameScene) return;
        granted = true;
        StartRoutine(GrantWhenTheBoardIsBack());
    }

    public override void OnFrame()
    {
        sinceMark += World.Time.UnscaledDeltaTime;
        if (sinceMark >= MarkInterval) MarkSeen();
    }

    /// <summary>Stores now as the last time the game was seen running.</summary>
    public void MarkSeen()
    {
        sinceMark = 0;
        StoreKeys.LastSeen.Write(World.Store, WallClock.UnixSeconds(World.Clock));
    }

    private IEnumerator<object?> GrantWhenTheBoardIsBack()
    {
        // The level's start first: a win it declares resets the wallet, and the coins must not go with it.
        do yield return null;
        while (SaveManager.InstanceOrNull is { ReplayFinished: false });
        Grant();
    }

    private void Grant()
    {
        var result = AwayGrant.Compute(previousSeen, WallClock.UnixSeconds(World.Clock), income);
        Result = result;
        if (result.Outcome == AwayOutcome.ClockBehind)
            World.Log.Warning("the clock is behind the last time the game ran: nothing is earned for the time away");
        if (result.Outcome != AwayOutcome.Granted)
        {
            MarkSeen();
            return;
        }
        // The wallet stops at the largest amount there is: the card says only what it could add.
        long balance = Math.Max(0, StoredAmount.Read(World, StoreKeys.Coin.Name));
        if (result.Coins > long.MaxValue - balance) Result = result = result with { Coins = long.MaxValue - balance };
        using (var commit = new BoardCommit(World))
        {
            if (DataManager.InstanceOrNull is { } wallet) wallet.AddCoin(result.Coins);
            else StoreKeys.Coin.Write(World.Store, Saturating.Add(StoredAmount.Read(World, StoreKeys.Coin.Name), result.Coins));
            PlayStatistics.InstanceOrNull?.CountCoinsEarned(result.Coins);
            MarkSeen();
            commit.Complete();
        }
        World.Log.Info($"away {result.AwaySeconds} s ({result.CountedSeconds} counted): {result.Coins} coins");
        ScreenManager.InstanceOrNull?.ShowAwayCard(result);
    }
}

using Sandpins.Engine;
using Sandpins.Game.Away;
using Sandpins.Game.Comforts;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Statistics;

/// <summary>The statistics screen's figures, as they stand.</summary>
public readonly record struct StatisticsFigures(long SecondsPlayed, long CoinsEarned, long PinHits, long BallsBought,
    long Merges, long LevelsWon, long BestIncomePerSecond);

/// <summary>
/// The player's statistics, kept in the settings store across restarts: time played (the window open and the game
/// not paused), coins earned in all (pins and time away), paying pin hits, balls bought, merges, levels won and the
/// best income in one second. Pin hits come many to a frame, so they are added up here and written once a second;
/// purchases and merges are counted from their events once they went through (<see cref="CountBallBought"/>,
/// <see cref="CountMerge"/>).
/// </summary>
public sealed class PlayStatistics : Manager<PlayStatistics>
{
    /// <summary>Seconds of real time between two writes of the counts gathered meanwhile.</summary>
    public const float WriteInterval = 1f;
    /// <summary>Seconds of play gathered before the time played is written on its own: every write of the settings
    /// is two files made safe on the disk, so a board standing still must not cost one a second (the time goes out
    /// sooner with any other count, and at quit).</summary>
    public const float TimePlayedInterval = 60f;

    private long pendingHits, pendingCoins;
    private double playedFraction;
    private float sinceWrite;

    public override void OnCreated()
    {
        base.OnCreated();
        var events = GameEvents.Of(World);
        events.PinPaid += OnPinPaid;
        events.Purchased += OnPurchased;
        events.Merged += OnMerged;
        events.LevelWon += OnLevelWon;
        World.ShuttingDown += WriteOut;
    }

    public override void OnStarted()
    {
        if (IncomeMeter.InstanceOrNull is { } meter) meter.SecondMeasured += OnSecondMeasured;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        var events = GameEvents.Of(World);
        events.PinPaid -= OnPinPaid;
        events.Purchased -= OnPurchased;
        events.Merged -= OnMerged;
        events.LevelWon -= OnLevelWon;
        World.ShuttingDown -= WriteOut;
        if (IncomeMeter.InstanceOrNull is { } meter) meter.SecondMeasured -= OnSecondMeasured;
    }

    public StatisticsFigures Figures => new(
        Get(StoreKeys.StatTimePlayed) + (long)playedFraction, Get(StoreKeys.StatCoinsEarned) + pendingCoins,
        Get(StoreKeys.StatPinHits) + pendingHits, Get(StoreKeys.StatBallsBought), Get(StoreKeys.StatMerges),
        Get(StoreKeys.StatLevelsWon), Get(StoreKeys.StatBestIncome));

    /// <summary>A ball was bought (the purchase calls it once it went through).</summary>
    public void CountBallBought() => Add(StoreKeys.StatBallsBought, 1);

    /// <summary>Balls were merged (the merge calls it once it went through).</summary>
    public void CountMerge() => Add(StoreKeys.StatMerges, 1);

    /// <summary>Coins earned other than by a pin: the time away, which is also counted on its own.</summary>
    public void CountCoinsEarned(long coins)
    {
        Add(StoreKeys.StatCoinsEarned, Math.Max(0, coins));
        Add(StoreKeys.StatAwayCoins, Math.Max(0, coins));
    }

    private void OnPurchased(Economy.UpgradableFeature feature, long price)
    {
        if (feature.Name == Economy.UpgradeManager.NewBallName) CountBallBought();
    }

    private void OnMerged(int level, bool paid) => CountMerge();

    private void OnPinPaid(Pin pin, Ball ball, long payout)
    {
        pendingHits++;
        pendingCoins = Economy.Saturating.Add(pendingCoins, Math.Max(0, payout));
    }

    private void OnLevelWon() => Add(StoreKeys.StatLevelsWon, 1);

    private void OnSecondMeasured(long paid)
    {
        if (paid > Get(StoreKeys.StatBestIncome)) StoreKeys.StatBestIncome.Write(World.Store, paid);
    }

    public override void OnFrame()
    {
        // Real time, not game time: a paused game is not played, a slow frame still counts whole.
        if (PauseControl.InstanceOrNull?.IsPaused != true) playedFraction += World.Time.UnscaledDeltaTime;
        sinceWrite += World.Time.UnscaledDeltaTime;
        if (sinceWrite < WriteInterval) return;
        sinceWrite = 0;
        if (pendingHits > 0 || pendingCoins > 0 || playedFraction >= TimePlayedInterval) WriteOut();
    }

    /// <summary>Writes what was gathered since the last write.</summary>
    public void WriteOut()
    {
        sinceWrite = 0;
        long seconds = (long)playedFraction;
        playedFraction -= seconds;
        if (seconds > 0) Add(StoreKeys.StatTimePlayed, seconds);
        if (pendingHits > 0) Add(StoreKeys.StatPinHits, pendingHits);
        if (pendingCoins > 0) Add(StoreKeys.StatCoinsEarned, pendingCoins);
        pendingHits = pendingCoins = 0;
    }

    /// <summary>Forgets what was gathered and not yet written (another board, with its own statistics, came in).</summary>
    public void DropPending()
    {
        pendingHits = pendingCoins = 0;
        playedFraction = 0;
    }

    private long Get(StoreKey key) => key.TryRead(World.Store) ?? 0;

    private void Add(StoreKey key, long amount) => key.Add(World.Store, amount);
}

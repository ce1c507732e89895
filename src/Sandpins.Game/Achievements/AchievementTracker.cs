using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Statistics;
using Sandpins.Game.Terrain;

namespace Sandpins.Game.Achievements;

/// <summary>
/// Keeps the achievements for the whole run: gathers the figures the statistics do not (sand dug, the heaviest ball,
/// levels won with no video ad), looks twice a second of real time for achievements whose figure reached its goal,
/// keeps them earned in the settings store with the board's progress (so they go with backups, exports and imports,
/// and Start over clears them), and raises <see cref="Earned"/> for the toast.
/// </summary>
public sealed class AchievementTracker : Manager<AchievementTracker>
{
    public const float CheckSeconds = 0.5f;
    /// <summary>More than this earned at one look (an older board's figures seen the first time) makes one toast.</summary>
    public const int MostToastsAtOnce = 3;

    private long pendingDug;
    private float sinceCheck;

    /// <summary>Achievements earned at one look, in the list's order.</summary>
    public event Action<IReadOnlyList<Achievement>>? Earned;

    public override void OnCreated()
    {
        base.OnCreated();
        GameEvents.Of(World).Dug += OnDug;
        GameEvents.Of(World).LevelWon += OnWin;
        World.ShuttingDown += WriteOut;
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        GameEvents.Of(World).Dug -= OnDug;
        GameEvents.Of(World).LevelWon -= OnWin;
        World.ShuttingDown -= WriteOut;
    }

    private void OnDug(Vector2 at) => pendingDug++;

    private void OnWin()
    {
        if (StoreKeys.LevelAdSeen.TryRead(World.Store) != 1) Add(StoreKeys.StatAdFreeWins, 1);
        // The next level starts with no ad seen on it.
        StoreKeys.LevelAdSeen.Write(World.Store, 0);
    }

    /// <summary>The achievements earned so far, one bit each.</summary>
    public long EarnedBits => StoreKeys.Achievements.TryRead(World.Store) ?? 0;

    public bool IsEarned(Achievement a) => IsEarned(EarnedBits, AchievementList.IndexOf(a.Id));

    private static bool IsEarned(long bits, int index) => index is >= 0 and < 63 && (bits & (1L << index)) != 0;

    /// <summary>The achievement's figure now, held at its goal once reached.</summary>
    public long Progress(Achievement a) => Math.Min(Figure(a.Measure), a.Goal);

    public long Figure(AchievementMeasure measure)
    {
        var f = PlayStatistics.InstanceOrNull?.Figures ?? default;
        return measure switch
        {
            AchievementMeasure.SandDug => Get(StoreKeys.StatSandDug) + pendingDug,
            AchievementMeasure.PinHits => f.PinHits,
            AchievementMeasure.BallsBought => f.BallsBought,
            AchievementMeasure.Merges => f.Merges,
            AchievementMeasure.BestBallLevel => Math.Max(Get(StoreKeys.StatBestBallLevel), HeaviestBallNow()),
            AchievementMeasure.LevelsWon => f.LevelsWon,
            AchievementMeasure.BestIncome => f.BestIncomePerSecond,
            AchievementMeasure.CoinsEarned => f.CoinsEarned,
            AchievementMeasure.AwayCoins => Get(StoreKeys.StatAwayCoins),
            AchievementMeasure.AdFreeWins => Get(StoreKeys.StatAdFreeWins),
            AchievementMeasure.SecondsPlayed => f.SecondsPlayed,
            _ => 0,
        };
    }

    private long HeaviestBallNow()
    {
        int best = 0;
        foreach (var ball in BallRoster.Of(World)) if (!ball.isClone && ball.Level > best) best = ball.Level;
        return best;
    }

    public override void OnFrame()
    {
        // A video ad on screen spoils the level's ad-free win; the banner does not count.
        if (VTAdvertisementManager.Instance.IsShowingAd && StoreKeys.LevelAdSeen.TryRead(World.Store) != 1)
            StoreKeys.LevelAdSeen.Write(World.Store, 1);
        sinceCheck += World.Time.UnscaledDeltaTime;
        if (sinceCheck < CheckSeconds) return;
        sinceCheck = 0;
        Check();
    }

    /// <summary>Keeps the figures gathered here, then marks and announces what they earned.</summary>
    public void Check()
    {
        WriteOut();
        long bits = EarnedBits, before = bits;
        List<Achievement>? earned = null;
        for (int i = 0; i < AchievementList.All.Count && i < 63; i++)
        {
            var a = AchievementList.All[i];
            if (IsEarned(bits, i) || Figure(a.Measure) < a.Goal) continue;
            bits |= 1L << i;
            (earned ??= new()).Add(a);
        }
        if (bits == before) return;
        StoreKeys.Achievements.Write(World.Store, bits);
        foreach (var a in earned!) World.Log.Info($"achievement earned: {a.Id}");
        Earned?.Invoke(earned);
    }

    private void WriteOut()
    {
        if (pendingDug > 0) Add(StoreKeys.StatSandDug, pendingDug);
        pendingDug = 0;
        long heaviest = HeaviestBallNow();
        if (heaviest > Get(StoreKeys.StatBestBallLevel)) StoreKeys.StatBestBallLevel.Write(World.Store, heaviest);
    }

    /// <summary>Forgets what was gathered and not yet written (another board, with its own figures, came in).</summary>
    public void DropPending() => pendingDug = 0;

    private long Get(StoreKey key) => key.TryRead(World.Store) ?? 0;

    private void Add(StoreKey key, long amount) => key.Add(World.Store, amount);
}

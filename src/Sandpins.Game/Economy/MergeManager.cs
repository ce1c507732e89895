using System.Globalization;
using Sandpins.Engine;
using Sandpins.Game.Audio;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Haptics;
using Sandpins.Game.Tutorial;
using Sandpins.Game.UI;

namespace Sandpins.Game.Economy;

/// <summary>
/// Three balls of one level become one of the next, lowest level first. The price grows with every paid merge over
/// the whole game ("mergeCount" is never reset). A merge is saved at the click, in one commit: the charge, the count,
/// the three records removed and the new ball's record written; the sequence that follows (<see cref="MergeSequence"/>)
/// is only a picture of it, so a quit or a reload during it loses nothing and charges nothing twice.
/// </summary>
public sealed class MergeManager : Manager<MergeManager>
{
    /// <summary>Levels that merge: 1 to 29; balls of level 30 and above never do.</summary>
    public const int HighestMergedLevel = 29;
    /// <summary>Balls a merge takes.</summary>
    public const int BallsPerMerge = 3;

    /// <summary>Where the three balls gather (ball i at point i); the parent of the first is the merge centre, which
    /// spins, and where the new ball appears.</summary>
    public List<Transform> mergePoints = new();
    public UiButton? MergeBallsButton;
    /// <summary>The rewarded alternative, shown when a triple exists that cannot be paid for now.</summary>
    public UiButton? WatchAdsButton;
    public UiLabel? MergePriceText;
    /// <summary>What the next merge makes ("3 × Lv 1 → Lv 2"), or that three alike are needed.</summary>
    public UiLabel? MergeLevelText;
    public ParticleEmitter? MergeParticle;
    /// <summary>A merge sequence is running (from the click until the new ball leaves for the top).</summary>
    public bool isBusy;

    private readonly List<Ball> triple = new(BallsPerMerge);
    private readonly List<Ball> waiting = new();
    private readonly int[] countsByLevel = new int[HighestMergedLevel + 1];

    /// <summary>Paid merges so far, over the whole game (a stored count below 0, which the game never writes, reads as 0).</summary>
    public int mergeCount
    {
        get => StoreKeys.MergeCount.ReadInt(World.Store);
        set => StoreKeys.MergeCount.WriteInt(World.Store, value);
    }

    /// <summary>baseMergePrice × (mergeCount + 1), or null when that is no real price (a damaged count).</summary>
    public long? mergePrice => UpgradableFeature.PriceOf(RemoteManager.instance?.baseMergePrice ?? RemoteKeys.BaseMergePrice.Default, mergeCount);

    public override void OnStarted()
    {
        if (ItemManager.InstanceOrNull is { } items) items.NonCloneBallCreated += CountMade;
        if (MergeBallsButton != null) MergeBallsButton.OnClick += () => MergeBalls();
        if (WatchAdsButton != null) WatchAdsButton.OnClick += () => IncrementalManager.InstanceOrNull?.WatchAdsForMergeBall();
        UpdateMergeButtonPriceText();
        CheckButtonActive();
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ItemManager.InstanceOrNull is { } items) items.NonCloneBallCreated -= CountMade;
    }

    private void CountMade(Ball ball) => ballsMade++;

    /// <summary>The controls follow the coins (earned and spent) and the balls (made, merged, entering from the spawn
    /// point), all of which change many times a second: they are brought up to date once every frame, one pass over
    /// the balls.</summary>
    public override void OnFrame() => CheckButtonActive();

    /// <summary>
    /// Three mergeable balls of the lowest level that has three, or none: the player's balls (not clones, not in a
    /// merge already), those on the board first, then those waiting at the spawn point. The list is reused.
    /// </summary>
    public IReadOnlyList<Ball> MergeableBalls()
    {
        triple.Clear();
        var balls = BallRoster.Of(World);
        waiting.Clear();
        LevelLoop.InstanceOrNull?.Queue?.CopyWaitingTo(waiting);
        Array.Clear(countsByLevel);
        for (int i = 0; i < balls.Count; i++)
            if (Mergeable(balls[i])) countsByLevel[balls[i].Level]++;
        for (int i = 0; i < waiting.Count; i++)
            if (Mergeable(waiting[i])) countsByLevel[waiting[i].Level]++;
        int level = 0;
        for (int l = 1; l <= HighestMergedLevel && level == 0; l++)
            if (countsByLevel[l] >= BallsPerMerge) level = l;
        if (level == 0) return triple;
        for (int i = 0; i < balls.Count && triple.Count < BallsPerMerge; i++)
            if (Mergeable(balls[i]) && balls[i].Level == level) triple.Add(balls[i]);
        for (int i = 0; i < waiting.Count && triple.Count < BallsPerMerge; i++)
            if (Mergeable(waiting[i]) && waiting[i].Level == level) triple.Add(waiting[i]);
        return triple;
    }

    /// <summary>
    /// <see cref="MergeableBalls"/> for the controls, which ask every frame: looking at every ball touches hundreds of
    /// objects, so the answer is kept until the balls change (one made, one entering or leaving the board, a merge).
    /// A merge itself always looks afresh.
    /// </summary>
    private IReadOnlyList<Ball> NextTriple()
    {
        var queue = LevelLoop.InstanceOrNull?.Queue;
        var now = (BallRoster.Of(World).Count, queue?.Waiting ?? 0, queue?.Entered ?? 0, ballsMade, merges);
        if (now == counted) return triple;
        counted = now;
        return MergeableBalls();
    }

    private (int onBoard, int waiting, int entered, int made, int merges) counted = (-1, 0, 0, 0, 0);
    private int ballsMade, merges;

    private static bool Mergeable(Ball b) => !b.isClone && !b.isBusy && !b.IsDestroyed && b.Level is >= 1 and <= HighestMergedLevel;

    /// <summary>Whether a merge could start now, paid or not: none is running, the level is not won, a triple exists.</summary>
    public bool CanMerge => !isBusy && !GrowthRules.BoardIsWon && MergeableBalls().Count == BallsPerMerge;

    /// <summary>The merge control is enabled when no merge runs, a triple exists and the coins cover the price; the
    /// ad control (after the tutorial, when a triple exists and no merge runs) shows exactly when the merge control is
    /// not enabled.</summary>
    public void CheckButtonActive()
    {
        bool exists = !GrowthRules.BoardIsWon && NextTriple().Count == BallsPerMerge;
        int level = exists ? triple[0].Level : 0;
        bool payable = exists && !isBusy && mergePrice is { } price && DataManager.InstanceOrNull?.MoneyIsEnough(MoneyType.Coin, price) == true;
        if (MergeBallsButton != null) MergeBallsButton.Interactable = payable;
        if (MergePriceText != null) MergePriceText.Alpha = payable ? 1f : UpgradePanel.DimmedPrice;
        // A triple that cannot be paid for now is offered for a video; not while a merge runs, since the video's
        // merge could not start before that one ends (and game time stands still while the video plays).
        WatchAdsButton?.GameObject.SetActive(exists && !payable && !isBusy && TutorialManager.IsTutorialCompleted(World));
        ShowNextMerge(level);
    }

    /// <summary>What the next merge makes; "needs three alike" while there is none to make.</summary>
    public const string NoTripleText = "3 alike needed";
    private int shownLevel = -1;

    private void ShowNextMerge(int level)
    {
        if (MergeLevelText == null || level == shownLevel) return;
        shownLevel = level;
        MergeLevelText.Text = level == 0 ? NoTripleText
            : string.Create(CultureInfo.InvariantCulture, $"3× Lv{level} → Lv{level + 1}");
    }

    /// <summary>"$" and the price in plain digits ("$150"), or in the notation the player chose.</summary>
    public string PriceText => mergePrice is { } p ? "$" + CashFormat.FormatPlain(p, DataManager.Notation) : "—";

    public void UpdateMergeButtonPriceText()
    {
        if (MergePriceText != null) MergePriceText.Text = PriceText;
    }

    /// <summary>The paid merge: refused, before anything is charged, while a merge runs, on a won level, without a
    /// triple or without the coins. True when a merge started.</summary>
    public bool MergeBalls()
    {
        if (!CanMerge || mergePrice is not { } price) return false;
        var wallet = DataManager.Instance;
        if (wallet == null || !wallet.MoneyIsEnough(MoneyType.Coin, price))
        {
            SoundBoard.Instance?.Play(SoundEffect.PurchaseRefused);
            return false;
        }
        var balls = MergeableBalls().ToArray();
        using (var commit = SaveManager.Instance.BeginCommit())
        {
            if (!wallet.CheckAndSpendMoney(MoneyType.Coin, price)) return false;
            mergeCount = Saturating.Add(mergeCount, 1);
            Begin(balls, commit, paid: true);
        }
        Haptic.Medium(World);
        UpdateMergeButtonPriceText();
        return true;
    }

    /// <summary>The rewarded merge: no charge, the count unchanged; refused as the paid one is.</summary>
    public bool StartMergeBalls()
    {
        if (!CanMerge) return false;
        var balls = MergeableBalls().ToArray();
        using (var commit = SaveManager.Instance.BeginCommit()) Begin(balls, commit, paid: false);
        return true;
    }

    /// <summary>Commits the merge (the three records out, the new one in) and starts its picture.</summary>
    private void Begin(Ball[] balls, BoardCommit commit, bool paid)
    {
        var save = SaveManager.Instance;
        int level = balls[0].Level;
        var record = new SaveableObject { ID = save.GetTimeStamp(), Level = level + 1 };
        foreach (var b in balls)
        {
            b.isBusy = true;
            if (b.saveableObject?.ID is { } id) save.RemoveItem(id);
        }
        save.SaveItem(record);
        commit.Complete();
        isBusy = true;
        merges++;
        SoundBoard.Instance?.Play(SoundEffect.Merge);
        GameEvents.Of(World).RaiseMerged(level, paid);
        StartRoutine(MergeSequence.Play(this, balls, record.ID!, level + 1));
        CheckButtonActive();
    }

    /// <summary>The sequence has let the new ball go: the controls follow at once.</summary>
    internal void SequenceDone()
    {
        isBusy = false;
        merges++;
        CheckButtonActive();
    }
}

using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Game.Services.Ads;
using Sandpins.Game.Services.Haptics;
using Sandpins.Game.Tutorial;
using Sandpins.Game.UI;

namespace Sandpins.Game.Economy;

/// <summary>
/// Turns spending into growth: bought and rewarded balls, pins and boosters go onto the board here, each saved at
/// once. Charging is done by the purchase (<see cref="UpgradeManager"/>) before any of these run. It also keeps the
/// pin and booster cards on screen only while the item spawn spot is free, so a new item never lands on an old one.
/// </summary>
public sealed class IncrementalManager : Manager<IncrementalManager>
{
    /// <summary>Radius of the free-area test around the item spawn point, world units.</summary>
    public const float SpawnAreaRadius = 0.35f;
    /// <summary>How far to each side of the item spawn point the two pins or boosters of a reward appear, world units.</summary>
    public const float RewardSpread = 0.25f;
    /// <summary>The pop of a new item: start, peak and end scale, and seconds of each half.</summary>
    public const float PopStart = 0.01f, PopPeak = 1.5f, PopHalfSeconds = 0.2f;
    /// <summary>Seconds before the purchases get their listeners, and between the balls of the extra-balls reward.</summary>
    public const float StartDelay = 0.1f, ExtraBallGap = 0.1f;
    /// <summary>What the ball card says when the board holds all the balls it can.</summary>
    public const string Full = "FULL";
    /// <summary>What the ball card's level line says while a ball bought now would wait to enter: the balls in play
    /// keep every spot at the top of the board taken.</summary>
    public const string Waits = "waits";
    /// <summary>Why a pin or booster is not sold: the last one still stands on the spawn spot.</summary>
    public const string SpotTaken = "spot taken";

    public Transform? defaultSpawnPoint;
    /// <summary>The ball's purchase card.</summary>
    public GameObject? NewBallButton;
    /// <summary>The placeable items' purchase cards by kind; they show only while the spawn spot is free.</summary>
    public readonly Dictionary<ItemType, GameObject> ItemButtons = new();
    /// <summary>Hints shown together with the pin and booster cards.</summary>
    public List<GameObject> HintQuestions = new();
    /// <summary>The hint that asks the player to drag a new item off the spawn spot.</summary>
    public GameObject? SwipeHand;
    /// <summary>The item a purchase or a reward put on the spawn spot last, until it first leaves the spot: the drag
    /// hint shows for it alone, never for what a level or a saved board starts with there.</summary>
    public Item? NewOnSpot { get; private set; }
    public UpgradableFeature? ballFeature;
    /// <summary>The placeable items' purchases by kind.</summary>
    public readonly Dictionary<ItemType, UpgradableFeature> ItemFeatures = new();

    /// <summary>True once the purchases have their listeners: before that no card sells anything.</summary>
    public bool Ready { get; private set; }

    public override void OnStarted() => StartRoutine(Initialize());

    /// <summary>A moment after start: the purchases get what delivers them and what refuses them.</summary>
    private IEnumerator<object?> Initialize()
    {
        yield return new WaitForSeconds(StartDelay);
        var upgrades = UpgradeManager.InstanceOrNull;
        if (upgrades == null) yield break;
        ballFeature = upgrades.GetFeature(UpgradeManager.NewBallName);
        foreach (var kind in ItemKinds.All) ItemFeatures[kind.Type] = upgrades.GetFeature(kind.Feature.Name);
        yield return null;
        ballFeature.UpgradeAction += () => NewBall();
        ballFeature.RefuseWhen(() => BallCapacity.IsFull(World) ? Full : null);
        ballFeature.NoteWhen(() => LevelLoop.InstanceOrNull?.Queue?.Crowded == true ? Waits : null);
        Func<string?> spotTaken = () => AreaIsEmpty() ? null : SpotTaken;
        foreach (var kind in ItemKinds.All)
        {
            var feature = ItemFeatures[kind.Type];
            // What a purchase puts on the spot gets the drag hint (the first start's gift pin does not).
            feature.UpgradeAction += () => NewOnSpot = Buy(kind);
            feature.RefuseWhen(spotTaken);
        }
        Ready = true;
    }

    /// <summary>Once a physics step while playing: the pin and booster cards and the hints only while the spawn spot is
    /// free; otherwise the drag hint.</summary>
    public override void OnPhysicsStep()
    {
        if (GameManager.InstanceOrNull?.IsPlaying() != true) return;
        bool empty = AreaIsEmpty();
        foreach (var card in ItemButtons.Values) card.SetActive(empty);
        foreach (var hint in HintQuestions) hint.SetActive(empty);
        bool waits = NewItemWaits();
        if (!waits) SwipeHand?.SetActive(false);
        else if (TutorialManager.IsTutorialCompleted(World)) SwipeHand?.SetActive(true);
    }

    /// <summary>Whether the item last bought (or given) still stands on the spot; once it has left, it is forgotten.</summary>
    private bool NewItemWaits()
    {
        var item = NewOnSpot;
        if (item == null) return false;
        if (item.IsDestroyed || !item.IsActiveAndEnabled || defaultSpawnPoint == null || !Covers(item, defaultSpawnPoint.Position))
        {
            NewOnSpot = null;
            return false;
        }
        return true;
    }

    private static bool Covers(Item item, Vector3 spot)
    {
        var q = item.Transform.Position;
        float reach = SpawnAreaRadius + (item.GetComponent<MoveableObject>()?.ItemRadius ?? 0f);
        return Vector2.DistanceSquared(new Vector2(spot.X, spot.Y), new Vector2(q.X, q.Y)) < reach * reach;
    }

    /// <summary>
    /// No pin or booster reaches into the circle around the item spawn point (balls and sand do not count). Items are
    /// discs, so this is their distance to the point against the two radii, at their full size: one popping in right
    /// after a purchase already takes the spot, and the test needs no physics query (it runs every frame for the cards).
    /// <para>An item that is held or sliding back counts at its resting place too: one picked up from the spot still
    /// owns it until it is dropped somewhere else, since any hold that ends without a drop sends it back there. So
    /// nothing is sold onto the spot meanwhile, and two items never share it (the alternative, sending the cancelled
    /// item to some other free place, would put it where the player never chose).</para>
    /// </summary>
    public bool AreaIsEmpty()
    {
        if (defaultSpawnPoint == null) return true;
        var p = defaultSpawnPoint.Position;
        var at = new Vector2(p.X, p.Y);
        var items = MoveableObject.Of(World);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsActiveAndEnabled || !item.GameObject.CompareTag(GameTags.Item)) continue;
            float reach = SpawnAreaRadius + item.ItemRadius;
            if (Reaches(at, item.Transform.Position, reach)) return false;
            if ((item.isSelected || item.IsSlidingBack) && Reaches(at, item.lastPos, reach)) return false;
        }
        return true;
    }

    private static bool Reaches(Vector2 spot, Vector3 item, float reach) =>
        Vector2.DistanceSquared(spot, new Vector2(item.X, item.Y)) < reach * reach;

    /// <summary>A new saved ball of the stored level index at the top of the loop, with a haptic impulse.</summary>
    public Ball NewBall()
    {
        var ball = SpawnBall(SceneManagement.loadLastIndex());
        Haptic.Medium(World);
        return ball;
    }

    /// <summary>The won level's ball: one level above the stored index; it comes whatever the board holds.</summary>
    public Ball GiveBallForNewLevel() => SpawnBall(SceneManagement.loadLastIndex() + 1L);

    private Ball SpawnBall(long level)
    {
        var spawn = LevelLoop.Instance.SpawnPoint!.Position;
        var ball = ItemManager.Instance.CreateBall(spawn, false, (int)Math.Clamp(level, 1, Ball.MaxLevel));
        ball.Initialize(SaveManager.Instance.GetTimeStamp());
        SaveManager.Instance.SaveItem(ball.saveableObject!);
        return ball;
    }

    /// <summary>A new saved item of <paramref name="kind"/> at the item spawn point with its pop and a haptic impulse,
    /// or null when an item already stands there.</summary>
    public Item? Buy(ItemKind kind)
    {
        if (!AreaIsEmpty()) return null;
        var item = SpawnItem(kind, SpawnSpot);
        Haptic.Medium(World);
        return item;
    }

    /// <summary>A new saved item of <paramref name="kind"/> at the item spawn point, whatever stands there.</summary>
    public Item Place(ItemKind kind) => SpawnItem(kind, SpawnSpot);

    private Vector3 SpawnSpot => defaultSpawnPoint?.Position ?? Vector3.Zero;

    private Item SpawnItem(ItemKind kind, Vector3 at)
    {
        var item = ItemManager.Instance.Create(kind, at);
        item.Initialize(SaveManager.Instance.GetTimeStamp(), kind.Type);
        SaveManager.Instance.SaveItem(item.SaveableObject!);
        PopAnim(item.Transform);
        return item;
    }

    /// <summary>Pops a new item in: from 0.01 to 1.5 times its size and back to 1, 0.2 s each way (none with reduced motion).</summary>
    public void PopAnim(Transform obj)
    {
        // Reduced motion: the item is simply there.
        if (World.ReducedMotion) { obj.LocalScale = Vector3.One; return; }
        obj.LocalScale = new Vector3(PopStart);
        World.Tweens.Scale(obj, PopPeak, PopHalfSeconds).OnComplete(() => World.Tweens.Scale(obj, 1f, PopHalfSeconds));
    }

    // ---------------- rewarded ads ----------------

    // The ad controls ask the ad flow for a video; a watched one comes back as the matching rewarded spawn below.
    public void WatchAdsForBall() => ADManager.instance?.RequestRewardedVideo(RewardType.incrementalNewBall);
    public void WatchAdsFor(ItemKind kind) => ADManager.instance?.RequestRewardedVideo(kind.Reward);
    public void WatchAdsForMergeBall() => ADManager.instance?.RequestRewardedVideo(RewardType.incrementalMergeBall);

    /// <summary>A free ball, as a bought one (a haptic impulse) but at no price and no change of the purchase level.
    /// None on a won board or a full one. True when the ball was given.</summary>
    public bool SpawnRewardedBall()
    {
        if (GrowthRules.BoardIsWon || BallCapacity.IsFull(World)) return false;
        GiveRewardedBall();
        return true;
    }

    private void GiveRewardedBall()
    {
        using var commit = SaveManager.Instance.BeginCommit();
        NewBall();
        commit.Complete();
    }

    /// <summary>Two free items of <paramref name="kind"/>, 0.25 units right and left of the spawn point, wherever items
    /// stand; a haptic impulse after each where the kind asks for one. None on a won board.</summary>
    public bool SpawnRewardedPair(ItemKind kind)
    {
        if (GrowthRules.BoardIsWon) return false;
        using var commit = SaveManager.Instance.BeginCommit();
        foreach (float dx in (ReadOnlySpan<float>)[RewardSpread, -RewardSpread])
        {
            NewOnSpot = SpawnItem(kind, SpawnSpot + new Vector3(dx, 0, 0));
            if (kind.RewardHaptic) Haptic.Medium(World);
        }
        commit.Complete();
        return true;
    }

    /// <summary>A free merge: no charge, the merge count unchanged.</summary>
    public bool MergeBallsRewarded() => MergeManager.InstanceOrNull?.StartMergeBalls() == true;

    /// <summary>Balls of extra-balls rewards granted and not given yet: the board's room is kept for them, so a
    /// purchase meanwhile cannot take it.</summary>
    public int PromisedBalls { get; private set; }

    /// <summary>How many balls the extra-balls reward gives now: <c>offeredBallCount</c>, as far as the board has
    /// room; none on a won board.</summary>
    public int ExtraBallsNow()
    {
        if (GrowthRules.BoardIsWon) return 0;
        int count = RemoteManager.instance?.offeredBallCount ?? RemoteKeys.OfferedBallCount.Default;
        return Math.Min(Math.Max(count, 0), BallCapacity.RoomForOwned(World));
    }

    /// <summary>
    /// The extra-balls reward: the balls <see cref="ExtraBallsNow"/> counts when it starts, of the current level, 0.1 s
    /// apart, the first at once. Their room is kept from the start, so all of them come; it stops when the level is
    /// won: nothing of it reaches the next board.
    /// </summary>
    public IEnumerator<object?> SpawnMultipleBallReward()
    {
        int left = ExtraBallsNow();
        PromisedBalls += left;
        while (left > 0)
        {
            if (GrowthRules.BoardIsWon) break;
            left--;
            PromisedBalls--;
            GiveRewardedBall();
            yield return new WaitForSeconds(ExtraBallGap);
        }
        PromisedBalls -= left;
    }
}

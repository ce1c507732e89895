using System.Numerics;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;

namespace Sandpins.Balance;

/// <summary>
/// Digs routes through the board's pins and gates, watches where the balls actually run, and once a second buys
/// whatever pays itself back soonest (price over the income it adds), when that is within <see cref="Horizon"/>.
/// Bought pins go where most balls pass (below a gate, clones pass too); it merges when the balls wait at the spawn
/// point anyway or the board is full, since a merged ball then pays more in the same turn.
/// </summary>
public sealed class EfficientPolicy(Routes routes) : Policy(routes)
{
    /// <summary>Longest payback it accepts, seconds of game time.</summary>
    public const double Horizon = 240;
    public const double LookSeconds = 1;
    /// <summary>Seconds of watching the balls before the first purchase.</summary>
    public const double FirstWatch = 6;
    /// <summary>What it expects a booster to add, as a share of the income (a faster turn for a few balls).</summary>
    public const double BoosterShare = 0.03;

    public override string Name => "efficient";

    public override IEnumerable<object?> Play(Session s)
    {
        var traffic = new Traffic(s.World);
        var waiting = new Queue<int>();
        s.Frame += () =>
        {
            traffic.Watch(Session.FrameSeconds);
            waiting.Enqueue(LevelLoop.InstanceOrNull?.Queue?.Waiting ?? 0);
            if (waiting.Count > 600) waiting.Dequeue();
        };
        foreach (var f in s.Wait(1)) yield return f;
        foreach (var f in FollowTutorial(s, drag: true)) yield return f;
        foreach (var f in DigAll(s, Routes.Efficient)) yield return f;
        foreach (var f in s.Wait(FirstWatch)) yield return f;
        while (true)
        {
            foreach (var f in s.Wait(LookSeconds)) yield return f;
            foreach (var f in ClearSpawnSpot(s, item => BestSpot(s, traffic, item))) yield return f;
            bool saturated = waiting.Count > 0 && waiting.Average() >= 1;
            var best = Options(s, traffic, saturated).Where(o => o.payback <= Horizon).OrderBy(o => o.payback).FirstOrDefault();
            if (best.card == null) continue;
            if (best.card == MergeCard)
            {
                foreach (var f in s.Hands.Tap(MergeCard)) yield return f;
                continue;
            }
            foreach (var f in Buy(s, best.card, item => BestSpot(s, traffic, item))) yield return f;
        }
    }

    private static IEnumerable<(string card, double payback)> Options(Session s, Traffic traffic, bool saturated)
    {
        double income = Math.Max(s.IncomePerSecond, 0.1);
        int owned = Math.Max(1, BallCapacity.OwnedBalls(s.World));
        double pricePerPass = AveragePrice(s);
        if (Price(s, BallCard) is { } ball)
            yield return (BallCard, ball / (saturated ? 0.15 * income / owned : income / owned));
        if (Price(s, PinCard) is { } pin && BestFreeTraffic(s, traffic, PinPrefabRadius) is { } passes && passes > 0)
            yield return (PinCard, pin / (passes * pricePerPass));
        if (Price(s, BoosterCard) is { } booster)
            yield return (BoosterCard, booster / (BoosterShare * income));
        if (CanMerge(s) && MergeManager.Instance.mergePrice is { } merge && (saturated || BallCapacity.IsFull(s.World)))
        {
            // One ball of the next level for three: in a full turn, the same number of entries pays more.
            var triple = MergeManager.Instance.MergeableBalls();
            double before = triple.Sum(b => b.Price) / 3.0, after = triple[0].Price + 2;
            double gain = (after - before) * (saturated ? 1 : 0.5) / Math.Max(pricePerPass, 1) * income / owned;
            if (gain > 0) yield return (MergeCard, merge / gain);
        }
    }

    private const float PinPrefabRadius = 0.3f;

    private static double AveragePrice(Session s)
    {
        var roster = BallRoster.Of(s.World);
        if (roster.Count == 0) return 2 * s.Level - 1;
        double sum = 0;
        for (int i = 0; i < roster.Count; i++) sum += roster[i].Price;
        return sum / roster.Count;
    }

    private static double? BestFreeTraffic(Session s, Traffic traffic, float radius)
    {
        foreach (var (at, perSecond) in traffic.Busiest())
            if (Free(s, at, radius)) return perSecond;
        return null;
    }

    private static Vector2? BestSpot(Session s, Traffic traffic, MoveableObject item)
    {
        foreach (var (at, _) in traffic.Busiest())
            if (Free(s, at, item.ItemRadius, item)) return at;
        return null;
    }
}

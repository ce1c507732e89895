using System.Numerics;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;

namespace Sandpins.Balance;

/// <summary>
/// A first-time player who never plans a route: does what the tutorial asks, digs one channel straight down from
/// where the balls fall, and every <see cref="LookSeconds"/> presses every card that lights up (ball, pin, booster,
/// merge, in the order they stand). A bought pin or booster is left where it pops up, or, when that would keep the
/// next one from being sold, dropped straight below it at the first place it may stand.
/// </summary>
public sealed class NewcomerPolicy(Routes routes) : Policy(routes)
{
    public const double LookSeconds = 5;
    /// <summary>How far apart the places straight below the spawn spot are that it tries, world units.</summary>
    public const float DropStep = 0.5f;
    /// <summary>Lowest point it drops an item to, world units (the foot of every board's sand).</summary>
    public const float LowestDrop = -4f;

    public override string Name => "newcomer";

    public override IEnumerable<object?> Play(Session s)
    {
        foreach (var f in s.Wait(1)) yield return f;
        foreach (var f in FollowTutorial(s, drag: true)) yield return f;
        foreach (var f in s.Hands.Dig(Routes.Idle)) yield return f;
        while (true)
        {
            foreach (var f in s.Wait(LookSeconds)) yield return f;
            foreach (var f in ClearSpawnSpot(s, item => StraightBelow(s, item))) yield return f;
            foreach (var card in new[] { BallCard, PinCard, BoosterCard })
            {
                if (Price(s, card) == null) continue;
                foreach (var f in Buy(s, card, item => StraightBelow(s, item))) yield return f;
            }
            if (CanMerge(s)) foreach (var f in s.Hands.Tap(MergeCard)) yield return f;
        }
    }

    /// <summary>The first place straight below the spawn spot where the item may stand and leaves the spot free.</summary>
    private static Vector2? StraightBelow(Session s, MoveableObject item)
    {
        if (IncrementalManager.Instance.defaultSpawnPoint?.Position is not { } spot) return null;
        for (float y = spot.Y - DropStep; y >= LowestDrop; y -= DropStep)
        {
            var at = new Vector2(spot.X, y);
            if (Free(s, at, item.ItemRadius, item)) return at;
        }
        return null;
    }
}

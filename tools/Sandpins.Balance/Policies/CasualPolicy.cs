using System.Numerics;
using Sandpins.Game.Playfield;

namespace Sandpins.Balance;

/// <summary>
/// Digs a reasonable route, looks in every <see cref="LookSeconds"/>: merges when it can, and every
/// <see cref="BuySeconds"/> buys the cheapest purchase it can pay for and has a place for. A bought pin goes on its
/// own route at the first free spot from the top; a booster only on a steep stretch away from the bends, since
/// anywhere else its push throws balls into the sand.
/// </summary>
public sealed class CasualPolicy(Routes routes) : Policy(routes)
{
    public const double LookSeconds = 5, BuySeconds = 20;
    /// <summary>Spacing of the spots along the route where it drops items, world units.</summary>
    public const float SpotSpacing = 0.7f;

    public override string Name => "casual";

    public override IEnumerable<object?> Play(Session s)
    {
        foreach (var f in s.Wait(1)) yield return f;
        foreach (var f in FollowTutorial(s, drag: true)) yield return f;
        foreach (var f in DigAll(s, Routes.Casual)) yield return f;
        var spots = Spots(Routes.Casual, steepOnly: false).ToList();
        // A booster pushes a ball along its way: on a steep, straight stretch it speeds the ball down the channel;
        // just before a turn it would throw the ball into the sand.
        var boosterSpots = Spots(Routes.Casual, steepOnly: true).ToList();
        double nextBuy = s.GameSeconds + BuySeconds;
        while (true)
        {
            foreach (var f in s.Wait(LookSeconds)) yield return f;
            foreach (var f in ClearSpawnSpot(s, item => PlaceFor(s, item, spots, boosterSpots))) yield return f;
            if (CanMerge(s))
            {
                foreach (var f in s.Hands.Tap(MergeCard)) yield return f;
                continue;
            }
            if (s.GameSeconds < nextBuy) continue;
            var cheapest = new[] { BallCard, PinCard, BoosterCard }
                .Select(card => (card, price: Price(s, card)))
                .Where(c => c.price != null && (c.card != BoosterCard || boosterSpots.Any(p => Free(s, p, Sandpins.Game.Playfield.Prefabs.BoosterPrefab.Radius))))
                .OrderBy(c => c.price)
                .FirstOrDefault();
            if (cheapest.card == null) continue;
            nextBuy = s.GameSeconds + BuySeconds;
            foreach (var f in Buy(s, cheapest.card, item => PlaceFor(s, item, spots, boosterSpots))) yield return f;
        }
    }

    /// <summary>The first free spot from the top for the item: a booster's own spots, a pin's anywhere on the route.</summary>
    private static Vector2? PlaceFor(Session s, MoveableObject item, List<Vector2> spots, List<Vector2> boosterSpots) =>
        (item.GetComponent<Booster>() != null ? boosterSpots : spots)
            .Cast<Vector2?>().FirstOrDefault(p => Free(s, p!.Value, item.ItemRadius, item));

    /// <summary>Spots every <see cref="SpotSpacing"/> along the lines; <paramref name="steepOnly"/>: only on stretches
    /// falling at least twice as fast as they run sideways, and at least <see cref="TurnClearance"/> from their ends.</summary>
    private static IEnumerable<Vector2> Spots(List<List<Vector2>> lines, bool steepOnly)
    {
        foreach (var line in lines)
        {
            float carried = SpotSpacing * 0.5f;
            for (int k = 0; k + 1 < line.Count; k++)
            {
                var a = line[k];
                var b = line[k + 1];
                float length = Vector2.Distance(a, b);
                bool steep = MathF.Abs(b.Y - a.Y) >= 2 * MathF.Abs(b.X - a.X);
                float d = carried;
                for (; d < length; d += SpotSpacing)
                    if (!steepOnly || (steep && d >= TurnClearance && length - d >= TurnClearance)) yield return Vector2.Lerp(a, b, d / length);
                carried = d - length;
            }
        }
    }

    /// <summary>Closest a booster goes to a bend of the route, world units.</summary>
    public const float TurnClearance = 0.8f;
}

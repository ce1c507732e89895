using System.Numerics;

namespace Sandpins.Balance;

/// <summary>
/// Digs a reasonable route, looks in every <see cref="LookSeconds"/>: merges when it can, and every
/// <see cref="BuySeconds"/> buys the cheapest purchase it can pay for. A bought pin or booster goes on its own route
/// at the first free spot from the top, wherever the balls actually run there.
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
        foreach (var f in DigAll(s, Routes.Casual)) yield return f;
        var spots = Spots(Routes.Casual).ToList();
        double nextBuy = s.GameSeconds + BuySeconds;
        while (true)
        {
            foreach (var f in s.Wait(LookSeconds)) yield return f;
            if (CanMerge(s))
            {
                foreach (var f in s.Hands.Tap(MergeCard)) yield return f;
                continue;
            }
            if (s.GameSeconds < nextBuy) continue;
            var cheapest = new[] { BallCard, PinCard, BoosterCard }
                .Select(card => (card, price: Price(s, card)))
                .Where(c => c.price != null)
                .OrderBy(c => c.price)
                .FirstOrDefault();
            if (cheapest.card == null) continue;
            nextBuy = s.GameSeconds + BuySeconds;
            foreach (var f in Buy(s, cheapest.card, item => spots.Cast<Vector2?>().FirstOrDefault(p => Free(s, p!.Value, item.ItemRadius, item)))) yield return f;
        }
    }

    private static IEnumerable<Vector2> Spots(List<List<Vector2>> lines)
    {
        foreach (var line in lines)
        {
            float carried = SpotSpacing * 0.5f;
            for (int k = 0; k + 1 < line.Count; k++)
            {
                var a = line[k];
                var b = line[k + 1];
                float length = Vector2.Distance(a, b);
                float d = carried;
                for (; d < length; d += SpotSpacing) yield return Vector2.Lerp(a, b, d / length);
                carried = d - length;
            }
        }
    }
}

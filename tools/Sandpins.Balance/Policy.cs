using System.Numerics;
using Sandpins.Game.Economy;
using Sandpins.Game.Playfield;
using Sandpins.Game.Tutorial;

namespace Sandpins.Balance;

/// <summary>
/// A simulated player. It acts only through the inputs a player has: it digs by dragging the mouse over the sand,
/// presses the purchase and merge cards at their centres, and carries bought items off the spawn spot by picking them
/// up and dropping them. The game's own rules decide what each input does (a refused purchase, a drop on a taken
/// spot), exactly as for a player.
/// </summary>
public abstract class Policy
{
    public const string BallCard = "NewBall", PinCard = "NewPin", BoosterCard = "NewBooster", MergeCard = "Merge";
    /// <summary>Closest two items may stand, centre to centre, world units (pins are discs of 0.3, boosters 0.45).</summary>
    protected const float ItemGap = 0.05f;

    protected Policy(Routes routes) => Routes = routes;

    public abstract string Name { get; }
    protected Routes Routes { get; }

    public abstract IEnumerable<object?> Play(Session s);

    protected static IEnumerable<object?> DigAll(Session s, IEnumerable<List<Vector2>> lines)
    {
        foreach (var line in lines)
            foreach (var f in s.Hands.Dig(line)) yield return f;
    }

    /// <summary>The price of a purchase card's next step, or null when it cannot be bought now (hidden, refused, unaffordable, at its cap).</summary>
    protected static long? Price(Session s, string card)
    {
        if (!s.Hands.CanTap(card)) return null;
        var name = card switch { BallCard => UpgradeManager.NewBallName, PinCard => ItemKinds.Pin.Title, _ => ItemKinds.Booster.Title };
        var feature = UpgradeManager.Instance.GetFeature(name);
        if (feature.IsMax || feature.Refusal != null) return null;
        return feature.CurrentPrice is { } p && p <= s.Coins ? p : null;
    }

    protected static bool CanMerge(Session s) =>
        s.Hands.CanTap(MergeCard) && MergeManager.InstanceOrNull is { CanMerge: true, mergePrice: { } p } && p <= s.Coins;

    /// <summary>The pin or booster standing on the item spawn spot (a purchase just made), or null.</summary>
    protected static MoveableObject? ItemOnSpawnSpot(Session s)
    {
        var spot = IncrementalManager.Instance.defaultSpawnPoint?.Position;
        if (spot == null) return null;
        foreach (var item in MoveableObject.Of(s.World))
        {
            var p = item.Transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(spot.Value.X, spot.Value.Y)) < 0.05f) return item;
        }
        return null;
    }

    /// <summary>Whether an item of <paramref name="radius"/> may be dropped at <paramref name="at"/>: no other item
    /// reaches into it (the game's own rule), with a little air, and it leaves the spawn spot free.</summary>
    protected static bool Free(Session s, Vector2 at, float radius, MoveableObject? except = null)
    {
        // Off the spawn spot's circle too, or the next pin or booster could not be sold.
        if (IncrementalManager.Instance.defaultSpawnPoint?.Position is { } spot
            && Vector2.Distance(at, new Vector2(spot.X, spot.Y)) < IncrementalManager.SpawnAreaRadius + radius + ItemGap) return false;
        foreach (var item in MoveableObject.Of(s.World))
        {
            if (item == except) continue;
            var p = item.Transform.Position;
            if (Vector2.Distance(at, new Vector2(p.X, p.Y)) < radius + item.ItemRadius + ItemGap) return false;
        }
        return true;
    }

    /// <summary>
    /// Does what the first play's tutorial asks, as a new player does before anything else: digs from its first
    /// checkpoint to the next and, after the ball has paid, drags the first-start pin onto the marked point. Nothing
    /// when the tutorial is done or the level has none. The level's frame is taken as placed at the origin.
    /// </summary>
    protected static IEnumerable<object?> FollowTutorial(Session s, bool drag)
    {
        var level = s.Template;
        if (level == null || level.tutorialStages.Count == 0 || TutorialManager.IsTutorialCompleted(s.World)) yield break;
        var dig = level.tutorialStages.FirstOrDefault(t => t.kind == TutorialTemplate.Dig);
        var first = dig?.checkpoints.OrderBy(c => c.id).FirstOrDefault(c => dig.checkpoints.Any(n => n.id == c.id + 1));
        if (dig != null && first != null)
        {
            var from = TutorialTemplate.Local(level, first.at);
            var to = TutorialTemplate.Local(level, dig.checkpoints.First(n => n.id == first.id + 1).at);
            foreach (var f in s.Hands.Dig([from, to + Vector2.Normalize(to - from) * 0.1f])) yield return f;
        }
        var stage = level.tutorialStages.FirstOrDefault(t => t.kind == TutorialTemplate.Drag);
        if (!drag || stage?.target == null) yield break;
        // The drag stage comes once the ball has paid at the pin.
        for (double waited = 0; waited < 30 && TutorialManager.InstanceOrNull?.ActiveStage?.Kind != TutorialTemplate.Drag; waited += 0.5)
            foreach (var f in s.Wait(0.5)) yield return f;
        var pin = ItemOnSpawnSpot(s);
        if (pin == null) yield break;
        foreach (var f in s.Hands.Carry(pin.Transform.Position, TutorialTemplate.Local(level, stage.target))) yield return f;
        foreach (var f in s.Wait(0.5)) yield return f;
    }

    /// <summary>Carries a pin or booster left on the item spawn spot (the first-start gift, say) to the spot
    /// <paramref name="place"/> picks, as a player clears the spot before the next purchase; nothing when it is free.</summary>
    protected static IEnumerable<object?> ClearSpawnSpot(Session s, Func<MoveableObject, Vector2?> place)
    {
        var item = ItemOnSpawnSpot(s);
        if (item == null || place(item) is not { } to) yield break;
        foreach (var f in s.Hands.Carry(item.Transform.Position, to)) yield return f;
        foreach (var f in s.Wait(0.3)) yield return f;
    }

    /// <summary>Buys with the card and, for a pin or booster, carries the new item to the spot <paramref name="place"/>
    /// picks for it (none: it stays on the spawn spot).</summary>
    protected static IEnumerable<object?> Buy(Session s, string card, Func<MoveableObject, Vector2?>? place)
    {
        foreach (var f in s.Hands.Tap(card)) yield return f;
        if (card is BallCard || place == null) yield break;
        // The new item pops in on the spawn spot.
        foreach (var f in s.Wait(0.5)) yield return f;
        var item = ItemOnSpawnSpot(s);
        if (item == null) yield break;
        var to = place(item);
        if (to == null) yield break;
        foreach (var f in s.Hands.Carry(item.Transform.Position, to.Value)) yield return f;
        foreach (var f in s.Wait(0.3)) yield return f;
    }
}

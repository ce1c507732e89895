using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Services.Ads;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The placeable item kinds, in the order of their purchase cards. Each is declared here once (as
/// <see cref="StoreKeys"/> declares the settings): the factory builds its template from here, the saves check its
/// records from here, and the purchases, the rewards, the cards and the run report take its name, price, cap, key,
/// colour and picture from here.
/// </summary>
public static class ItemKinds
{
    /// <summary>
    /// Caps per board (the levels go back to 0 at every win). Pins: the board is 6.4 by 10.8 units and a pin keeps
    /// 0.6 units from any other item, so the channels a player digs hold about 20 before pins crowd each other and the
    /// dug sand. Boosters: each throws balls at 225 N; past about 10 on one board balls are flung over walls more
    /// often than they are helped.
    /// </summary>
    public const int MaxPins = 20, MaxBoosters = 10;

    /// <summary>The pin's name in level templates, also what an item that names no kind is (a constant, so a
    /// template's plain settings can default to it without reaching the table).</summary>
    public const string PinName = "Pin";

    public static readonly ItemKind Pin = new()
    {
        Type = ItemType.Pin,
        Name = PinName,
        RecordProblem = PlacedItemCheck.Problem,
        Feature = StoreKeys.NewPin,
        PriceKey = RemoteKeys.BasePinPrice,
        MaxLevel = MaxPins,
        BuyAction = Keys.KeyAction.BuyPin,
        Reward = RewardType.incrementalNewPin,
        RewardHaptic = false,
        CardColor = new Color(226, 150, 36),
        Icon = "pin",
        ReportField = "pins",
    };

    public static readonly ItemKind Booster = new()
    {
        Type = ItemType.Booster,
        Name = "Booster",
        RecordProblem = PlacedItemCheck.Problem,
        Feature = StoreKeys.NewBooster,
        PriceKey = RemoteKeys.BaseBoosterPrice,
        MaxLevel = MaxBoosters,
        BuyAction = Keys.KeyAction.BuyBooster,
        Reward = RewardType.incrementalNewBoost,
        RewardHaptic = true,
        CardColor = new Color(206, 62, 122),
        Icon = "booster",
        ReportField = "boosters",
    };

    public static readonly IReadOnlyList<ItemKind> All = [Pin, Booster];

    /// <summary>The kind a saved record's number stands for, or null (a ball's 0, or a number no kind has).</summary>
    public static ItemKind? OfType(int type)
    {
        foreach (var kind in All)
            if ((int)kind.Type == type) return kind;
        return null;
    }

    /// <summary>The kind a level template names, or null.</summary>
    public static ItemKind? Named(string? name)
    {
        foreach (var kind in All)
            if (kind.Name == name) return kind;
        return null;
    }

    /// <summary>The kind a purchase sells, or null (the ball's purchase, or none).</summary>
    public static ItemKind? SoldAs(string? feature)
    {
        foreach (var kind in All)
            if (kind.Feature.Name == feature) return kind;
        return null;
    }

    /// <summary>The kind a rewarded video gives, or null.</summary>
    public static ItemKind? RewardedBy(RewardType reward)
    {
        foreach (var kind in All)
            if (kind.Reward == reward) return kind;
        return null;
    }
}

using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Persistence;
using Sandpins.Game.Services.Ads;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Everything the game keeps about one kind of placeable item, in one place: how it is saved and checked, how it is
/// built, how it is sold and how its card looks. <see cref="ItemKinds"/> lists them; the factory, the saves, the
/// purchases, the rewards and the cards read it, so a kind is added by adding one entry there.
/// </summary>
public sealed class ItemKind
{
    /// <summary>The number a saved record keeps for this kind: it never changes once a save holds it.</summary>
    public required ItemType Type { get; init; }
    /// <summary>The kind's name as a level template writes it in <c>items[].type</c>.</summary>
    public required string Name { get; init; }
    // The kind's template is built by Prefabs.ItemPrefabs, keyed by Type (see there why it is not named here).
    /// <summary>Why a saved record of this kind cannot be brought back onto the board, or null when it can.</summary>
    public required Func<SaveableObject, Bounds2D?, string?> RecordProblem { get; init; }

    /// <summary>The purchase: its card's title, and the settings-store key of its level.</summary>
    public required StoreKey Feature { get; init; }
    /// <summary>The remote key of the price of one step (<see cref="RemoteManager.PriceOf"/> reads it).</summary>
    public required RemoteInt PriceKey { get; init; }
    /// <summary>The most steps sold on one board.</summary>
    public required int MaxLevel { get; init; }
    /// <summary>The key table's action that buys a step (its key is shown on the card).</summary>
    public required Keys.KeyAction BuyAction { get; init; }

    /// <summary>The rewarded video that gives two of these for free.</summary>
    public required RewardType Reward { get; init; }
    /// <summary>Whether each item of the reward comes with a haptic impulse.</summary>
    public required bool RewardHaptic { get; init; }

    /// <summary>The colour of the purchase card.</summary>
    public required Color CardColor { get; init; }
    /// <summary>The name of the card's picture.</summary>
    public required string Icon { get; init; }
    /// <summary>The run report's count of the items of this kind on the board.</summary>
    public required string ReportField { get; init; }

    /// <summary>The card's title: the purchase's name.</summary>
    public string Title => Feature.Name;
    /// <summary>The card's control name (scripts tap it): the title without spaces ("New Pin" → "NewPin").</summary>
    public string Control => Title.Replace(" ", "", StringComparison.Ordinal);
}

using Sandpins.Engine;

namespace Sandpins.Game.Playfield.Prefabs;

/// <summary>
/// The template builder of each placeable kind, by the kind's record number. It sits beside the templates rather than
/// in <see cref="ItemKinds"/> because the managers read that table: naming the templates there would tie the items'
/// own classes, which call the managers, into one ring with all of them.
/// </summary>
public static class ItemPrefabs
{
    private static readonly Dictionary<ItemType, Func<Prefab>> Builders = new()
    {
        [ItemType.Pin] = PinPrefab.Create,
        [ItemType.Booster] = BoosterPrefab.Create,
    };

    /// <summary>Whether the kind has a template.</summary>
    public static bool Builds(ItemKind kind) => Builders.ContainsKey(kind.Type);

    /// <summary>A new template for items of <paramref name="kind"/>.</summary>
    public static Prefab Build(ItemKind kind) => Builders[kind.Type]();
}

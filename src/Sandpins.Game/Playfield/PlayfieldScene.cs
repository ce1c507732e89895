using Sandpins.Engine;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.Playfield;

/// <summary>The playfield's managers in the "Game" scene: the shared looks and the item factory with its templates.</summary>
public static class PlayfieldScene
{
    public static void AddManagers(World world)
    {
        world.CreateObject("ColorManager").AddComponent<ColorManager>();
        world.CreateObject("ItemManager").AddComponent<ItemManager>(m =>
        {
            m.BallTemplate = BallPrefab.Create(BallSurface);
            foreach (var kind in ItemKinds.All) m.ItemTemplates[kind.Type] = ItemPrefabs.Build(kind);
        });
    }

    /// <summary>The balls' own surface: a little bounce keeps them lively off walls and each other; low friction
    /// lets a queue of touching balls (whose spins rub against each other) still slide down a 10° ramp.</summary>
    public static readonly PhysicsMaterial2D BallSurface = new() { Friction = 0.15f, Bounciness = 0.25f };
}

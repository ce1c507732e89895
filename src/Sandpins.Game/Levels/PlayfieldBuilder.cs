using Sandpins.Engine;

namespace Sandpins.Game.Levels;

/// <summary>Builds the playfield pieces of a level: spawn point, catcher, gates, spinners, pools and items.</summary>
public static class PlayfieldBuilder
{
    public static void Build(World world, PlacedLevel level)
    {
        var spawn = world.CreateObject("SpawnPoint", level.Root.Transform);
        spawn.Transform.LocalPosition = LevelTemplate.V3(level.Template.spawnPoint);
        level.SpawnPoint = spawn;
        var itemSpawn = world.CreateObject("ItemSpawnPoint", level.Root.Transform);
        itemSpawn.Transform.LocalPosition = LevelTemplate.V3(level.Template.itemSpawnPoint);
        level.ItemSpawnPoint = itemSpawn;
    }
}

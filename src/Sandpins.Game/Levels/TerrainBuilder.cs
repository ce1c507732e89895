using Sandpins.Engine;

namespace Sandpins.Game.Levels;

/// <summary>Builds the sand of a level: the terrain grid, the digger and the pre-cut holes.</summary>
public static class TerrainBuilder
{
    public static void Build(World world, PlacedLevel level)
    {
    }
}

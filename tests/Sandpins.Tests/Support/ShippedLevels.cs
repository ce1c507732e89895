using Sandpins.Engine;
using Sandpins.Game.Levels;

namespace Sandpins.Tests.Support;

/// <summary>The level templates the game ships, as the game reads them.</summary>
public static class ShippedLevels
{
    public static LevelTemplate Template(int n)
    {
        var json = File.ReadAllText(Path.Combine(ResourceLoader.DefaultAssetsFolder, "LevelData", $"Level{n}.json"));
        Assert.True(LevelTemplateReader.TryParse(json, $"Level{n}.json", out var t, out var error), error);
        return t;
    }

    /// <summary>Where level <paramref name="n"/>'s bought pins and boosters pop up, in its own frame.</summary>
    public static System.Numerics.Vector3 ItemSpot(int n) => LevelTemplate.V3(Template(n).itemSpawnPoint);

    /// <summary>The pins on the board after the first start: the gift's and those level 1 lays out itself.</summary>
    public static int FirstStartPins => 1 + Template(1).items.Count(i => i.type == Game.Playfield.ItemKinds.PinName);

    /// <summary>The pins and boosters level <paramref name="n"/> lays out when it begins after a win.</summary>
    public static int OwnItems(int n) => Template(n).items.Count;
}

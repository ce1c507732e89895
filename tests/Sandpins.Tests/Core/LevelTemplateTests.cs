/*
 * Checks that the shipped level files can be read, that LevelTemplateReader refuses bad ones with
 * a useful message, and that ResourceLoader serves nothing for paths outside the assets folder.
 * The reader reports failure through its return value and an error text, which the tests inspect.
 */
using Sandpins.Engine;
using Sandpins.Game.Levels;

namespace Sandpins.Tests.Core;

public class LevelTemplateTests
{
    [Fact]
    public void Every_shipped_template_reads()
    {
        var loader = new ResourceLoader(ResourceLoader.DefaultAssetsFolder);
        for (int n = 1; n <= 16; n++)
        {
            Assert.True(loader.TryLoadText("LevelData/Level" + n, out var json), $"Level{n} missing");
            Assert.True(LevelTemplateReader.TryParse(json, $"Level{n}.json", out var t, out var error), error);
            Assert.NotNull(t.terrain);
        }
    }

    /// <summary>
    /// An unknown name such as "spawnPont" is an error and is not skipped, so a misspelt field
    /// cannot go unnoticed. An empty object fails too, because ballCapacity has to be given.
    /// </summary>
    [Theory]
    [InlineData("""{"format": 2}""", "field 'format'")]
    [InlineData("""{"terrain": {"blockSize": 0}}""", "field 'terrain.blockSize'")]
    [InlineData("""{"terrain": {"blockSize": "big"}}""", "field 'terrain.blockSize'")]
    [InlineData("""{"spawnPoint": [1]}""", "field 'spawnPoint'")]
    [InlineData("""{"walls": [{"points": [[0,0]]}]}""", "field 'walls[0].points'")]
    [InlineData("""{"gates": [{"count": -1}]}""", "field 'gates[0].count'")]
    [InlineData("""{"pools": [{"tag":"A","count":3},{"tag":"A","count":3}]}""", "field 'pools[1].tag'")]
    [InlineData("""{"spawnPont": [0,0,0]}""", "field 'spawnPont'")]
    [InlineData("""{ "name": """, "LevelX.json: field")]
    [InlineData("""{}""", "field 'ballCapacity' must be 1 to")]
    [InlineData("""{"ballCapacity": 2001}""", "field 'ballCapacity'")]
    [InlineData("""{"ballCapacity": 30, "mergePoints": {"points": [[0,0,0],[1,0,0]]}}""", "field 'mergePoints.points' needs at least 3")]
    public void A_bad_template_names_the_file_and_the_field(string json, string expected)
    {
        Assert.False(LevelTemplateReader.TryParse(json, "LevelX.json", out _, out var error));
        Assert.StartsWith("LevelX.json: ", error);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("LevelData/../../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Resource_paths_cannot_leave_the_assets_folder(string path)
    {
        var loader = new ResourceLoader(ResourceLoader.DefaultAssetsFolder);
        // The empty extension makes the loader try the path as written; the level files above are
        // loaded without naming one.
        Assert.False(loader.TryLoadText(path, out _, extension: ""));
    }
}

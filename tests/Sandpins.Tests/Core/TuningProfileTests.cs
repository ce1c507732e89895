/*
 * Checks the shipped tuning profiles by loading them through the game's own config reader and
 * RemoteManager. Profile finds the JSON file, Read builds a bare world around it, and the tests
 * compare the values with the built-in defaults and look for warnings in the log. One more test
 * keeps the command-line help in step with the remote keys.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Services.Publisher;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Core;

/// <summary>The tuning profiles shipped under assets/tuning: every value in them is one the game uses as written.</summary>
public class TuningProfileTests
{
    /// <summary>
    /// Prefers the copy beside the test binaries and falls back to the repository's file when that
    /// copy does not exist.
    /// </summary>
    private static string Profile(string name) =>
        Path.Combine(AppContext.BaseDirectory, "assets", "tuning", name + ".json") is var copied && File.Exists(copied)
            ? copied
            : Path.Combine(RepoFolder(), "assets", "tuning", name + ".json");

    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file, and throws once there
    /// is no parent left.
    /// </summary>
    private static string RepoFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sandpins.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository above the test folder");
    }

    private static (RemoteManager remote, World world) Read(string name)
    {
        var world = TestWorlds.Create();
        // The config goes in before the manager is made, since callers read the manager's values
        // without stepping a frame.
        world.Services.Set<IRemoteConfig>(new JsonFileRemoteConfig(Profile(name), world.Log));
        return (world.CreateObject("remote").AddComponent<RemoteManager>(), world);
    }

    [Theory]
    [InlineData("longer")]
    [InlineData("relaxed")]
    public void A_profile_is_read_whole_with_no_value_replaced(string name)
    {
        var (remote, world) = Read(name);
        // The log is the evidence: no line with a warning, and one that names this profile as the
        // source.
        Assert.DoesNotContain(world.Log.Recent, line => line.Contains("warning", StringComparison.Ordinal));
        Assert.Contains(world.Log.Recent, line => line.Contains($"values from {name}.json", StringComparison.Ordinal));
        Assert.Equal(16, remote.economyOptions!.levelLenghtPrice!.Length);
    }

    [Fact]
    public void The_longer_curve_rises_level_by_level_and_the_relaxed_one_costs_less_everywhere()
    {
        var longer = Read("longer").remote.economyOptions!.levelLenghtPrice!;
        Assert.Equal(1f, longer[0]);
        // The rise must be strict, so two equal neighbours fail too. The message adds 1 because
        // levels count from 1.
        for (int i = 1; i < longer.Length; i++) Assert.True(longer[i] > longer[i - 1], $"level {i + 1} does not rise");

        var (relaxed, _) = Read("relaxed");
        var builtIn = RemoteKeys.EconomyOptions.DefaultValue.levelLenghtPrice!;
        // Compares the finished prices rather than the raw lengths, at all sixteen levels.
        for (int level = 1; level <= 16; level++)
            Assert.True(DataManager.LevelPrice(level, relaxed.economyOptions!.levelLenghtPrice!) < DataManager.LevelPrice(level, builtIn));
        Assert.True(relaxed.baseBallPrice < RemoteKeys.BaseBallPrice.Default && relaxed.basePinPrice < RemoteKeys.BasePinPrice.Default
            && relaxed.baseBoosterPrice < RemoteKeys.BaseBoosterPrice.Default && relaxed.baseMergePrice < RemoteKeys.BaseMergePrice.Default);
        // The ad settings go the other way from the prices: relaxed means larger values than the
        // defaults.
        Assert.True(relaxed.firstInterAppear > RemoteKeys.FirstInterAppear.Default && relaxed.interstitialFrequency > RemoteKeys.InterstitialFrequency.Default);
    }

    [Fact]
    public void The_help_text_lists_every_remote_key_with_its_built_in_value()
    {
        // Walks the full key list, so a new key or a changed default fails until the help text
        // shows it.
        foreach (var key in RemoteKeys.All)
        {
            Assert.Contains(key.Name, Sandpins.CommandLine.Usage);
            Assert.Contains(key.DefaultText, Sandpins.CommandLine.Usage);
        }
    }
}

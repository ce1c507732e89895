/*
 * Checks how RemoteManager turns remote configuration into the values the game uses, and which
 * defaults stand in for values it cannot use. Read registers an optional JSON configuration and
 * adds the manager, whose fields are filled by the time AddComponent returns. Single numbers fall
 * back one by one, while the level lists are filtered down to shipped templates and fall back only
 * when nothing playable is left. Tests that look at the log or add a second manager pass in or
 * create their own world.
 */
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Services.Publisher;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Core;

public class RemoteManagerTests
{
    /// <summary>
    /// The configuration has to be registered before the component is added, because the manager
    /// reads it while being added and no frame is run here. With null json no configuration is
    /// registered. A caller that needs the log passes its own world.
    /// </summary>
    private static RemoteManager Read(string? json, World? world = null)
    {
        world ??= TestWorlds.Create();
        if (json != null) world.Services.Set<IRemoteConfig>(JsonFileRemoteConfig.FromJson(json, world.Log));
        return world.CreateObject("remote").AddComponent<RemoteManager>();
    }

    [Fact]
    public void Without_remote_values_every_field_holds_its_default()
    {
        var r = Read(null);
        // The floats are compared exactly, which works because these defaults are whole numbers
        // that a float holds without rounding.
        Assert.Equal((120f, 90f, 50, 100, 75, 50, 30f, 7, 2, 300f),
            (r.firstInterAppear, r.interstitialFrequency, r.baseBallPrice, r.basePinPrice, r.baseBoosterPrice, r.baseMergePrice,
             r.offerFrequency, r.offeredBallCount, r.doubleIncomeAmount, r.doubleIncomeActiveTime));
        Assert.Equal(Enumerable.Range(1, 16), r.levelOptions!.uniqueLevels!);
        Assert.Equal(Enumerable.Range(1, 16), r.levelOptions.recurringLevels!);
        Assert.All(r.economyOptions!.levelLenghtPrice!, f => Assert.Equal(1f, f));
        Assert.Equal(16, r.economyOptions.levelLenghtPrice!.Length);
    }

    [Fact]
    public void Remote_values_replace_defaults_and_json_texts_map_by_field_name()
    {
        // LevelOptions comes as JSON text and EconomyOptions as a nested object, and both forms
        // must work. The unknown member "extra" is ignored.
        var r = Read("""
        { "FirstInterAppear": 60, "BaseBallPrice": 70, "DoubleIncomeActiveTime": 59.9,
          "LevelOptions": "{\"uniqueLevels\":[3,1],\"recurringLevels\":[7,8,9],\"extra\":true}",
          "EconomyOptions": { "levelLenghtPrice": [1.5, 0.8] } }
        """);
        Assert.Equal(60f, r.firstInterAppear);
        Assert.Equal(70, r.baseBallPrice);
        Assert.Equal(59.9f, r.doubleIncomeActiveTime, 3);
        Assert.Equal(new[] { 3, 1 }, r.levelOptions!.uniqueLevels!);
        Assert.Equal(new[] { 1.5f, 0.8f }, r.economyOptions!.levelLenghtPrice!);
    }

    // Values that would crash the game or break its economy fall back to the built-in default, with a log line.
    [Theory]
    [InlineData("""{"InterstitialFrequency": -5}""", "interstitialFrequency", 90f)]
    [InlineData("""{"OfferFrequency": 0}""", "offerFrequency", 30f)]
    [InlineData("""{"FirstInterAppear": "NaN"}""", "firstInterAppear", 120f)]
    [InlineData("""{"DoubleIncomeActiveTime": "soon"}""", "doubleIncomeActiveTime", 300f)]
    [InlineData("""{"BasePinPrice": 0}""", "basePinPrice", 100)]
    [InlineData("""{"BaseBoosterPrice": -75}""", "baseBoosterPrice", 75)]
    [InlineData("""{"BaseMergePrice": 12.5}""", "baseMergePrice", 50)]
    [InlineData("""{"DoubleIncomeAmount": 0}""", "doubleIncomeAmount", 2)]
    [InlineData("""{"OfferedBallCount": -1}""", "offeredBallCount", 7)]
    public void Bad_values_are_replaced_by_defaults(string json, string field, object expected)
    {
        var world = TestWorlds.Create();
        var r = Read(json, world);
        // The field is found by name and compared as an object, so the rows write 90f for a float
        // field and 100 for an int field.
        Assert.Equal(expected, typeof(RemoteManager).GetField(field)!.GetValue(r));
        Assert.NotEmpty(world.Log.Recent);
    }

    /// <summary>
    /// Three ways to end up with nothing playable: an empty list alone, text that does not parse,
    /// and lists naming only unshipped templates. Both lists are then replaced together.
    /// </summary>
    [Theory]
    [InlineData("""{"LevelOptions": "{\"uniqueLevels\":[]}"}""")]
    [InlineData("""{"LevelOptions": "not json"}""")]
    [InlineData("""{"LevelOptions": "{\"uniqueLevels\":[17],\"recurringLevels\":[99999]}"}""")]
    public void Level_lists_with_no_shipped_level_fall_back_to_the_default_order(string json)
    {
        var r = Read(json);
        Assert.Equal(Enumerable.Range(1, 16), r.levelOptions!.uniqueLevels!);
        Assert.Equal(Enumerable.Range(1, 16), r.levelOptions.recurringLevels!);
    }

    // Only templates the game ships are kept; an empty unique list is a valid order that starts in the cycle.
    [Theory]
    [InlineData("""{"uniqueLevels":[17,2,99999],"recurringLevels":[3,17]}""", "2", "3", "17, 99999")]
    [InlineData("""{"recurringLevels":[1,2]}""", "", "1,2", null)]
    [InlineData("""{"uniqueLevels":[0,-1],"recurringLevels":[1]}""", "", "1", "0, -1")]
    [InlineData("""{"uniqueLevels":[101,5]}""", "101,5", "1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16", null)]
    public void Unshipped_templates_are_dropped_with_a_warning(string levels, string unique, string recurring, string? dropped)
    {
        var world = TestWorlds.Create();
        // Serializing the row turns it into a quoted and escaped string, so the manager receives
        // the lists as JSON text.
        var r = Read("{\"LevelOptions\": " + System.Text.Json.JsonSerializer.Serialize(levels) + "}", world);
        // In the first row 17 and 99999 are dropped and 2 stays. In the last row 101 and 5 are
        // both kept, and the missing recurring list becomes the default 1 to 16.
        Assert.Equal(unique, string.Join(",", r.levelOptions!.uniqueLevels!));
        Assert.Equal(recurring, string.Join(",", r.levelOptions.recurringLevels!));
        // 17 stands in both lists of the first row but is named once in the warning. A row with
        // null leaves the log unchecked.
        if (dropped != null) Assert.Contains(world.Log.Recent, l => l.Contains("does not ship (" + dropped + ")"));
    }

    /// <summary>
    /// One bad factor discards the whole list: [1, -2] has two entries, yet the result has the 16
    /// defaults and not a shortened or patched list.
    /// </summary>
    [Theory]
    [InlineData("""{"EconomyOptions": "{\"levelLenghtPrice\":[]}"}""")]
    [InlineData("""{"EconomyOptions": "{}"}""")]
    [InlineData("""{"EconomyOptions": "{\"levelLenghtPrice\":[1, -2]}"}""")]
    [InlineData("""{"EconomyOptions": "{\"levelLenghtPrice\":[1, \"NaN\"]}"}""")]
    public void Broken_price_factors_fall_back_to_the_defaults(string json)
    {
        var r = Read(json);
        Assert.Equal(16, r.economyOptions!.levelLenghtPrice!.Length);
    }

    [Fact]
    public void A_second_manager_reads_its_own_values_but_the_first_stays_the_instance_across_loads()
    {
        var world = TestWorlds.Create();
        var first = Read(null, world);
        // The configuration is swapped after the first manager has read it, so 10 and 50 below
        // show which manager read which values.
        world.Services.Set<IRemoteConfig>(JsonFileRemoteConfig.FromJson("""{"BaseBallPrice": 10}"""));
        var second = world.CreateObject("second").AddComponent<RemoteManager>();
        Assert.Same(first, RemoteManager.instance);
        Assert.Equal(10, second.baseBallPrice);
        Assert.Equal(50, RemoteManager.instance.baseBallPrice);
        // Only the first manager is carried over a scene load, which keeps its values in force
        // when a later scene brings a manager of its own.
        Assert.True(first.GameObject.SurvivesSceneLoad);
        Assert.False(second.GameObject.SurvivesSceneLoad);
    }

    [Fact]
    public void An_unreadable_remote_file_gives_every_default()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("rc.json"), "{ broken");
        var world = TestWorlds.Create();
        // The configuration gets the world's log because the complaint about the broken file is
        // looked for there.
        world.Services.Set<IRemoteConfig>(new JsonFileRemoteConfig(folder.File("rc.json"), world.Log));
        var r = world.CreateObject("r").AddComponent<RemoteManager>();
        Assert.Equal(50, r.baseBallPrice);
        Assert.Contains(world.Log.Recent, l => l.Contains("unreadable"));
    }
}

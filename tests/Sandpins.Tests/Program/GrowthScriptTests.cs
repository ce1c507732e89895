/*
 * Plays one scripted session of buying balls and pins and dragging the gift pin away, then starts
 * the program again on the same folder without a script to see that the board was saved. The pins
 * expected on the board are taken from the shipped level's own data, and both they and the
 * reported positions are rounded to three decimals so that they can be compared. The snapshots
 * "moved" and "bought" split the session into the state after the drag and the state after the
 * second pin purchase.
 */
using System.Text.Json;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>The growth controls driven by a script through the real program, and what its report says of them.</summary>
public class GrowthScriptTests
{
    /// <summary>Level 1's item spawn spot, where the first-start pin stands, and the pins the level lays out itself.</summary>
    private static readonly double[] Spot = [.. Round(ShippedLevels.ItemSpot(1))];
    private static readonly List<double[]> OwnPins = ShippedLevels.Template(1).items
        .Where(i => i.type == Sandpins.Game.Playfield.ItemKinds.PinName).Select(i => Round(Sandpins.Game.Levels.LevelTemplate.V3(i.position))).ToList();

    /// <summary>
    /// Coordinates are floats widened to double, where 0.1 becomes 0.10000000149; rounding here and
    /// in Position removes such tails before the exact comparison.
    /// </summary>
    private static double[] Round(System.Numerics.Vector3 v) => [Math.Round(v.X, 3), Math.Round(v.Y, 3), Math.Round(v.Z, 3)];

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below Spot,
    /// which it reads. The invariant culture keeps the decimal point: with a decimal comma, one
    /// coordinate would turn into two JSON numbers.
    /// </summary>
    private static readonly string Session = """
        { "steps": [
          { "at": 0.1, "tap": "Play" },
          { "at": 0.5, "tap": "NewBall" },
          { "at": 0.6, "tap": "NewBall" },
          { "at": 0.7, "tap": "NewPin" },
          { "at": 0.8, "tap": "NewBallAd" },
          { "at": 1.0, "press": { "world": SPOT } },
          { "at": 1.1, "move": { "world": [0.8, 0.5] } },
          { "at": 1.2, "move": { "world": [1.5, -1] } },
          { "at": 1.5, "release": {} },
          { "at": 2.0, "snapshot": "moved" },
          { "at": 2.1, "tap": "NewPin" },
          { "at": 2.2, "key": "O" },
          { "at": 2.5, "snapshot": "bought" }
        ] }
        """.Replace("SPOT", "[" + string.Join(", ", Spot.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]");

    [Fact]
    public void Bought_balls_a_dragged_gift_pin_and_a_pin_bought_in_its_place_are_reported_and_come_back_after_a_restart()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("play.json"), Session);
        var r = ProgramProcess.RunAndReport(folder, "--seconds", "3", "--script", folder.File("play.json"), "--set", "tutComplete=1");
        var moved = r.GetProperty("snapshots").GetProperty("moved");
        var bought = r.GetProperty("snapshots").GetProperty("bought");

        // The first-start pin stood on the spawn spot: the pin card was hidden until it was dragged away.
        Assert.Contains(r.GetProperty("missedInputs").EnumerateArray(), m => m.GetProperty("step").GetInt32() == 3 && m.GetProperty("reason").GetString() == "hidden");
        Assert.Contains(r.GetProperty("missedInputs").EnumerateArray(), m => m.GetProperty("control").GetString() == "NewBallAd");
        var ball = Feature(moved, "New Ball");
        Assert.Equal(2, ball.GetProperty("level").GetInt32());
        // The two balls cost 50 and 100, and the next one is priced at 150.
        Assert.Equal("$150", ball.GetProperty("priceText").GetString());
        Assert.Equal(3, moved.GetProperty("ballsByLevel").GetProperty("1").GetInt32());
        // The missed taps on the pin card and on NewBallAd cost nothing; only the two balls were
        // paid for.
        Assert.Equal(750 - 50 - 100, moved.GetProperty("coins").GetInt64());
        // The pin rests at the last move, (1.5, -1), and its depth is -0.5 although the drag gives
        // only x and y. The spawn spot is missing from the list because it is now empty.
        Assert.Equal(Sorted([[1.5, -1, -0.5], .. OwnPins]), Sorted(moved.GetProperty("items").EnumerateArray().Select(Position)));

        // Then the pin card sold a pin onto the cleared spot, and the booster key found it taken.
        Assert.Equal(1, Feature(bought, "New Pin").GetProperty("level").GetInt32());
        Assert.Equal(0, Feature(bought, "New Booster").GetProperty("level").GetInt32());
        Assert.False(Feature(bought, "New Booster").GetProperty("cardVisible").GetBoolean());
        // Only the pin's 100 has gone since the last snapshot, so the booster key took no coins.
        Assert.Equal(750 - 50 - 100 - 100, bought.GetProperty("coins").GetInt64());
        Assert.Equal(2 + 2 + 1, bought.GetProperty("haptics").GetInt32()); // the gift's ball and pin, two balls, a pin
        var merge = bought.GetProperty("merge");
        Assert.True(merge.GetProperty("interactable").GetBoolean());
        Assert.Equal("$50", merge.GetProperty("priceText").GetString());

        // No script and no tutComplete this time: the bought balls and moved pins can only come
        // from what the first run saved in the folder.
        var again = ProgramProcess.RunAndReport(folder, "--frames", "60");
        Assert.Equal(Sorted([Spot, [1.5, -1, -0.5], .. OwnPins]), Sorted(again.GetProperty("items").EnumerateArray().Select(Position)));
        Assert.Equal(3, again.GetProperty("ballsByLevel").GetProperty("1").GetInt32());
    }

    /// <summary>
    /// The order of the items is not part of the check, so both sides are sorted by x, then by y.
    /// </summary>
    private static List<double[]> Sorted(IEnumerable<double[]> positions) => positions.OrderBy(p => p[0]).ThenBy(p => p[1]).ToList();

    /// <summary>
    /// Single throws when the name is missing or listed twice, so a renamed feature fails here and
    /// not in a later assertion.
    /// </summary>
    private static JsonElement Feature(JsonElement report, string name) =>
        report.GetProperty("features").EnumerateArray().Single(f => f.GetProperty("name").GetString() == name);

    private static double[] Position(JsonElement item) =>
        item.GetProperty("position").EnumerateArray().Select(v => Math.Round(v.GetDouble(), 3)).ToArray();
}

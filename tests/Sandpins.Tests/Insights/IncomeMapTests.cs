using System.Numerics;
using System.Text.Json;
using Sandpins.Game.Insights;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Insights;

/// <summary>The income map (H): what it counts, that its pins add up to the board's income, and that H shows and hides it.</summary>
public class IncomeMapTests
{
    // Level 1 with the tutorial done: a channel from the top down past the first-start pin to the catcher.
    private const string DugRoute = """
        { "at": 0.3, "click": "Play" },
        { "at": 1.0, "drag": { "from": {"world": [0, 4.4]}, "to": {"world": [0, 1]}, "seconds": 1.5 } },
        { "at": 3.0, "drag": { "from": {"world": [0, 1]}, "to": {"world": [1.5, -1]}, "seconds": 1.5 } },
        { "at": 5.0, "drag": { "from": {"world": [1.5, -1]}, "to": {"world": [1.5, -4.4]}, "seconds": 1.5 } },
        """;

    [Fact]
    public void The_pins_figures_add_up_to_what_the_board_paid_in_the_last_minute()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("s.json"), "{ \"steps\": [" + DugRoute + """
              { "at": 20, "snapshot": "minuteAgo" },
              { "at": 40, "key": "H" },
              { "at": 50, "key": "H" },
              { "at": 50.5, "snapshot": "hidden" },
              { "at": 79, "key": "H" }
            ] }
            """);
        var report = ProgramProcess.RunAndReport(folder, "--seconds", "80", "--set", "tutComplete=1", "--script", folder.File("s.json"));
        var map = report.GetProperty("heatmap");
        Assert.True(map.GetProperty("visible").GetBoolean());
        Assert.False(report.GetProperty("snapshots").GetProperty("hidden").GetProperty("heatmap").GetProperty("visible").GetBoolean());

        long pinSum = map.GetProperty("pins").EnumerateArray().Sum(p => p.GetProperty("coinsPerMinute").GetInt64());
        long income = map.GetProperty("incomePerMinute").GetInt64();
        // Nothing was bought: every coin the wallet gained in the last minute came from a pin.
        long gained = report.GetProperty("coins").GetInt64() - report.GetProperty("snapshots").GetProperty("minuteAgo").GetProperty("coins").GetInt64();
        Assert.True(income > 0, "the route pays");
        Assert.Equal(income, pinSum);
        Assert.Equal(gained, income);

        // The balls' path is the dug channel: the busiest cells lie on it, none in the untouched sand of the left column.
        var busiest = map.GetProperty("cells").GetProperty("busiest").EnumerateArray().ToList();
        Assert.NotEmpty(busiest);
        Assert.All(busiest, c => Assert.InRange(c.GetProperty("x").GetDouble(), -0.5, 2.2));
        Assert.Equal(0.25, map.GetProperty("cells").GetProperty("size").GetDouble());
    }

    [Fact]
    public void A_cell_forgets_its_visits_a_minute_after_they_happened()
    {
        var grid = new HeatGrid(Vector2.Zero, new Vector2(1, 1), 0.25f, 60);
        grid.Advance(0.5);
        grid.Visit(new Vector2(0.1f, 0.1f));
        grid.Visit(new Vector2(0.1f, 0.1f));
        grid.Advance(30.2);
        grid.Visit(new Vector2(0.9f, 0.9f));
        grid.Visit(new Vector2(5, 5)); // off the board: not counted
        Assert.Equal((2, 1, 2), (grid[0, 0], grid[3, 3], grid.Busiest));
        grid.Advance(60.4);
        Assert.Equal((0, 1), (grid[0, 0], grid[3, 3]));
        Assert.Equal([(3, 3, 1)], grid.BusiestCells(5).ToArray());
        grid.Advance(1000);
        Assert.Equal(0, grid.Busiest);
    }
}

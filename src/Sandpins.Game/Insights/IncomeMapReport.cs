/*
 * Copies the income map's last-minute figures into a nested anonymous object, reading the map and
 * its grid without changing them. Each list is built on the spot, so later play can't alter a
 * report already taken.
 */
using Sandpins.Engine;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Insights;

/// <summary>The report's <c>heatmap</c>: whether the map shows, each pin's coins of the last minute, and the grid's
/// size with its busiest cells.</summary>
public static class IncomeMapReport
{
    public const int BusiestCellsListed = 10;

    public static object? Of(World world)
    {
        if (IncomeMap.InstanceOrNull is not { } map) return null;
        // Starts from the world's pins, not from the map's payments, so a pin that paid nothing is
        // listed with 0.
        var pins = world.FindObjectsOfType<Pin>().Select(pin => new
        {
            id = pin.SaveableObject?.ID,
            position = new[] { Math.Round(pin.Transform.Position.X, 3), Math.Round(pin.Transform.Position.Y, 3) },
            coinsPerMinute = map.CoinsPerMinute(pin),
        }).ToList();
        // Null before the first sample and again after the map is cleared; cells is then null
        // while the other fields are still filled.
        var grid = map.Grid;
        return new
        {
            visible = map.Visible,
            incomePerMinute = map.IncomePerMinute,
            pins,
            cells = grid == null ? null : new
            {
                size = grid.CellSize,
                columns = grid.Columns,
                rows = grid.Rows,
                origin = new[] { Math.Round(grid.Min.X, 3), Math.Round(grid.Min.Y, 3) },
                busiest = grid.BusiestCells(BusiestCellsListed).Select(c =>
                {
                    // With 0.25 cells and an origin x of -3, column 4 gives -3 + 4.5 * 0.25 =
                    // -1.875.
                    var centre = grid.CentreOf(c.column, c.row);
                    return new { column = c.column, row = c.row, x = Math.Round(centre.X, 3), y = Math.Round(centre.Y, 3), visits = c.visits };
                }).ToList(),
            },
            marks = map.Marks.Select(m => new { x = Math.Round(m.where.X, 3), y = Math.Round(m.where.Y, 3), kind = m.waited ? "waited" : "stuck" }).ToList(),
        };
    }
}

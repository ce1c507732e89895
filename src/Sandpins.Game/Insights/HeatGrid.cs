using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Insights;

/// <summary>
/// Ball visits by cell over the board's box, for the last minute: one row of counts for each second of it, and their
/// running total, so a second that leaves the minute takes its visits with it.
/// </summary>
public sealed class HeatGrid
{
    private readonly int[][] seconds;
    private readonly int[] total;
    private long currentSecond = long.MinValue;
    private int currentSlot;

    public HeatGrid(Vector2 min, Vector2 max, float cellSize, int secondsKept)
    {
        Min = min;
        CellSize = cellSize;
        Columns = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        Rows = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        total = new int[Columns * Rows];
        seconds = new int[secondsKept][];
        for (int i = 0; i < secondsKept; i++) seconds[i] = new int[total.Length];
    }

    /// <summary>A grid over the board's box; null before the board is laid out.</summary>
    public static HeatGrid? Over(World world)
    {
        if (world.FindObjectOfType<BoardBounds>() is not { } bounds) return null;
        var area = bounds.Area;
        if (!(area.Max.X > area.Min.X && area.Max.Y > area.Min.Y)) return null;
        return new HeatGrid(area.Min, area.Max, IncomeMap.CellSize, (int)IncomeMap.WindowSeconds);
    }

    public Vector2 Min { get; }
    public float CellSize { get; }
    public int Columns { get; }
    public int Rows { get; }

    /// <summary>Visits of cell (column, row) in the last minute.</summary>
    public int this[int column, int row] => total[row * Columns + column];

    /// <summary>Most visits of any one cell.</summary>
    public int Busiest => total.Length == 0 ? 0 : total.Max();

    /// <summary>Centre of cell (column, row), world units.</summary>
    public Vector2 CentreOf(int column, int row) => Min + new Vector2((column + 0.5f) * CellSize, (row + 0.5f) * CellSize);

    /// <summary>Moves to the second that holds <paramref name="now"/>, dropping the visits of the seconds that left the minute.</summary>
    public void Advance(double now)
    {
        long second = (long)Math.Floor(now);
        if (second == currentSecond) return;
        long steps = currentSecond == long.MinValue ? seconds.Length : Math.Min(second - currentSecond, seconds.Length);
        for (long i = 0; i < steps; i++)
        {
            currentSlot = (currentSlot + 1) % seconds.Length;
            var row = seconds[currentSlot];
            for (int c = 0; c < row.Length; c++) total[c] -= row[c];
            Array.Clear(row);
        }
        currentSecond = second;
    }

    public void Visit(Vector2 at)
    {
        int column = (int)MathF.Floor((at.X - Min.X) / CellSize), row = (int)MathF.Floor((at.Y - Min.Y) / CellSize);
        if (column < 0 || row < 0 || column >= Columns || row >= Rows) return;
        int cell = row * Columns + column;
        seconds[currentSlot][cell]++;
        total[cell]++;
    }

    /// <summary>The <paramref name="count"/> busiest cells, most visited first (ties by row, then column).</summary>
    public IEnumerable<(int column, int row, int visits)> BusiestCells(int count) =>
        Enumerable.Range(0, total.Length).Where(c => total[c] > 0)
            .OrderByDescending(c => total[c]).ThenBy(c => c)
            .Take(count).Select(c => (c % Columns, c / Columns, total[c]));
}

using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;

namespace Sandpins.Balance;

/// <summary>
/// Where the balls run: a grid of small cells over the board counting how often a ball (clones included) enters
/// each, over the seconds watched. A pin placed on a cell pays about as often as balls pass through it.
/// </summary>
public sealed class Traffic
{
    /// <summary>Side of a cell, world units: the pin's trigger is about three across.</summary>
    public const float Cell = 0.3f;

    private readonly World world;
    private readonly Dictionary<(int, int), int> entries = new();
    private readonly Dictionary<Ball, (int, int)> lastCell = new();
    private double watched;

    public Traffic(World world) => this.world = world;

    public void Watch(double frameSeconds)
    {
        watched += frameSeconds;
        var roster = BallRoster.Of(world);
        for (int i = 0; i < roster.Count; i++)
        {
            var ball = roster[i];
            if (ball.IsWaiting || ball.isBusy) continue;
            var p = ball.Transform.Position;
            var cell = ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell));
            if (lastCell.TryGetValue(ball, out var was) && was == cell) continue;
            lastCell[ball] = cell;
            entries[cell] = entries.GetValueOrDefault(cell) + 1;
        }
        if (lastCell.Count > 4 * roster.Count + 64) lastCell.Clear();
    }

    /// <summary>Balls a second passing through a pin-sized disc around <paramref name="at"/>.</summary>
    public double PassesPerSecond(Vector2 at)
    {
        if (watched <= 0) return 0;
        int cx = (int)MathF.Floor(at.X / Cell), cy = (int)MathF.Floor(at.Y / Cell);
        int sum = 0;
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                sum += entries.GetValueOrDefault((cx + dx, cy + dy));
        // A ball crossing the disc passes through about three of its nine cells.
        return sum / 3.0 / watched;
    }

    /// <summary>Cell centres with traffic, busiest first.</summary>
    public IEnumerable<(Vector2 at, double perSecond)> Busiest() =>
        entries.Keys
            .Select(c => new Vector2((c.Item1 + 0.5f) * Cell, (c.Item2 + 0.5f) * Cell))
            .Select(p => (p, PassesPerSecond(p)))
            .Where(x => x.Item2 > 0)
            .OrderByDescending(x => x.Item2);

    public void Clear()
    {
        entries.Clear();
        watched = 0;
    }
}

using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;

namespace Sandpins.Balance;

/// <summary>
/// Counts stuck balls: a ball on the board that moves less than its radius in <see cref="StuckSeconds"/> of game time,
/// outside a merge. Balls waiting at the spawn point are out of play and not watched. Each such stay counts once.
/// </summary>
public sealed class BallWatch
{
    public const double StuckSeconds = 10;

    private readonly World world;
    private readonly Dictionary<Ball, (Vector2 at, double since, bool counted)> seen = new();
    private readonly HashSet<Ball> present = new();

    public BallWatch(World world) => this.world = world;

    public int Stuck { get; private set; }

    /// <summary>Where each stuck stay was, for the log of a run.</summary>
    public List<Vector2> Places { get; } = new();

    public void Reset(double now)
    {
        seen.Clear();
        Stuck = 0;
        Places.Clear();
    }

    public void Check(double now)
    {
        var roster = BallRoster.Of(world);
        present.Clear();
        for (int i = 0; i < roster.Count; i++)
        {
            var ball = roster[i];
            if (ball.IsDestroyed || ball.IsWaiting || ball.IsSpare) continue;
            present.Add(ball);
            var p = ball.Transform.Position;
            var here = new Vector2(p.X, p.Y);
            if (ball.isBusy || !seen.TryGetValue(ball, out var s) || Vector2.Distance(s.at, here) >= ball.WorldRadius)
            {
                seen[ball] = (here, now, false);
                continue;
            }
            if (!s.counted && now - s.since >= StuckSeconds)
            {
                Stuck++;
                Places.Add(here);
                seen[ball] = (s.at, s.since, true);
            }
        }
        if (seen.Count > present.Count * 2 + 16)
            foreach (var gone in seen.Keys.Where(b => !present.Contains(b)).ToList()) seen.Remove(gone);
    }
}

using System.Runtime.CompilerServices;
using Sandpins.Engine;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The balls on the board of each world, so per-step checks walk a plain list instead of searching the scene. A ball
/// joins when it is made and when it enters from the spawn queue, and leaves when it waits there, when a clone is
/// taken off and when it is destroyed; the order is not meaningful. Balls waiting at the spawn point are in
/// <see cref="SpawnQueue"/> instead.
/// </summary>
public static class BallRoster
{
    private static readonly ConditionalWeakTable<World, List<Ball>> rosters = new();

    /// <summary>The balls on the board of <paramref name="world"/>; do not change the list.</summary>
    public static IReadOnlyList<Ball> Of(World world) => rosters.GetOrCreateValue(world);

    internal static List<Ball> ListOf(World world) => rosters.GetOrCreateValue(world);

    internal static void Add(Ball ball)
    {
        if (ball.rosterIndex >= 0) return;
        var list = ListOf(ball.World);
        ball.rosterIndex = list.Count;
        list.Add(ball);
    }

    internal static void Remove(Ball ball)
    {
        var list = ListOf(ball.World);
        int i = ball.rosterIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], ball)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].rosterIndex = i;
        }
        list.RemoveAt(last);
        ball.rosterIndex = -1;
    }
}

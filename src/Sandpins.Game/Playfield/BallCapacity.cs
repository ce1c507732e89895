using Sandpins.Engine;
using Sandpins.Game.Economy;

namespace Sandpins.Game.Playfield;

/// <summary>
/// How many balls a board holds without overflowing: its template's <c>ballCapacity</c>. The rule:
/// <list type="bullet">
/// <item>The player's own balls (on the board or waiting at the spawn point, never clones) number at most the
/// capacity: a purchase is refused at it (the card says "FULL") and a rewarded spawn gives only up to it.</item>
/// <item>A gate makes a clone only while all balls together (on the board, clones included, and waiting) are fewer
/// than the capacity: clones fill the room the player's balls leave, never more.</item>
/// <item>The ball of a won level and the ball of a merge always come: the first starts the next board, the second
/// stands for three that leave.</item>
/// <item>A saved board beyond the capacity (a hand-made file) comes back up to it; the other records stay on disk as
/// they are, and the log says so.</item>
/// </list>
/// Balls enter across the top of the board as fast as they fall clear of each other (<see cref="SpawnQueue"/>), so
/// on a dug board nearly every ball owned is in play; they wait only while the balls in play keep the top taken.
/// </summary>
public static class BallCapacity
{
    /// <summary>The board's capacity; no limit where there is no ball loop.</summary>
    public static int Of(World world) => LevelLoop.InstanceOrNull?.ballCapacity ?? int.MaxValue;

    /// <summary>The player's balls: those on the board that are not clones, and those waiting at the spawn point.</summary>
    public static int OwnedBalls(World world)
    {
        var balls = BallRoster.Of(world);
        int owned = 0;
        for (int i = 0; i < balls.Count; i++)
            if (!balls[i].isClone) owned++;
        return owned + (LevelLoop.InstanceOrNull?.Queue?.Waiting ?? 0);
    }

    /// <summary>How many more balls of the player's the board takes now (the room an extra-balls reward under way
    /// keeps for its balls is taken).</summary>
    public static int RoomForOwned(World world)
    {
        long room = (long)Of(world) - OwnedBalls(world) - (IncrementalManager.InstanceOrNull?.PromisedBalls ?? 0);
        return (int)Math.Clamp(room, 0, int.MaxValue);
    }

    public static bool IsFull(World world) => RoomForOwned(world) < 1;

    /// <summary>Whether a gate may add a clone: all balls together, clones and waiting balls included, are fewer
    /// than the capacity.</summary>
    public static bool HasRoomForClone(World world) =>
        BallRoster.Of(world).Count + (long)(LevelLoop.InstanceOrNull?.Queue?.Waiting ?? 0) < Of(world);
}

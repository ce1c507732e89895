using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Balls waiting to enter the board, first come first served. A ball that is sent back (by the catcher, the bounds
/// check or the sand check) or made at the spawn point enters at once at the free spot of the <see cref="SpawnArea"/>
/// nearest the spawn point, when nobody waits; otherwise it waits out of the simulation and unseen. Before every
/// physics step the head of the line takes the nearest free spot, the next the next one, and so on, so balls enter
/// across the whole width of the board as fast as they fall clear of each other. No ball is ever put down on top of
/// another: two balls on one point are pushed apart by the solver hard enough to drive a neighbour through a wall.
/// </summary>
public sealed class SpawnQueue
{
    /// <summary>Torque applied to a ball as it enters, N·m, so it does not drop dead straight.</summary>
    public const float EntrySpin = 0.5f;
    /// <summary>Seconds of game time the line must stay non-empty before the board counts as crowded: balls
    /// waiting for a step or two while a burst enters say nothing about the board.</summary>
    public const float CrowdedAfter = 1f;

    private readonly World world;
    private readonly Queue<Ball> waiting = new(64);
    private SpawnArea? area;
    private double waitingSince = -1;

    public SpawnQueue(World world, Transform spawnPoint)
    {
        this.world = world;
        SpawnPoint = spawnPoint;
    }

    public Transform SpawnPoint { get; }
    /// <summary>The spots balls enter at; laid out on first use, when the board is in place.</summary>
    public SpawnArea Area => area ??= SpawnArea.Of(world, SpawnPoint.Position);
    /// <summary>Balls waiting now (some may have been destroyed while waiting; they are dropped when reached).</summary>
    public int Waiting => waiting.Count;
    /// <summary>Adds the balls still waiting to <paramref name="into"/>, first in line first.</summary>
    public void CopyWaitingTo(List<Ball> into)
    {
        foreach (var b in waiting)
            if (b.IsWaiting && !b.IsDestroyed) into.Add(b);
    }
    /// <summary>Most balls that waited at once this run.</summary>
    public int MostWaiting { get; private set; }
    /// <summary>Balls that entered the board through the spawn area this run.</summary>
    public int Entered { get; private set; }
    /// <summary>True while balls have waited for a free spot for <see cref="CrowdedAfter"/> or longer: the board holds
    /// all the balls it can keep in play, and one more would wait too.</summary>
    public bool Crowded => waitingSince >= 0 && world.Time.Time - waitingSince >= CrowdedAfter;

    /// <summary>Puts the ball on the nearest free spot now if nobody waits, else at the back of the line.</summary>
    public void Add(Ball ball)
    {
        if (ball.IsWaiting || ball.IsDestroyed) return;
        if (waiting.Count == 0 && Area.NextFree(0, ball) is var spot and >= 0) { Enter(ball, Area.Spots[spot]); return; }
        ball.Hold();
        ball.Transform.Position = SpawnPoint.Position; // it waits there, unseen
        waiting.Enqueue(ball);
        if (waitingSince < 0) waitingSince = world.Time.Time;
        MostWaiting = Math.Max(MostWaiting, waiting.Count);
    }

    /// <summary>Takes a waiting ball out of the line and back on the board at the spawn point, out of turn: for a merge,
    /// which stops its physics at once and carries it off, so it never lands on another ball.</summary>
    public void Withdraw(Ball ball)
    {
        if (!ball.IsWaiting) return;
        int n = waiting.Count;
        for (int i = 0; i < n; i++)
        {
            var b = waiting.Dequeue();
            if (b != ball) waiting.Enqueue(b);
        }
        if (waiting.Count == 0) waitingSince = -1;
        ball.Release(SpawnPoint.Position);
    }

    /// <summary>Lets the line in, first in line on the nearest free spot, until the line or the free spots run out;
    /// run once per physics step, before the step. The spots never overlap one another, so balls put down in the
    /// same step never touch.</summary>
    public void Admit()
    {
        int spot = 0;
        while (true)
        {
            while (waiting.Count > 0 && (waiting.Peek().IsDestroyed || !waiting.Peek().IsWaiting)) waiting.Dequeue();
            if (waiting.Count == 0) { waitingSince = -1; return; }
            spot = Area.NextFree(spot);
            if (spot < 0) return;
            Enter(waiting.Dequeue(), Area.Spots[spot]);
            spot++;
        }
    }

    private void Enter(Ball ball, Vector3 at)
    {
        ball.Release(at);
        Entered++;
        if (ball.Body is not { } body) return;
        body.Velocity = Vector2.Zero;
        body.AngularDrag *= 0;
        body.AddTorque(EntrySpin, ForceMode.Force);
    }
}

using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Balls waiting to enter the board at the spawn point, first come first served. A ball that is sent back (by the
/// catcher, the bounds check or the sand check) or made at the spawn point enters at once when the spot is free and
/// the queue is empty; otherwise it waits out of the simulation and unseen, and the head of the queue enters as soon
/// as no ball is on the spot. So no ball is ever put down on top of another: two balls on one point are pushed apart
/// by the solver hard enough to drive a neighbour through a sand wall.
/// </summary>
public sealed class SpawnQueue
{
    /// <summary>Free distance between the spawn point and the centre of the nearest ball before the next may enter,
    /// world units: two radii and a 2 cm gap.</summary>
    public const float SpotClearance = 2f * BallPrefab.Radius + 0.02f;
    /// <summary>Torque applied to a ball as it enters, N·m, so it does not drop dead straight.</summary>
    public const float EntrySpin = 0.5f;

    private readonly World world;
    private readonly Queue<Ball> waiting = new(64);

    public SpawnQueue(World world, Transform spawnPoint)
    {
        this.world = world;
        SpawnPoint = spawnPoint;
    }

    public Transform SpawnPoint { get; }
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
    /// <summary>Balls that entered the board through the spawn point this run.</summary>
    public int Entered { get; private set; }

    /// <summary>Puts the ball on the spot now if it is free and nobody waits, else at the back of the queue.</summary>
    public void Add(Ball ball)
    {
        if (ball.IsWaiting || ball.IsDestroyed) return;
        if (waiting.Count == 0 && SpotIsFree(ball)) { Enter(ball); return; }
        ball.Hold();
        ball.Transform.Position = SpawnPoint.Position; // it waits there, unseen
        waiting.Enqueue(ball);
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
        ball.Release(SpawnPoint.Position);
    }

    /// <summary>Lets the head of the queue in when the spot is free; run once per physics step, before the step.</summary>
    public void Admit()
    {
        while (waiting.Count > 0 && (waiting.Peek().IsDestroyed || !waiting.Peek().IsWaiting)) waiting.Dequeue();
        if (waiting.Count == 0 || !SpotIsFree()) return;
        Enter(waiting.Dequeue());
    }

    /// <summary>No ball on the board (but <paramref name="except"/>) has its centre within <see cref="SpotClearance"/>
    /// of the spawn point.</summary>
    public bool SpotIsFree(Ball? except = null)
    {
        var p = SpawnPoint.Position;
        var spot = new Vector2(p.X, p.Y);
        var balls = BallRoster.ListOf(world);
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            if (b == except) continue;
            var q = b.Transform.Position;
            if (Vector2.DistanceSquared(spot, new Vector2(q.X, q.Y)) < SpotClearance * SpotClearance) return false;
        }
        return true;
    }

    private void Enter(Ball ball)
    {
        ball.Release(SpawnPoint.Position);
        Entered++;
        if (ball.Body is not { } body) return;
        body.Velocity = Vector2.Zero;
        body.AngularDrag *= 0;
        body.AddTorque(EntrySpin, ForceMode.Force);
    }
}

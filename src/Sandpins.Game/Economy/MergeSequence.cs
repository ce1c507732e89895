using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;

namespace Sandpins.Game.Economy;

/// <summary>
/// The picture of a merge that is already saved: the three balls fly to the merge points (0.25 s), sink 0.8 units
/// while the centre spins four turns (1 s), the new ball pops out at the centre at 1.25 s, holds, leaves for the top
/// of the loop at 1.75 s and is let go there at 2.25 s, through the spawn queue like any ball. It saves nothing:
/// a reload at any moment shows the merge done. On a level won meanwhile it makes no new ball.
/// </summary>
public static class MergeSequence
{
    /// <summary>Seconds: the gathering, the sinking, the spin's turns, the new ball's pop halves, its hold and its flight.</summary>
    public const float GatherSeconds = 0.25f, SinkSeconds = 1f, TurnSeconds = 0.25f, PopHalfSeconds = 0.2f,
        HoldSeconds = 0.5f, FlightSeconds = 0.5f;
    public const int Turns = 4;
    /// <summary>How far the gathered balls sink, local units, and the new ball's scale at the top of its pop.</summary>
    public const float SinkDepth = -0.8f, PopPeak = 2.5f, PopStart = 0.01f;

    public static IEnumerator<object?> Play(MergeManager manager, Ball[] balls, string newBallId, int newLevel)
    {
        var world = manager.World;
        var points = manager.mergePoints;
        for (int i = 0; i < balls.Length; i++)
        {
            var ball = balls[i];
            // A ball waiting at the spawn point joins from there.
            if (ball.IsWaiting) LevelLoop.InstanceOrNull?.Queue?.Withdraw(ball);
            ball.Deactive();
            var point = points.Count > 0 ? points[Math.Min(i, points.Count - 1)] : null;
            if (point != null) ball.Transform.SetParent(point, worldPositionStays: true);
            // The record is gone already: the ball leaves the board without touching the saves again.
            world.Tweens.LocalPosition(ball.Transform, Vector3.Zero, GatherSeconds).OnComplete(() =>
                world.Tweens.LocalMoveY(ball.Transform, SinkDepth, SinkSeconds).OnComplete(() => world.Destroy(ball.GameObject)));
        }
        manager.MergeParticle?.Play();
        yield return new WaitForSeconds(GatherSeconds);
        var centre = points.Count > 0 ? points[0].Parent : null;
        if (centre == null)
        {
            yield return new WaitForSeconds(SinkSeconds);
            Release(manager, newBallId, newLevel, manager.Transform);
            yield break;
        }
        world.Tweens.RotateZ(centre, 360f, TurnSeconds).SetEase(Ease.Linear).SetLoops(Turns)
            .OnComplete(() => Release(manager, newBallId, newLevel, centre));
    }

    /// <summary>The new ball: pop, hold, flight to the top, and into the loop.</summary>
    private static void Release(MergeManager manager, string id, int level, Transform centre)
    {
        if (manager.IsDestroyed) return;
        var world = manager.World;
        if (GrowthRules.BoardIsWon || ItemManager.InstanceOrNull is not { } items || LevelLoop.InstanceOrNull is not { } loop)
        {
            manager.MergeParticle?.Stop();
            manager.SequenceDone();
            return;
        }
        var at = centre.Position;
        var ball = items.CreateBall(at, false, level);
        ball.Initialize(id);
        ball.isBusy = true;
        ball.Deactive();
        var t = ball.Transform;
        // Reduced motion: the new ball is simply there.
        if (!world.ReducedMotion)
        {
            t.LocalScale = new Vector3(PopStart);
            world.Tweens.Scale(t, PopPeak, PopHalfSeconds).OnComplete(() => world.Tweens.Scale(t, 1f, PopHalfSeconds));
        }
        world.Tweens.Position(t, at, HoldSeconds).OnComplete(() =>
        {
            manager.MergeParticle?.Stop();
            manager.SequenceDone();
            var top = loop.SpawnPoint?.Position ?? at;
            world.Tweens.Position(t, top, FlightSeconds).OnComplete(() =>
            {
                ball.Active();
                ball.isBusy = false;
                loop.ResetBall(ball);
            });
        });
    }
}

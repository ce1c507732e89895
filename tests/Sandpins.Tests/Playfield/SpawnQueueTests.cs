/*
 * Checks that balls share the spawn point without overlapping: one enters at once, and the others
 * wait, unsimulated and unseen, until the spot is free. The first test sends five balls back
 * together under gravity, which clears the spot; the second has none, so the spot stays taken
 * until the test moves the ball away.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Levels;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Tests.Playfield;

public sealed class SpawnQueueTests
{
    private static bool Shown(Ball b) => b.levelSkins[b.SkinIndex].ActiveSelf;

    [Fact]
    public void Balls_sent_back_together_enter_one_at_a_time_in_order_and_never_on_top_of_each_other()
    {
        var rig = PlayfieldRig.Create();
        var balls = Enumerable.Range(0, 5).Select(i => rig.Ball(new Vector3(-2f + i, -3f, 0))).ToList();
        rig.Frames(2);
        foreach (var b in balls) rig.Loop.ResetBall(b);

        Assert.False(balls[0].IsWaiting);
        Assert.All(balls.Skip(1), b =>
        {
            Assert.True(b.IsWaiting);
            Assert.False(b.Body!.Simulated);
            Assert.False(Shown(b));
        });
        var entered = new List<Ball>();
        float closest = float.MaxValue;
        // Each pass looks before it steps, so the ball that entered during ResetBall is recorded
        // first. The limit is 120 frames; a ball still waiting then fails the order check below.
        for (int f = 0; f < 120 && entered.Count < balls.Count; f++)
        {
            foreach (var b in balls)
                if (!b.IsWaiting && !entered.Contains(b))
                {
                    entered.Add(b);
                    // Only X is compared, since gravity may already have moved the ball down.
                    Assert.Equal(rig.Spawn.Position.X, b.Transform.Position.X, 3);
                    Assert.True(Shown(b));
                }
            var on = balls.Where(b => !b.IsWaiting).ToList();
            for (int i = 0; i < on.Count; i++)
                for (int j = i + 1; j < on.Count; j++)
                    closest = MathF.Min(closest, Vector3.Distance(on[i].Transform.Position, on[j].Transform.Position));
            rig.Frames(1);
        }
        Assert.Equal(balls, entered);
        // Centres closer than two radii would mean overlapping balls.
        Assert.True(closest >= 2 * BallPrefab.Radius, $"two balls came within {closest:F3} of each other");
    }

    [Fact]
    public void A_ball_made_on_a_taken_spot_waits_until_the_spot_is_free_and_is_not_caught_while_it_waits()
    {
        var rig = PlayfieldRig.Create(gravity: false);
        var first = rig.Ball(rig.Spawn.Position);
        var bought = rig.Ball(rig.Spawn.Position);
        Assert.False(first.IsWaiting);
        Assert.True(bought.IsWaiting);

        // Waiting, it is neither lost nor in anyone's way, however long the spot stays taken.
        bought.Transform.Position = new Vector3(50, 0, 0);
        rig.Frames(30);
        Assert.True(bought.IsWaiting);
        Assert.Equal(0, rig.Loop.LostBallsRecovered);

        first.Transform.Position = new Vector3(0, 1, 0);
        rig.Frames(2);
        Assert.False(bought.IsWaiting);
        Assert.True(bought.Body!.Simulated);
        Assert.Equal(rig.Spawn.Position, bought.Transform.Position);
        // The first ball counts too, although it never had to wait.
        Assert.Equal(2, rig.Loop.Queue!.Entered);
    }
}

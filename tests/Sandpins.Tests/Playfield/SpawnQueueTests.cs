using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Levels;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Tests.Playfield;

public sealed class SpawnQueueTests
{
    private static bool Shown(Ball b) => b.levelSkins[b.SkinIndex].ActiveSelf;

    private static float Closest(IReadOnlyList<Ball> balls)
    {
        float closest = float.MaxValue;
        for (int i = 0; i < balls.Count; i++)
            for (int j = i + 1; j < balls.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(balls[i].Transform.Position, balls[j].Transform.Position));
        return closest;
    }

    [Fact]
    public void Balls_sent_back_together_all_enter_at_once_across_the_area_in_line_order_and_never_on_top_of_each_other()
    {
        var rig = PlayfieldRig.Create();
        var balls = Enumerable.Range(0, 8).Select(i => rig.Ball(new Vector3(-2f + 0.5f * i, -3f, 0))).ToList();
        rig.Frames(2);
        foreach (var b in balls) rig.Loop.ResetBall(b);

        var spots = rig.Loop.Queue!.Area.Spots;
        Assert.Equal(rig.Spawn.Position, spots[0]);
        Assert.True(spots.Select(p => p.X).Distinct().Count() > 4, "the area spans the board, not one spot");
        // First in line, nearest the spawn point: ball i stands on spot i, shown and simulated, none waiting.
        for (int i = 0; i < balls.Count; i++)
        {
            Assert.False(balls[i].IsWaiting);
            Assert.True(Shown(balls[i]));
            Assert.True(balls[i].Body!.Simulated);
            Assert.Equal(spots[i], balls[i].Transform.Position);
            Assert.Equal(Vector2.Zero, balls[i].Body!.Velocity);
        }
        float closest = Closest(balls);
        for (int f = 0; f < 60; f++)
        {
            rig.Frames(1);
            closest = MathF.Min(closest, Closest(balls));
        }
        Assert.True(closest >= 2 * BallPrefab.Radius, $"two balls came within {closest:F3} of each other");
        Assert.Equal(balls.Count, rig.Loop.Queue.Entered);
    }

    [Fact]
    public void A_ball_waits_only_while_every_spot_is_taken_then_enters_on_the_first_to_free_and_is_not_caught_meanwhile()
    {
        var rig = PlayfieldRig.Create(gravity: false);
        var spots = rig.Loop.Queue!.Area.Spots;
        var standing = spots.Select(p => rig.Ball(p)).ToList();
        Assert.All(standing, b => Assert.False(b.IsWaiting));
        var bought = rig.Ball(rig.Spawn.Position);
        var next = rig.Ball(rig.Spawn.Position);
        Assert.True(bought.IsWaiting);
        Assert.True(next.IsWaiting);

        // Waiting, it is neither lost nor in anyone's way, however long the area stays full.
        bought.Transform.Position = new Vector3(50, 0, 0);
        rig.Frames(70);
        Assert.True(bought.IsWaiting);
        Assert.Equal(0, rig.Loop.LostBallsRecovered);
        Assert.True(rig.Loop.Queue.Crowded, "balls have waited for a free spot for over a second");

        // One spot away from the spawn point frees: the first in line takes it, the second goes on waiting.
        int freed = spots.Count / 2;
        standing[freed].Transform.Position = new Vector3(0, 0, 0);
        rig.Frames(2);
        Assert.False(bought.IsWaiting);
        Assert.True(bought.Body!.Simulated);
        Assert.Equal(spots[freed], bought.Transform.Position);
        Assert.True(next.IsWaiting);
        Assert.Equal(2, rig.Loop.Queue.Entered); // the ball made on the spawn point and the bought one; the others were put down
    }

    [Fact]
    public void No_ball_enters_inside_the_sand_even_where_no_edge_of_it_is_near()
    {
        // Sand over the left of the entry strip, from 0.2 left of the spawn point: the spots deep inside it touch no
        // collider, only the sand test keeps balls off them.
        var rig = PlayfieldRig.Create(gravity: false, edit: t => t.terrain = new TerrainSettings
        {
            position = [-3.2f, 4.4f], blockSize = 0.5f, resolutionX = 6, resolutionY = 3,
        });
        var area = rig.Loop.Queue!.Area;
        Assert.Contains(area.Spots, area.InSand);
        var balls = Enumerable.Range(0, area.Spots.Count).Select(_ => rig.Ball(rig.Spawn.Position)).ToList();
        var entered = balls.Where(b => !b.IsWaiting).ToList();
        Assert.NotEmpty(entered);
        Assert.Contains(balls, b => b.IsWaiting);
        Assert.All(entered, b => Assert.False(area.InSand(b.Transform.Position), $"a ball entered in the sand at {b.Transform.Position}"));
        Assert.True(Closest(entered) >= 2 * BallPrefab.Radius);
    }
}

/*
 * Checks the once-a-second search for balls buried in the sand, with a buried ball, a buried clone
 * and a ball resting on the surface.
 */
using System.Numerics;
using Sandpins.Game.Levels;
using Sandpins.Game.Playfield;

namespace Sandpins.Tests.Playfield;

public sealed class SandWatchTests
{
    [Fact]
    public void Once_a_second_balls_inside_the_sand_are_counted_and_sent_back_and_balls_on_it_are_left_alone()
    {
        // Sand from y = -4 to 0 across the board; no gravity, so every ball stays where it is put.
        var rig = PlayfieldRig.Create(gravity: false, edit: t =>
            t.terrain = new TerrainSettings { position = [-3, -4], blockSize = 0.5f, resolutionX = 12, resolutionY = 8 });
        var watch = rig.World.FindObjectOfType<SandWatch>()!;
        var buried = rig.Ball(new Vector3(0.5f, -2f, 0));
        var onTop = rig.Ball(new Vector3(-1f, 0.16f, 0));
        var clone = rig.Items.CreateBall(new Vector3(-2f, -3f, 0), true);
        clone.isClone = true;

        // 66 frames, just past the first check.
        rig.Seconds(1.1f);

        Assert.Equal(2, watch.BallsInSand);
        Assert.Equal(rig.Spawn.Position, buried.Transform.Position);
        Assert.True(clone.IsSpare);
        Assert.Equal(new Vector3(-1f, 0.16f, 0), onTop.Transform.Position);
        // Two more checks add nothing to the count: the ball is back at the spawn point and the
        // clone is a spare.
        rig.Seconds(2f);
        Assert.Equal(2, watch.BallsInSand);
    }
}

/*
 * Exercises what belongs to the board rather than to one pin or gate: recovery of balls that leave
 * it, spinners, and the items a template lays out. The recovery and spinner tests use a rig
 * without gravity, so a ball moves only when the test or a bar moves it. RotateMe is also tried in
 * a bare world without a body. The last test boots the whole game twice on one folder to cover
 * saving and loading.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Economy;
using Sandpins.Game.Levels;
using Sandpins.Game.Persistence;
using Sandpins.Game.Playfield;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Playfield;

public sealed class BoardTests
{
    [Theory]
    [InlineData(9f, 0f)]     // thrown over the side
    [InlineData(0f, 12f)]    // flung above the frame
    [InlineData(0f, -7f)]    // slipped past the catcher
    public void A_ball_outside_the_board_goes_back_to_the_spawn_point_and_is_counted(float x, float y)
    {
        var rig = PlayfieldRig.Create(gravity: false);
        var ball = rig.Ball(Vector3.Zero);
        // A gate marked as passed stands in the list so that the recovery has something to clear;
        // left there, it would keep the ball from cloning at that gate again.
        ball.multipleDoors.Add(new MultipleDoor());
        rig.Frames(2);
        ball.Transform.Position = new Vector3(x, y, 0);
        ball.Body!.Velocity = new Vector2(0, -5);
        rig.Frames(3);

        Assert.Equal(1, rig.Loop.LostBallsRecovered);
        Assert.Equal(rig.Spawn.Position.X, ball.Transform.Position.X, 3);
        Assert.Equal(rig.Spawn.Position.Y, ball.Transform.Position.Y, 1);
        Assert.Empty(ball.multipleDoors);
        Assert.False(ball.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_lost_clone_is_removed_and_counted_once_and_balls_on_the_board_are_left_alone()
    {
        var rig = PlayfieldRig.Create(gravity: false);
        var clone = rig.Items.CreateBall(new Vector3(20, 0, 0), true);
        clone.isClone = true;
        var stays = rig.Ball(new Vector3(2.5f, 3, 0));
        rig.Frames(3);
        Assert.True(clone.IsSpare); // off the board; its object is kept for the next clone
        Assert.DoesNotContain(clone, BallRoster.Of(rig.World));
        // The clone was off the board through three frames, yet it counts once.
        Assert.Equal(1, rig.Loop.LostBallsRecovered);
        Assert.Equal(new Vector3(2.5f, 3, 0), stays.Transform.Position);
    }

    [Fact]
    public void A_spinner_turns_its_bar_at_its_speed_and_sweeps_balls_aside()
    {
        // The speed is in turns per second: 0.25 for one second gives the 90 degrees checked
        // below.
        var rig = PlayfieldRig.Create(gravity: false, edit: t =>
            t.spinners.Add(new SpinnerSettings { position = [0, 0], size = [1.2f, 0.12f], speed = 0.25f }));
        var spinner = rig.World.FindObjectOfType<RotateMe>()!;
        float start = spinner.Transform.EulerAngles.Z;
        var ball = rig.Ball(new Vector3(0.45f, 0.25f, 0));
        rig.Seconds(1f);
        // Wrapping the difference keeps it right when the angle passes 360, for example 300 to 30
        // is −270 and wraps to 90.
        Assert.Equal(90f, Angles.Wrap360(spinner.Transform.EulerAngles.Z - start), 0);
        Assert.True(ball.Body!.Velocity.Length() > 0.1f, "the bar did not move the ball");
    }

    [Fact]
    public void RotateMe_without_a_body_turns_its_object_each_frame()
    {
        var world = TestWorlds.Create();
        var spin = world.CreateObject("Decor").AddComponent<RotateMe>(r => r.rotateSpeed = 0.5f);
        world.Frames(1);
        float start = spin.Transform.EulerAngles.Z;
        // Thirty frames are half a second, and 0.5 turns per second for that long is a quarter
        // turn.
        world.Frames(30);
        Assert.Equal(90f, Angles.Wrap360(spin.Transform.EulerAngles.Z - start), 1);
    }

    [Fact]
    public void The_templates_items_are_laid_out_once_and_come_back_after_a_restart()
    {
        using var folder = new TempFolder();
        int Count<T>(World w) where T : class => w.FindObjectsOfType<T>().Count;
        var world = GameWorlds.Boot(folder.Path, Level101SessionTests.Remote);
        world.Frames(30);
        Assert.Equal(5, Count<Pin>(world)); // four from the template, one from the first-start gift
        Assert.Equal(1, Count<Booster>(world));
        Assert.Same(world.Find("ItemSpawnPoint")!.Transform, IncrementalManager.Instance.defaultSpawnPoint);
        // The second boot reads the same folder, so pending saves must be on disk before it
        // starts.
        world.Store.Flush();

        var again = GameWorlds.Boot(folder.Path, Level101SessionTests.Remote);
        again.Frames(30);
        Assert.Equal(5, Count<Pin>(again));
        Assert.Equal(1, Count<Booster>(again));
        Assert.Equal(1, Count<Ball>(again));
        // Seven ids are the five pins, one booster and one ball counted above; laying the template
        // out again on restart would raise both the counts and this number.
        Assert.Equal(7, SaveManager.Instance.Files.LoadItemIds().Count);
    }
}

using System.Numerics;
using Sandpins.Game.Playfield;

namespace Sandpins.Tests.Playfield;

/// <summary>The catcher at the foot of the board: a clone that lands on it goes, any other ball goes back to the
/// spawn point at rest; <c>ResetBalls</c> does the same for every ball on the board at once.</summary>
public sealed class CatcherTests
{
    // The open-channel board's catcher is a 6.2 × 0.3 box at (0, −5.3); the spawn point is at (0, 5).
    private static readonly Vector3 AboveCatcher = new(1.5f, -4.6f, 0);

    /// <summary>A clone as a gate makes one.</summary>
    private static Ball Clone(PlayfieldRig rig, Vector3 at, string id)
    {
        var clone = rig.Items.CreateBall(at, isClone: true);
        clone.isClone = true;
        clone.Initialize(id);
        return clone;
    }

    [Fact]
    public void A_clone_landing_on_the_catcher_is_destroyed()
    {
        var rig = PlayfieldRig.Create();
        var clone = Clone(rig, AboveCatcher, "clone");
        rig.Seconds(1f);
        // Off the board for good; its object is kept, unseen, to be the next clone a gate makes.
        Assert.True(clone.IsSpare);
        Assert.DoesNotContain(BallRoster.Of(rig.World), b => b.isClone);
    }

    [Fact]
    public void A_ball_landing_on_the_catcher_goes_back_to_the_spawn_point_at_rest()
    {
        var rig = PlayfieldRig.Create();
        var ball = rig.Ball(AboveCatcher, velocity: new Vector2(2, -3));
        float? highest = null;
        for (int frame = 0; frame < 60 && highest == null; frame++)
        {
            rig.Frames(1);
            if (ball.Transform.Position.Y > 0) highest = ball.Transform.Position.Y;
        }
        Assert.NotNull(highest);
        Assert.False(ball.IsDestroyed);
        // Put back at the spawn point with no speed: by the next frame it has only begun to fall, straight down.
        Assert.Equal(rig.Spawn.Position.X, ball.Transform.Position.X, 0.05f);
        Assert.InRange(highest!.Value, rig.Spawn.Position.Y - 0.1f, rig.Spawn.Position.Y + 0.001f);
        Assert.InRange(ball.Body!.Velocity.Length(), 0f, 0.5f);
    }

    [Fact]
    public void ResetBalls_sends_every_ball_home_and_removes_every_clone()
    {
        var rig = PlayfieldRig.Create(gravity: false);
        var balls = Enumerable.Range(0, 25).Select(i => rig.Ball(new Vector3(-2.5f + 0.2f * i, -1f - 0.1f * (i % 7), 0), velocity: new Vector2(1, 1))).ToList();
        var clones = Enumerable.Range(0, 12).Select(i => Clone(rig, new Vector3(-2f + 0.3f * i, 2f, 0), "clone" + i)).ToList();
        rig.Frames(1);

        rig.Loop.ResetBalls();
        rig.Frames(10);

        Assert.All(clones, c => Assert.True(c.IsSpare));
        // Home is the top of the board: a spot of the spawn area, or the spawn point itself for those still waiting.
        var spots = rig.Loop.Queue!.Area.Spots;
        Assert.All(balls, b =>
        {
            Assert.False(b.IsDestroyed);
            var home = b.IsWaiting ? rig.Spawn.Position : spots.OrderBy(p => Vector3.Distance(p, b.Transform.Position)).First();
            Assert.True(Vector3.Distance(home, b.Transform.Position) < 0.05f, $"{b.GameObject.Name} at {b.Transform.Position}");
            Assert.True(b.Body!.Velocity.Length() < 1e-3f);
        });
        Assert.Equal(spots.Count, balls.Count(b => !b.IsWaiting));
    }
}

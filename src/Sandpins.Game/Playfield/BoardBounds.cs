using Sandpins.Engine;
using Sandpins.Game.Economy;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Catches balls that left the board (thrown over a wall, slipped through a seam, fallen past the catcher):
/// once per physics step every ball on the board outside the box is treated as if it had reached the catcher, a
/// clone is removed and any other ball goes back to the spawn point, and the recovery is counted. Without it such a
/// ball would fall for ever and its income would be lost to the player.
/// </summary>
public sealed class BoardBounds : Behaviour
{
    /// <summary>World-space box a ball must stay in (x/y).</summary>
    public Bounds2D Area;

    public override void OnPhysicsStep()
    {
        var balls = BallRoster.ListOf(World);
        var area = Area;
        // Backwards: a clone taken off the board leaves the roster, and the last ball takes its place.
        for (int i = balls.Count - 1; i >= 0; i--)
        {
            var ball = balls[i];
            if (ball.isBusy || ball.removedAsLost) continue;
            var p = ball.Transform.Position;
            if (p.X >= area.Min.X && p.X <= area.Max.X && p.Y >= area.Min.Y && p.Y <= area.Max.Y) continue;
            var loop = LevelLoop.InstanceOrNull;
            if (loop == null) return;
            loop.LostBallsRecovered++;
            if (ball.isClone) ball.removedAsLost = true;
            loop.Catch(ball);
        }
    }
}

using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;
using Sandpins.Game.Terrain;

namespace Sandpins.Game.Playfield;

/// <summary>
/// The safety net under the sand colliders: once a second every ball on the board whose centre lies more than its
/// radius inside the sand that is left is counted and treated as if it had reached the catcher (a clone is removed,
/// any other ball goes back to the spawn point), so a ball that slipped into the sand is never stuck there.
/// </summary>
public sealed class SandWatch : Behaviour
{
    /// <summary>Seconds of game time between checks.</summary>
    public const float CheckSeconds = 1f;

    private float sinceCheck;
    private DestructibleTerrain? terrain;

    /// <summary>Balls found inside the sand this run, one count per ball per check.</summary>
    public int BallsInSand { get; private set; }

    public override void OnFrame()
    {
        sinceCheck += World.Time.DeltaTime;
        if (sinceCheck < CheckSeconds) return;
        sinceCheck -= CheckSeconds;
        Check();
    }

    /// <summary>Counts and sends back the balls inside the sand now; returns how many it found.</summary>
    public int Check()
    {
        if (terrain == null || terrain.IsDestroyed) terrain = World.FindObjectOfType<DestructibleTerrain>();
        var loop = LevelLoop.InstanceOrNull;
        if (terrain == null || loop == null) return 0;
        var grid = terrain.Grid;
        var offset = terrain.GetPositionOffset();
        var balls = BallRoster.ListOf(World);
        int found = 0;
        // Backwards: a clone taken off the board leaves the roster, and the last ball takes its place.
        for (int i = balls.Count - 1; i >= 0; i--)
        {
            var ball = balls[i];
            if (ball.isBusy || ball.removedAsLost) continue;
            var p = ball.Transform.Position;
            if (!SandDepth.DiscInside(grid, new Vector2(p.X, p.Y) - offset, ball.WorldRadius)) continue;
            found++;
            if (ball.isClone) ball.removedAsLost = true;
            loop.Catch(ball);
        }
        BallsInSand += found;
        return found;
    }
}

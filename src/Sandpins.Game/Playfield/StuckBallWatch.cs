using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Economy;

namespace Sandpins.Game.Playfield;

/// <summary>
/// Frees balls that stopped for good: a pocket the player dug, a ledge cut flat, two balls wedged against a wall. A
/// ball on the board that has stayed within its own radius of one spot for <see cref="StillSeconds"/> is given a small
/// push up and to a side; if it is still there <see cref="SecondsBetweenNudges"/> later it gets another, and after
/// <see cref="MaxNudges"/> pushes that did not free it, it goes back to the spawn point as at the catcher (a clone is
/// taken off the board). A ball counts as freed once it is <see cref="EscapeDistance"/> from where it stuck.
/// Balls in a merge (busy), kinematic or out of the simulation are left alone: whatever holds them still means it.
/// </summary>
public sealed class StuckBallWatch : Behaviour
{
    /// <summary>Seconds of game time between checks.</summary>
    public const float CheckSeconds = 0.25f;
    /// <summary>Seconds a ball must stay within its radius of one spot to count as stuck.</summary>
    public const float StillSeconds = 5f;
    /// <summary>Seconds a pushed ball is given before the next push.</summary>
    public const float SecondsBetweenNudges = 1.5f;
    /// <summary>Pushes before a ball that stays stuck goes back to the spawn point.</summary>
    public const int MaxNudges = 3;
    /// <summary>The push, N·s on the 1 kg ball: about 1.6 m/s upward and 0.8 m/s to a side picked at random,
    /// enough to hop out of a hollow a ball's width deep, too little to fling it across the board.</summary>
    public static readonly Vector2 Nudge = new(0.8f, 1.6f);
    /// <summary>How far from where it stuck a ball must get to count as freed, world units.</summary>
    public const float EscapeDistance = 1f;

    private float sinceCheck;

    /// <summary>Pushes given this run.</summary>
    public int BallsNudged { get; private set; }
    /// <summary>Balls sent back to the spawn point after their pushes failed, this run.</summary>
    public int BallsUnstuck { get; private set; }

    /// <summary>Raised where a ball is found stuck, before its first push (the income map marks the spot).</summary>
    public event Action<Vector2>? Stuck;

    public override void OnFrame()
    {
        sinceCheck += World.Time.DeltaTime;
        if (sinceCheck < CheckSeconds) return;
        sinceCheck -= CheckSeconds;
        Check(World.Time.Time);
    }

    /// <summary>Looks at every ball on the board at game time <paramref name="now"/> (seconds).</summary>
    public void Check(double now)
    {
        var balls = BallRoster.ListOf(World);
        // Backwards: a ball sent back or taken off leaves the roster, and the last ball takes its place.
        for (int i = balls.Count - 1; i >= 0; i--)
        {
            if (i >= balls.Count) continue;
            var ball = balls[i];
            var p = ball.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            ref var s = ref ball.still;
            // A ball seen for the first time, or again after it was off the board, starts afresh here.
            if (!s.Tracked || now - s.LastSeen > 2 * CheckSeconds || Exempt(ball))
                s = new StillTracker { Tracked = true, Anchor = at, Since = now };
            s.LastSeen = now;
            if (s.Nudges > 0 && Vector2.Distance(at, s.StuckAt) > EscapeDistance) s.Nudges = 0;
            float radius = Math.Max(ball.WorldRadius, 1e-3f);
            if (Vector2.DistanceSquared(at, s.Anchor) > radius * radius)
            {
                s.Anchor = at;
                s.Since = now;
                continue;
            }
            double wait = s.Nudges == 0 ? StillSeconds : SecondsBetweenNudges;
            if (now - s.Since < wait) continue;
            if (s.Nudges >= MaxNudges)
            {
                s = default;
                BallsUnstuck++;
                LevelLoop.InstanceOrNull?.Catch(ball);
                continue;
            }
            if (s.Nudges == 0)
            {
                s.StuckAt = at;
                Stuck?.Invoke(at);
            }
            s.Nudges++;
            s.Since = now;
            BallsNudged++;
            float side = World.Random.Range(0, 2) == 0 ? -1f : 1f;
            var body = ball.Body!;
            body.WakeUp();
            body.AddForce(new Vector2(Nudge.X * side, Nudge.Y), ForceMode.Impulse);
        }
    }

    private static bool Exempt(Ball ball) =>
        ball.isBusy || ball.Body is not { BodyType: BodyType.Dynamic, Simulated: true };
}

/// <summary>Where a ball has been sitting and since when (game seconds), and how often it was pushed from there.</summary>
internal struct StillTracker
{
    public bool Tracked;
    public Vector2 Anchor;
    public double Since;
    public double LastSeen;
    public int Nudges;
    public Vector2 StuckAt;
}

using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Playfield;

namespace Sandpins.Tests.Playfield;

/// <summary>A ball that stops for good is pushed, and sent back to the spawn point when the pushes do not free it.</summary>
public sealed class StuckBallTests
{
    /// <summary>Static edges through <paramref name="points"/>, world units.</summary>
    private static void Edges(PlayfieldRig rig, params Vector2[] points) =>
        rig.World.CreateObject("Edges").AddComponent<EdgeCollider2D>(e => e.SetPoints(points));

    private static StuckBallWatch Watch(PlayfieldRig rig) => rig.World.FindObjectOfType<StuckBallWatch>()!;

    /// <summary>A slot a ball's width wide and three radii deep under (2, −3).</summary>
    private static readonly Vector2[] Slot = [new(1.4f, -2f), new(1.83f, -2f), new(1.83f, -3f), new(2.17f, -3f), new(2.17f, -2f), new(2.6f, -2f)];

    public static readonly TheoryData<string, Vector2[], int, int> Places = new()
    {
        // Every push falls back into the slot; after three the ball goes back to the top.
        { "wedged in a deep slot", Slot, 3, 1 },
        // A ledge two balls wide: the first push, to either side, rolls it off, and it falls on its way.
        { "balanced on a narrow ledge", [new(1.7f, -3f), new(2.3f, -3f)], 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_ball_that_stops_for_good_is_pushed_then_sent_back(string name, Vector2[] edges, int nudges, int sentBack)
    {
        var rig = PlayfieldRig.Create();
        Edges(rig, edges);
        var ball = rig.Ball(new Vector3(2f, -3f + 0.16f, 0));
        var watch = Watch(rig);
        rig.Seconds(4f);
        Assert.True(watch.BallsNudged == 0, $"{name}: a ball at rest for 4 s is not stuck yet");

        bool atSpawn = false, fell = false;
        for (int f = 0; f < 60 * 8; f++)
        {
            rig.Frames(1);
            var p = ball.Transform.Position;
            atSpawn |= ball.IsWaiting || Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(rig.Spawn.Position.X, rig.Spawn.Position.Y)) < 0.1f;
            fell |= p.Y < -3.5f && !atSpawn; // before any trip to the top
        }
        Assert.Equal(nudges, watch.BallsNudged);
        Assert.Equal(sentBack, watch.BallsUnstuck);
        // Sent back, it went to the spawn point from the slot; freed, it fell past the ledge (and then the catcher sent
        // it up as any ball).
        Assert.True(sentBack > 0 ? atSpawn && !fell : fell, $"{name}: {(sentBack > 0 ? "never went back to the spawn point" : "never fell off")}");
    }

    [Fact]
    public void Balls_held_still_by_a_merge_or_out_of_the_simulation_are_left_alone()
    {
        var rig = PlayfieldRig.Create();
        Edges(rig, Slot);
        var busy = rig.Ball(new Vector3(2f, -3f + 0.16f, 0));
        busy.isBusy = true;
        var held = rig.Ball(new Vector3(2, 0, 0));
        held.Deactive(); // as a merge holds a ball: kinematic, no collider
        rig.Seconds(20f);
        Assert.Equal(0, Watch(rig).BallsNudged);
        Assert.Equal(new Vector3(2, 0, 0), held.Transform.Position);
        Assert.InRange(busy.Transform.Position.Y, -3f, -2.5f);
    }
}

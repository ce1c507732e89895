/*
 * Pins down the rules of a gate: which balls it clones, when, and what the clones start with.
 * GateOf adds one gate to the template and finds it in the built world, and Clones lists the
 * clones now on the board. A ball remembers passed gates in multipleDoors, and only after that
 * list is cleared does the same gate clone it again. Most tests run without gravity so that speeds
 * stay exact; the last one needs gravity to carry the ball and its clones round to the catcher.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Levels;
using Sandpins.Game.Playfield;

namespace Sandpins.Tests.Playfield;

public sealed class GateTests
{
    private static (PlayfieldRig rig, MultipleDoor gate) GateOf(int count)
    {
        var rig = PlayfieldRig.Create(gravity: false, edit: t =>
            t.gates.Add(new GateSettings { position = [0, 0], size = [0.8f, 0.3f], count = count }));
        var gate = rig.World.FindObjectOfType<MultipleDoor>()!;
        return (rig, gate);
    }

    /// <summary>
    /// Builds a new list on each call, so a caller can keep it while clones come and go.
    /// </summary>
    private static List<Ball> Clones(PlayfieldRig rig) => BallRoster.Of(rig.World).Where(b => b.isClone).ToList();

    [Fact]
    public void A_gate_of_3_makes_three_clones_on_successive_frames_at_the_entry_point_with_80_percent_velocity()
    {
        var (rig, gate) = GateOf(3);
        Assert.Equal("x3", gate.GameObject.GetComponentInChildren<TextMesh>()!.Text);
        var v = new Vector2(0.5f, -2f);
        var ball = rig.Ball(new Vector3(0, 0.6f, 0), velocity: v);

        var seen = new List<(int frame, Ball clone, Vector3 at, Vector2 velocity)>();
        Vector3? entry = null;
        for (int f = 0; f < 40; f++)
        {
            rig.Frames(1);
            // Each clone is recorded once, in the frame it first appears, before it has moved or
            // been slowed by anything.
            foreach (var c in Clones(rig))
                if (seen.All(s => s.clone != c))
                {
                    entry ??= ball.Transform.Position; // the ball was stepped before the contact; the clone not yet
                    seen.Add((f, c, c.Transform.Position, c.Body!.Velocity));
                }
        }

        Assert.Equal(3, seen.Count);
        // One clone per frame, not all three at once, so they do not appear together at one point.
        Assert.Equal([seen[0].frame, seen[0].frame + 1, seen[0].frame + 2], seen.Select(s => s.frame));
        foreach (var s in seen)
        {
            // Later clones must also start where the ball first touched the gate, although the
            // ball has moved on by then. The velocity is fixed likewise: (0.5, −2) gives (0.4,
            // −1.6) for all three.
            Assert.Equal(entry!.Value.X, s.at.X, 4);
            Assert.Equal(entry.Value.Y, s.at.Y, 4);
            Assert.Equal(v.X * 0.8f, s.velocity.X, 3);
            Assert.Equal(v.Y * 0.8f, s.velocity.Y, 3);
            Assert.Equal(ball.Level, s.clone.Level);
            Assert.Null(s.clone.saveableObject);
        }
        Assert.Equal([gate], ball.multipleDoors);
    }

    [Fact]
    public void Clones_pass_without_effect_and_the_ball_clones_again_only_after_the_spawn_point()
    {
        var (rig, _) = GateOf(2);
        // Collects distinct ball objects over the whole run, including clones that have since left
        // the board. A spare used again would not raise the count.
        var made = new HashSet<Ball>();
        void Run(float seconds)
        {
            for (int f = 0; f < (int)(seconds * 60); f++)
            {
                rig.Frames(1);
                made.UnionWith(Clones(rig));
            }
        }
        void ThroughTheGate(Ball b)
        {
            b.Transform.Position = new Vector3(0, 0.6f, 0);
            b.Body!.Velocity = new Vector2(0, -3f);
        }
        var ball = rig.Ball(Vector3.Zero);
        ThroughTheGate(ball);
        Run(1f);
        Assert.Equal(2, made.Count); // the clones crossed the gate too, without cloning

        ThroughTheGate(ball); // again before the catcher: nothing
        Run(1f);
        Assert.Equal(2, made.Count);

        rig.Loop.ResetBall(ball); // after the catcher sent it back to the top, it clones again
        Assert.Empty(ball.multipleDoors);
        ThroughTheGate(ball);
        Run(1f);
        Assert.Equal(4, made.Count);
    }

    [Fact]
    public void A_ball_busy_in_a_merge_passes_a_gate_without_clones()
    {
        var (rig, _) = GateOf(2);
        var ball = rig.Ball(new Vector3(0, 0.6f, 0), velocity: new Vector2(0, -3f));
        // Set before the first frame, so the ball is already busy when it touches the gate.
        ball.isBusy = true;
        rig.Seconds(1f);
        Assert.Empty(Clones(rig));
        // The gate is not marked as passed either, so this pass does not use up the ball's chance
        // to clone there.
        Assert.Empty(ball.multipleDoors);
    }

    [Fact]
    public void A_clone_starts_tiny_and_grows_to_full_size_in_a_quarter_second()
    {
        var (rig, _) = GateOf(1);
        rig.Ball(new Vector3(0, 0.6f, 0), velocity: new Vector2(0, -3f));
        Ball? clone = null;
        for (int f = 0; f < 30 && clone == null; f++)
        {
            rig.Frames(1);
            clone = Clones(rig).FirstOrDefault();
        }
        Assert.NotNull(clone);
        // Read in the first frame the clone is seen, when it has barely begun to grow.
        Assert.True(clone.Transform.LocalScale.X < 0.2f);
        // Slightly longer than the 0.25 s of growth, so the scale has reached its end.
        rig.Seconds(0.3f);
        Assert.Equal(1f, clone.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Clones_taken_off_at_the_catcher_are_made_again_from_the_same_objects_as_new_clones()
    {
        // A gate right under the spawn point: every lap of the ball makes two clones, which fall to the catcher.
        var rig = PlayfieldRig.Create(edit: t =>
            t.gates.Add(new GateSettings { position = [0, 2], size = [0.8f, 0.3f], count = 2 }));
        var ball = rig.Ball(rig.Spawn.Position);
        var made = new HashSet<Ball>();
        int objectsAfterFirstLap = 0, laps = 0;
        bool hadClones = false;
        // Thirty seconds at 60 frames a second, enough for several trips to the catcher and back.
        for (int f = 0; f < 60 * 30; f++)
        {
            rig.Frames(1);
            var clones = Clones(rig);
            foreach (var c in clones)
            {
                made.Add(c);
                // Made again, it is a fresh clone: full size soon, translucent, no gates passed, on the board.
                Assert.False(c.IsSpare);
                Assert.Empty(c.multipleDoors);
            }
            // A lap ends in the frame the last clone leaves the board. The object count is taken
            // at the end of the first lap, when the spares exist, and serves as the baseline.
            if (hadClones && clones.Count == 0 && ++laps == 1) objectsAfterFirstLap = rig.World.Objects.Count;
            hadClones = clones.Count > 0;
        }
        Assert.True(laps >= 3, $"only {laps} laps");
        // Three laps or more need at least six clones, yet only two objects may ever have served.
        Assert.Equal(2, made.Count);
        // An equal total shows that nothing else is left behind lap after lap either.
        Assert.Equal(objectsAfterFirstLap, rig.World.Objects.Count);
        Assert.False(ball.IsSpare);
    }
}

/*
 * Covers the two ways a booster moves a ball, a push on entry and a timed pull toward its centre,
 * along with the trail a push shows and the memory that steady play uses. The tests step one frame
 * at a time and watch for a jump in velocity or scale, since the exact frame of an effect is not
 * fixed. The entry push works in any game state, while pulses need Play to have been called.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Game.Core;
using Sandpins.Game.Playfield;
using Sandpins.Game.Playfield.Prefabs;

namespace Sandpins.Tests.Playfield;

public sealed class BoosterTests
{
    /// <summary>
    /// The length of one physics step in seconds, which is longer than a 1/60 s frame. A force of
    /// 225 N for one step on 1 kg changes the speed by 225 × 0.02 = 4.5.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void A_ball_entering_is_pushed_along_its_motion_with_225_newtons_and_shows_its_trail()
    {
        var rig = PlayfieldRig.Create(playing: false, gravity: false); // the entry push works in any state
        var booster = rig.Booster(Vector3.Zero);
        rig.Frames(1);
        var v = new Vector2(3f, -4f);
        // The start lies 1.5 from the centre, straight back along the motion. At speed 5 the ball
        // would reach the centre in 0.3 s, within the 30 frames (0.5 s) of the loop.
        var ball = rig.Ball(new Vector3(-0.9f, 1.2f, 0), velocity: v);

        Vector2 last = v;
        bool pushed = false;
        for (int f = 0; f < 30 && !pushed; f++)
        {
            rig.Frames(1);
            var now = ball.Body!.Velocity;
            // With gravity off only the push changes the velocity, and 4.5 is well over this
            // threshold. For (3, −4) the unit direction is (0.6, −0.8), so the result should be
            // (5.7, −7.6).
            if ((now - last).Length() > 1f)
            {
                // 225 N for one 0.02 s step on 1 kg, along the unit direction of travel.
                var expected = last + Vector2.Normalize(last) * (225f * Step);
                Assert.Equal(expected.X, now.X, 2);
                Assert.Equal(expected.Y, now.Y, 2);
                pushed = true;
            }
            last = now;
        }
        Assert.True(pushed, "the ball was never pushed");
        Assert.True(ball.BoosterTrail!.ActiveSelf);
        Assert.Equal(BoosterPrefab.Radius, booster.radius);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    public void A_pulse_pulls_a_ball_at_rest_toward_the_centre_by_its_distance(float distance)
    {
        var rig = PlayfieldRig.Create(playing: false, gravity: false);
        rig.Booster(Vector3.Zero);
        rig.Frames(1);
        var ball = rig.Ball(new Vector3(distance, 0, 0));
        rig.Frames(3); // the entry push happens here; put the ball back at rest where it was
        ball.Body!.Velocity = Vector2.Zero;
        ball.Transform.Position = new Vector3(distance, 0, 0);
        rig.Frames(1);
        rig.Game.Play();

        Vector2? kick = null;
        for (int f = 0; f < 60 && kick == null; f++)
        {
            rig.Frames(1);
            // The first velocity that is not zero holds a single pulse. At distance 0.2 it is −0.2
            // × 4.5 = −0.9, at 0.4 it is −1.8: the pull grows with distance.
            if (ball.Body.Velocity != Vector2.Zero) kick = ball.Body.Velocity;
        }
        Assert.NotNull(kick);
        Assert.Equal(-distance * 225f * Step, kick.Value.X, 2);
        Assert.Equal(0f, kick.Value.Y, 3);
    }

    [Fact]
    public void Pulses_come_every_half_second_plus_at_most_a_frame_and_only_while_playing()
    {
        var rig = PlayfieldRig.Create(playing: false);
        var booster = rig.Booster(Vector3.Zero);
        rig.Frames(1);
        var body = booster.child!;
        var pulses = new List<double>();
        void Watch(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                float before = body.LocalScale.X;
                rig.Frames(1);
                // A pulse shows as the visual leaving its full scale of 1, so comparing the scale
                // before and after a frame catches the start and not the rest of the animation.
                if (before == 1f && body.LocalScale.X < 1f) pulses.Add(rig.World.Time.Time);
            }
        }
        Watch(120);
        Assert.Empty(pulses);

        rig.Game.Play();
        Watch(300);
        // Three hundred frames are 5 s. Intervals between 0.5 s and about 0.517 s leave room for 9
        // or 10 pulses.
        Assert.InRange(pulses.Count, 9, 10);
        for (int i = 1; i < pulses.Count; i++)
            Assert.InRange(pulses[i] - pulses[i - 1], 0.5 - 1e-6, 0.5 + 1.0 / 60 + 1e-4);

        rig.Game.Pause();
        int count = pulses.Count;
        Watch(120);
        Assert.Equal(count, pulses.Count);
    }

    [Fact]
    public void Two_pushes_0_6_seconds_apart_leave_the_trail_on_until_a_second_after_the_first()
    {
        var rig = PlayfieldRig.Create(playing: false, gravity: false);
        var ball = rig.Ball(new Vector3(0, 0, 0));
        ball.ShowTrail();
        rig.Seconds(0.6f);
        // The second call must not restart the timer. The trail is still on at 0.95 s and off at
        // 1.05 s, whereas a restart would keep it on until 1.6 s.
        ball.ShowTrail();
        rig.Seconds(0.35f);
        Assert.True(ball.BoosterTrail!.ActiveSelf);
        rig.Seconds(0.1f);
        Assert.False(ball.BoosterTrail.ActiveSelf);
        // The points are dropped too, so nothing of the old path is left in the hidden trail.
        Assert.Equal(0, ball.BoosterTrail.GetComponent<TrailRenderer>()!.PointCount);
        _ = GameTags.Ball;
    }

    [Fact]
    public void Boosters_pulsing_and_a_gate_cloning_from_spares_make_no_garbage_frame_after_frame()
    {
        var rig = PlayfieldRig.Create(gravity: false);
        for (int i = 0; i < 12; i++) rig.Booster(new Vector3(-2.5f + i * 0.45f, -1f, 0));
        var gate = rig.World.Instantiate<MultipleDoor>(GatePrefab.Create(new Vector2(0.8f, 0.26f), 3), new Vector3(0, 2f, 0));
        // A ball passes the gate every half second; its clones are taken off the board as they come back.
        var ball = rig.Ball(new Vector3(-2.5f, 3f, 0));
        void Lap(int frame)
        {
            if (frame % 30 != 0) return;
            // The list is copied first because RemoveClone takes balls off the roster being read.
            foreach (var b in BallRoster.Of(rig.World).Where(b => b.isClone).ToList()) rig.Items.RemoveClone(b);
            // Forgetting the gate lets the same ball clone on every lap without a trip to the
            // spawn point.
            ball.multipleDoors.Clear();
            ball.Transform.Position = new Vector3(0, 2.6f, 0);
            ball.Body!.Velocity = new Vector2(0, -6f);
        }
        // These 300 frames warm up pools, spares and compiled code, so that their one-time
        // allocations fall outside the measurement.
        for (int f = 0; f < 300; f++) { Lap(f); rig.Frames(1); }
        // This counter covers the current thread only, so the figure holds for work done on the
        // test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 300; f < 900; f++) { Lap(f); rig.Frames(1); }
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.True(gate.GetComponentInChildren<TextMesh>() != null);
        // What is left is what a clone needs of its own (its translucent material), the gate's clone routine and this
        // test's own lap: about 20 B a frame (it was 150 while growing clones and moved balls made delegates).
        Assert.True(perFrame < 40, $"{perFrame} B a frame");
    }
}

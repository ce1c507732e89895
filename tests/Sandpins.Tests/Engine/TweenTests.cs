/*
 * Drives the tween engine frame by frame in a test world and checks the values it writes to
 * transforms, alpha holders and callbacks. Each test starts tweens through world.Tweens, advances
 * time with Frames or Step, then reads the target. Time moves at 60 frames a second, so a duration
 * of 1 means 60 frames. Kill finds tweens by the target they were started with, and Count shows
 * how many are still alive.
 */
using System.Numerics;
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Engine;

public class TweenTests
{
    private sealed class Fader : IHasAlpha
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void The_default_easing_is_out_quad_and_linear_is_linear()
    {
        var world = TestWorlds.Create();
        float eased = 0, linear = 0;
        world.Tweens.Value(this, 0, 10, 1f, v => eased = v);
        world.Tweens.Value(world, 0, 10, 1f, v => linear = v).SetEase(Ease.Linear);
        world.Frames(30); // half way
        Assert.Equal(7.5f, eased, 1);   // 1 − (1 − 0.5)² = 0.75
        Assert.Equal(5f, linear, 1);
    }

    [Fact]
    public void Position_scale_and_alpha_reach_their_ends_and_call_back_once()
    {
        var world = TestWorlds.Create();
        var t = world.CreateObject("o").Transform;
        var fader = new Fader();
        int done = 0;
        world.Tweens.Position(t, new Vector3(1, 2, 3), 0.5f).OnComplete(() => done++);
        world.Tweens.Scale(t, 2f, 0.25f);
        world.Tweens.Alpha(fader, 0f, 0.4f);
        // 40 frames are about 0.67 seconds, past the longest tween here (0.5), so the extra frames
        // would expose a second completion call.
        world.Frames(40);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        Assert.Equal(new Vector3(2), t.LocalScale);
        Assert.Equal(0f, fader.Alpha);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Rotation_about_z_interpolates_the_angle_itself_past_360()
    {
        var world = TestWorlds.Create();
        var t = world.CreateObject("o").Transform;
        t.Rotation = Angles.AboutZ(300);
        var seen = new List<float>();
        world.Tweens.RotateZ(t, 390, 0.3f).SetEase(Ease.Linear);
        // 90 degrees in 0.3 seconds is 5 degrees a frame, so about five samples fall between 330
        // and 360. The end angle 390 reads back as 30.
        for (int i = 0; i < 20; i++) { world.Step(1 / 60.0); seen.Add(t.EulerAngles.Z); }
        // The turn goes forwards through 360 → 0 → 30, never back the short way.
        Assert.Contains(seen, a => a > 330 && a < 360);
        Assert.Equal(30f, t.EulerAngles.Z, 2);
    }

    [Fact]
    public void Killing_by_target_stops_in_place_without_completing()
    {
        var world = TestWorlds.Create();
        var t = world.CreateObject("o").Transform;
        bool completed = false;
        world.Tweens.Position(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        world.Frames(30);
        // Kill returns the number of tweens it ended. The 60 frames that follow would carry a
        // surviving tween to x = 10 and call OnComplete.
        Assert.Equal(1, world.Tweens.Kill(t));
        var stopped = t.Position;
        world.Frames(60);
        Assert.Equal(stopped, t.Position);
        Assert.InRange(stopped.X, 4.5f, 5.5f);
        Assert.False(completed);
    }

    [Fact]
    public void Restart_loops_play_from_the_start_value_each_time()
    {
        var world = TestWorlds.Create();
        var values = new List<float>();
        int completions = 0;
        world.Tweens.Value(this, 0, 360, 0.25f, v => values.Add(v)).SetEase(Ease.Linear).SetLoops(4).OnComplete(() => completions++);
        // Four loops of 0.25 seconds fill 60 frames; the ten frames more show that the tween has
        // ended and rests on 360.
        world.Frames(70);
        Assert.Equal(1, completions);
        Assert.Equal(360f, values[^1]);
        // Each loop starts again near 0: count the drops.
        int restarts = values.Zip(values.Skip(1)).Count(p => p.Second < p.First);
        // SetLoops(4) counts plays, not repeats: four rises from 0 to 360 have three drops between
        // them.
        Assert.Equal(3, restarts);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly()
    {
        var world = TestWorlds.Create();
        var obj = world.CreateObject("o");
        world.Tweens.Position(obj.Transform, Vector3.One, 1f);
        world.Frames(5);
        world.Destroy(obj);
        world.Frames(5);
        // The tween had most of its second left, so a count of 0 comes from the destroyed target,
        // not from the tween running out.
        Assert.Equal(0, world.Tweens.Count);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_handle_free_rotation_plays_like_a_held_one_and_is_reused_once_ended()
    {
        var world = TestWorlds.Create();
        var held = world.CreateObject("held").Transform;
        var free = world.CreateObject("free").Transform;
        var other = world.CreateObject("other").Transform;
        world.Tweens.RotateZ(held, 90, 0.3f);
        world.Tweens.PlayRotateZ(free, 90, 0.3f);
        for (int i = 0; i < 30; i++)
        {
            world.Step(1 / 60.0);
            Assert.Equal(held.EulerAngles.Z, free.EulerAngles.Z, 3);
        }
        Assert.Equal(0, world.Tweens.Count);

        // The ended one comes back with fresh state, for a new target, and can be killed by that target.
        world.Tweens.PlayRotateZ(other, 45, 1f);
        // Half of the one-second turn: out-quad gives 0.75 of 45, about 33.75 degrees. The range
        // checked below leaves out 45, so a tween that ran to its end would fail.
        world.Frames(30);
        Assert.Equal(1, world.Tweens.Kill(other));
        float stopped = other.EulerAngles.Z;
        world.Frames(60);
        Assert.Equal(stopped, other.EulerAngles.Z, 3);
        Assert.InRange(stopped, 20f, 44f);
        // The first target must keep its 90 degrees; a reused tween that still pointed at it would
        // have turned it.
        Assert.Equal(90f, free.EulerAngles.Z, 2);
    }
}

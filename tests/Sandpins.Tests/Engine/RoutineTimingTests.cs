/*
 * Pins on which frame routines and timed calls resume, using a bare Host behaviour and frames of
 * 1/60 s. WaitThen notes the frame number at which a wait ended, and Host.Tick counts timed calls.
 * Checks sit a frame or more to either side of the due time, so they catch calls that come early
 * as well as late.
 */
using Sandpins.Engine;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Engine;

public class RoutineTimingTests
{
    private sealed class Host : Behaviour
    {
        public int Calls;
        public void Tick() => Calls++;
    }

    private static IEnumerator<object?> WaitThen(float seconds, List<long> done, World world)
    {
        yield return new WaitForSeconds(seconds);
        done.Add(world.Time.FrameCount);
    }

    [Fact]
    public void A_one_second_wait_at_60_hz_ends_on_the_60th_frame_after_it_began()
    {
        var world = TestWorlds.Create();
        var host = world.CreateObject("h").AddComponent<Host>();
        // Moves the world to frame 1, so the wait of 60 frames is due on frame 61. After 58 more
        // frames the count is 59 and nothing may have happened; two more reach 61.
        world.Step(1 / 60.0);
        var done = new List<long>();
        host.StartRoutine(WaitThen(1f, done, world)); // started during frame 1
        world.Frames(58);
        Assert.Empty(done);
        world.Frames(2);
        Assert.Equal(new long[] { 61 }, done);
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_null_yield_resumes_next_frame()
    {
        var world = TestWorlds.Create();
        var host = world.CreateObject("h").AddComponent<Host>();
        var steps = new List<long>();
        IEnumerator<object?> Body()
        {
            steps.Add(world.Time.FrameCount);
            yield return null;
            steps.Add(world.Time.FrameCount);
        }
        host.StartRoutine(Body());
        // StartRoutine has already run the body to its first yield, before any frame, so the count
        // is 0. The null yield then resumes in frame 1.
        Assert.Equal(new long[] { 0 }, steps);
        world.Step(1 / 60.0);
        Assert.Equal(new long[] { 0, 1 }, steps);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void A_routine_stops_by_handle_by_destruction_and_by_switching_its_object_off(string how)
    {
        var world = TestWorlds.Create();
        var host = world.CreateObject("h").AddComponent<Host>();
        int ticks = 0;
        // Never ends by itself, so only the stop under test can end it.
        IEnumerator<object?> Forever() { while (true) { ticks++; yield return null; } }
        var handle = host.StartRoutine(Forever());
        world.Frames(3);
        switch (how)
        {
            case "handle": host.StopRoutine(handle); break;
            case "destroy": world.Destroy(host.GameObject); break;
            case "deactivate": host.GameObject.SetActive(false); break;
        }
        int before = ticks;
        world.Frames(3);
        // One more tick is allowed because Destroy takes effect at the end of the next frame, and
        // the routine may still run in that frame.
        Assert.InRange(ticks, before, before + 1);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_repeating_call_every_90_seconds_fires_on_schedule_and_cancels_by_name()
    {
        var world = TestWorlds.Create();
        var host = world.CreateObject("h").AddComponent<Host>();
        host.InvokeRepeating(host.Tick, 90f, 90f);
        // 89 s is before the first call at 90 s. The next checks fall at 91 s (one call) and 181 s
        // (two, the second due at 180 s). The last falls at 272 s, past the cancelled call at 270
        // s.
        world.Frames(60 * 89);
        Assert.Equal(0, host.Calls);
        world.Frames(60 * 2);
        Assert.Equal(1, host.Calls);
        world.Frames(60 * 90);
        Assert.Equal(2, host.Calls);
        // The call is found by method name, so this must name the same method that was passed to
        // InvokeRepeating.
        host.CancelInvoke(nameof(Host.Tick));
        world.Frames(60 * 91);
        Assert.Equal(2, host.Calls);
    }

    [Fact]
    public void A_once_call_fires_once_after_its_delay()
    {
        var world = TestWorlds.Create();
        var host = world.CreateObject("h").AddComponent<Host>();
        host.Invoke(host.Tick, 1.2f);
        // 1.2 s is 72 frames. At 71 the call is not yet due, and 73 leaves one frame for rounding;
        // the 200 after that would show a repeat.
        world.Frames(71);
        Assert.Equal(0, host.Calls);
        world.Frames(2);
        Assert.Equal(1, host.Calls);
        world.Frames(200);
        Assert.Equal(1, host.Calls);
    }

    [Fact]
    public void Waits_use_scaled_time()
    {
        var world = TestWorlds.Create();
        world.Time.TimeScale = 0.5f;
        var host = world.CreateObject("h").AddComponent<Host>();
        var done = new List<long>();
        host.StartRoutine(WaitThen(1f, done, world));
        // At half speed each frame adds 1/120 s of game time, so the wait takes 120 frames: not
        // over at 110, over by 121.
        world.Frames(110);
        Assert.Empty(done);
        world.Frames(11);
        Assert.Single(done);
    }
}

using Sandpins.Engine;

namespace Sandpins.Tests.Audio;

public class RepeatLimitTests
{
    /// <summary>Start requests at the given times (seconds) against a limit; "+" started, "-" refused.</summary>
    [Theory]
    [InlineData(0.1, 4, 1.0, "0 0.05 0.1 0.15 0.2", "+ - + - +")]          // the interval: one start per 0.1 s
    [InlineData(0.0, 2, 0.5, "0 0 0 0.5 0.5 0.5", "+ + - + + -")]           // the voice cap, freed as voices end
    [InlineData(0.05, 2, 0.3, "0 0.05 0.1 0.3 0.35", "+ + - + +")]          // both: a third voice waits for the first to end
    [InlineData(0.035, 6, 0.16, "0 0 0 0 0 0 0 0", "+ - - - - - - -")]      // a crowd in one frame: one voice
    public void Starts_keep_the_interval_and_the_voice_cap(double interval, int voices, double length, string times, string expected)
    {
        var limit = new RepeatLimit(interval, voices);
        var got = times.Split(' ').Select(t => limit.TryStart(double.Parse(t, System.Globalization.CultureInfo.InvariantCulture), length) ? "+" : "-");
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Fact]
    public void A_steady_flood_is_held_to_one_start_per_interval_and_never_more_voices_than_the_cap()
    {
        var limit = new RepeatLimit(0.03, 6);
        int started = 0, most = 0;
        // 500 requests a frame for a second at 60 frames a second, each voice as long as a pin's tink:
        // every other frame starts one.
        for (int frame = 0; frame < 60; frame++)
        {
            double now = frame / 60.0;
            for (int i = 0; i < 500; i++) if (limit.TryStart(now, 0.16)) started++;
            most = Math.Max(most, limit.Sounding(now));
        }
        Assert.Equal(30, started);
        Assert.Equal(5, most);
    }

    [Theory]
    [InlineData(-1.0, 1)]
    [InlineData(0.1, 0)]
    [InlineData(0.1, AudioOutput.VoicesPerClip + 1)]
    public void A_limit_outside_what_a_device_can_play_is_refused(double interval, int voices) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RepeatLimit(interval, voices));
}

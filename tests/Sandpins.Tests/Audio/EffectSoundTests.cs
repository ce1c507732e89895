using Sandpins.Engine;
using Sandpins.Game.Audio;

namespace Sandpins.Tests.Audio;

/// <summary>Every effect rendered offline: it sounds, it is as long as meant, it neither clips nor clicks.</summary>
public class EffectSoundTests
{
    public static TheoryData<SoundEffect> Effects => new(Enum.GetValues<SoundEffect>());

    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    [Theory, MemberData(nameof(Effects))]
    public void Each_effect_is_audible_as_long_as_intended_and_within_full_scale(SoundEffect effect)
    {
        var clip = EffectSynth.Clip(effect);
        var s = clip.Samples;
        Assert.Equal(effect.ToString(), clip.Name);
        Assert.Equal(EffectSynth.Seconds(effect), clip.Seconds, 1.0 / clip.SampleRate);
        Assert.True(Rms(s) > 0.05, $"{effect} is nearly silent (rms {Rms(s):F4})");
        float peak = 0;
        foreach (var x in s) peak = Math.Max(peak, Math.Abs(x));
        Assert.InRange(peak, 0.5f, 0.9001f);

        if (effect == SoundEffect.Dig) return; // a loop: checked for its seam below
        // Starts and ends at silence, so a voice starting or ending never clicks.
        Assert.True(Math.Abs(s[0]) < 0.02f && Math.Abs(s[^1]) < 1e-3f, $"{effect} starts at {s[0]}, ends at {s[^1]}");
        // The sound fills its length: no long silent tail was left in the clip.
        int lastAudible = s.Length - 1;
        while (lastAudible > 0 && Math.Abs(s[lastAudible]) < 0.01f * peak) lastAudible--;
        Assert.True(lastAudible > 0.6 * s.Length, $"{effect} falls silent at {lastAudible / (double)clip.SampleRate:F3} s of {clip.Seconds} s");
    }

    [Fact]
    public void The_scrape_loops_without_a_seam_and_is_never_silent_within_a_turn()
    {
        var s = EffectSynth.Clip(SoundEffect.Dig).Samples;
        var steps = new List<float>();
        for (int i = 1; i < s.Length; i++) steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        float typical = steps[(int)(steps.Count * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam jump {Math.Abs(s[0] - s[^1])} against a 99th-percentile step of {typical}");
        // Every 50 ms of the turn carries sound: the scrape is continuous, not a stutter.
        int window = 44100 / 20;
        for (int at = 0; at + window <= s.Length; at += window)
            Assert.True(Rms(s.Slice(at, window)) > 0.04, $"quiet stretch at {at / 44100.0:F2} s");
    }

    [Fact]
    public void Clips_are_made_once_and_the_same_on_every_request()
    {
        Assert.Same(EffectSynth.Clip(SoundEffect.PinHit), EffectSynth.Clip(SoundEffect.PinHit));
        var fresh = new SynthBuffer(0.1).Noise(0, 0.1, 1f, Envelope.Struck(0.02), 200, 4000, seed: 9).ToClip("a");
        var again = new SynthBuffer(0.1).Noise(0, 0.1, 1f, Envelope.Struck(0.02), 200, 4000, seed: 9).ToClip("b");
        Assert.True(fresh.Samples.SequenceEqual(again.Samples));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 7)]
    [InlineData(9, 19)]
    [InlineData(40, 19)]   // past the scale: its top step
    [InlineData(0, 0)]     // no such level: the base note
    public void A_pin_hit_rises_a_pentatonic_step_per_ball_level(int level, int semitones)
    {
        Assert.Equal(MathF.Pow(2f, semitones / 12f), SoundBoard.PinPitch(level), 5);
    }
}

namespace Sandpins.Engine;

/// <summary>
/// A short mono sound: 32-bit float samples in −1…1 at <see cref="SampleRate"/> samples per second. Made once
/// (usually by a <see cref="SynthBuffer"/>) and never changed, so a device may keep its own copy.
/// </summary>
public sealed class SoundClip
{
    /// <summary>Samples per second of the clips the game makes.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly float[] samples;

    public SoundClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The name the clip is counted under (the report's "soundsPlayed").</summary>
    public string Name { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => samples;
    public int Length => samples.Length;
    /// <summary>Length at normal pitch, seconds.</summary>
    public double Seconds => samples.Length / (double)SampleRate;
}

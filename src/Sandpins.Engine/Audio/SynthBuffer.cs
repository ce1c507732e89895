namespace Sandpins.Engine;

/// <summary>
/// A tiny synthesiser: notes (swept tones of a few harmonics) and filtered noise are added into one mono buffer
/// of fixed length, which becomes a <see cref="SoundClip"/>. Everything is computed, nothing is read from files,
/// and the same calls always give the same samples.
/// </summary>
public sealed class SynthBuffer
{
    /// <summary>Harmonics above this share of the sample rate are left out (half of it is the Nyquist limit).</summary>
    private const double HighestHarmonic = 0.45;
    private const int MaxHarmonic = 9;

    private readonly float[] samples;

    public SynthBuffer(double seconds, int sampleRate = SoundClip.DefaultSampleRate)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds));
        SampleRate = sampleRate;
        samples = new float[(int)Math.Round(seconds * sampleRate)];
    }

    public int SampleRate { get; }
    public int Length => samples.Length;
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Adds a note from <paramref name="start"/> seconds for <paramref name="length"/> seconds, gliding
    /// evenly in pitch (exponentially in hertz) from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public SynthBuffer Tone(double start, double length, double fromHz, double toHz, float amplitude, Envelope envelope,
        Waveform wave = Waveform.Sine)
    {
        var (first, count, last) = Span(start, length);
        // An even glide in pitch multiplies the frequency by the same factor every sample.
        double phase = 0, hz = fromHz, glide = Math.Pow(toHz / fromHz, 1.0 / Math.Max(1, count - 1));
        for (int i = 0; i < count; i++)
        {
            phase += 2 * Math.PI * hz / SampleRate;
            samples[first + i] += (float)(amplitude * envelope.At(i / (double)SampleRate, last) * Wave(wave, phase, hz));
            hz *= glide;
        }
        return this;
    }

    /// <summary>Adds noise band-limited to <paramref name="lowHz"/>…<paramref name="highHz"/> (two gentle filter
    /// poles at each edge). <paramref name="circular"/> makes the filters wrap around the span, so the span loops
    /// without a seam (for sounds played as a loop).</summary>
    public SynthBuffer Noise(double start, double length, float amplitude, Envelope envelope, double lowHz, double highHz,
        int seed, bool circular = false)
    {
        var (first, count, last) = Span(start, length);
        var white = new float[count];
        uint state = (uint)seed * 2654435761u | 1u;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            white[i] = (state / (float)uint.MaxValue) * 2f - 1f;
        }
        var band = new BandFilter(lowHz, highHz, SampleRate);
        // A circular span runs the filters once round to settle them, so its end flows into its start.
        if (circular) for (int i = 0; i < count; i++) band.Next(white[i]);
        for (int i = 0; i < count; i++)
        {
            double env = circular ? 1 : envelope.At(i / (double)SampleRate, last);
            samples[first + i] += (float)(amplitude * env * band.Next(white[i]));
        }
        return this;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/> of its time in seconds (tremolo, grain).</summary>
    public SynthBuffer Shape(Func<double, double> gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] *= (float)gain(i / (double)SampleRate);
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public SynthBuffer Normalize(float peak)
    {
        float max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max > 0) for (int i = 0; i < samples.Length; i++) samples[i] *= peak / max;
        return this;
    }

    public SoundClip ToClip(string name) => new(name, (float[])samples.Clone(), SampleRate);

    /// <summary>The samples a note covers, and the time of its last sample, where its envelope reaches zero.</summary>
    private (int first, int count, double last) Span(double start, double length)
    {
        int first = Math.Clamp((int)Math.Round(start * SampleRate), 0, samples.Length);
        int count = Math.Clamp((int)Math.Round(length * SampleRate), 0, samples.Length - first);
        return (first, count, Math.Max(1, count - 1) / (double)SampleRate);
    }

    private double Wave(Waveform wave, double phase, double hz)
    {
        if (wave == Waveform.Sine) return Math.Sin(phase);
        double sum = 0;
        for (int n = 1; n <= MaxHarmonic && n * hz < HighestHarmonic * SampleRate; n += 2)
        {
            sum += wave == Waveform.Triangle
                ? ((n / 2) % 2 == 0 ? 1.0 : -1.0) * Math.Sin(n * phase) / (n * n)
                : Math.Sin(n * phase) / n;
        }
        return sum;
    }

    /// <summary>Two one-pole high-passes then two one-pole low-passes: a soft band for noise.</summary>
    private struct BandFilter(double lowHz, double highHz, int rate)
    {
        private readonly double hp = Math.Exp(-2 * Math.PI * lowHz / rate);
        private readonly double lp = 1 - Math.Exp(-2 * Math.PI * highHz / rate);
        private double hIn1, hOut1, hIn2, hOut2, l1, l2;

        public double Next(double x)
        {
            hOut1 = hp * (hOut1 + x - hIn1); hIn1 = x;
            hOut2 = hp * (hOut2 + hOut1 - hIn2); hIn2 = hOut1;
            l1 += lp * (hOut2 - l1);
            l2 += lp * (l1 - l2);
            return l2;
        }
    }
}

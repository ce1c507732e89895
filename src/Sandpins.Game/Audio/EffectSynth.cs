using Sandpins.Engine;

namespace Sandpins.Game.Audio;

/// <summary>
/// Makes every effect's sound from tones and noise, once per process (the clips never change). Notes are named
/// by their pitch in hertz; each effect's length in seconds is <see cref="Seconds"/>.
/// </summary>
public static class EffectSynth
{
    private const double C5 = 523.25, E5 = 659.26, G5 = 783.99, B5 = 987.77;
    private const double C6 = 1046.5, E6 = 1318.51, G6 = 1567.98, C7 = 2093.0, E7 = 2637.02;
    /// <summary>Ratio of a small bell's strongest overtone to its note.</summary>
    private const double BellOvertone = 2.76;
    /// <summary>Loudest sample of every clip; the rest of the headroom is for voices that overlap.</summary>
    private const float Peak = 0.9f;

    private static readonly Lazy<SoundClip>[] clips =
        Enum.GetValues<SoundEffect>().Select(e => new Lazy<SoundClip>(() => Make(e))).ToArray();

    private static int preparing;

    /// <summary>The clip of an effect, made on first use (waiting for <see cref="PrepareInBackground"/> if it is
    /// making that one).</summary>
    public static SoundClip Clip(SoundEffect effect) => clips[(int)effect].Value;

    /// <summary>Makes every clip on a spare core (about 70 ms in all), so the first pin hit finds its sound ready
    /// instead of making it in the middle of a frame.</summary>
    public static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref preparing, 1) == 1) return;
        Task.Run(() => { foreach (var clip in clips) _ = clip.Value; });
    }

    /// <summary>Length of each effect's clip at normal pitch, seconds (the scrape's is one turn of its loop).</summary>
    public static double Seconds(SoundEffect effect) => effect switch
    {
        SoundEffect.PinHit => 0.16,
        SoundEffect.Booster => 0.24,
        SoundEffect.GateClone => 0.26,
        SoundEffect.Purchase => 0.36,
        SoundEffect.PurchaseRefused => 0.28,
        SoundEffect.Merge => 0.45,
        SoundEffect.LevelWon => 1.3,
        SoundEffect.Dig => 0.8,
        _ => throw new ArgumentOutOfRangeException(nameof(effect)),
    };

    private static SoundClip Make(SoundEffect effect)
    {
        var b = new SynthBuffer(Seconds(effect));
        switch (effect)
        {
            case SoundEffect.PinHit:
                b.Tone(0, 0.16, C6, C6, 0.6f, Envelope.Struck(0.035))
                 .Tone(0, 0.08, C6 * BellOvertone, C6 * BellOvertone, 0.25f, Envelope.Struck(0.012))
                 .Noise(0, 0.008, 0.25f, Envelope.Struck(0.002), 2000, 8000, seed: 1);
                break;
            case SoundEffect.Booster:
                b.Tone(0, 0.24, 180, 720, 0.5f, new Envelope(0.01, 0.07), Waveform.Triangle)
                 .Noise(0, 0.2, 0.35f, new Envelope(0.03, 0.05), 400, 3000, seed: 2);
                break;
            case SoundEffect.GateClone:
                b.Tone(0, 0.12, G6, G6, 0.4f, Envelope.Struck(0.03))
                 .Tone(0.05, 0.12, C7, C7, 0.4f, Envelope.Struck(0.03))
                 .Tone(0.1, 0.16, E7, E7, 0.4f, Envelope.Struck(0.04))
                 .Noise(0, 0.26, 0.06f, new Envelope(0.02, 0.06), 5000, 10000, seed: 3);
                break;
            case SoundEffect.Purchase:
                b.Tone(0, 0.09, B5, B5, 0.45f, Envelope.Struck(0.05), Waveform.Triangle)
                 .Tone(0.07, 0.29, E6, E6, 0.5f, Envelope.Struck(0.09), Waveform.Triangle)
                 .Tone(0.07, 0.29, E6 * 2, E6 * 2, 0.12f, Envelope.Struck(0.05));
                break;
            case SoundEffect.PurchaseRefused:
                b.Tone(0, 0.12, 233, 226, 0.35f, new Envelope(0.005, 0.1), Waveform.Square)
                 .Tone(0.13, 0.15, 175, 168, 0.35f, new Envelope(0.005, 0.1), Waveform.Square);
                break;
            case SoundEffect.Merge:
                b.Noise(0, 0.03, 0.5f, Envelope.Struck(0.008), 300, 2000, seed: 4)
                 .Tone(0, 0.2, 330, 990, 0.4f, new Envelope(0.01, 0.08))
                 .Tone(0.18, 0.27, E6, E6, 0.4f, Envelope.Struck(0.08))
                 .Tone(0.18, 0.27, E6 * BellOvertone, E6 * BellOvertone, 0.08f, Envelope.Struck(0.03));
                break;
            case SoundEffect.LevelWon:
                double[] arpeggio = [C5, E5, G5, C6];
                for (int i = 0; i < arpeggio.Length; i++)
                    b.Tone(0.12 * i, 0.5, arpeggio[i], arpeggio[i], 0.35f, Envelope.Struck(0.15), Waveform.Triangle);
                foreach (var note in arpeggio) b.Tone(0.5, 0.8, note, note, 0.2f, new Envelope(0.02, 0.3), Waveform.Triangle);
                break;
            case SoundEffect.Dig:
                // Noise in the band of sand grains, with a slow uneven flutter; every flutter fits a whole number
                // of times into the clip, and the noise wraps round, so the loop has no seam.
                double turn = Seconds(SoundEffect.Dig);
                b.Noise(0, turn, 1f, Envelope.Held(0), 250, 2200, seed: 5, circular: true)
                 .Shape(t => 0.7 + 0.15 * Math.Sin(2 * Math.PI * 7 * t / turn)
                             + 0.1 * Math.Sin(2 * Math.PI * 13 * t / turn + 1)
                             + 0.05 * Math.Sin(2 * Math.PI * 3 * t / turn + 2));
                break;
        }
        return b.Normalize(Peak).ToClip(effect.ToString());
    }
}

namespace Sandpins.Engine;

/// <summary>
/// The loudness shape of one note: a straight rise over <see cref="Attack"/> seconds, then a fall that halves
/// every <see cref="HalfLife"/> seconds (infinity holds the level), and always a fade over the note's last
/// <see cref="FadeSeconds"/> so every note ends at zero and never clicks.
/// </summary>
public readonly record struct Envelope(double Attack, double HalfLife)
{
    /// <summary>Seconds of the closing fade of every note.</summary>
    public const double FadeSeconds = 0.004;

    /// <summary>A struck sound: a 2 ms rise, then the fall.</summary>
    public static Envelope Struck(double halfLife) => new(0.002, halfLife);

    /// <summary>A held sound: a soft rise, no fall, the closing fade.</summary>
    public static Envelope Held(double attack) => new(attack, double.PositiveInfinity);

    /// <summary>The gain at <paramref name="t"/> seconds into a note <paramref name="length"/> seconds long.</summary>
    public double At(double t, double length)
    {
        if (t < 0 || t >= length) return 0;
        double rise = Attack > 0 ? Math.Min(1, t / Attack) : 1;
        double fall = double.IsPositiveInfinity(HalfLife) ? 1 : Math.Pow(0.5, Math.Max(0, t - Attack) / HalfLife);
        double fade = Math.Min(1, (length - t) / FadeSeconds);
        return rise * fall * fade;
    }
}

/// <summary>The tone colour of a note, made of its first harmonics only, so high notes do not alias.</summary>
public enum Waveform
{
    Sine,
    /// <summary>Odd harmonics falling with the square of their number: soft and hollow.</summary>
    Triangle,
    /// <summary>Odd harmonics falling with their number: reedy, buzzy.</summary>
    Square,
}

namespace Sandpins.Engine;

/// <summary>
/// Keeps rapid repeats of one effect in check, so hundreds of balls make a lively patter instead of a roar: a new
/// voice starts only when at least <see cref="MinInterval"/> seconds have passed since the last one started and
/// fewer than <see cref="MaxVoices"/> are still sounding. Times are the caller's clock in seconds.
/// </summary>
public sealed class RepeatLimit
{
    private readonly double[] voiceEnds;
    private double lastStart = double.NegativeInfinity;

    public RepeatLimit(double minIntervalSeconds, int maxVoices)
    {
        if (maxVoices < 1 || maxVoices > AudioOutput.VoicesPerClip) throw new ArgumentOutOfRangeException(nameof(maxVoices));
        if (!(minIntervalSeconds >= 0)) throw new ArgumentOutOfRangeException(nameof(minIntervalSeconds));
        MinInterval = minIntervalSeconds;
        MaxVoices = maxVoices;
        voiceEnds = new double[maxVoices];
        Array.Fill(voiceEnds, double.NegativeInfinity);
    }

    /// <summary>Shortest time between two starts, seconds.</summary>
    public double MinInterval { get; }
    /// <summary>Most voices sounding at once.</summary>
    public int MaxVoices { get; }

    /// <summary>Voices still sounding at <paramref name="now"/>.</summary>
    public int Sounding(double now)
    {
        int n = 0;
        foreach (var end in voiceEnds) if (end > now) n++;
        return n;
    }

    /// <summary>Starts a voice lasting <paramref name="seconds"/> if the limits allow it at <paramref name="now"/>.</summary>
    public bool TryStart(double now, double seconds)
    {
        // A hair of slack so a steady stream at exactly the interval is not refused by rounding.
        if (now - lastStart < MinInterval - 1e-9) return false;
        int free = -1;
        for (int i = 0; i < voiceEnds.Length; i++)
            if (voiceEnds[i] <= now && (free < 0 || voiceEnds[i] < voiceEnds[free])) free = i;
        if (free < 0) return false;
        voiceEnds[free] = now + Math.Max(0, seconds);
        lastStart = now;
        return true;
    }
}

using Sandpins.Engine;

namespace Sandpins.Game.Audio;

/// <summary>
/// How loud each effect is and how often it may repeat. Intervals are seconds of real time between two starts;
/// voices are copies sounding at once. With 500 balls the pins are hit far more often than 1/0.03 ≈ 33 times a
/// second, and the cap turns that into a steady patter of at most six overlapping tinks.
/// </summary>
public static class EffectLimits
{
    public readonly record struct Limit(float Loudness, double MinIntervalSeconds, int MaxVoices);

    public static Limit Of(SoundEffect effect) => effect switch
    {
        SoundEffect.PinHit => new(0.45f, 0.03, 6),
        SoundEffect.Booster => new(0.5f, 0.06, 3),
        SoundEffect.GateClone => new(0.45f, 0.08, 3),
        SoundEffect.Purchase => new(0.7f, 0.05, 2),
        SoundEffect.PurchaseRefused => new(0.45f, 0.2, 1),
        SoundEffect.Merge => new(0.7f, 0.1, 2),
        SoundEffect.LevelWon => new(0.8f, 1.0, 1),
        // A loop: one voice, its level follows the digging.
        SoundEffect.Dig => new(0.35f, 0, 1),
        _ => throw new ArgumentOutOfRangeException(nameof(effect)),
    };

    public static RepeatLimit NewRepeatLimit(SoundEffect effect)
    {
        var limit = Of(effect);
        return new RepeatLimit(limit.MinIntervalSeconds, limit.MaxVoices);
    }
}

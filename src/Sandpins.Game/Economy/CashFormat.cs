using System.Globalization;

namespace Sandpins.Game.Economy;

/// <summary>
/// The short money text: 1.2K, 12.35M, 1.23B, 10BB, 12.3AA. The first band whose lower bound the value reaches
/// gives a divisor and a format; the last digit is rounded half away from zero; separators follow the culture.
/// </summary>
public static class CashFormat
{
    private static readonly (long lower, double divisor, string format)[] Bands =
    [
        (10_000_000_000_000_000, 1e15, "0.#AA"),
        (1_000_000_000_000_000, 1e15, "0.##AA"),
        (10_000_000_000_000, 1e12, "0.#BB"),
        (1_000_000_000_000, 1e12, "0.##BB"),
        (10_000_000_000, 1e9, "0.#B"),
        (1_000_000_000, 1e9, "0.##B"),
        (100_000_000, 1e6, "0.#M"),
        (1_000_000, 1e6, "0.##M"),
        (1_000, 1e3, "0.#K"),
    ];

    public static string Format(long value, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        foreach (var (lower, divisor, format) in Bands)
            if (value >= lower) return (value / divisor).ToString(format, culture);
        return value.ToString("#,0", culture);
    }

    /// <summary>The same text written into <paramref name="destination"/>, without making a string; false when it
    /// does not fit.</summary>
    public static bool TryFormat(long value, Span<char> destination, out int written, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        foreach (var (lower, divisor, format) in Bands)
            if (value >= lower) return (value / divisor).TryFormat(destination, out written, format, culture);
        return value.TryFormat(destination, out written, "#,0", culture);
    }
}

using System.Globalization;

namespace Sandpins.Game.Economy;

/// <summary>How money is written on screen, the player's choice in the settings.</summary>
public enum MoneyNotation
{
    /// <summary>1.2K, 12.35M, 1.23B, 10BB, 12.3AA; pins and the merge price in plain digits.</summary>
    Short = 0,
    /// <summary>Every digit, with the culture's group separators: 12,345,678.</summary>
    Full = 1,
    /// <summary>Three significant digits and a power of ten from a thousand on: 1.23e6.</summary>
    Scientific = 2,
}

/// <summary>
/// The money texts. The short one: the first band whose lower bound the value reaches gives a divisor and a format;
/// the last digit is rounded half away from zero; separators follow the culture. The full and scientific ones are
/// the player's alternatives, used by every money text alike.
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

    /// <summary>Below this the scientific text is the plain number: "999" reads better than "9.99e2".</summary>
    private const long ScientificFrom = 1_000;

    public static string Format(long value, CultureInfo? culture = null) => Format(value, MoneyNotation.Short, culture);

    public static string Format(long value, MoneyNotation notation, CultureInfo? culture = null)
    {
        Span<char> text = stackalloc char[64];
        return TryFormat(value, text, out int n, notation, culture) ? new string(text[..n]) : value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The short text written into <paramref name="destination"/>, without making a string; false when it
    /// does not fit.</summary>
    public static bool TryFormat(long value, Span<char> destination, out int written, CultureInfo? culture = null) =>
        TryFormat(value, destination, out written, MoneyNotation.Short, culture);

    /// <summary>The text in <paramref name="notation"/> written into <paramref name="destination"/>, without making a
    /// string; false when it does not fit.</summary>
    public static bool TryFormat(long value, Span<char> destination, out int written, MoneyNotation notation, CultureInfo? culture = null)
    {
        culture ??= CultureInfo.CurrentCulture;
        switch (notation)
        {
            case MoneyNotation.Full:
                return value.TryFormat(destination, out written, "#,0", culture);
            case MoneyNotation.Scientific:
                return TryFormatScientific(value, destination, out written, culture);
            default:
                foreach (var (lower, divisor, format) in Bands)
                    if (value >= lower) return (value / divisor).TryFormat(destination, out written, format, culture);
                return value.TryFormat(destination, out written, "#,0", culture);
        }
    }

    /// <summary>
    /// An amount the short notation writes in plain digits (a pin's payout, the merge price): the same digits there,
    /// and the chosen notation otherwise, so a player who picked one sees it everywhere.
    /// </summary>
    public static string FormatPlain(long value, MoneyNotation notation) =>
        notation == MoneyNotation.Short ? value.ToString(CultureInfo.InvariantCulture) : Format(value, notation);

    // The mantissa is worked out in decimal, which holds every 64-bit amount exactly, so 1,235 rounds to 1.24e3 and
    // not to the 1.23e3 a binary double would give.
    private static bool TryFormatScientific(long value, Span<char> destination, out int written, CultureInfo culture)
    {
        if (value > -ScientificFrom && value < ScientificFrom) return value.TryFormat(destination, out written, "#,0", culture);
        decimal magnitude = Math.Abs((decimal)value);
        int exponent = 0;
        decimal mantissa = magnitude;
        while (mantissa >= 10m) { mantissa /= 10m; exponent++; }
        mantissa = Math.Round(mantissa, 2, MidpointRounding.AwayFromZero);
        if (mantissa >= 10m) { mantissa /= 10m; exponent++; }
        written = 0;
        if (value < 0)
        {
            var minus = culture.NumberFormat.NegativeSign;
            if (!minus.AsSpan().TryCopyTo(destination)) return false;
            written = minus.Length;
        }
        if (!mantissa.TryFormat(destination[written..], out int m, "0.00", culture)) return false;
        written += m;
        if (destination.Length - written < 1) return false;
        destination[written++] = 'e';
        if (!exponent.TryFormat(destination[written..], out int e, default, CultureInfo.InvariantCulture)) return false;
        written += e;
        return true;
    }
}

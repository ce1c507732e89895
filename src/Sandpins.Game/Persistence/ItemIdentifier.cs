using System.Globalization;

namespace Sandpins.Game.Persistence;

/// <summary>
/// Item identifiers: the local month, day, hour, minute, second and millisecond, then a random part, each as a
/// plain decimal number run together. Because they also name files, only this form is ever turned into a path.
/// </summary>
public static class ItemIdentifier
{
    public const int RandomMin = 999;
    /// <summary>Exclusive upper end of the random part.</summary>
    public const int RandomMaxExclusive = 9999;
    /// <summary>Longest identifier accepted: 13 digits of time, 4 of random part, room for de-duplication.</summary>
    public const int MaxDigits = 20;

    public static string TimePrefix(DateTime now)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Concat(
            now.Month.ToString(c), now.Day.ToString(c), now.Hour.ToString(c),
            now.Minute.ToString(c), now.Second.ToString(c), now.Millisecond.ToString(c));
    }

    public static string Format(DateTime now, long randomPart) =>
        TimePrefix(now) + randomPart.ToString(CultureInfo.InvariantCulture);

    /// <summary>True for 1 to <see cref="MaxDigits"/> ASCII digits: nothing that could climb out of the data folder.</summary>
    public static bool IsValid(string? id)
    {
        if (id is null || id.Length is 0 or > MaxDigits) return false;
        foreach (var ch in id)
            if (ch is < '0' or > '9') return false;
        return true;
    }

    /// <summary>A short, printable form of an untrusted entry for the log.</summary>
    internal static string ForLog(string entry)
    {
        const int MaxShown = 32;
        var shown = entry.Length > MaxShown ? entry[..MaxShown] + "…" : entry;
        return string.Create(shown.Length, shown, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}

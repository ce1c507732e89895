using System.Globalization;
using Sandpins.Engine;

namespace Sandpins.Game.Economy;

/// <summary>
/// Money kept in the settings store as decimal text ("coin", "gem", "earnedInThisLevel"): an optional minus sign
/// and ASCII digits that fit a signed 64-bit integer, nothing else. Text the game never writes ("NaN", "", " 12",
/// "12abc", other scripts' digits, "1e400", 10^23) is read as 0: the store's values are first kept in a copy beside
/// the file, the line is logged once, and the key is set to "0", so the bad text is never met again.
/// </summary>
public static class StoredAmount
{
    /// <summary>Digits of the longest amount: long.MaxValue has 19.</summary>
    private const int MaxDigits = 19;

    public static bool TryParse(string? text, out long value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int start = text[0] == '-' ? 1 : 0;
        int digits = text.Length - start;
        if (digits is < 1 or > MaxDigits) return false;
        for (int i = start; i < text.Length; i++)
            if (text[i] is < '0' or > '9') return false;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static string Format(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The amount under <paramref name="key"/>; 0 when absent or unreadable (see the class notes).</summary>
    public static long Read(World world, string key)
    {
        var store = world.Store;
        if (!store.HasKey(key)) return 0;
        if (store.KindOf(key) == SettingKind.String && TryParse(store.GetString(key), out var value)) return value;
        var shown = Shown(store.GetRaw(key));
        var copy = store.KeepCopyAside();
        world.Log.Warning($"stored {key} \"{shown}\" is not an amount; " + (copy != null ? $"the settings are kept in {copy}; " : "") + "it is read as 0");
        store.SetString(key, "0");
        return 0;
    }

    private static string Shown(object? raw)
    {
        var text = Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "";
        const int MaxShown = 40;
        if (text.Length > MaxShown) text = text[..MaxShown] + "…";
        return string.Create(text.Length, text, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
